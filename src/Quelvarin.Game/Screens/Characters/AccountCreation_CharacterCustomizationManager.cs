using System.Globalization;
using System.Text.RegularExpressions;
using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Net;
using Quelvarin.Game.Puppets;
using Quelvarin.Game.Session;
namespace Quelvarin.Game.Screens.Characters;

/// <summary>
/// The look screen of the character scene: body type, skin tone, eyes, hairstyle and hair colour,
/// beard and beard colour, a head extra and the colours of shirt, pants and boots, each with a
/// previous and a next button, shown on the preview puppet at once. It chooses the look of a new
/// character (the class screen follows) or re-customises a listed one (the look goes to the server
/// at once), and writes the customisation string both send.
/// </summary>
public partial class AccountCreation_CharacterCustomizationManager : Behaviour, ICharacterCustomizationScreen
{
    public enum CustomizationMode
    {
        NewCharacter = 0,
        Recustomization = 1,
    }

    public const string NewCharacterHeading = "New Character";
    public const string CustomizingHeading = "Customizing ";
    public const string NoFreeSlotMessage = "You can't create a new character, you've used all your character slots.";
    public const string InvalidAppearanceMessage = "Invalid appearance. Please report this incident in the Bug Report Form, available in the in-game Settings Menu.";
    public const string RequestFailedMessage = "Error processing request, please try again later.";

    /// <summary>The palette lists the four colour options step through, in order.</summary>
    public const string SkinList = "skin";
    public const string HairList = "hair";
    public const string ClothingList = "clothing";
    public const string BootsList = "boots";

    public CustomizationMode mode;
    public Label? TitleText;
    public PuppetEquipmentManager? puppet;
    public GameObject? characterCustomizationCanvasElements;
    public List<Material> skinTonePalette = new();
    public List<Material> hairColorPalette = new();
    public List<Material> clothingColorPalette = new();
    public List<Material> bootsColorPalette = new();
    public List<string> skinColors = new();
    public List<string> hairColors = new();
    public List<string> clothingColors = new();
    public List<string> bootsColors = new();
    public int hairstylesCount = 25;
    public int eyesCount = 20;
    public int beardStylesCount = 4;
    public int headExtrasCount = 15;
    public int bodyTypeCount = 4;
    public int currentSkinToneIndex;
    public int currentHairstyle = 1;
    public int currentEyes = 1;
    public int currentBodyType;
    public int currentBeardStyle;
    public int currentHeadExtra;
    public int currentHairColorIndex;
    public int currentBeardColorIndex;
    public int currentShirtColorIndex;
    public int currentPantsColorIndex;
    public int currentBootsColorIndex;
    public Char_CharacterSelectionManager? characterSelection;
    public Char_ClassSelectionManager? classSelection;
    public GameObject? errorMessage;
    public GameObject? pleaseWaitMessage;

    // A re-customisation is on its way to the server: a second confirm waits for its answer.
    private bool awaitingAnswer;

    /// <summary>The colour lists in palette order: the scene's palettes, or the palette file's lists where the scene set none.</summary>
    /// <summary>The screen takes the server's character customisation answers while it lives.</summary>
    protected override void Awake() => ServerCommandHandlers.Current.CharacterCustomization.Register(this);

    protected override void OnDestroy() => ServerCommandHandlers.Current.CharacterCustomization.Unregister(this);

    protected override void Start()
    {
        characterSelection ??= FindObjectOfType<Char_CharacterSelectionManager>(true);
        classSelection ??= FindObjectOfType<Char_ClassSelectionManager>(true);
        ToggleWaitMessage(false);
        characterCustomizationCanvasElements?.SetActive(false);
        errorMessage?.SetActive(false);
        FillNames(skinTonePalette, skinColors, SkinList);
        FillNames(hairColorPalette, hairColors, HairList);
        FillNames(clothingColorPalette, clothingColors, ClothingList);
        FillNames(bootsColorPalette, bootsColors, BootsList);
    }

