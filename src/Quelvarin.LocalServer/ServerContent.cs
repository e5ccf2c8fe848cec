using System.Collections.Concurrent;
using Quelvarin.Content.Maps;
using Quelvarin.Content.Palettes;
using Quelvarin.Wire;

namespace Quelvarin.LocalServer;

/// <summary>
/// What the server reads from the game's content folder: the wire encoding table, the colour lists
/// a character's look may use (palettes.txt), every map (maps/*.map: walkable ground, arrival points and mob groups, see <see cref="ServerMap"/>),
/// the rules of a fight (server/, see <see cref="CombatRules"/>), the items, shops and loot (items/, see <see cref="ItemRules"/>), the conversations (dialogue/ and server/dialogue.json, see <see cref="DialogueRules"/>) and the web site's files (web/). Read once per folder and shared; none of it changes while running.
/// </summary>
public sealed class ServerContent
{
    public const string WebFolder = "web";

    private static readonly ConcurrentDictionary<string, Lazy<ServerContent>> Cache = new(StringComparer.Ordinal);

    private ServerContent(string root, WireKey key, LookRules looks, IReadOnlyDictionary<string, ServerMap> maps, IReadOnlyList<string> problems, CombatRules combat, ItemRules items, DialogueRules dialogues)
    {
        Combat = combat;
        Items = items;
        Dialogues = dialogues;
        Root = root;
        Key = key;
        Looks = looks;
        Maps = maps;
        Problems = problems;
    }

    public string Root { get; }

    public WireKey Key { get; }

    public LookRules Looks { get; }

    public CombatRules Combat { get; }

    /// <summary>The items, shops and loot, and what characters may own (items/, server/items.json).</summary>
    public ItemRules Items { get; }

    /// <summary>The smith's enhancements, the transmogrification formulae and the cash shop's goods (server/enhancement.json, items/transmog.txt, cashshop/, server/cashshop.json).</summary>
    public CommerceRules Commerce { get; private init; } = CommerceRules.Empty;

    /// <summary>The conversations: the TOVL scripts of dialogue/ and the rules of server/dialogue.json.</summary>
    public DialogueRules Dialogues { get; }

    /// <summary>The quests and hunts (server/quests.json); none when the folder has no such file.</summary>
    public QuestRules Quests { get; private init; } = QuestRules.Empty;

    /// <summary>The titles and the bounds of the friend and ignore lists (server/titles.json, Data/TitleList.txt); none when the folder has no such file.</summary>
    public SocialRules Social { get; private init; } = SocialRules.Empty;

    /// <summary>The maps whose mobs the server drives, with their rules.</summary>
    public OlderMobRules OlderMobs { get; private init; } = OlderMobRules.None;

    /// <summary>The rules of travel (server/travel.json): the teleport price and the Kelth tower.</summary>
    public TravelRules Travel { get; private init; } = TravelRules.Default;

    /// <summary>The Kelth tower's rules; null when there is no tower.</summary>
    public TowerRules? Tower => Travel.Tower;

    /// <summary>The maps that read without error, by id (letter case ignored).</summary>
    public IReadOnlyDictionary<string, ServerMap> Maps { get; }

    /// <summary>Why some maps were left out (each line names its file and line).</summary>
    public IReadOnlyList<string> Problems { get; }

    /// <summary>The content of the folder found by <see cref="ContentFolder.Locate"/>.</summary>
    public static ServerContent Located() => ForRoot(ContentFolder.Locate());

    /// <summary>The content of a folder, read on first use; a missing table or palette is a <see cref="FormatException"/>.</summary>
    public static ServerContent ForRoot(string root)
    {
        var full = Path.GetFullPath(root);
        var lazy = Cache.GetOrAdd(full, r => new Lazy<ServerContent>(() => Read(r)));
        try
        {
            return lazy.Value;
        }
        catch (Exception)
        {
            Cache.TryRemove(full, out _);
            throw;
        }
    }

