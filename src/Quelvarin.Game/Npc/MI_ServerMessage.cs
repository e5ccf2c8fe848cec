using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Net;
using Quelvarin.Game.Ui;
using Quelvarin.Game.Ui.Shell;
using Quelvarin.Game.Ui.Sound;
namespace Quelvarin.Game.Npc;

/// <summary>The mobile message window: a text, an optional item picture and a sound, in front of the other windows.</summary>
public class MI_ServerMessage : Behaviour
{
    /// <summary>The window shown by <see cref="ShowMessage"/>.</summary>
    public GameObject? messageWindow;

    public Label? messageText;

    public Image? itemImage;

    private MessageCommands? commands;

    protected override void Awake() => ServerCommandHandlers.Current.Messages.Register(commands = new MessageCommands(this));

    protected override void OnDestroy()
    {
        if (commands != null)
        {
            ServerCommandHandlers.Current.Messages.Unregister(commands);
        }
    }

    /// <summary>The close button: the window hides with the dismiss sound.</summary>
    public void HideMessage()
    {
        messageWindow?.SetActive(false);
        Audio_SFXJukeBox.Instance?.PlayDismissButton();
    }

    public void ShowMessage(string message, string image_key, string sfx)
    {
        if (messageText != null)
        {
            messageText.Text = TextCap.Cut(message, TextCap.MessageWindow, markup: true);
        }

        if (itemImage != null)
        {
            var hasPicture = !string.IsNullOrEmpty(image_key);
            itemImage.GameObject.SetActive(hasPicture);
            if (hasPicture)
            {
                itemImage.Sprite = UiSprites.FromTexture(Res_ResourceManager.Singleton().GetItemSprite(image_key));
            }
        }

        if (messageWindow != null)
        {
            messageWindow.SetActive(true);
            messageWindow.Transform.SetAsLastSibling();
        }

        if (string.IsNullOrEmpty(sfx))
        {
            Audio_SFXJukeBox.Instance?.PlayClickButton();
        }
        else if (sfx != "noaudio")
        {
            SFXPlayer.Instance?.Play(sfx);
        }
    }
}

/// <summary>The server's "modal" and "csmodal" on the message window: message, picture key, sound id.</summary>
public sealed class MessageCommands : IMessageWindowCommands
{
    private readonly MI_ServerMessage window;

    public MessageCommands(MI_ServerMessage window) => this.window = window;

    public void OnModal(List<string> fields) =>
        window.ShowMessage(CommandFieldParsing.Text(fields, 0), CommandFieldParsing.Text(fields, 1), CommandFieldParsing.Text(fields, 2));

    public void OnCashShopModal(List<string> fields) => OnModal(fields);
}