    /// <summary>The palette materials of one of the palette file's lists, in order.</summary>
    public static List<Material> PaletteMaterials(string listName)
    {
        var materials = new List<Material>();
        foreach (var name in PuppetPalette.List(listName))
        {
            if (PuppetPalette.Find(name) is { } m)
            {
                materials.Add(m);
            }
        }

        return materials;
    }

    private static void FillNames(List<Material> palette, List<string> names, string listName)
    {
        if (palette.Count == 0)
        {
            palette.AddRange(PaletteMaterials(listName));
        }

        names.Clear();
        foreach (var m in palette)
        {
            names.Add(m.Name);
        }
    }

    /// <summary>Opens the screen for a new character, unless every slot is used; optionally with a random first look.</summary>
    public void EnableCharacterCustomization(bool randomizeCharacter)
    {
        SetHeading(NewCharacterHeading);
        mode = CustomizationMode.NewCharacter;
        characterSelection?.Hide();
        ShowPuppetAndControls();
        if (characterSelection == null || characterSelection.GetCharacterCount() < characterSelection.GetCharacterSlots())
        {
            if (randomizeCharacter)
            {
                RandomizePuppet(false);
            }

            DrawPuppet();
        }
        else
        {
            NotifyError(NoFreeSlotMessage);
        }
    }

    /// <summary>Opens the screen on the shown character's look.</summary>
    public void EnableExistingCharacterRecustomization()
    {
        if (characterSelection?.GetCurrentCharacterPreviewData() is not { } character)
        {
            return;
        }

        EnableExistingCharacterRecustomization(character.unparsedBaseAppearance);
    }

    /// <summary>Opens the screen for the shown character on a given base appearance (the one the server asked to change).</summary>
    public void EnableExistingCharacterRecustomization(IReadOnlyList<string> baseAppearance)
    {
        if (characterSelection?.GetCurrentCharacterPreviewData() is not { } character)
        {
            return;
        }

        mode = CustomizationMode.Recustomization;
        characterSelection.Hide();
        ShowPuppetAndControls();
        SetHeading(CustomizingHeading + RichText.Escape(MUDUtils.UppercaseFirst(character.name)));
        LoadCharacterAppearance(baseAppearance);
    }

    private void ShowPuppetAndControls()
    {
        puppet?.GameObject.SetActive(true);
        characterCustomizationCanvasElements?.SetActive(true);
    }

    private void SetHeading(string text)
    {
        if (TitleText != null)
        {
            TitleText.Text = text;
        }
    }

    /// <summary>Reads the shown character's base appearance into the current choices and draws it.</summary>
    public void LoadCharacterAppearance()
    {
        if (characterSelection?.GetCurrentCharacterUnparsedBaseAppearance() is { } baseAppearance)
        {
            LoadCharacterAppearance(baseAppearance);
        }
    }

