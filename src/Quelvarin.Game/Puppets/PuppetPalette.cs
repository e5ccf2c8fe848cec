using System.Globalization;
using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;

namespace Quelvarin.Game.Puppets;

/// <summary>One colour of the palette file: its name, colour and whether it is an upgradeable metal.</summary>
public sealed record PaletteColour(string Name, Color Color, bool Shine);

/// <summary>The palette file read: colours by name and the named lists the customisation screen steps through.</summary>
public sealed class PaletteData
{
    public PaletteData(IReadOnlyDictionary<string, PaletteColour> colours, IReadOnlyDictionary<string, IReadOnlyList<string>> lists)
    {
        Colours = colours;
        Lists = lists;
    }

    public IReadOnlyDictionary<string, PaletteColour> Colours { get; }

    public IReadOnlyDictionary<string, IReadOnlyList<string>> Lists { get; }
}

/// <summary>
/// The colour materials of puppets, loaded by colour name as "Palette/" + name from the palette file
/// (content/palettes.txt). Names from the server are only looked up here, never used as paths.
/// Shine colours carry the float properties "UpgradePercentage", "_Excellent" and "_Ascended";
/// <see cref="ApplyShineLook"/> turns their values into the drawn colour.
/// </summary>
public static class PuppetPalette
{
    public const string ResourceId = "palettes";
    public const string PathPrefix = "Palette/";
    public const string UpgradeProperty = "UpgradePercentage";
    public const string ExcellentProperty = "_Excellent";
    public const string AscendedProperty = "_Ascended";

    /// <summary>The colour a shine material was made from, kept so its look can be worked out again.</summary>
    public const string PlainColorProperty = "_PlainColor";

    private static readonly PaletteData EmptyData = new(new Dictionary<string, PaletteColour>(), new Dictionary<string, IReadOnlyList<string>>());

    [ThreadStatic] private static PaletteData? data;
    [ThreadStatic] private static Dictionary<string, Material>? templates;

    [HostReset]
    private static void Reset()
    {
        data = null;
        templates = null;
    }

    public static PaletteData Data => data ??= LoadFromContent();

    /// <summary>Replaces the palette of this host (tests and tools).</summary>
    public static void Use(PaletteData palette)
    {
        data = palette;
        templates = null;
    }

    public static bool Contains(string colourName) => colourName != null && Data.Colours.ContainsKey(colourName);

    /// <summary>The shared template material of a colour, or null for an unknown name. Copy it before changing it.</summary>
    public static Material? Find(string colourName)
    {
        if (string.IsNullOrEmpty(colourName))
        {
            return null;
        }

        templates ??= new Dictionary<string, Material>(StringComparer.Ordinal);
        if (templates.TryGetValue(colourName, out var m))
        {
            return m;
        }

        if (!Data.Colours.TryGetValue(colourName, out var colour))
        {
            return null;
        }

        m = new Material(colour.Name) { Color = colour.Color };
        if (colour.Shine)
        {
            m.SetFloat(UpgradeProperty, 0f);
            m.SetFloat(ExcellentProperty, 0f);
            m.SetFloat(AscendedProperty, 0f);
            m.SetColor(PlainColorProperty, colour.Color);
        }

        templates[colourName] = m;
        return m;
    }

    /// <summary>A material by resource path ("Palette/shine_coal"); null when the path names no colour.</summary>
    public static Material? Load(string resourcePath) =>
        resourcePath != null && resourcePath.StartsWith(PathPrefix, StringComparison.Ordinal) ? Find(resourcePath[PathPrefix.Length..]) : null;

    /// <summary>A named list of colour names ("skin", "hair", "clothing", "boots"); empty when unknown.</summary>
    public static IReadOnlyList<string> List(string name) =>
        Data.Lists.TryGetValue(name, out var list) ? list : Array.Empty<string>();

