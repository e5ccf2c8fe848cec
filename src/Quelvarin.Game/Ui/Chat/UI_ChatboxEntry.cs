using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Npc;
namespace Quelvarin.Game.Ui.Chat;

/// <summary>One chat line of the entry list: its text, its kind, and a mute button that opens the social settings for the sender.</summary>
public class UI_ChatboxEntry : Behaviour
{
    public enum ChatboxEntryTag
    {
        NoTag = 0,
        LocalChat = 1,
        GlobalChat = 2,
        DiscordChat = 3,
        ServerMessage = 4,
    }

    public Button? MuteButton;
    public GameObject? MuteButtonImage;
    public ChatboxEntryTag ChatTag = ChatboxEntryTag.NoTag;
    public string sender = string.Empty;

    /// <summary>The entry's text.</summary>
    public Label? EntryText;

    private Button? bound;

    protected override void Start()
    {
        bound = MuteButton;
        bound?.OnClick.AddListener(MuteRequested);
    }

    protected override void OnDestroy() => bound?.OnClick.RemoveListener(MuteRequested);

    /// <summary>No mute button: its picture hides, it ignores presses, and the text moves to the left edge.</summary>
    public void SetCantBeMuted()
    {
        MuteButtonImage?.SetActive(false);
        if (MuteButton != null)
        {
            MuteButton.Interactable = false;
        }

        var layout = GetComponent<HorizontalLayoutGroup>();
        if (layout != null)
        {
            layout.Padding = layout.Padding with { Left = 0f };
        }
    }

    public void SetChatTag(ChatboxEntryTag tag) => ChatTag = tag;

    public ChatboxEntryTag GetChatTag() => ChatTag;

    public void SetSenderName(string name) => sender = name ?? string.Empty;

    /// <summary>The mute button: the social settings window for the sender (a line without a sender has nobody to mute).</summary>
    public void MuteRequested()
    {
        if (sender.Length == 0)
        {
            return;
        }

        Y4_SocialSettingsController.GetInstance()?.OpenSocialSettingsWindow(sender, false, null, null);
    }
}
