using System.Globalization;
using Quelvarin.Engine;
using Quelvarin.Game.Npc;
using Quelvarin.Game.Screens.Characters;
using Quelvarin.Game.Session;
namespace Quelvarin.Game.Boot;

/// <summary>
/// Developer scenes: the character scene without a server. A fixture lists a few made-up characters
/// and plays the server's part for creation and re-customisation (it answers after a short wait, as
/// if the server had accepted), so every screen can be reached and looked at. The variants open on
/// a given screen: the list ("chars-fixture"), an empty account, the look, class and name screens.
/// It writes what happens to the log ("[chars-fixture] ...", screen boxes in window pixels from the
/// top-left corner), and when a created character is back on the list it takes a screenshot
/// ("chars-fixture.png").
/// </summary>
public static class CharactersFixtureScene
{
    public const string Name = "chars-fixture";

    /// <summary>Every variant: its scene name and the screen it opens on.</summary>
    public static readonly IReadOnlyList<(string Name, CharactersFixture.Opening Opening)> Variants =
    [
        (Name, CharactersFixture.Opening.List),
        (Name + "-empty", CharactersFixture.Opening.Empty),
        (Name + "-look", CharactersFixture.Opening.Look),
        (Name + "-class", CharactersFixture.Opening.Class),
        (Name + "-name", CharactersFixture.Opening.Name),
    ];

    public static void Register(Host host)
    {
        ArgumentNullException.ThrowIfNull(host);
        foreach (var (name, opening) in Variants)
        {
            host.Scenes.Register(name, scene =>
            {
                CharacterSelectionScene.Build(scene);
                new GameObject("Characters Fixture").AddComponent<CharactersFixture>().opening = opening;
            });
        }
    }
}

/// <summary>Lists made-up characters on the character scene and answers the screens' requests in the server's place.</summary>
public sealed class CharactersFixture : Behaviour
{
    public enum Opening
    {
        List,
        Empty,
        Look,
        Class,
        Name,
    }

    /// <summary>How long the made-up server takes to answer, in seconds.</summary>
    public const float AnswerDelay = 0.6f;

    public const string ScreenshotName = "chars-fixture.png";

    public Opening opening;

    private Char_CharacterSelectionManager selection = null!;
    private AccountCreation_CharacterCustomizationManager customization = null!;
    private Char_ClassSelectionManager classes = null!;
    private Char_CharacterCreationManager creation = null!;
    private float waited;
    private bool nameScreenSeen;
    private bool createdOne;

    /// <summary>A made-up character's base appearance, laid out as the server sends it.</summary>
    public static string[] BaseAppearance(int body, int tone, int hair, string hairColour, int beard, int eyes, int headExtra, string shirt, string pants, string boots)
    {
        var list = new List<string> { Text(body), Text(tone) };
        if (hair > 0)
        {
            list.AddRange(["hair" + Text(hair), hairColour, string.Empty, "0"]);
        }

        if (beard > 0)
        {
            list.AddRange(["beard" + Text(beard), hairColour, string.Empty, "0"]);
        }

        list.AddRange(["eyes" + Text(eyes), string.Empty, string.Empty, "0", "head", string.Empty, string.Empty, "0"]);
        if (headExtra > 0)
        {
            list.AddRange(["head_extra_" + Text(headExtra), "skin" + Text(tone), string.Empty, "0"]);
        }

        list.AddRange(["shirt", shirt, "white", "0", "pants", pants, "plain_black", "0", "hands", string.Empty, string.Empty, "0", "boots", boots, string.Empty, "0"]);
        return list.ToArray();
    }

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Before the screens start: a titles table that knows the made-up characters' titles.</summary>
    protected override void Awake()
    {
        if (FindObjectOfType<Y4_TitlesController>() is { } plain)
        {
            Destroy(plain.GameObject);
        }

        new GameObject("Fixture Titles").AddComponent<FixtureTitles>();
    }

    protected override void Start()
    {
        selection = FindObjectOfType<Char_CharacterSelectionManager>()!;
        customization = FindObjectOfType<AccountCreation_CharacterCustomizationManager>()!;
        classes = FindObjectOfType<Char_ClassSelectionManager>()!;
        creation = FindObjectOfType<Char_CharacterCreationManager>()!;
        StartCoroutine(Open());
    }

