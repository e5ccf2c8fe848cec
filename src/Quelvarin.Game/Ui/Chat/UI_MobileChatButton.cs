/*
 * Moves one chat box between two layouts, driven by the state of an on-screen keyboard.
 * WriteNewMessage opens the keyboard and keeps it in chatKeyboard; Update then polls its status
 * each frame, stretching the box while it is visible and sending the text once it is done.
 * Dropping the reference is what ends typing, because Update restores the normal layout whenever
 * chatKeyboard is null. The normal layout is whatever Awake found on the container and background,
 * so those values must be captured before any layout is applied.
 */
using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Npc;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui.Canvases;
using Quelvarin.Game.Ui.Shell;
namespace Quelvarin.Game.Ui.Chat;

/// <summary>
/// The chat button of touch devices: opens the on-screen keyboard and, while the player types, stretches
/// the chat box over the screen above it; what is typed goes to the scene's chat box when done.
/// </summary>
public class UI_MobileChatButton : Behaviour
{
    /// <summary>
    /// Wording only: MayUseGlobalChat decides who may write, so the level named here has to be kept
    /// in step with it by hand.
    /// </summary>
    public const string LevelMessage = "You need to reach level 10 to chat in the Global Chat.";

    public UI_ScreenKeyboard? chatKeyboard;
    public RectTransform? chatboxContainer;
    public Transform? chatboxSmallParent;
    public RectTransform? chatboxFullscreenParent;
    public Image? chatboxBackground;
    public Color fullscreenChatboxColor = new(0.02f, 0.03f, 0.05f, 0.86f);
    public Color originalColor;
    public Vector2 originalAnchorMin;
    public Vector2 originalAnchorMax;
    public Vector2 originalAnchorPosition;
    public Vector2 originalSizeDelta;

    /// <summary>
    /// Captures come before NormalLayout, which writes the same fields back; the other way round
    /// the box would be set to zero anchors and size and those zeros then stored as the original.
    /// </summary>
    protected override void Awake()
    {
        if (chatboxBackground != null)
        {
            originalColor = chatboxBackground.Color;
        }

        if (chatboxContainer != null)
        {
            originalAnchorMin = chatboxContainer.AnchorMin;
            originalAnchorMax = chatboxContainer.AnchorMax;
            originalAnchorPosition = chatboxContainer.AnchoredPosition;
            originalSizeDelta = chatboxContainer.SizeDelta;
        }

        NormalLayout();
    }

    /// <summary>Bound to the button: opens the keyboard, unless the global chat is chosen below level 10.</summary>
    public void WriteNewMessage()
    {
        // The prefix goes into the placeholder and not into the typed text, so it shows the player
        // the channel without being sent.
        var prefix = "(Local Chat) ";
        var chat = FindObjectOfType<UI_ChatController>();
        if (chat != null && chat.IsChatCurrentlyGlobal())
        {
            // Refused before a keyboard is opened, so the player gets the message instead of
            // typing a line for nothing; a keyboard that is already open is left as it is.
            if (!UI_ChatController.MayUseGlobalChat())
            {
                FindObjectOfType<MI_ServerMessage>()?.ShowMessage(LevelMessage, string.Empty, "cant_equip");
                return;
            }

            prefix = "(Global Chat) ";
        }

        // A keyboard still open from an earlier press is cancelled and its object destroyed;
        // without this, replacing the reference would leave its strip on screen with nobody
        // reading it.
        if (chatKeyboard.IsAlive())
        {
            chatKeyboard.active = false;
        }

        chatKeyboard = UI_ScreenKeyboard.Open(string.Empty, true, false, false, false, prefix + "Say Something!", UI_ChatController.MaxTypedLength);
    }

    /// <summary>The normal layout back and the keyboard closed (the social settings window calls this when it opens).</summary>
    public void CloseKeyboardAndChat()
    {
        // Restores the layout at once instead of waiting for the next Update. The text typed so
        // far is dropped, since clearing the reference keeps Update from reading a result.
        NormalLayout();
        if (chatKeyboard != null)
        {
            chatKeyboard.active = false;
            chatKeyboard = null;
        }
    }

    protected override void Update()
    {
        var keyboard = chatKeyboard;
        if (keyboard == null)
        {
            // Runs every frame without a keyboard, so the cases below need only clear the
            // reference and the box shrinks back on the next frame.
            NormalLayout();
            return;
        }

        switch (keyboard.status)
        {
            case UI_ScreenKeyboard.Status.Visible:
                FullscreenLayout(keyboard);
                break;
            case UI_ScreenKeyboard.Status.Done:
                // The keyboard sets its status before it destroys its object, so the finished text
                // is taken here, once; clearing the reference afterwards keeps it from being sent
                // again next frame.
                FindObjectOfType<UI_ChatController>()?.sendSanitizedChatMessage(keyboard.text);
                chatKeyboard = null;
                break;
            // Cancelled or lost focus: the text is discarded.
            default:
                chatKeyboard = null;
                break;
        }
    }

    private void NormalLayout()
    {
        var container = chatboxContainer;
        if (container != null)
        {
            // Reparents on a real change only, as this runs every frame; the anchors, position and
            // size are written after it because they are relative to the new parent.
            if (chatboxSmallParent != null && container.Transform.Parent != chatboxSmallParent)
            {
                container.Transform.SetParent(chatboxSmallParent, false);
            }

            container.AnchorMin = originalAnchorMin;
            container.AnchorMax = originalAnchorMax;
            container.AnchoredPosition = originalAnchorPosition;
            container.SizeDelta = originalSizeDelta;
        }

        if (chatboxBackground != null)
        {
            chatboxBackground.Color = originalColor;
        }

        if (chatboxFullscreenParent != null && chatboxFullscreenParent.GameObject.ActiveSelf)
        {
            chatboxFullscreenParent.GameObject.SetActive(false);
        }
    }

    private void FullscreenLayout(UI_ScreenKeyboard keyboard)
    {
        var parent = chatboxFullscreenParent;
        var container = chatboxContainer;
        if (parent == null || container == null)
        {
            return;
        }

        parent.GameObject.SetActive(true);
        if (container.Transform.Parent != parent.Transform)
        {
            container.Transform.SetParent(parent.Transform, false);
        }

        UiKit.ToFront(container.Transform);
        container.AnchorMin = Vector2.Zero;
        container.AnchorMax = Vector2.One;
        container.AnchoredPosition = Vector2.Zero;
        // With the anchors on the parent's corners the size is added to the parent's, so the box
        // is one unit wider and higher than the parent.
        container.SizeDelta = Vector2.One;
        UiKit.ToFront(parent.Transform);
        // The area is in pixels and offsets are in canvas units. At a scale of 2 the 52-unit strip
        // is 104 pixels high, and 104 / 2 gives 52 again, so the parent's bottom edge rests on the
        // strip's top.
        var bottom = keyboard.area.Height / UI_Canvas_Autoscale.last_canvas_scale;
        if (parent.OffsetMin.Y != bottom)
        {
            parent.OffsetMin = new Vector2(parent.OffsetMin.X, bottom);
        }

        if (chatboxBackground != null)
        {
            chatboxBackground.Color = fullscreenChatboxColor;
        }
    }
}
