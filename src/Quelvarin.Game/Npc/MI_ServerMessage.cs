using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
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
