using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Boot;
using Quelvarin.Game.Puppets;
using Quelvarin.Game.Screens.Characters;
using Quelvarin.Game.Ui.Sound;
namespace Quelvarin.Game.Tests.Net.Characters;

/// <summary>
/// The character scene tests run one at a time: each builds a whole scene (puppet, glade and four
/// screens), and many at once would crowd out the loopback tests that run beside them.
/// </summary>
[CollectionDefinition(Name)]
public sealed class CharacterSceneCollection
{
    public const string Name = "Character scene";
}

/// <summary>The four screens of a loaded character scene, with what the tests read of them.</summary>
internal sealed class CharacterScreens
{
    private CharacterScreens()
    {
        Selection = EngineObject.FindObjectOfType<Char_CharacterSelectionManager>(true)!;
        Look = EngineObject.FindObjectOfType<AccountCreation_CharacterCustomizationManager>(true)!;
        Classes = EngineObject.FindObjectOfType<Char_ClassSelectionManager>(true)!;
        Creation = EngineObject.FindObjectOfType<Char_CharacterCreationManager>(true)!;
    }

    public Char_CharacterSelectionManager Selection { get; }

    public AccountCreation_CharacterCustomizationManager Look { get; }

    public Char_ClassSelectionManager Classes { get; }

    public Char_CharacterCreationManager Creation { get; }

    public PuppetEquipmentManager Puppet => Look.puppet!;

    public static CharacterScreens Find() => new();

    public static string TextOf(GameObject? container) => container!.GetComponentInChildren<Label>(true)!.Text;

    /// <summary>The detail ids the puppet shows, in hierarchy order, each once.</summary>
    public IReadOnlyList<string> ShownDetails()
    {
        var shown = new List<string>();
        foreach (var d in Puppet.GetComponentsInChildren<PuppetEquipmentDetail>(true))
        {
            if (d.GameObject.ActiveSelf && !shown.Contains(d.equipment_id))
            {
                shown.Add(d.equipment_id);
            }
        }

        return shown;
    }

    /// <summary>The sound ids the scene's sound player is playing.</summary>
    public static IReadOnlyList<string> PlayingSounds() =>
        SFXPlayer.Instance!.audioSources.Where(s => s.IsPlaying && s.Clip != null).Select(s => s.Clip!.Name.Replace("SFX/", string.Empty, StringComparison.Ordinal)).ToArray();

    public static string[] Base(int body, int tone, int hair, string hairColour, int beard, int eyes, int headExtra, string shirt, string pants, string boots) =>
        CharactersFixture.BaseAppearance(body, tone, hair, hairColour, beard, eyes, headExtra, shirt, pants, boots);
}

/// <summary>A headless host with the character scene loaded and started, and no server.</summary>
internal sealed class CharacterSceneHost : IDisposable
{
    private CharacterSceneHost(HeadlessHost host)
    {
        Host = host;
        Screens = CharacterScreens.Find();
    }

    public HeadlessHost Host { get; }

    public CharacterScreens Screens { get; }

    public static CharacterSceneHost Create()
    {
        var host = new HeadlessHost(HeadlessHost.TestOptions().WithGame());
        host.Scenes.Register(CharacterSelectionScene.Name, CharacterSelectionScene.Build);
        var load = host.Scenes.LoadAsync(CharacterSelectionScene.Name);
        host.RunUntil(() => load.IsDone, 10);
        host.RunFrames(1);
        return new CharacterSceneHost(host);
    }

    /// <summary>Lists characters as the server's "char" records and "char_ok" would.</summary>
    public void List(int slots, params (string Name, int Level, int ClassId)[] characters)
    {
        var selection = Screens.Selection;
        foreach (var (name, level, classId) in characters)
        {
            var look = CharacterScreens.Base(0, 2, 3, "brown", 0, 5, 0, "red", "navy", "brown");
            selection.AddCharacter(false, name, level, classId, -1, look, look);
        }

        selection.SetCharacterSlots(slots);
        selection.SelectMostRecentCharacter();
        Host.RunFrames(1);
    }

    public void Dispose() => Host.Dispose();
}
