/*
 * Runs the class step of character creation as a panel that is shown and hidden over a shared
 * preview puppet. StartClassSelection opens it, and both it and the per-class button methods go
 * through SelectClass, which stores the choice and redraws the buttons, texts and puppet from it.
 * Start has to run first, because it hides the panel and gathers the buttons that the highlighting
 * relies on. GoBack and ConfirmClassSelection close the panel and hand control to the appearance
 * or name screen, leaving the stored choice in place.
 */
using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Puppets;
using Quelvarin.Game.Session;
namespace Quelvarin.Game.Screens.Characters;

/// <summary>
/// The class screen of character creation: one button per class (in class order under
/// <see cref="buttonListParent"/>), the class's name and description, and the preview puppet in the
/// class's gear over the look chosen on the appearance screen. The last choice is kept for the scene.
/// </summary>
public class Char_ClassSelectionManager : Behaviour
{
    /// <summary>Each class's description, three paragraphs.</summary>
    public static readonly IReadOnlyDictionary<CharacterClasses, string> ClassDescriptions = new Dictionary<CharacterClasses, string>
    {
        [CharacterClasses.Warrior] = Paragraphs(
            "Warriors are fearsome front-line fighters, embodying ancient traditions of martial valor.",
            "With a robust balance of offense and defense, they can withstand heavy blows while delivering devastating attacks.",
            "They master a range of weaponry including Longswords, Claymores, Tridents, Halberds, and Broadswords."),
        [CharacterClasses.Guardian] = Paragraphs(
            "Guardians are indomitable protectors, symbolizing unyielding strength on the battlefield.",
            "With unparalleled fortitude, their slow but mighty swings endure onslaughts, commanding respect from foes and assurance to allies.",
            "They master a range of weaponry including Wideswords, Battleaxes, Bardiches, Maces, and Warhammers."),
        [CharacterClasses.Rogue] = Paragraphs(
            "Rogues are swift and deadly assailants, embodying the essence of agility and lethal precision on the battlefield.",
            "With a keen balance of speed and damage, they slice through defenses, delivering a flurry of fatal strikes before the enemy can react.",
            "They master a range of weaponry including Daggers, Curved Daggers, Shortswords, and Swords."),
    };

    /// <summary>Each class's preview gear: seven detail groups (helmet, body, legs, hands, feet, weapon, shield) in the class's two colours.</summary>
    public static readonly IReadOnlyDictionary<CharacterClasses, IReadOnlyList<string>> ClassPreviewGear = new Dictionary<CharacterClasses, IReadOnlyList<string>>
    {
        [CharacterClasses.Warrior] = Gear("shine_coal", "shine_orange", "barbarian_helm", "platemail", "platelegs", "gauntlets", "greaves", "broadsword", "round_shield"),
        [CharacterClasses.Guardian] = Gear("shine_bloodchrome", "shine_runite", "winged_helm", "spiked_platemail", "spiked_platelegs", "gauntlets", "greaves", "warhammer", "leaf_shield"),
        [CharacterClasses.Rogue] = Gear("shine_onyx_blue", "shine_dark_purple", "horned_helm", "berserker_mail", "berserker_platelegs", "gauntlets", "greaves", "curved_dagger", "spike_shield"),
    };

    public GameObject? UIElements;
    public PuppetEquipmentManager? puppet;
    public Label? classTitleText;
    public Label? classDescriptionText;
    public GameObject? buttonListParent;
    public Sprite? selectedButtonSprite;
    public Sprite? unselectedButtonSprite;
    public ScrollRect? ClassInfoScrollRect;
    /// <summary>
    /// None stands for no choice yet; StartClassSelection turns it into the warrior.
    /// </summary>
    public CharacterClasses selectedClass = CharacterClasses.None;
    /// <summary>
    /// Filled by Start in child order. A button's position here is compared with the numeric class
    /// value, so reordering the children moves the highlight to the wrong button.
    /// </summary>
    public List<Button> classSelectionButtons = new();
    /// <summary>
    /// A copy for this instance, so changing an entry here leaves the shared static table as it
    /// was.
    /// </summary>
    public Dictionary<CharacterClasses, string> classDescriptions = new(ClassDescriptions);
    /// <summary>
    /// Each gear list is copied into a new array, which keeps edits made here out of the shared
    /// table.
    /// </summary>
    public Dictionary<CharacterClasses, string[]> classPreviewEquipment = ClassPreviewGear.ToDictionary(g => g.Key, g => g.Value.ToArray());
    public Char_CharacterCreationManager? characterCreation;
    public AccountCreation_CharacterCustomizationManager? characterCustomization;

    private static string Paragraphs(string a, string b, string c) => a + "\n\n" + b + "\n\n" + c;