    /// <summary>
    /// Works out a shine material's drawn colour from its plain colour and its three shine values:
    /// upgrades brighten the metal, excellent pieces glow warm and ascended ones take a cool sheen.
    /// </summary>
    public static void ApplyShineLook(Material material)
    {
        if (!material.HasProperty(PlainColorProperty))
        {
            return;
        }

        var plain = material.GetColor(PlainColorProperty);
        var upgrade = Mathf.Clamp01(material.GetFloat(UpgradeProperty));
        var c = Color.Lerp(plain, Color.White, upgrade * 0.28f);
        if (material.GetFloat(ExcellentProperty) > 0.5f)
        {
            c = Color.Lerp(c, new Color(1f, 0.86f, 0.45f), 0.22f);
        }

        if (material.GetFloat(AscendedProperty) > 0.5f)
        {
            c = Color.Lerp(c, new Color(0.72f, 0.62f, 1f), 0.25f);
        }

        material.Color = c with { A = plain.A };
    }

    /// <summary>
    /// Reads the palette text: "name #rrggbb" lines, optionally followed by "shine"; "list name: a b c"
    /// lines; blank lines and lines starting with "#" (after blanks) are skipped.
    /// </summary>
    public static PaletteData Parse(string text, string fileName = "palettes.txt")
    {
        var colours = new Dictionary<string, PaletteColour>(StringComparer.Ordinal);
        var lists = new Dictionary<string, IReadOnlyList<string>>(StringComparer.Ordinal);
        var pendingLists = new List<(int Line, string Name, string[] Members)>();
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }

            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words[0] == "list")
            {
                var colon = line.IndexOf(':', StringComparison.Ordinal);
                var name = colon < 0 ? string.Empty : line[4..colon].Trim();
                if (name.Length == 0 || !IsName(name))
                {
                    throw Error(fileName, i, "a list line reads \"list name: colour colour ...\"");
                }

                var members = line[(colon + 1)..].Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
                if (members.Length == 0)
                {
                    throw Error(fileName, i, $"the list '{name}' names no colours");
                }

                if (lists.ContainsKey(name) || pendingLists.Exists(p => p.Name == name))
                {
                    throw Error(fileName, i, $"the list '{name}' is given twice");
                }

                pendingLists.Add((i, name, members));
                continue;
            }

            if (!IsName(words[0]))
            {
                throw Error(fileName, i, $"'{words[0]}' is not a colour name (letters, digits and \"_\")");
            }

            if (words.Length < 2 || !Color.TryParseHtml(words[1], out var color) || !words[1].StartsWith('#'))
            {
                throw Error(fileName, i, $"the colour '{words[0]}' wants a value such as #a0522d");
            }

            var shine = false;
            for (var w = 2; w < words.Length; w++)
            {
                if (words[w] != "shine")
                {
                    throw Error(fileName, i, $"unknown word '{words[w]}' (only \"shine\" may follow the colour)");
                }

                shine = true;
            }

            if (!colours.TryAdd(words[0], new PaletteColour(words[0], color, shine)))
            {
                throw Error(fileName, i, $"the colour '{words[0]}' is given twice");
            }
        }

        foreach (var (line, name, members) in pendingLists)
        {
            foreach (var m in members)
            {
                if (!colours.ContainsKey(m))
                {
                    throw Error(fileName, line, $"the list '{name}' names the unknown colour '{m}'");
                }
            }

            lists[name] = members;
        }

        return new PaletteData(colours, lists);
    }

    private static bool IsName(string s)
    {
        foreach (var c in s)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '_')
            {
                return false;
            }
        }

        return s.Length > 0;
    }

    private static FormatException Error(string fileName, int index, string message) =>
        new(string.Create(CultureInfo.InvariantCulture, $"{fileName} line {index + 1}: {message}."));

    private static PaletteData LoadFromContent()
    {
        var text = Resources.LoadText(ResourceId);
        if (text == null)
        {
            Log.Error("The palette file (content/palettes.txt) is missing: puppets are drawn uncoloured.");
            return EmptyData;
        }

        try
        {
            return Parse(text);
        }
        catch (FormatException e)
        {
            Log.Error(e.Message);
            return EmptyData;
        }
    }
}