    public ServerMap? Map(string? id) => id != null && Maps.TryGetValue(id, out var map) ? map : null;

    /// <summary>The full path of a web site file ("news/000_changelog.txt"), or null when there is none.</summary>
    public string? WebFile(string relative)
    {
        var path = Path.GetFullPath(Path.Combine(Root, WebFolder, relative));
        var folder = Path.GetFullPath(Path.Combine(Root, WebFolder)) + Path.DirectorySeparatorChar;
        return path.StartsWith(folder, StringComparison.Ordinal) && File.Exists(path) ? path : null;
    }

    private static ServerContent Read(string root)
    {
        var key = WireKey.Load(Path.Combine(root, WireKey.FileName));
        var palettePath = Path.Combine(root, PaletteData.ResourceId + ".txt");
        LookRules looks;
        try
        {
            looks = LookRules.FromPalette(PaletteData.Parse(File.ReadAllText(palettePath)));
        }
        catch (IOException e)
        {
            throw new FormatException(palettePath + ": " + e.Message, e);
        }

        var maps = new Dictionary<string, ServerMap>(StringComparer.OrdinalIgnoreCase);
        var problems = new List<string>();
        var folder = Path.Combine(root, "maps");
        if (Directory.Exists(folder))
        {
            foreach (var file in Directory.EnumerateFiles(folder, "*.map").Order(StringComparer.Ordinal))
            {
                var id = Path.GetFileNameWithoutExtension(file);
                var result = Map_MapFileParser.Load(_ => File.ReadAllText(file), id);
                if (ServerMap.From(result.Map) is { } map)
                {
                    maps[map.Id] = map;
                }
                else
                {
                    problems.AddRange(result.Errors.Count > 0 ? result.Errors : [$"maps/{id}.map:0: no spawn point."]);
                }
            }
        }

        var dialogues = DialogueRules.Load(root);
        foreach (var map in maps.Values)
        {
            foreach (var npc in map.Npcs)
            {
                if (npc.DialogueId.Length > 0 && dialogues.Dialogue(npc.DialogueId) == null)
                {
                    throw new FormatException($"maps/{map.Id}.map:{npc.Line}: the NPC {npc.NpcId} runs the dialogue {npc.DialogueId}, which has no script in {DialogueRules.ScriptFolder}/.");
                }
            }
        }

        var combat = CombatRules.Load(root);
        var items = ItemRules.Load(root, combat.Mobs, combat.Classes.Keys.ToArray());
        var commerce = CommerceRules.Load(root, items.Catalogue);
        items.UpgradedStat = commerce.Upgraded;
        combat.Gear = items.GearOf;
        if (items.Catalogue.Items.Values.FirstOrDefault(k => k.Skill.Length > 0 && !combat.ActiveSkillCooldowns.ContainsKey(k.Skill)) is { } unknown)
        {
            throw new FormatException($"{ItemRules.CatalogueFile}: the item {unknown.Id} grants the skill {unknown.Skill}, which {CombatRules.RulesFile} gives no cooldown.");
        }

        var quests = QuestRules.Load(root, combat.Mobs.Keys.ToArray());
        var travel = TravelRules.Load(root, maps);
        if (travel.Tower is { GateQuest.Length: > 0 } tower && (quests.Quest(tower.GateQuest) is not { } gateQuest || gateQuest.Steps.Count < tower.GateSteps))
        {
            throw new FormatException($"{TravelRules.FileName}: the tower's gate opens after {tower.GateSteps} steps of the quest \"{tower.GateQuest}\", which {QuestRules.QuestsFile} does not have.");
        }

        return new ServerContent(root, key, looks, maps, problems, combat, items, dialogues)
        {
            Quests = quests,
            OlderMobs = OlderMobRules.Load(root, maps, problems),
            Travel = travel,
            Social = SocialRules.Load(root),
            Commerce = commerce,
        };
    }
}
