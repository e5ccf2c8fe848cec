/*
 * Collapses and restores the chat box through Apply, which sets the button's picture, content,
 * tabs, frame size, background and stored preference together. Awake records the frame's full size
 * before Start applies the stored preference, and that order matters because collapsing overwrites
 * the size. No separate flag tracks the state: the toggle reads it back from the frame's height.
 */
using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui.Chat;
using Quelvarin.Game.Ui.Settings;
using Quelvarin.Game.Ui.Sound;
namespace Quelvarin.Game.Npc.Windows;

/// <summary>The chat box's collapse button: the box shrinks to its bar (content and tabs hidden) or comes back, and the choice is kept.</summary>
public class MI_HideChatbox : Behaviour
{
    public Label? buttonImage;
    public string showPicture = "▲";
    public string hidePicture = "▼";
    public List<GameObject> chatboxContent = new();
    public List<GameObject> tabButtons = new();
    public GameObject? hiddenChatBackground;
    public RectTransform? chatboxFrame;
    public Vector2 fullSize;

    protected override void Awake()
    {
        if (chatboxFrame != null)
        {
            // Must be taken while the frame is still open; a size read after a collapse has height
            // 0, and showing would then restore nothing.
            fullSize = chatboxFrame.SizeDelta;
        }
    }

    protected override void Start()
    {
        if (MUDConstants.chatbox_hidden)
        {
            hideChatbox();
        }
        else
        {
            showChatbox();
        }
    }

    /// <summary>
    /// Without a frame this is false, so a toggle then applies the hidden state.
    /// </summary>
    public bool IsHidden => chatboxFrame != null && chatboxFrame.SizeDelta.Y <= 0f;

    public void hideChatbox() => Apply(hidden: true);

    public void showChatbox() => Apply(hidden: false);

    public void toggleChatbox()
    {
        SFXPlayer.Instance?.Play("click_2");
        Apply(!IsHidden);
    }

    private void Apply(bool hidden)
    {
        if (buttonImage != null)
        {
            buttonImage.Text = hidden ? showPicture : hidePicture;
        }

        foreach (var part in chatboxContent)
        {
            part.SetActive(!hidden);
        }

        foreach (var tab in tabButtons)
        {
            tab.SetActive(!hidden);
        }

        if (chatboxFrame != null)
        {
            // The width stays and only the height drops: 400 by 300 becomes 400 by 0, which
            // IsHidden reports as hidden.
            var size = hidden ? new Vector2(fullSize.X, 0f) : fullSize;
            chatboxFrame.SizeDelta = size;
            // The chat button puts the box back to its normal layout every frame: that layout is this size now.
            if (chatboxFrame.GameObject.GetComponent<UI_MobileChatButton>() is { } chatButton)
            {
                chatButton.originalSizeDelta = size;
            }
        }

        hiddenChatBackground?.SetActive(hidden);
        var settings = PlayerSettings.GetInstance();
        if (settings != null)
        {
            settings.setChatboxHidden(hidden);
        }
        else
        {
            // With no settings object, the choice goes straight into the value Start reads.
            MUDConstants.chatbox_hidden = hidden;
        }
    }
}
