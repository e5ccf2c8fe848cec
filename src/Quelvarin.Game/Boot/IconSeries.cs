using System.Collections;
using Quelvarin.Content.Items;
using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;
using Quelvarin.Game.Puppets;

namespace Quelvarin.Game.Boot;

/// <summary>A colour scheme of a series: its name (the affix of the icons) and the base and detail colours.</summary>
public readonly record struct IconScheme(string Name, string BaseColour, string DetailColour);

/// <summary>
/// The series of the icon capture tool (content Data/IconSeries.txt): the pieces of the armour-set
/// and cape groups with their colour schemes, and the pets and wings (catalogue item ids). A line that
/// does not read is reported with its line and left out.
/// </summary>
public sealed record IconSeries(
    IReadOnlyList<(string EquipmentId, string Piece)> ArmourPieces,
    IReadOnlyList<IconScheme> ArmourColours,
    IReadOnlyList<(string EquipmentId, string Piece)> CapePieces,
    IReadOnlyList<IconScheme> CapeColours,
    IReadOnlyList<string> Pets,
    IReadOnlyList<string> Wings,
    IReadOnlyList<string> Errors)
{
    public const string ResourceId = "Data/IconSeries";

    public static IconSeries Load() => Parse(Resources.LoadText(ResourceId) ?? string.Empty);

    public static IconSeries Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var armourPieces = new List<(string, string)>();
        var capePieces = new List<(string, string)>();
        var armour = new List<IconScheme>();
        var capes = new List<IconScheme>();
        var pets = new List<string>();
        var wings = new List<string>();
        var errors = new List<string>();
        var number = 0;
        foreach (var raw in text.Split('\n'))
        {
            number++;
            var f = raw.Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (f.Length == 0 || f[0].StartsWith('#'))
            {
                continue;
            }

            var known = (f[0], f.Length) switch
            {
                ("armour_piece", 3) => Add(armourPieces, (f[1], f[2])),
                ("cape_piece", 3) => Add(capePieces, (f[1], f[2])),
                ("armour", 4) => Add(armour, new IconScheme(f[1], f[2], f[3])),
                ("cape", 4) => Add(capes, new IconScheme(f[1], f[2], f[3])),
                ("pet", 2) => Add(pets, f[1]),
                ("wings", 2) => Add(wings, f[1]),
                _ => false,
            };
            if (!known)
            {
                errors.Add(ResourceId + ".txt:" + number.ToString(System.Globalization.CultureInfo.InvariantCulture) + ": '" + f[0] + "' with " + (f.Length - 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + " field(s) is not a series line.");
            }
        }

        return new IconSeries(armourPieces, armour, capePieces, capes, pets, wings, errors);
    }

    private static bool Add<T>(List<T> list, T item)
    {
        list.Add(item);
        return true;
    }

    /// <summary>The name of a capture: the equipment id with the affix before it and "_" (a prefix) or after "_" (a suffix).</summary>
    public static string CaptureName(string equipmentId, string affix, bool isPrefix) =>
        affix.Length == 0 ? equipmentId : isPrefix ? affix + "_" + equipmentId : equipmentId + "_" + affix;

    /// <summary>Every icon name the series write, in their order.</summary>
    public IEnumerable<string> Names() =>
        ArmourColours.SelectMany(s => ArmourPieces.Select(p => CaptureName(p.EquipmentId, s.Name, true)))
            .Concat(CapeColours.SelectMany(s => CapePieces.Select(p => CaptureName(p.EquipmentId, s.Name, false))))
            .Concat(Pets)
            .Concat(Wings);
}

/// <summary>
/// Recolours the pieces of a group from the palette: "armourSets" (plate bodies and legs, gauntlets,
/// greaves, weapons, shields, helms, the armour sets' capes) and "capes" (the colour capes). The first
/// time a renderer is seen, its slots whose material is named "Base" or "Detail" are remembered; every
/// recolour puts a new copy of "Palette/" + the colour into the remembered slots.
/// </summary>
public sealed class SC_DynamicallyRecolorPuppetDetails : Behaviour
{
    public const string ArmourSets = "armourSets";
    public const string Capes = "capes";
    public const string MissingColoursError = "To Dynamically recolor puppet details, please fill the 'baseColorName' and 'detailColorName' fields in this script.";

    public string baseColorName = string.Empty;
    public string detailColorName = string.Empty;
    public readonly List<MeshRenderer> platemailsToRecolor = new();
    public readonly List<MeshRenderer> platelegsToRecolor = new();
    public readonly List<MeshRenderer> gauntletsToRecolor = new();
    public readonly List<MeshRenderer> greavesToRecolor = new();
    public readonly List<MeshRenderer> weaponsToRecolor = new();
    public readonly List<MeshRenderer> shieldsToRecolor = new();
    public readonly List<MeshRenderer> helmsToRecolor = new();
    public readonly List<MeshRenderer> armourSetCapesToRecolor = new();
    public readonly List<MeshRenderer> colorCapesToRecolor = new();
    public readonly Dictionary<string, List<List<MeshRenderer>>> recolorLists = new(StringComparer.Ordinal);
    public readonly Dictionary<MeshRenderer, Dictionary<string, int>> rendererInfo = new();