    /// <summary>
    /// Flattens the pieces into groups of four strings: piece, main colour, detail colour and
    /// "0.0". Seven pieces give 28 entries; for the warrior, "platemail" (i = 1) lands at index 4,
    /// followed by "shine_coal", "shine_orange" and "0.0" at 5 to 7.
    /// </summary>
    private static IReadOnlyList<string> Gear(string main, string detail, params string[] pieces)
    {
        var list = new string[pieces.Length * 4];
        for (var i = 0; i < pieces.Length; i++)
        {
            list[i * 4] = pieces[i];
            list[(i * 4) + 1] = main;
            list[(i * 4) + 2] = detail;
            list[(i * 4) + 3] = "0.0";
        }

        // The read-only wrapper keeps callers from changing the shared table by casting the list
        // back to an array.
        return Array.AsReadOnly(list);
    }

    protected override void Start()
    {
        UIElements?.SetActive(false);
        // References that are already set are kept; the scene is searched only for missing ones.
        characterCreation ??= FindObjectOfType<Char_CharacterCreationManager>(true);
        characterCustomization ??= FindObjectOfType<AccountCreation_CharacterCustomizationManager>(true);
        classSelectionButtons.Clear();
        if (buttonListParent != null)
        {
            foreach (var child in buttonListParent.Transform.Children)
            {
                // A child without a Button is skipped and takes up no position, so it does not
                // shift the numbering of those after it.
                if (child.GetComponent<Button>() is { } button)
                {
                    classSelectionButtons.Add(button);
                }
            }
        }
    }

    /// <summary>Opens the class screen on the class chosen before in this scene, or on the warrior.</summary>
    public void StartClassSelection()
    {
        UIElements?.SetActive(true);
        // Selecting again even when the class is unchanged rebuilds the puppet, which picks up a
        // look altered on the appearance screen since the last visit.
        SelectClass(selectedClass == CharacterClasses.None ? CharacterClasses.Warrior : selectedClass);
    }

    public void SelectWarrior() => SelectClass(CharacterClasses.Warrior);

    public void SelectGuardian() => SelectClass(CharacterClasses.Guardian);

    public void SelectRogue() => SelectClass(CharacterClasses.Rogue);

    public void SelectClass(CharacterClasses classSelected)
    {
        if (ClassInfoScrollRect != null)
        {
            // Resets the scroll position on each selection, so a new description does not open
            // where the previous one was left.
            ClassInfoScrollRect.VerticalNormalizedPosition = 1f;
        }

        // Must be set before the buttons are coloured, since ColorClassSelectionButtons reads this
        // field.
        selectedClass = classSelected;
        ColorClassSelectionButtons();
        if (classTitleText != null)
        {
            classTitleText.Text = Classes_CharacterClasses.GetClassReadableName(classSelected);
        }

        if (classDescriptionText != null)
        {
            // A class with no entry clears the text instead of leaving the previous class's
            // description standing.
            classDescriptionText.Text = classDescriptions.TryGetValue(classSelected, out var description) ? description : string.Empty;
        }

        if (puppet != null)
        {
            // The look is copied into a new list, so appending gear cannot alter the customisation
            // screen's own data. Without that screen, or when it returns null, the two entries "0"
            // and "1" serve as the look.
            var look = new List<string>(characterCustomization?.GetCurrentAppearanceAsUnparsedStringForClassPreview() ?? ["0", "1"]);
            if (classPreviewEquipment.TryGetValue(classSelected, out var gear))
            {
                // Gear goes after the look entries; a class without gear shows the look alone.
                look.AddRange(gear);
            }

            puppet.GameObject.SetActive(true);
            puppet.ParseAppearanceList(look);
        }
    }

    /// <summary>Button i shows the selected picture when i is the chosen class's value.</summary>
    public void ColorClassSelectionButtons()
    {
        for (var i = 0; i < classSelectionButtons.Count; i++)
        {
            if (classSelectionButtons[i].Image is { } image)
            {
                image.Sprite = i == (int)selectedClass ? selectedButtonSprite : unselectedButtonSprite;
            }
        }
    }

    /// <summary>Back to the appearance screen, keeping its look.</summary>
    public void GoBack()
    {
        UIElements?.SetActive(false);
        characterCustomization?.EnableCharacterCustomization(false);
    }

    /// <summary>On to the name screen; the puppet takes the class gear off again.</summary>
    public void ConfirmClassSelection()
    {
        UIElements?.SetActive(false);
        characterCreation?.StartCharacterCreation();
        // The gear was only added to the list handed to the puppet, never to the chosen look, so
        // redrawing from the customisation screen is enough to remove it.
        characterCustomization?.DrawPuppet();
    }

    /// <summary>
    /// Still answers after the panel has closed, because neither way out resets the choice; it is
    /// None until a class has been selected.
    /// </summary>
    public CharacterClasses GetSelectedClass() => selectedClass;
}
