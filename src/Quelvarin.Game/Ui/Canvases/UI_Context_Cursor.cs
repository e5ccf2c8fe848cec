using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;
using Quelvarin.Engine.Ui;

namespace Quelvarin.Game.Ui.Canvases;

/// <summary>The mouse pointer's picture: a default one, and a context one while a requester holds it.</summary>
public class UI_Context_Cursor : Behaviour
{
    /// <summary>The default picture; none keeps the system pointer.</summary>
    public Texture2D? default_cursor;
    public bool center_default_cursor;
    public EngineObject? cursor_requester;

    protected override void Start() => SetCursor(default_cursor, center_default_cursor);

    /// <summary>Sets the pointer: the hot spot is the top-left corner, or (w / 2, w / 2) in whole pixels when centred.</summary>
    public static void SetCursor(Texture2D? sprite, bool centered)
    {
        var half = sprite == null ? 0 : sprite.Width / 2;
        Screen.SetCursor(sprite, centered ? new Vector2(half, half) : Vector2.Zero);
    }

    public void RequestNewCursor(EngineObject? caller, Texture2D? new_sprite, bool centered)
    {
        cursor_requester = caller;
        SetCursor(new_sprite, centered);
    }

    /// <summary>Back to the default pointer, only for the requester that set the current one.</summary>
    public void RequestRestoreCursor(EngineObject? caller)
    {
        if (caller != cursor_requester)
        {
            return;
        }

        SetCursor(default_cursor, center_default_cursor);
        cursor_requester = null;
    }
}

/// <summary>The hover and pressed pointer pictures of a widget; its pointer handlers change nothing.</summary>
public class UI_Set_Context_Cursor : Behaviour, IPointerEnterHandler, IPointerExitHandler
{
    public Texture2D? hover_cursor;
    public bool center_hover_cursor;
    public Texture2D? pressed_cursor;
    public bool center_pressed_cursor;
    public UI_Context_Cursor? context_cursor_controller;

    public void OnPointerEnter(PointerEventData eventData)
    {
    }

    public void OnPointerExit(PointerEventData eventData)
    {
    }
}
