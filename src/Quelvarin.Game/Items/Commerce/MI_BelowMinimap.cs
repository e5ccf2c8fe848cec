using System.Numerics;
using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.World;

namespace Quelvarin.Game.Items.Commerce;

/// <summary>
/// Keeps buttons of the head-up display (pinned to its top-right corner) clear of the minimap. The minimap
/// lives on a canvas of its own that scales with the window differently from the head-up display, so a
/// fixed offset that clears it on a wide window lands under it on a narrow or square one: each frame the
/// buttons go down to just below the minimap's lower edge when their own offset would reach it.
/// </summary>
public class MI_BelowMinimap : Behaviour
{
    /// <summary>Screen pixels left between the minimap and the buttons.</summary>
    public const float GapPixels = 6f;

    public readonly List<RectTransform> buttons = new();

    /// <summary>The buttons' own distance from the top of the head-up display, in its units (their pins' y, negative).</summary>
    public float top;

    private RectTransform? minimap;

    protected override void LateUpdate()
    {
        if (buttons.Count == 0 || buttons[0].Transform.Parent is not { } parent)
        {
            return;
        }

        var hud = RectTransform.Of(parent.GameObject);

        minimap ??= EngineObject.FindObjectOfType<Minimap>(true)?.Transform.Parent is { } panel ? RectTransform.Of(panel.GameObject) : null;
        var y = top;
        if (minimap != null && minimap.GameObject.ActiveInHierarchy)
        {
            var scale = RectTransformUtility.ScreenRect(hud).Height / MathF.Max(1f, hud.Rect.Height);
            var below = RectTransformUtility.ScreenRect(hud).YMax - RectTransformUtility.ScreenRect(minimap).YMin + GapPixels;
            if (scale > 0f && float.IsFinite(below))
            {
                y = MathF.Min(top, -below / scale);
            }
        }

        foreach (var button in buttons)
        {
            if (MathF.Abs(button.AnchoredPosition.Y - y) > 0.01f)
            {
                button.AnchoredPosition = new Vector2(button.AnchoredPosition.X, y);
            }
        }
    }
}