    /// <summary>
    /// Reads a base appearance by position: body type, skin tone, an optional hair group, an optional
    /// beard group, eyes, head, an optional head extra, then shirt, pants, one unread group and boots.
    /// A missing group gives 0 (no hair gives −1) and a colour not in its list the list's first colour.
    /// </summary>
    public void LoadCharacterAppearance(IReadOnlyList<string> baseAppearance)
    {
        ArgumentNullException.ThrowIfNull(baseAppearance);
        string Field(int i) => i < baseAppearance.Count ? baseAppearance[i] ?? string.Empty : string.Empty;

        currentBodyType = int.TryParse(Field(0), NumberStyles.Integer, CultureInfo.InvariantCulture, out var body) ? body : 0;
        currentSkinToneIndex = IndexOrFirst(skinColors, "skin" + Field(1));
        var i = 2;
        string hairId = string.Empty, hairColour = string.Empty, beardId = string.Empty, beardColour = string.Empty, headExtraId = string.Empty;
        if (Field(i).Contains("hair", StringComparison.Ordinal))
        {
            hairId = Field(i);
            hairColour = Field(i + 1);
            i += 4;
        }

        if (Field(i).Contains("beard", StringComparison.Ordinal))
        {
            beardId = Field(i);
            beardColour = Field(i + 1);
            i += 4;
        }

        var eyesId = Field(i);
        i += 8; // eyes, then head
        if (Field(i).Contains("head_extra", StringComparison.Ordinal))
        {
            headExtraId = Field(i);
            i += 4;
        }

        var shirt = Field(i + 1);
        var pants = Field(i + 5);
        var boots = Field(i + 13);

        var hairstyle = ExtractNumberFromAppearanceId(hairId);
        currentHairstyle = hairstyle > 0 ? hairstyle : Char_LookSteps.NoHair;
        currentBeardStyle = ExtractNumberFromAppearanceId(beardId);
        currentEyes = ExtractNumberFromAppearanceId(eyesId);
        currentHeadExtra = ExtractNumberFromAppearanceId(headExtraId);
        currentHairColorIndex = IndexOrFirst(hairColors, hairColour);
        currentBeardColorIndex = IndexOrFirst(hairColors, beardColour);
        currentShirtColorIndex = IndexOrFirst(clothingColors, shirt);
        currentPantsColorIndex = IndexOrFirst(clothingColors, pants);
        currentBootsColorIndex = IndexOrFirst(bootsColors, boots);
        DrawPuppet();
    }

    private static int IndexOrFirst(List<string> list, string name)
    {
        var index = list.IndexOf(name);
        return index < 0 ? 0 : index;
    }

    [GeneratedRegex(@"-?\d+", RegexOptions.CultureInvariant)]
    private static partial Regex NumberPattern();