    protected override void Awake()
    {
        // The gauntlets belong to the armour sets too: left out, their icons would keep one set's colours.
        recolorLists[ArmourSets] = [platemailsToRecolor, platelegsToRecolor, gauntletsToRecolor, greavesToRecolor, weaponsToRecolor, shieldsToRecolor, helmsToRecolor, armourSetCapesToRecolor];
        recolorLists[Capes] = [colorCapesToRecolor];
    }

    /// <summary>The list of the armour-set group a piece's renderers go to, by its equipment id.</summary>
    public List<MeshRenderer> ListFor(string equipmentId) => equipmentId switch
    {
        "platebody" => platemailsToRecolor,
        "platelegs" => platelegsToRecolor,
        "gauntlets" => gauntletsToRecolor,
        "boots" => greavesToRecolor,
        "shield" => shieldsToRecolor,
        "helmet" => helmsToRecolor,
        "cape" => armourSetCapesToRecolor,
        _ => weaponsToRecolor,
    };

    public List<MeshRenderer> GetAllRenderersInRecolorList(string recolorListID) =>
        recolorLists.TryGetValue(recolorListID, out var lists) ? lists.SelectMany(l => l).ToList() : new List<MeshRenderer>();

    /// <summary>Recolours every renderer of the group; false (with the error logged) when a colour name is missing.</summary>
    public bool Recolor(string recolorListID, string baseColor, string detailColor)
    {
        baseColorName = baseColor ?? string.Empty;
        detailColorName = detailColor ?? string.Empty;
        if (baseColorName.Length == 0 || detailColorName.Length == 0)
        {
            Log.Error(MissingColoursError);
            return false;
        }

        foreach (var renderer in GetAllRenderersInRecolorList(recolorListID))
        {
            RecolorRendererAndSaveRenderData(renderer);
        }

        return true;
    }

    private void RecolorRendererAndSaveRenderData(MeshRenderer renderer)
    {
        var materials = (Material[])renderer.Materials.Clone();
        if (!rendererInfo.TryGetValue(renderer, out var slots))
        {
            slots = new Dictionary<string, int>(StringComparer.Ordinal);
            for (var i = 0; i < materials.Length; i++)
            {
                var name = materials[i]?.Name ?? string.Empty;
                if (name.Contains(PuppetEquipmentManager.BaseSlot, StringComparison.Ordinal))
                {
                    slots[PuppetEquipmentManager.BaseSlot] = i;
                }
                else if (name.Contains(PuppetEquipmentManager.DetailSlot, StringComparison.Ordinal))
                {
                    slots[PuppetEquipmentManager.DetailSlot] = i;
                }
            }

            rendererInfo[renderer] = slots;
        }

        if (slots.TryGetValue(PuppetEquipmentManager.BaseSlot, out var b))
        {
            materials[b] = Copy(baseColorName);
        }

        if (slots.TryGetValue(PuppetEquipmentManager.DetailSlot, out var d))
        {
            materials[d] = Copy(detailColorName);
        }

        renderer.Materials = materials;
    }

    /// <summary>A new copy of a palette colour; a colour the palette does not have leaves an empty slot (drawn plain).</summary>
    private static Material Copy(string colour) => PuppetPalette.Find(colour) is { } m ? new Material(m) : new Material("Palette/" + colour + " (missing)");
}

/// <summary>
/// Turns the outline of every material of the scene off: a material not yet a private copy (its name
/// does not contain "nstance") is replaced by one, and its "_Outline" is set to 0. This renderer draws
/// no outline pass, so only the property changes; the icons are the same with or without it.
/// </summary>
public sealed class SC_BorderDeactivator : Behaviour
{
    public const string OutlineProperty = "_Outline";

    protected override void Update()
    {
        foreach (var renderer in FindObjectsOfType<MeshRenderer>())
        {
            var materials = renderer.Materials;
            for (var i = 0; i < materials.Length; i++)
            {
                if (materials[i] == null)
                {
                    continue;
                }

                if (!materials[i].Name.Contains("nstance", StringComparison.Ordinal))
                {
                    materials[i] = new Material(materials[i]) { Name = materials[i].Name + " (Instance)" };
                }

                materials[i].SetFloat(OutlineProperty, 0f);
            }

            renderer.Materials = materials;
        }
    }
}
