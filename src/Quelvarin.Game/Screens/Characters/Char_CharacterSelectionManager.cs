using System.Globalization;
using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Net;
using Quelvarin.Game.Npc;
using Quelvarin.Game.Puppets;
using Quelvarin.Game.Session;
namespace Quelvarin.Game.Screens.Characters;

/// <summary>
/// The character selection screen. It asks the server for the account's characters, keeps them in
/// the order the server gives (a newly created one first), shows one at a time on the preview puppet
/// with its name, title, level and class, steps through them with wrap-around, starts the game with
/// the shown one, and leads on to creating a character or re-customising the shown one. When the
/// server asked for an appearance change before the last sign-in, the list opens that change.
/// </summary>
public class Char_CharacterSelectionManager : Behaviour, ICharacterSelectionScreen
{
    /// <summary>One character of the account.</summary>
    public sealed class CharacterPreviewData
    {
        public int level;
        public string name;
        public string title;
        public int titleID;
        public int classID;
        public string characterClass;
        public string[] unparsedBaseAppearance;
        public string[] unparsedFullAppearance;

        public CharacterPreviewData(string name, int level, int classID, string characterClass, int titleID, string title, string[] baseAppearance, string[] fullAppearance)
        {
            this.name = name ?? string.Empty;
            this.level = level;
            this.classID = classID;
            this.characterClass = characterClass ?? string.Empty;
            this.titleID = titleID;
            this.title = title ?? string.Empty;
            unparsedBaseAppearance = baseAppearance ?? [];
            unparsedFullAppearance = fullAppearance ?? [];
        }
    }

    public GameObject? puppet;
    public GameObject? allUIElements;
    public GameObject? noCharacterUIElements;
    public GameObject? hasCharactersUIElements;
    public GameObject? chracterNameContainer;
    public GameObject? chracterTitleContainer;
    public GameObject? chracterLevelClassContainer;
    public GameObject? previousCharacterButton;
    public GameObject? nextCharacterButton;
    public Label? characterCountAndSlots;
    public Label? characterCountIndicator;
    public GameObject? pleaseWaitMessage;
    public Label? noCharactersCharacterCountAndSlots;
    public GameObject? createNewCharacterButton;
    public int characterSlots;
    public int selectedCharacterIndex;
    public PuppetEquipmentManager? pem;
    public List<CharacterPreviewData> characterData = new();
    public Y4_TitlesController? titlesController;

    // "play:" has left: the game is starting and a second press does nothing.
    private bool gameStarting;

    /// <summary>The screen takes the server's character selection answers while it lives.</summary>
    protected override void Awake() => ServerCommandHandlers.Current.CharacterSelection.Register(this);

    protected override void OnDestroy() => ServerCommandHandlers.Current.CharacterSelection.Unregister(this);

    protected override void Start()
    {
        pleaseWaitMessage?.SetActive(true);
        Char_Session.Send("chars");
        pem = puppet?.GetComponentInChildren<PuppetEquipmentManager>(true);
        titlesController = Y4_TitlesController.GetInstance();
        noCharacterUIElements?.SetActive(false);
        hasCharactersUIElements?.SetActive(false);
        chracterNameContainer?.SetActive(false);
        chracterTitleContainer?.SetActive(false);
        chracterLevelClassContainer?.SetActive(false);
    }

    protected override void Update() => createNewCharacterButton?.SetActive(characterData.Count < characterSlots);

    public void AddCharacter(bool newCharacter, string characterName, int level, int classID, int titleID, string[] baseAppearance, string[] fullAppearance)
    {
        var className = Classes_CharacterClasses.GetClassReadableName(Classes_CharacterClasses.GetClassForID(classID));
        var title = titlesController?.GetTitleByID(titleID) ?? string.Empty;
        var record = new CharacterPreviewData(characterName, level, classID, className, titleID, title, baseAppearance, fullAppearance);
        if (newCharacter)
        {
            characterData.Insert(0, record);
        }
        else
        {
            characterData.Add(record);
        }
    }

    public void SetCharacterSlots(int characterSlotsCount)
    {
        characterSlots = characterSlotsCount;
        if (characterCountAndSlots != null)
        {
            characterCountAndSlots.Text = string.Format(CultureInfo.InvariantCulture, "{0} / {1} Slots Used", characterData.Count, characterSlots);
        }

        if (noCharactersCharacterCountAndSlots != null)
        {
            noCharactersCharacterCountAndSlots.Text = string.Format(CultureInfo.InvariantCulture, "0 / {0} Slots Used", characterSlots);
        }
    }

    public int GetCharacterSlots() => characterSlots;

    public int GetCharacterCount() => characterData.Count;

    public void SelectMostRecentCharacter()
    {
        pleaseWaitMessage?.SetActive(false);
        ShowUIElementsAccordingToTheNumberOfCharacters();
        if (characterData.Count > 0)
        {
            SelectCharacterOfIndex(0);
        }

        OpenPendingAppearanceChange();
    }

    public void ShowUIElementsAccordingToTheNumberOfCharacters()
    {
        var any = characterData.Count > 0;
        noCharacterUIElements?.SetActive(!any);
        hasCharactersUIElements?.SetActive(any);
        if (any)
        {
            var several = characterData.Count >= 2;
            previousCharacterButton?.SetActive(several);
            nextCharacterButton?.SetActive(several);
        }
    }

