using System.Globalization;
using Quelvarin.Content.Palettes;
namespace Quelvarin.LocalServer;

/// <summary>
/// A character's chosen look, as the customisation string carries it:
/// "body=…&amp;face=…&amp;hair=…&amp;hair_color=…&amp;beard=…&amp;beard_color=…&amp;skin_color=…&amp;shirt_color=…&amp;pants_color=…&amp;boots_color=…&amp;head_extra=…".
/// Hairstyle 0 or −1, beard 0 and head extra 0 mean none.
/// </summary>
public sealed record CharacterLook(
    int Body,
    int Eyes,
    int Hair,
    string HairColor,
    int Beard,
    string BeardColor,
    string SkinColor,
    string ShirtColor,
    string PantsColor,
    string BootsColor,
    int HeadExtra)
{
    /// <summary>The keys of the customisation string, in the order the client writes them.</summary>
    public static readonly string[] Keys =
    [
        "body", "face", "hair", "hair_color", "beard", "beard_color", "skin_color", "shirt_color", "pants_color", "boots_color", "head_extra",
    ];

    /// <summary>The skin tone number of the skin colour ("skin3" gives 3).</summary>
    public int SkinTone => int.Parse(SkinColor.AsSpan(4), NumberStyles.None, CultureInfo.InvariantCulture);

    public bool HasHair => Hair > 0;

    /// <summary>The customisation string of this look, as the client writes it.</summary>
    public string ToCustomisationString() => string.Create(
        CultureInfo.InvariantCulture,
        $"body={Body}&face={Eyes}&hair={(HasHair ? Hair : -1)}&hair_color={HairColor}&beard={Beard}&beard_color={BeardColor}&skin_color={SkinColor}&shirt_color={ShirtColor}&pants_color={PantsColor}&boots_color={BootsColor}&head_extra={HeadExtra}");

    /// <summary>
    /// The base appearance: body type and skin tone, then the body details in their fixed order
    /// (hair and beard when worn, eyes, head, a head extra when worn, shirt, pants, hands, boots).
    /// </summary>
    public List<string> BaseAppearance()
    {
        var list = new List<string>(48) { Text(Body), Text(SkinTone) };
        if (HasHair)
        {
            Group(list, "hair" + Text(Hair), HairColor);
        }

        if (Beard > 0)
        {
            Group(list, "beard" + Text(Beard), BeardColor);
        }

        Group(list, "eyes" + Text(Eyes), string.Empty);
        Group(list, "head", string.Empty);
        if (HeadExtra > 0)
        {
            Group(list, "head_extra_" + Text(HeadExtra), SkinColor);
        }

        Group(list, "shirt", ShirtColor, "white");
        Group(list, "pants", PantsColor, "plain_black");
        Group(list, "hands", string.Empty);
        Group(list, "boots", BootsColor);
        return list;
    }

    /// <summary>
    /// The full appearance that dresses the character: its body as chosen; nothing is worn over it
    /// until the character has equipment.
    /// </summary>
    public List<string> FullAppearance() => BaseAppearance();

    private static void Group(List<string> list, string id, string main, string detail = "")
    {
        list.Add(id);
        list.Add(main);
        list.Add(detail);
        list.Add("0");
    }

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);
}

/// <summary>What a look may hold: the counts of the customisation screen and the palette's colour lists.</summary>
public sealed class LookRules
{
    public const int BodyTypes = 4;
    public const int EyesCount = 20;

    /// <summary>The eyes number the customisation screen never offers.</summary>
    public const int SkippedEyes = 7;

    public const int Hairstyles = 25;
    public const int BeardStyles = 4;
    public const int HeadExtras = 15;

    public LookRules(IReadOnlyList<string> skin, IReadOnlyList<string> hair, IReadOnlyList<string> clothing, IReadOnlyList<string> boots)
    {
        Skin = skin;
        HairColors = hair;
        Clothing = clothing;
        Boots = boots;
        foreach (var name in skin)
        {
            if (!name.StartsWith("skin", StringComparison.Ordinal) || name.Length == 4
                || !int.TryParse(name.AsSpan(4), NumberStyles.None, CultureInfo.InvariantCulture, out _))
            {
                throw new FormatException($"the skin colour '{name}' is not named \"skin\" followed by its number.");
            }
        }
    }

    public IReadOnlyList<string> Skin { get; }

    public IReadOnlyList<string> HairColors { get; }

    public IReadOnlyList<string> Clothing { get; }

    public IReadOnlyList<string> Boots { get; }

    /// <summary>The first choice of every option: body 0, eyes 1, hairstyle 1, no beard, no head extra, each list's first colour.</summary>
    public CharacterLook Default => new(0, 1, 1, HairColors[0], 0, HairColors[0], Skin[0], Clothing[0], Clothing[0], Boots[0], 0);

    /// <summary>The rules of a palette file's lists "skin", "hair", "clothing" and "boots".</summary>
    public static LookRules FromPalette(PaletteData palette)
    {
        IReadOnlyList<string> List(string name) => palette.Lists.TryGetValue(name, out var list) && list.Count > 0
            ? list
            : throw new FormatException($"the palette has no colour list \"{name}\".");
        return new LookRules(List("skin"), List("hair"), List("clothing"), List("boots"));
    }

    /// <summary>
    /// Reads a customisation string: every key once, in any order, nothing else; whole numbers
    /// within the screen's ranges and colour names from the palette's lists. Null when anything is off.
    /// </summary>
    public CharacterLook? Parse(string? customisation)
    {
        if (string.IsNullOrEmpty(customisation) || customisation.Length > 512)
        {
            return null;
        }

        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var pair in customisation.Split('&'))
        {
            var eq = pair.IndexOf('=', StringComparison.Ordinal);
            if (eq <= 0 || Array.IndexOf(CharacterLook.Keys, pair[..eq]) < 0 || !values.TryAdd(pair[..eq], pair[(eq + 1)..]))
            {
                return null;
            }
        }

        if (values.Count != CharacterLook.Keys.Length)
        {
            return null;
        }

        if (!Number(values["body"], 0, BodyTypes - 1, out var body)
            || !Number(values["face"], 1, EyesCount, out var eyes) || eyes == SkippedEyes
            || !Number(values["hair"], -1, Hairstyles, out var hair)
            || !Number(values["beard"], 0, BeardStyles, out var beard)
            || !Number(values["head_extra"], 0, HeadExtras, out var headExtra))
        {
            return null;
        }

        var hairColor = values["hair_color"];
        var beardColor = values["beard_color"];
        var skin = values["skin_color"];
        var shirt = values["shirt_color"];
        var pants = values["pants_color"];
        var bootsColor = values["boots_color"];
        if (!Contains(HairColors, hairColor) || !Contains(HairColors, beardColor) || !Contains(Skin, skin)
            || !Contains(Clothing, shirt) || !Contains(Clothing, pants) || !Contains(Boots, bootsColor))
        {
            return null;
        }

        return new CharacterLook(body, eyes, hair <= 0 ? -1 : hair, hairColor, beard, beardColor, skin, shirt, pants, bootsColor, headExtra);
    }

    private static bool Contains(IReadOnlyList<string> list, string name)
    {
        foreach (var n in list)
        {
            if (n == name)
            {
                return true;
            }
        }

        return false;
    }

    private static bool Number(string text, int min, int max, out int value)
    {
        value = 0;
        return text.Length is > 0 and <= 4 && text[0] != '+'
            && int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;
    }
}
