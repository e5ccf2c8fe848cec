using Quelvarin.Game.Ui.Sound;

namespace Quelvarin.Game.Screens.Characters;

/// <summary>The sounds of the character screens, played through the scene's sound player when there is one.</summary>
internal static class Char_Sounds
{
    public const string Click = "click";
    public const string StepClick = "click_2";
    public const string Dismiss = "dismiss";
    public const string Error = "cant_equip";
    public const string Created = "accept_quest";

    public static void Play(string id) => SFXPlayer.Instance?.Play(id);
}