    /// <summary>Shows a character: the puppet in its full appearance, its name, title, level and class, and its place in the list.</summary>
    public void SelectCharacterOfIndex(int index)
    {
        if (characterData.Count == 0)
        {
            SetText(characterCountIndicator, string.Empty);
            puppet?.SetActive(false);
            return;
        }

        selectedCharacterIndex = Math.Clamp(index, 0, characterData.Count - 1);
        var character = characterData[selectedCharacterIndex];
        if (pem != null)
        {
            puppet?.SetActive(true);
            if (!pem.ParseAppearanceList(character.unparsedFullAppearance))
            {
                // An appearance whose body type or skin tone is not a number shows no figure rather than the last one.
                Log.Warning("The appearance of the character \"" + character.name + "\" could not be read.");
                puppet?.SetActive(false);
            }
        }

        var shownName = RichText.Escape(MUDUtils.UppercaseFirst(character.name));
        ShowContainer(chracterNameContainer, shownName);
        if (character.title.Length > 0)
        {
            ShowContainer(chracterTitleContainer, character.title);
        }
        else
        {
            chracterTitleContainer?.SetActive(false);
        }

        ShowContainer(chracterLevelClassContainer, LevelAndClassLine(character.level, character.characterClass));
        SetText(characterCountIndicator, string.Format(CultureInfo.InvariantCulture, "{0}\nCharacter #{1} of {2}", shownName, selectedCharacterIndex + 1, characterData.Count));
    }

    /// <summary>"Level " and the effective level, then the extra levels in a smaller size when there are any, then the class.</summary>
    public static string LevelAndClassLine(int fullLevel, string className)
    {
        var (effective, extra) = MUDPlayerStats.GetEffectiveAndExtraLevelsFromFullLevel(fullLevel);
        var line = "Level " + Utils_TextUtils.NumberCommaFormat(effective);
        if (extra > 0)
        {
            line += " <size=11>+ " + Utils_TextUtils.NumberCommaFormat(extra) + "</size>";
        }

        return line + " " + className;
    }

    private static void ShowContainer(GameObject? container, string text)
    {
        if (container == null)
        {
            return;
        }

        SetText(container.GetComponentInChildren<Label>(true), text);
        container.SetActive(true);
    }

    private static void SetText(Label? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }

    public void SelectNextCharacter()
    {
        Char_Sounds.Play(Char_Sounds.StepClick);
        if (characterData.Count >= 2)
        {
            SelectCharacterOfIndex(selectedCharacterIndex + 1 >= characterData.Count ? 0 : selectedCharacterIndex + 1);
        }
    }

    public void SelectPreviousCharacter()
    {
        Char_Sounds.Play(Char_Sounds.StepClick);
        if (characterData.Count >= 2)
        {
            SelectCharacterOfIndex(selectedCharacterIndex - 1 < 0 ? characterData.Count - 1 : selectedCharacterIndex - 1);
        }
    }

    public CharacterPreviewData? GetCurrentCharacterPreviewData() =>
        selectedCharacterIndex >= 0 && selectedCharacterIndex < characterData.Count ? characterData[selectedCharacterIndex] : null;

    public string[]? GetCurrentCharacterUnparsedBaseAppearance() => GetCurrentCharacterPreviewData()?.unparsedBaseAppearance;

    public string[]? GetCurrentCharacterUnparsedFullAppearance() => GetCurrentCharacterPreviewData()?.unparsedFullAppearance;

    public void UpdateCharacterAppearance(string characterName, string[] baseAppearance, string[] fullAppearance)
    {
        foreach (var character in characterData)
        {
            if (character.name == characterName)
            {
                character.unparsedBaseAppearance = baseAppearance ?? [];
                character.unparsedFullAppearance = fullAppearance ?? [];
                SelectCharacterOfIndex(selectedCharacterIndex);
                return;
            }
        }
    }

    /// <summary>Enters the world with the shown character: its name becomes the session's, "play:" goes out and the setup scene loads. Once.</summary>
    public void LogInWithSelectedCharacter()
    {
        if (gameStarting || GetCurrentCharacterPreviewData() is not { } character)
        {
            return;
        }

        gameStarting = true;
        MUDPlayerStats.character_name = character.name;
        Char_Session.Send("play:" + character.name);
        ServerConnector_PlayerServerConnector.Instance?.ChangeScene(ServerConnector_PlayerServerConnector.setupSceneName, true);
    }

    public void Hide() => allUIElements?.SetActive(false);

    public void Show()
    {
        allUIElements?.SetActive(true);
        ShowUIElementsAccordingToTheNumberOfCharacters();
        SelectCharacterOfIndex(selectedCharacterIndex);
    }

    public void Logout() => ServerConnector_PlayerServerConnector.Instance?.logout(true);

    /// <summary>
    /// After the list has come: when the server asked for an appearance change before this sign-in,
    /// shows the character whose look it is (by the session's character name, else by its base
    /// appearance, else the most recently played) and opens its re-customisation on that look.
    /// </summary>
    private void OpenPendingAppearanceChange()
    {
        if (!Login_ApparanceChangeData.isChangeAppearance || characterData.Count == 0)
        {
            return;
        }

        var requested = new List<string>(Login_ApparanceChangeData.baseAppearance ?? []);
        Login_ApparanceChangeData.isChangeAppearance = false;
        Login_ApparanceChangeData.baseAppearance = null;
        var index = characterData.FindIndex(c => c.name.Length > 0 && c.name == MUDPlayerStats.character_name);
        if (index < 0)
        {
            index = characterData.FindIndex(c => c.unparsedBaseAppearance.AsSpan().SequenceEqual(requested.ToArray()));
        }

        SelectCharacterOfIndex(Math.Max(index, 0));
        var customization = FindObjectOfType<AccountCreation_CharacterCustomizationManager>(true);
        customization?.EnableExistingCharacterRecustomization(requested.Count > 0 ? requested : characterData[selectedCharacterIndex].unparsedBaseAppearance);
    }
}
