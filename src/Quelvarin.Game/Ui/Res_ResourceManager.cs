using System.Globalization;
using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;

namespace Quelvarin.Game.Ui;

/// <summary>
/// The one place game code gets icons (item, skill and status-effect pictures), skill spawner and
/// effect templates by their string ids, and the readable names and levels of mobs and maps. Each
/// asset is loaded from the content index the first time it is asked for and kept for the run; a
/// missing icon falls back to "no_sprite". Ids are looked up in the index, never turned into paths.
/// </summary>
public sealed class Res_ResourceManager
{
    public const string NoSprite = "no_sprite";

    [ThreadStatic] private static Res_ResourceManager? singleton;

    public readonly Dictionary<string, Texture2D> loaded_item_sprites = new(StringComparer.Ordinal);
    public readonly Dictionary<string, Texture2D> loaded_skill_sprites = new(StringComparer.Ordinal);
    public readonly Dictionary<string, Res_ObjectTemplate> loaded_spawners = new(StringComparer.Ordinal);
    public readonly Dictionary<string, Res_ObjectTemplate> loaded_vfx = new(StringComparer.Ordinal);
    public readonly Dictionary<string, Res_ObjectTemplate> loaded_spawns = new(StringComparer.Ordinal);
    public readonly Dictionary<string, Texture2D> loaded_status_effect_sprites = new(StringComparer.Ordinal);
    public readonly string mobDataPath = "Data/MobData";
    public readonly string mapDataPath = "Data/MapData";
    public readonly Res_DataFileReader dataFileReader;

    private readonly ResourceIndex index;

    private Res_ResourceManager(ResourceIndex index)
    {
        this.index = index;
        dataFileReader = new Res_DataFileReader(index.LoadText);
        initialize();
    }

    /// <summary>Counts content loads (tests check that found assets load once and missing ones are retried).</summary>
    public int LoadAttempts { get; private set; }

    [HostReset]
    private static void Reset() => singleton = null;

    /// <summary>The instance of this host, made on first use (which also reads both data files).</summary>
    public static Res_ResourceManager Singleton() => singleton ??= new Res_ResourceManager(Resources.Index);

    /// <summary>A manager over a given content index (tests use fixture folders).</summary>
    public static Res_ResourceManager ForIndex(ResourceIndex index) => new(index ?? throw new ArgumentNullException(nameof(index)));

    private void initialize()
    {
        dataFileReader.Load(mobDataPath);
        dataFileReader.Load(mapDataPath);
    }

    public Texture2D? GetItemSprite(string key) => Sprite(loaded_item_sprites, "ItemSprites/", key);

    public Texture2D? GetSkillSprite(string key) => Sprite(loaded_skill_sprites, "SkillSprites/", key);

    public Texture2D? GetStatusEffectSprite(string key) => Sprite(loaded_status_effect_sprites, "StatusEffectSprites/", key);

    public Res_ObjectTemplate? GetSpawner(string key) => Template(loaded_spawners, "Spawners/", key);

    public Res_ObjectTemplate? GetVFX(string key) => Template(loaded_vfx, "VFX/", key);

    /// <summary>The template of a spawn: what a skill spawner places, and the regular attack's hit volume.</summary>
    public Res_ObjectTemplate? GetSpawn(string key) => Template(loaded_spawns, "Spawns/", key);

    public string? GetMobReadableName(string mobID) => dataFileReader.GetFieldOfIndex(mobDataPath, mobID, 0);

    public string? GetMobPluralReadableName(string mobID) => dataFileReader.GetFieldOfIndex(mobDataPath, mobID, 1);

    /// <summary>The mob's level, or null when it is missing or not a whole number.</summary>
    public int? GetMobLevel(string mobID)
    {
        var field = dataFileReader.GetFieldOfIndex(mobDataPath, mobID, 2);
        return int.TryParse(field, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var level) ? level : null;
    }

    /// <summary>The map's readable name; map ids compare without regard to case.</summary>
    public string? GetMapReadableName(string mapId) => dataFileReader.GetFieldOfIndexIgnoringCase(mapDataPath, mapId, 0);

    /// <summary>The readable name of the first map (in file order) whose entry lists the mob id exactly; empty when none.</summary>
    public string GetMapReadableNameForMob(string mobId)
    {
        var entry = dataFileReader.GetEntryByValue(mapDataPath, mobId);
        if (entry == null)
        {
            Log.Error("Mob not found in MapData: " + mobId);
            return string.Empty;
        }

        return entry.Length > 0 ? entry[0] : string.Empty;
    }

    private Texture2D? Sprite(Dictionary<string, Texture2D> loaded, string folder, string key)
    {
        while (true)
        {
            if (loaded.TryGetValue(key, out var cached))
            {
                return cached;
            }

            var sprite = LoadIcon(folder, key);
            if (sprite != null)
            {
                loaded[key] = sprite;
                return sprite;
            }

            if (key == NoSprite)
            {
                return null;
            }

            key = NoSprite;
        }
    }

    private Texture2D? LoadIcon(string folder, string key)
    {
        LoadAttempts++;
        var id = folder + key;
        if (!ResourceId.IsValid(id))
        {
            return null;
        }

        // A rendered picture (the icon capture scene writes them) comes before the placeholder recipe.
        if (index.LoadBytes(id + ".png") is { } png)
        {
            try
            {
                var (width, height, pixels) = PngCodec.Decode(png);
                var texture = new Texture2D(width, height) { Name = "icon " + key };
                pixels.CopyTo(texture.Pixels, 0);
                texture.Apply();
                return texture;
            }
            catch (FormatException e)
            {
                Log.Warning($"{id}.png can't be read ({e.Message}); its placeholder stands in");
            }
        }

        var recipe = index.LoadText(id + ".icon") ?? index.LoadText(id);
        return recipe == null ? null : Res_PlaceholderIcon.Render(key, recipe);
    }

    private Res_ObjectTemplate? Template(Dictionary<string, Res_ObjectTemplate> loaded, string folder, string key)
    {
        if (loaded.TryGetValue(key, out var cached))
        {
            return cached;
        }

        LoadAttempts++;
        var id = folder + key;
        if (!ResourceId.IsValid(id) || !index.Exists(id))
        {
            return null;
        }

        var template = new Res_ObjectTemplate(key, folder.TrimEnd('/'), index.LoadText(id) ?? string.Empty);
        loaded[key] = template;
        return template;
    }
}

/// <summary>
/// A named object template (a skill spawner, a spawn or an effect) from the content folders: its name,
/// its folder and its text, which the code that builds such objects reads. A plain copy is an empty
/// object of the template's name.
/// </summary>
public sealed class Res_ObjectTemplate
{
    public Res_ObjectTemplate(string name, string kind, string text = "")
    {
        Name = name;
        Kind = kind;
        Text = text ?? string.Empty;
    }

    public string Name { get; }

    /// <summary>"Spawners", "Spawns" or "VFX".</summary>
    public string Kind { get; }

    /// <summary>The template file's text.</summary>
    public string Text { get; }

    public GameObject Instantiate(Vector3 position, Quaternion rotation)
    {
        var go = new GameObject(Name);
        go.Transform.SetPositionAndRotation(position, rotation);
        return go;
    }
}
