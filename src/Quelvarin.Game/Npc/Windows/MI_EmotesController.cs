using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui.Settings;
using Quelvarin.Game.Ui.Sound;
namespace Quelvarin.Game.Npc.Windows;

/// <summary>The emotes menu: shown in place of the chat box and its button, hidden again when an emote starts.</summary>
public class MI_EmotesController : Behaviour
{
    public GameObject? emotesMenu;
    public GameObject? chatbox;
    public GameObject? emotesButton;

    protected override void Awake() => emotesMenu?.SetActive(false);

    public void ShowEmotesWindow()
    {
        SFXPlayer.Instance?.Play("click_2");
        Set(true);
    }

    public void HideEmotesWindow()
    {
        Audio_SFXJukeBox.Instance?.PlayDismissButton();
        Set(false);
    }

    /// <summary>An emote button started its emote: the menu goes, without a sound.</summary>
    public void EmotePerformed() => Set(false);

    private void Set(bool menu)
    {
        emotesMenu?.SetActive(menu);
        chatbox?.SetActive(!menu);
        emotesButton?.SetActive(!menu);
    }
}