    /// <summary>The first whole number in an appearance id ("hair12" gives 12, "head_extra_3" gives 3); 0 when it has none.</summary>
    public static int ExtractNumberFromAppearanceId(string appearanceId)
    {
        if (string.IsNullOrEmpty(appearanceId))
        {
            return 0;
        }

        var match = NumberPattern().Match(appearanceId);
        return match.Success && int.TryParse(match.ValueSpan, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : 0;
    }

    public static bool isBodyTypeFemale(int bodyType) => bodyType is 1 or 3;

    private static string At(List<string> list, int index) => index >= 0 && index < list.Count ? list[index] : string.Empty;

    public string SkinColorName => At(skinColors, currentSkinToneIndex);

    public string HairColorName => At(hairColors, currentHairColorIndex);

    public string BeardColorName => At(hairColors, currentBeardColorIndex);

    public string ShirtColorName => At(clothingColors, currentShirtColorIndex);

    public string PantsColorName => At(clothingColors, currentPantsColorIndex);

    public string BootsColorName => At(bootsColors, currentBootsColorIndex);

    /// <summary>The skin tone number of a skin colour name ("skin3" gives 3); null when the name is not "skin" and a number.</summary>
    public static int? SkinToneOf(string skinColorName) =>
        skinColorName != null && skinColorName.StartsWith("skin", StringComparison.Ordinal)
        && int.TryParse(skinColorName.AsSpan(4), NumberStyles.None, CultureInfo.InvariantCulture, out var tone)
            ? tone
            : null;

    /// <summary>
    /// The current choices as an appearance list: body type, skin tone, then head, hands, eyes, hair,
    /// beard (when worn), head extra (when worn), shirt, pants and boots. This is what the puppet shows.
    /// </summary>
    public List<string> GetCurrentAppearanceList()
    {
        var skin = SkinColorName;
        var list = new List<string>(48)
        {
            Text(currentBodyType), Text(SkinToneOf(skin) ?? puppet?.skin_tone ?? 1),
            "head", string.Empty, string.Empty, "0",
            "hands", string.Empty, string.Empty, "0",
            "eyes" + Text(currentEyes), string.Empty, string.Empty, "0",
            "hair" + Text(currentHairstyle), HairColorName, string.Empty, "0",
        };
        if (currentBeardStyle != 0)
        {
            Group(list, "beard" + Text(currentBeardStyle), BeardColorName, string.Empty);
        }

        if (currentHeadExtra != 0)
        {
            Group(list, "head_extra_" + Text(currentHeadExtra), skin, string.Empty);
        }

        Group(list, "shirt", ShirtColorName, "white");
        Group(list, "pants", PantsColorName, "plain_black");
        Group(list, "boots", BootsColorName, string.Empty);
        return list;
    }

    /// <summary>Dresses the puppet from the current choices, piece by piece (no completion step).</summary>
    public void DrawPuppet()
    {
        if (puppet == null)
        {
            return;
        }

        var look = GetCurrentAppearanceList();
        puppet.Set_Body_Type(currentBodyType);
        if (SkinToneOf(SkinColorName) is { } tone)
        {
            puppet.Set_Skin_Tone(tone);
        }

        for (var i = 2; i + 3 < look.Count; i += 4)
        {
            puppet.Activate_Detail(look[i], look[i + 1], look[i + 2], 0f);
        }
    }

    /// <summary>
    /// The look the class screen dresses under the class gear: body type, skin tone, hair (when worn),
    /// beard, eyes, head and the head extra. The head extra takes the skin colour, as it does when drawn.
    /// </summary>
    public string[] GetCurrentAppearanceAsUnparsedStringForClassPreview()
    {
        var skin = SkinColorName;
        var list = new List<string>(32) { Text(currentBodyType), Text(SkinToneOf(skin) ?? 0) };
        if (currentHairstyle != Char_LookSteps.NoHair)
        {
            Group(list, "hair" + Text(currentHairstyle), HairColorName, string.Empty);
        }

        if (currentBeardStyle != -1)
        {
            Group(list, "beard" + Text(currentBeardStyle), BeardColorName, string.Empty);
        }

        Group(list, "eyes" + Text(currentEyes), string.Empty, string.Empty);
        Group(list, "head", string.Empty, string.Empty);
        if (currentHeadExtra != -1)
        {
            Group(list, "head_extra_" + Text(currentHeadExtra), skin, string.Empty);
        }

        return list.ToArray();
    }

    /// <summary>The customisation string the server receives on creation and on re-customisation.</summary>
    public string GetCurrentBaseAppearanceString() => string.Create(
        CultureInfo.InvariantCulture,
        $"body={currentBodyType}&face={currentEyes}&hair={currentHairstyle}&hair_color={HairColorName}&beard={currentBeardStyle}&beard_color={BeardColorName}&skin_color={SkinColorName}&shirt_color={ShirtColorName}&pants_color={PantsColorName}&boots_color={BootsColorName}&head_extra={currentHeadExtra}");

    private static void Group(List<string> list, string id, string main, string detail)
    {
        list.Add(id);
        list.Add(main);
        list.Add(detail);
        list.Add("0");
    }

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// A random look: each option is stepped a random number of times. A new character's first look
    /// (<paramref name="isUserPressed"/> false) keeps its beard; the player's own button also rolls
    /// the skin and the body type again and gives female bodies no beard.
    /// </summary>
    public void RandomizePuppet(bool isUserPressed)
    {
        Repeat(5, SkinToneStep);
        Repeat(eyesCount + 1, EyesStep);
        Repeat(hairstylesCount + 1, HairstyleStep);
        Repeat(hairColors.Count + 1, HairColorStep);
        Repeat(clothingColors.Count + 1, ShirtColorStep);
        Repeat(clothingColors.Count + 1, PantsColorStep);
        Repeat(bootsColors.Count + 1, BootsColorStep);
        Repeat(2, BodyTypeStep);
        if (isUserPressed)
        {
            Repeat(skinColors.Count + 1, SkinToneStep);
            Repeat(bodyTypeCount + 1, BodyTypeStep);
            if (isBodyTypeFemale(currentBodyType))
            {
                currentBeardStyle = 0;
            }
            else
            {
                Repeat(beardStylesCount + 1, BeardStyleStep);
            }
        }

        // Every step would redraw; the frame only ever shows the last drawing.
        DrawPuppet();
    }

    private static void Repeat(int bound, Action step)
    {
        for (var i = 0; i < GlobalRandom.Range(0, bound); i++)
        {
            step();
        }
    }

    private void SkinToneStep() => currentSkinToneIndex = Char_LookSteps.NextIndex(currentSkinToneIndex, skinColors.Count);

    private void EyesStep() => currentEyes = Char_LookSteps.NextEyes(currentEyes, eyesCount);

    private void HairstyleStep() => currentHairstyle = Char_LookSteps.NextHairstyle(currentHairstyle, hairstylesCount);

    private void HairColorStep() => currentHairColorIndex = Char_LookSteps.NextIndex(currentHairColorIndex, hairColors.Count);

    private void ShirtColorStep() => currentShirtColorIndex = Char_LookSteps.NextIndex(currentShirtColorIndex, clothingColors.Count);

    private void PantsColorStep() => currentPantsColorIndex = Char_LookSteps.NextIndex(currentPantsColorIndex, clothingColors.Count);

    private void BootsColorStep() => currentBootsColorIndex = Char_LookSteps.NextIndex(currentBootsColorIndex, bootsColors.Count);

    private void BodyTypeStep() => currentBodyType = Char_LookSteps.NextIndex(currentBodyType, bodyTypeCount);

    private void BeardStyleStep() => currentBeardStyle = Char_LookSteps.NextWithNone(currentBeardStyle, beardStylesCount);

    public void PressedSkinToneButton()
    {
        SkinToneStep();
        DrawPuppet();
    }

    public void PressedSkinToneBackButton()
    {
        currentSkinToneIndex = Char_LookSteps.PreviousIndex(currentSkinToneIndex, skinColors.Count);
        DrawPuppet();
    }

    public void PressedEyesButton()
    {
        EyesStep();
        DrawPuppet();
    }

    public void PressedEyesBackButton()
    {
        currentEyes = Char_LookSteps.PreviousEyes(currentEyes, eyesCount);
        DrawPuppet();
    }

    public void PressedHairstyleButton()
    {
        HairstyleStep();
        DrawPuppet();
    }

    public void PressedHairstyleBackButton()
    {
        currentHairstyle = Char_LookSteps.PreviousHairstyle(currentHairstyle, hairstylesCount);
        DrawPuppet();
    }

    public void PressedHairColorButton()
    {
        HairColorStep();
        DrawPuppet();
    }

    public void PressedHairColorBackButton()
    {
        currentHairColorIndex = Char_LookSteps.PreviousIndex(currentHairColorIndex, hairColors.Count);
        DrawPuppet();
    }

    public void PressedBeardStyleButton()
    {
        BeardStyleStep();
        DrawPuppet();
    }

    public void PressedBeardStyleBackButton()
    {
        currentBeardStyle = Char_LookSteps.PreviousWithNone(currentBeardStyle, beardStylesCount);
        DrawPuppet();
    }

    public void PressedBeardColorButton()
    {
        currentBeardColorIndex = Char_LookSteps.NextIndex(currentBeardColorIndex, hairColors.Count);
        DrawPuppet();
    }

    public void PressedBeardColorBackButton()
    {
        currentBeardColorIndex = Char_LookSteps.PreviousIndex(currentBeardColorIndex, hairColors.Count);
        DrawPuppet();
    }

    public void PressedShirtColorButton()
    {
        ShirtColorStep();
        DrawPuppet();
    }

    public void PressedShirtColorBackButton()
    {
        currentShirtColorIndex = Char_LookSteps.PreviousIndex(currentShirtColorIndex, clothingColors.Count);
        DrawPuppet();
    }

    public void PressedPantsColorButton()
    {
        PantsColorStep();
        DrawPuppet();
    }

    public void PressedPantsColorBackButton()
    {
        currentPantsColorIndex = Char_LookSteps.PreviousIndex(currentPantsColorIndex, clothingColors.Count);
        DrawPuppet();
    }

    public void PressedBootsColorButton()
    {
        BootsColorStep();
        DrawPuppet();
    }

    public void PressedBootsColorBackButton()
    {
        currentBootsColorIndex = Char_LookSteps.PreviousIndex(currentBootsColorIndex, bootsColors.Count);
        DrawPuppet();
    }

    public void PressedBodyTypeButton()
    {
        BodyTypeStep();
        DrawPuppet();
    }

    public void PressedBodyTypeBackButton()
    {
        currentBodyType = Char_LookSteps.PreviousIndex(currentBodyType, bodyTypeCount);
        DrawPuppet();
    }

    public void PresserHeadExtraButton()
    {
        currentHeadExtra = Char_LookSteps.NextWithNone(currentHeadExtra, headExtrasCount);
        DrawPuppet();
    }

    public void PresserHeadExtraBackButton()
    {
        currentHeadExtra = Char_LookSteps.PreviousWithNone(currentHeadExtra, headExtrasCount);
        DrawPuppet();
    }

    /// <summary>A re-customisation goes to the server; a new character's look goes on to the class screen.</summary>
    public void ConfirmAppearance()
    {
        if (mode == CustomizationMode.Recustomization)
        {
            ConfirmRecustomizedAppearance();
            return;
        }

        characterCustomizationCanvasElements?.SetActive(false);
        classSelection?.StartClassSelection();
    }

    /// <summary>
    /// Sends "custom:" with the shown character's name and the customisation string, once: a second
    /// confirm while the answer is awaited does nothing. A listed name the server's rule would not take
    /// is not sent; the player is told the request failed.
    /// </summary>
    public void ConfirmRecustomizedAppearance()
    {
        if (awaitingAnswer || characterSelection?.GetCurrentCharacterPreviewData() is not { } character)
        {
            return;
        }

        if (!Char_CharacterNameRules.IsValid(character.name))
        {
            NotifyError(RequestFailedMessage);
            return;
        }

        Char_Session.Send("custom:" + character.name + "|" + GetCurrentBaseAppearanceString());
        awaitingAnswer = true;
        ToggleWaitMessage(true);
    }

    /// <summary>The server took the new look: back to the selection screen, which shows it.</summary>
    public void FinishCharacterRecustomization()
    {
        awaitingAnswer = false;
        ToggleWaitMessage(false);
        characterCustomizationCanvasElements?.SetActive(false);
        characterSelection?.Show();
    }

    public void NotifyErrorOfCode(int errorCode)
    {
        awaitingAnswer = false;
        ToggleWaitMessage(false);
        NotifyError(errorCode == 1 ? InvalidAppearanceMessage : RequestFailedMessage);
    }

    public void NotifyError(string message)
    {
        if (errorMessage != null)
        {
            if (errorMessage.GetComponentInChildren<Label>(true) is { } text)
            {
                text.Text = message;
            }

            errorMessage.SetActive(true);
        }

        Char_Sounds.Play(Char_Sounds.Error);
    }

    /// <summary>The error's button: the error goes and the selection screen comes back.</summary>
    public void HideErrorMessage()
    {
        Char_Sounds.Play(Char_Sounds.Dismiss);
        errorMessage?.SetActive(false);
        BackToCharacterSelection();
    }

    public void BackToCharacterSelection()
    {
        characterCustomizationCanvasElements?.SetActive(false);
        characterSelection?.Show();
    }

    public void ToggleWaitMessage(bool toggle) => pleaseWaitMessage?.SetActive(toggle);

    /// <summary>Whether a re-customisation awaits the server's answer.</summary>
    public bool IsAwaitingAnswer => awaitingAnswer;
}
