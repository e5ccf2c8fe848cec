using Quelvarin.Content.Palettes;
using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;

namespace Quelvarin.Game.Puppets;

/// <summary>
/// The colour materials of puppets, loaded by colour name as "Palette/" + name from the palette file
/// (content/palettes.txt). Names from the server are only looked up here, never used as paths.
/// Shine colours carry the float properties "UpgradePercentage", "_Excellent" and "_Ascended";
/// <see cref="ApplyShineLook"/> turns their values into the drawn colour.
/// </summary>
public static class PuppetPalette
{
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

    private static PaletteData LoadFromContent()
    {
        var text = Resources.LoadText(PaletteData.ResourceId);
        if (text == null)
        {
            Log.Error("The palette file (content/palettes.txt) is missing: puppets are drawn uncoloured.");
            return EmptyData;
        }

        try
        {
            return PaletteData.Parse(text);
        }
        catch (FormatException e)
        {
            Log.Error(e.Message);
            return EmptyData;
        }
    }
}