    private IEnumerator Open()
    {
        // One frame, so that every screen has started.
        yield return null;
        if (opening != Opening.Empty)
        {
            var aldric = BaseAppearance(0, 3, 3, "dark_brown", 2, 5, 0, "red", "navy", "brown");
            var seraphine = BaseAppearance(1, 2, 19, "platinum", 0, 17, 0, "purple", "charcoal", "black");
            var brom = BaseAppearance(2, 4, 20, "ginger", 1, 12, 0, "dark_green", "tan", "leather");
            selection.AddCharacter(false, "aldric", 57, (int)CharacterClasses.Warrior, -1, aldric, Dressed(aldric, CharacterClasses.Warrior));
            selection.AddCharacter(false, "seraphine", 123, (int)CharacterClasses.Rogue, 2, seraphine, Dressed(seraphine, CharacterClasses.Rogue));
            selection.AddCharacter(false, "brom", 8, (int)CharacterClasses.Guardian, -1, brom, brom);
        }

        selection.SetCharacterSlots(4);
        selection.SelectMostRecentCharacter();
        Log.Info("[chars-fixture] listed " + selection.GetCharacterCount().ToString(CultureInfo.InvariantCulture) + " characters");
        yield return null;
        Log.Info("[chars-fixture] ready" + Char_DeveloperLog.ButtonBoxes(FindObjectOfType<Engine.Ui.Canvas>(true)!.Transform));
        switch (opening)
        {
            case Opening.Look:
                customization.EnableCharacterCustomization(true);
                break;
            case Opening.Class:
                customization.EnableCharacterCustomization(true);
                customization.ConfirmAppearance();
                break;
            case Opening.Name:
                customization.EnableCharacterCustomization(true);
                customization.ConfirmAppearance();
                classes.ConfirmClassSelection();
                break;
        }
    }

    private static string[] Dressed(string[] look, CharacterClasses characterClass)
    {
        var list = new List<string>(look);
        list.AddRange(Char_ClassSelectionManager.ClassPreviewGear[characterClass]);
        return list.ToArray();
    }

    /// <summary>Answers a waiting creation or re-customisation after a short while, as an accepting server would.</summary>
    protected override void Update()
    {
        if (!nameScreenSeen && creation.window != null && creation.window.ActiveInHierarchy)
        {
            nameScreenSeen = true;
            Log.Info("[chars-fixture] name screen open");
        }

        if (createdOne && !creation.cameraMoving && selection.allUIElements != null && selection.allUIElements.ActiveInHierarchy)
        {
            createdOne = false;
            Log.Info("[chars-fixture] back on the list with " + (selection.GetCurrentCharacterPreviewData()?.name ?? string.Empty));
            Host.Current.CaptureRequests.Enqueue(ScreenshotName);
        }

        var creating = creation.IsAwaitingAnswer;
        if (!creating && !customization.IsAwaitingAnswer)
        {
            waited = 0f;
            return;
        }

        waited += Time.DeltaTime;
        if (waited < AnswerDelay)
        {
            return;
        }

        waited = 0f;
        var look = customization.GetCurrentAppearanceList().ToArray();
        if (creating)
        {
            var name = creation.characterNameInputField?.Text ?? string.Empty;
            Log.Info("[chars-fixture] created " + name);
            selection.AddCharacter(true, name, 1, (int)classes.GetSelectedClass(), -1, look, look);
            selection.SetCharacterSlots(selection.GetCharacterSlots());
            selection.SelectMostRecentCharacter();
            creation.FinishCharacterCreationAndGoToSelection();
            createdOne = true;
        }
        else if (selection.GetCurrentCharacterPreviewData() is { } shown)
        {
            Log.Info("[chars-fixture] re-customised " + shown.name);
            selection.UpdateCharacterAppearance(shown.name, look, look);
            customization.FinishCharacterRecustomization();
        }
    }
}

/// <summary>Two made-up titles, for the fixture's characters.</summary>
public sealed class FixtureTitles : Y4_TitlesController
{
    public override string? GetTitleByID(int titleID) => titleID switch
    {
        1 => "the Bold",
        2 => "Shadow of Lumenhold",
        _ => null,
    };
}
