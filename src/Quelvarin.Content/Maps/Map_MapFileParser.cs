using System.Globalization;
using Quelvarin.Engine;

namespace Quelvarin.Content.Maps;

/// <summary>A map file that could not be read: every error, each as "file:line: message".</summary>
public sealed class Map_MapFileException : Exception
{
    public Map_MapFileException(IReadOnlyList<string> errors)
        : base(errors.Count == 1 ? errors[0] : $"{errors.Count} errors:\n" + string.Join('\n', errors))
    {
        Errors = errors;
    }

    public Map_MapFileException()
        : this(Array.Empty<string>())
    {
    }

    public Map_MapFileException(string message)
        : this(new[] { message })
    {
    }

    public Map_MapFileException(string message, Exception inner)
        : base(message, inner)
    {
        Errors = new[] { message };
    }

    public IReadOnlyList<string> Errors { get; } = Array.Empty<string>();
}

/// <summary>The outcome of reading a map file: the map, or the errors (never both).</summary>
public sealed record Map_MapLoadResult(Map_MapFile? Map, IReadOnlyList<string> Errors)
{
    public bool Succeeded => Map != null;

    public Map_MapFile OrThrow() => Map ?? throw new Map_MapFileException(Errors);
}

/// <summary>
/// Reads the line-based map files of content/maps (the format is described in content/maps/README.md).
/// Each line is a keyword and its fields separated by blanks; a "#" opening a line, or standing
/// alone before a blank, starts a comment (elsewhere it opens a colour); a field with
/// blanks is written in double quotes. Every error names the file and the line.
/// </summary>
public static class Map_MapFileParser
{
    public const int MaxLineLength = 1000;
    public const int MaxLines = 5000;
    public const int MaxGroundSide = 256;

    /// <summary>The most bystanders a map may ask for at its load.</summary>
    public const int MaxBystanders = 40;

    /// <summary>The mob models a decorative animal may wear.</summary>
    public static readonly string[] AnimalModels = ["wolf", "slime", "spider", "bat"];
    public const int MinGroundSide = 16;

    /// <summary>Minimap marker kinds a map may name.</summary>
    public static readonly string[] MarkerKinds =
    {
        "Player", "NPC", "Mob", "FOE", "Bank", "Shop", "FishingSpot", "Fire", "Quest", "Warp",
        "PlantFood", "Season", "Hunt", "DungeonGate", "Obelisk", "ShinyAnvil", "EntryPortal", "ExitPortal", "TransmogTable", "Shirt",
    };

    /// <summary>The prop kinds maps may name; the game has a model for each.</summary>
    public static readonly string[] PropKinds = { "fountain", "well", "lamp", "crate", "barrel", "stall", "fence", "pillar", "portal", "signpost", "hay", "bench" };

    /// <summary>How many decoration sets a map's ground may choose from (0 … count − 1); the game has a set for each.</summary>
    public const int DecorationSetCount = 2;

    /// <summary>Loads and reads the map of an id ("lumenhold") from a content index.</summary>
    public static Map_MapLoadResult Load(ResourceIndex index, string mapId)
    {
        ArgumentNullException.ThrowIfNull(index);
        return Load(index.LoadText, mapId);
    }

    /// <summary>
    /// Loads and reads the map of an id; <paramref name="loadText"/> gives the text of a resource id
    /// ("maps/lumenhold"), or null when there is no such file. It is only asked for valid map ids.
    /// </summary>
    public static Map_MapLoadResult Load(Func<string, string?> loadText, string mapId)
    {
        ArgumentNullException.ThrowIfNull(loadText);
        var source = "maps/" + mapId + ".map";
        if (!IsId(mapId))
        {
            return new Map_MapLoadResult(null, new[] { $"{source}:0: '{mapId}' is not a map id." });
        }

        var text = loadText("maps/" + mapId);
        if (text == null)
        {
            return new Map_MapLoadResult(null, new[] { $"{source}:0: no such map file." });
        }

        return Parse(text, source, mapId);
    }

    /// <summary>Reads a map file's text; <paramref name="expectedId"/>, when given, must be the id it declares (ignoring case).</summary>
    public static Map_MapLoadResult Parse(string text, string source, string? expectedId = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        var reader = new Reader(source);
        reader.Run(text, expectedId);
        return reader.Errors.Count > 0 ? new Map_MapLoadResult(null, reader.Errors) : new Map_MapLoadResult(reader.Map, Array.Empty<string>());
    }

    /// <summary>Ids of maps, mobs, NPCs, warps and tracks: 1 to 64 lower-case letters, digits and "_".</summary>
    public static bool IsId(string? s)
    {
        if (string.IsNullOrEmpty(s) || s.Length > 64)
        {
            return false;
        }

        foreach (var c in s)
        {
            if (!(char.IsAsciiLetterLower(c) || char.IsAsciiDigit(c) || c == '_'))
            {
                return false;
            }
        }

        return true;
    }

    private sealed class LineError : Exception
    {
        public LineError(string message)
            : base(message)
        {
        }

        public LineError()
        {
        }

        public LineError(string message, Exception inner)
            : base(message, inner)
        {
        }
    }

    private sealed class Reader
    {
        private readonly string source;
        private readonly Dictionary<string, int> singletons = new(StringComparer.Ordinal);

        public Reader(string source)
        {
            this.source = source;
            Map = new Map_MapFile { Source = source };
        }

        public Map_MapFile Map { get; }

        public List<string> Errors { get; } = new();

        public void Run(string text, string? expectedId)
        {
            var lines = text.Split('\n');
            if (lines.Length > MaxLines)
            {
                Error(0, $"a map file has at most {MaxLines} lines.");
                return;
            }

            for (var i = 0; i < lines.Length; i++)
            {
                var line = lines[i].TrimEnd('\r');
                var number = i + 1;
                if (line.Length > MaxLineLength)
                {
                    Error(number, $"the line is longer than {MaxLineLength} characters.");
                    continue;
                }

                try
                {
                    var tokens = Tokenize(line);
                    if (tokens.Count == 0)
                    {
                        continue;
                    }

                    Handle(new Fields(tokens, number));
                }
                catch (LineError e)
                {
                    Error(number, e.Message);
                }
            }

            Check(expectedId);
        }

        private void Error(int line, string message) => Errors.Add($"{source}:{line}: {message}");

        private void Handle(Fields f)
        {
            var keyword = f.Keyword;
            switch (keyword)
            {
                case "map":
                    Once(f);
                    f.Count(2, 2);
                    Map.Id = f.Id(0, "map id");
                    Map.Name = f.Text(1, "map name");
                    f.Done();
                    break;
                case "kind":
                    Once(f);
                    f.Count(1, 1);
                    Map.Kind = f.Enum<Map_MapKind>(0, "kind");
                    f.Done();
                    break;
                case "worldmap":
                    Once(f);
                    f.Count(0, 0);
                    Map.WorldMap = WorldMap(f);
                    f.Done();
                    break;
                case "ground":
                    Once(f);
                    f.Count(0, 0);
                    Map.Ground = Ground(f);
                    f.Done();
                    break;
                case "terrain":
                    Once(f);
                    f.Count(1, 1);
                    Map.Terrain = new Map_Terrain(f.Id(0, "terrain picture name"), f.Float("blend", 0f, 1f, 1f), f.Line);
                    f.Done();
                    break;
                case "flatten":
                    f.Count(1, 1);
                    Map.Flattens.Add(new Map_Flatten(f.Point(0), f.Float("radius", 0.5f, 1000f), f.Float("blend", 0f, 1000f, 8f), f.Float("height", -1000f, 1000f), f.Line));
                    f.Done();
                    break;
                case "paint":
                {
                    var area = f.Area(0, out var used);
                    f.Count(used, used);
                    Map.Paints.Add(new Map_Paint(area, f.Color("color"), f.Float("soft", 0f, 100f, 1.5f), f.Line));
                    f.Done();
                    break;
                }

                case "clear":
                {
                    var area = f.Area(0, out var used);
                    f.Count(used, used);
                    Map.Clears.Add(new Map_NamedArea(string.Empty, area, f.Line));
                    f.Done();
                    break;
                }

                case "spawn":
                    f.Count(2, 2);
                    Map.Spawns.Add(new Map_SpawnPoint(f.Id(0, "spawn name"), f.Point(1), f.Float("yaw", -360f, 360f, 0f), f.Line));
                    f.Done();
                    break;
                case "respawn":
                    f.Count(1, 1);
                    Map.Respawns.Add(new Map_SpawnPoint("respawn", f.Point(0), f.Float("yaw", -360f, 360f, 0f), f.Line));
                    f.Done();
                    break;
                case "warp":
                    f.Count(2, 2);
                    Map.Warps.Add(new Map_Warp(f.Id(0, "warp id"), f.Point(1), f.Float("radius", 0.5f, 50f, 2f), f.IdOption("to"), f.PointOption("arrive"), f.Line));
                    f.Done();
                    break;
                case "npc":
                    f.Count(2, 2);
                    Map.Npcs.Add(new Map_NpcPlacement(f.Id(0, "NPC id"), f.Point(1), f.Float("yaw", -360f, 360f, 0f), f.IdOption("dialogue"), f.Marker("marker"), f.Line));
                    f.Done();
                    break;
                case "mobs":
                {
                    var area = f.Area(2, out var used);
                    f.Count(2 + used, 2 + used);
                    var pen = f.Has("pen") ? f.IdOption("pen") : null;
                    Map.MobGroups.Add(new Map_MobGroup(f.Id(0, "mob id"), f.Int(1, "mob count", 1, 100), area, pen, f.Float("respawn", 0f, 86400f, 10f), f.Line));
                    f.Done();
                    break;
                }

                case "pen":
                case "noentry":
                {
                    var named = keyword == "pen";
                    var offset = named ? 1 : 0;
                    var area = f.Area(offset, out var used);
                    f.Count(offset + used, offset + used);
                    var entry = new Map_NamedArea(named ? f.Id(0, "pen name") : string.Empty, area, f.Line);
                    (named ? Map.Pens : Map.NoEntry).Add(entry);
                    f.Done();
                    break;
                }

                case "activator":
                {
                    var area = f.Area(1, out var used);
                    f.Count(1 + used, 1 + used);
                    var key = f.Text(0, "activator key").Trim();
                    if (key.Length == 0)
                    {
                        throw new LineError("an activator needs a key.");
                    }

                    Map.Activators.Add(new Map_NamedArea(key, area, f.Line));
                    f.Done();
                    break;
                }

                case "music":
                case "ambience":
                {
                    Map_Area? area = null;
                    var used = 0;
                    if (f.Positional > 1 || keyword == "ambience")
                    {
                        area = f.Area(1, out used);
                    }

                    f.Count(1 + used, 1 + used);
                    var entry = new Map_SoundArea(f.Id(0, "track id"), area, f.Float("volume", 0f, 1f, 1f), f.Line);
                    (keyword == "music" ? Map.Music : Map.Ambience).Add(entry);
                    f.Done();
                    break;
                }

                case "sky":
                    Once(f);
                    f.Count(1, 1);
                    Map.SkyColor = f.ColorAt(0);
                    Map.HideSky = f.Flag("hide", false);
                    f.Done();
                    break;
                case "fog":
                    Once(f);
                    f.Count(1, 1);
                    Map.FogColor = f.ColorAt(0);
                    Map.FogStart = f.Float("start", 0f, 10000f);
                    Map.FogEnd = f.Float("end", 0f, 10000f);
                    if (Map.FogEnd <= Map.FogStart)
                    {
                        throw new LineError("the fog's end must lie beyond its start.");
                    }

                    f.Done();
                    break;
                case "ambient":
                    Once(f);
                    f.Count(1, 1);
                    Map.AmbientColor = f.ColorAt(0);
                    f.Done();
                    break;
                case "sun":
                    Once(f);
                    f.Count(1, 1);
                    Map.Sun = new Map_Sun(f.ColorAt(0), f.Float("intensity", 0f, 8f, 1f), f.Float("pitch", -90f, 90f, 50f), f.Float("yaw", -360f, 360f, -30f));
                    f.Done();
                    break;
                case "building":
                    f.Count(5, 5);
                    Map.Buildings.Add(new Map_Building(
                        f.Id(0, "building name"),
                        f.Point(1),
                        f.FloatAt(2, "width", 1f, 100f),
                        f.FloatAt(3, "depth", 1f, 100f),
                        f.FloatAt(4, "height", 1f, 50f),
                        f.Float("yaw", -360f, 360f, 0f),
                        f.Color("wall", new Color(0.85f, 0.8f, 0.68f)),
                        f.Color("roof", new Color(0.62f, 0.28f, 0.2f)),
                        f.Float("roof_height", 0.2f, 30f, 2.5f),
                        f.Enum<RoofStyle>("roof_style", RoofStyle.Gable),
                        f.Line));
                    f.Done();
                    break;
                case "wall":
                    f.Count(2, 2);
                    Map.Walls.Add(new Map_Wall(f.Point(0), f.Point(1), f.Float("height", 0.2f, 30f, 2f), f.Float("thickness", 0.1f, 10f, 0.6f), f.Color("color", new Color(0.62f, 0.6f, 0.56f)), f.Line));
                    f.Done();
                    break;
                case "prop":
                {
                    f.Count(2, 2);
                    var kind = f.Id(0, "prop kind");
                    if (Array.IndexOf(PropKinds, kind) < 0)
                    {
                        throw new LineError($"unknown prop kind '{kind}' (known: {string.Join(", ", PropKinds)}).");
                    }

                    Map.Props.Add(new Map_Prop(kind, f.Point(1), f.Float("yaw", -360f, 360f, 0f), f.Float("scale", 0.1f, 20f, 1f), f.Line));
                    f.Done();
                    break;
                }

                case "figure":
                    f.Count(1, 1);
                    Map.Figures.Add(new Map_SpawnPoint("figure", f.Point(0), f.Float("yaw", -360f, 360f, 0f), f.Line));
                    f.Done();
                    break;
                case "animal":
                {
                    f.Count(2, 2);
                    var model = f.Id(0, "animal model");
                    if (Array.IndexOf(AnimalModels, model) < 0)
                    {
                        throw new LineError($"unknown animal model '{model}' (known: {string.Join(", ", AnimalModels)}).");
                    }

                    Map.Animals.Add(new Map_DecorativeAnimal(model, f.Point(1), f.Float("scale", 0.1f, 5f, 1f), f.Color("color", new Color(0.55f, 0.45f, 0.35f)), f.Flag("stationary", false), f.Line));
                    f.Done();
                    break;
                }

                case "bystanders":
                    Once(f);
                    f.Count(0, 0);
                    Map.Bystanders = f.Range("count", (2, 3));
                    if (Map.Bystanders.Value.Max > MaxBystanders)
                    {
                        throw new LineError($"count: at most {MaxBystanders} bystanders.");
                    }

                    f.Done();
                    break;
                case "book":
                    f.Count(2, 2);
                    Map.Books.Add(new Map_Book(f.Id(0, "book id"), f.Point(1), f.Float("yaw", -360f, 360f, 0f), f.Line));
                    f.Done();
                    break;
                case "poi":
                    f.Count(2, 2);
                    Map.Pois.Add(new Map_Poi(f.MarkerAt(0), f.Point(1), f.Line));
                    f.Done();
                    break;
                default:
                    throw new LineError($"unknown keyword '{Shorten(keyword)}'.");
            }
        }

        private void Once(Fields f)
        {
            if (singletons.TryGetValue(f.Keyword, out var first))
            {
                throw new LineError($"'{f.Keyword}' is given twice (first on line {first}).");
            }

            singletons[f.Keyword] = f.Line;
        }

        private static Map_WorldMapInfo WorldMap(Fields f)
        {
            var levels = f.Word("levels");
            var info = new Map_WorldMapInfo();
            if (levels == "none")
            {
                info = info with { ShowLevelRange = false };
            }
            else
            {
                var (min, max) = Fields.ParseRange(levels, 1, 9999, "levels");
                info = info with { MinMobLevel = min, MaxMobLevel = max };
            }

            var tp = f.PointOption("tp");
            return info with
            {
                IsTown = f.Flag("town", false),
                IsBossMap = f.Flag("boss", false),
                IsFreeTP = f.Flag("free_tp", false),
                IsBothCombatAndTown = f.Flag("combat_town", false),
                TpXCoord = (int)MathF.Round(tp.X),
                TpZCoord = (int)MathF.Round(tp.Y),
            };
        }

        private static Map_GroundSettings Ground(Fields f)
        {
            var g = new Map_GroundSettings();
            return g with
            {
                Seed = f.IntOption("seed", int.MinValue, int.MaxValue),
                Side = f.IntOption("side", MinGroundSide, MaxGroundSide, g.Side),
                HeightScale = f.Float("height", 0f, 500f, g.HeightScale),
                HeightMultiplier = f.Float("height_mul", 0f, 10f, g.HeightMultiplier),
                SideMultiplier = f.Float("side_mul", 0.25f, 8f, g.SideMultiplier),
                Front = f.Color("front", g.Front),
                Back = f.Color("back", g.Back),
                DecorationSet = f.IntOption("decorations", 0, DecorationSetCount - 1, g.DecorationSet),
                Vegetation = f.Float("vegetation", 0f, 10f, g.Vegetation),
                Details = f.Flag("details", g.Details),
                BigTrees = f.Range("big_trees", g.BigTrees),
                SmallTrees = f.Range("small_trees", g.SmallTrees),
                Grass = f.Range("grass", g.Grass),
                Flowers = f.Range("flowers", g.Flowers),
                Stones = f.Range("stones", g.Stones),
                Plants = f.Range("plants", g.Plants),
            };
        }

        /// <summary>Checks of the whole file: required lines, ids, places on the ground, repeated names.</summary>
        private void Check(string? expectedId)
        {
            foreach (var required in new[] { "map", "kind", "worldmap", "ground", "sky", "fog" })
            {
                if (!singletons.ContainsKey(required))
                {
                    Error(0, $"the '{required}' line is missing.");
                }
            }

            if (singletons.TryGetValue("map", out var mapLine) && expectedId != null && !string.Equals(Map.Id, expectedId, StringComparison.OrdinalIgnoreCase))
            {
                Error(mapLine, $"the map id '{Map.Id}' does not match its file name '{expectedId}'.");
            }

            if (Map.Spawns.Count == 0)
            {
                Error(0, "a map needs at least one 'spawn' line.");
            }

            if (!singletons.ContainsKey("ground"))
            {
                return;
            }

            void Inside(Vector2 p, int line, string what)
            {
                if (!Map.InBounds(p.X, p.Y))
                {
                    var (min, max) = Map.Ground.Bounds;
                    Error(line, $"the {what} at {Fields.Format(p)} lies off the ground ({Fields.Format(min)} to {Fields.Format(max)}).");
                }
            }

            foreach (var s in Map.Spawns)
            {
                Inside(s.Position, s.Line, "spawn point");
            }

            foreach (var w in Map.Warps)
            {
                Inside(w.Position, w.Line, "warp");
            }

            foreach (var r in Map.Respawns)
            {
                Inside(r.Position, r.Line, "respawn pillar");
            }

            foreach (var n in Map.Npcs)
            {
                Inside(n.Position, n.Line, "NPC");
            }

            foreach (var b in Map.Figures)
            {
                Inside(b.Position, b.Line, "figure");
            }

            foreach (var a in Map.Animals)
            {
                Inside(a.Position, a.Line, "animal");
            }

            foreach (var g in Map.MobGroups)
            {
                Inside(g.Area.Centre, g.Line, "mob area");
                if (g.Pen != null && !Map.Pens.Exists(p => p.Name == g.Pen))
                {
                    Error(g.Line, $"no pen named '{g.Pen}'.");
                }
            }

            foreach (var b in Map.Buildings)
            {
                Inside(b.Position, b.Line, "building");
            }

            foreach (var p in Map.Props)
            {
                Inside(p.Position, p.Line, "prop");
            }

            foreach (var p in Map.Pois)
            {
                Inside(p.Position, p.Line, "point of interest");
            }

            foreach (var b in Map.Books)
            {
                Inside(b.Position, b.Line, "book");
            }

            var tp = new Vector2(Map.WorldMap.TpXCoord, Map.WorldMap.TpZCoord);
            if (singletons.TryGetValue("worldmap", out var worldLine))
            {
                Inside(tp, worldLine, "teleport point");
            }

            Unique(Map.Spawns.ConvertAll(s => (s.Name, s.Line)), "spawn point");
            Unique(Map.Warps.ConvertAll(w => (w.WarpId, w.Line)), "warp");
            Unique(Map.Npcs.ConvertAll(n => (n.NpcId, n.Line)), "NPC");
            Unique(Map.Buildings.ConvertAll(b => (b.Name, b.Line)), "building");
            Unique(Map.Pens.ConvertAll(p => (p.Name, p.Line)), "pen");
            if (Map.Music.FindAll(m => m.Area == null).Count > 1)
            {
                Error(Map.Music.FindLast(m => m.Area == null).Line, "the map's own music is given twice.");
            }
        }

        private void Unique(List<(string Name, int Line)> entries, string what)
        {
            var seen = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var (name, line) in entries)
            {
                if (!seen.TryAdd(name, line))
                {
                    Error(line, $"the {what} '{name}' is given twice (first on line {seen[name]}).");
                }
            }
        }
    }

    /// <summary>Splits a line into fields at blanks; a comment ends it; a quoted field runs to its closing quote.</summary>
    private static List<string> Tokenize(string line)
    {
        var tokens = new List<string>();
        var i = 0;
        while (i < line.Length)
        {
            var c = line[i];
            if (c is ' ' or '\t')
            {
                i++;
                continue;
            }

            // A comment: "#" opening the line, or a "#" field on its own ("# ..."); "#" inside a field is a colour.
            if (c == '#' && (tokens.Count == 0 || i + 1 == line.Length || line[i + 1] is ' ' or '\t'))
            {
                break;
            }

            if (char.IsControl(c))
            {
                throw new LineError("the line holds a control character.");
            }

            var start = i;
            var quoted = false;
            var token = new System.Text.StringBuilder();
            while (i < line.Length && (quoted || (line[i] != ' ' && line[i] != '\t')))
            {
                if (line[i] == '"')
                {
                    quoted = !quoted;
                }
                else if (char.IsControl(line[i]))
                {
                    throw new LineError("the line holds a control character.");
                }
                else
                {
                    token.Append(line[i]);
                }

                i++;
            }

            if (quoted)
            {
                throw new LineError($"the quote opened at column {start + 1} is not closed.");
            }

            tokens.Add(token.ToString());
        }

        return tokens;
    }

    private static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "…";

    /// <summary>The fields of one line: positional ones first, then key=value options (in any order).</summary>
    private sealed class Fields
    {
        private readonly List<string> positional = new();
        private readonly Dictionary<string, string> options = new(StringComparer.Ordinal);
        private readonly HashSet<string> read = new(StringComparer.Ordinal);

        public Fields(List<string> tokens, int line)
        {
            Line = line;
            Keyword = tokens[0];
            for (var k = 1; k < tokens.Count; k++)
            {
                var t = tokens[k];
                var eq = t.IndexOf('=', StringComparison.Ordinal);
                if (eq > 0 && IsKey(t[..eq]))
                {
                    if (!options.TryAdd(t[..eq], t[(eq + 1)..]))
                    {
                        throw new LineError($"the option '{t[..eq]}' is given twice.");
                    }
                }
                else if (options.Count > 0)
                {
                    throw new LineError($"the field '{Shorten(t)}' comes after the options; options (key=value) go last.");
                }
                else
                {
                    positional.Add(t);
                }
            }
        }

        public int Line { get; }

        public string Keyword { get; }

        public int Positional => positional.Count;

        public void Count(int min, int max)
        {
            if (positional.Count < min || positional.Count > max)
            {
                var wanted = min == max ? $"{min}" : $"{min} to {max}";
                throw new LineError($"'{Keyword}' takes {wanted} field(s) before its options, not {positional.Count}.");
            }
        }

        /// <summary>Fails on options that no reader asked for.</summary>
        public void Done()
        {
            foreach (var key in options.Keys)
            {
                if (!read.Contains(key))
                {
                    throw new LineError($"'{Keyword}' has no option '{Shorten(key)}'.");
                }
            }
        }

        public bool Has(string key) => options.ContainsKey(key);

        public string Text(int index, string what)
        {
            var s = At(index, what);
            if (s.Length == 0 || s.Length > 100)
            {
                throw new LineError($"the {what} must be 1 to 100 characters long.");
            }

            return s;
        }

        public string Id(int index, string what)
        {
            var s = At(index, what);
            return IsId(s) ? s : throw new LineError($"the {what} '{Shorten(s)}' is not an id (lower-case letters, digits and '_').");
        }

        public string IdOption(string key)
        {
            var s = Option(key);
            return IsId(s) ? s : throw new LineError($"the option {key} wants an id, not '{Shorten(s)}'.");
        }

        public string Word(string key) => Option(key);

        public int Int(int index, string what, int min, int max)
        {
            var s = At(index, what);
            return ParseInt(s, min, max, what);
        }

        public int IntOption(string key, int min, int max, int? fallback = null)
        {
            if (!options.ContainsKey(key) && fallback is { } f)
            {
                return f;
            }

            return ParseInt(Option(key), min, max, key);
        }

        public float FloatAt(int index, string what, float min, float max) => ParseFloat(At(index, what), min, max, what);

        public float Float(string key, float min, float max, float? fallback = null)
        {
            if (!options.ContainsKey(key) && fallback is { } f)
            {
                return f;
            }

            return ParseFloat(Option(key), min, max, key);
        }

        public bool Flag(string key, bool fallback)
        {
            if (!options.ContainsKey(key))
            {
                return fallback;
            }

            return Option(key) switch
            {
                "yes" => true,
                "no" => false,
                var other => throw new LineError($"the option {key} wants yes or no, not '{Shorten(other)}'."),
            };
        }

        public T Enum<T>(int index, string what)
            where T : struct, System.Enum => ParseEnum<T>(At(index, what), what);

        public T Enum<T>(string key, T fallback)
            where T : struct, System.Enum => options.ContainsKey(key) ? ParseEnum<T>(Option(key), key) : fallback;

        public Color ColorAt(int index) => ParseColor(At(index, "colour"), "colour");

        public Color Color(string key, Color? fallback = null)
        {
            if (!options.ContainsKey(key) && fallback is { } f)
            {
                return f;
            }

            return ParseColor(Option(key), key);
        }

        public (int Min, int Max) Range(string key, (int Min, int Max) fallback) =>
            options.ContainsKey(key) ? ParseRange(Option(key), 0, 5000, key) : fallback;

        public Vector2 Point(int index) => ParsePoint(At(index, "point"), "point");

        public Vector2 PointOption(string key) => ParsePoint(Option(key), key);

        public string? Marker(string key) => options.ContainsKey(key) ? ParseMarker(Option(key)) : null;

        public string MarkerAt(int index) => ParseMarker(At(index, "marker"));

        /// <summary>An area written from field <paramref name="index"/> on: "circle X,Z R", "rect X0,Z0 X1,Z1" or "line X0,Z0 X1,Z1" with width=W.</summary>
        public Map_Area Area(int index, out int used)
        {
            var shape = At(index, "area shape");
            switch (shape)
            {
                case "circle":
                    used = 3;
                    var c = Point(index + 1);
                    return Map_Area.Circle(c.X, c.Y, FloatAt(index + 2, "radius", 0.1f, 5000f));
                case "rect":
                    used = 3;
                    var a = Point(index + 1);
                    var b = Point(index + 2);
                    if (a.X == b.X || a.Y == b.Y)
                    {
                        throw new LineError("a rectangle's corners must differ in x and in z.");
                    }

                    return Map_Area.Rect(a.X, a.Y, b.X, b.Y);
                case "line":
                    used = 3;
                    var from = Point(index + 1);
                    var to = Point(index + 2);
                    return new Map_Area(Map_AreaShape.Line, from, to, Float("width", 0.1f, 500f));
                default:
                    throw new LineError($"an area is 'circle', 'rect' or 'line', not '{Shorten(shape)}'.");
            }
        }

        public static (int Min, int Max) ParseRange(string s, int lo, int hi, string what)
        {
            var dash = s.IndexOf('-', 1 < s.Length ? 1 : 0);
            if (dash <= 0)
            {
                throw new LineError($"the {what} wants MIN-MAX, not '{Shorten(s)}'.");
            }

            var min = ParseInt(s[..dash], lo, hi, what);
            var max = ParseInt(s[(dash + 1)..], lo, hi, what);
            return min <= max ? (min, max) : throw new LineError($"the {what} range {Shorten(s)} runs backwards.");
        }

        public static string Format(Vector2 p) => string.Create(CultureInfo.InvariantCulture, $"{p.X},{p.Y}");

        private static bool IsKey(string s)
        {
            foreach (var c in s)
            {
                if (!(char.IsAsciiLetterLower(c) || c == '_'))
                {
                    return false;
                }
            }

            return true;
        }

        private string At(int index, string what) =>
            index < positional.Count ? positional[index] : throw new LineError($"'{Keyword}' is missing its {what}.");

        private string Option(string key)
        {
            if (!options.TryGetValue(key, out var value))
            {
                throw new LineError($"'{Keyword}' is missing its option {key}=.");
            }

            read.Add(key);
            return value;
        }

        private static int ParseInt(string s, int min, int max, string what)
        {
            if (!int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v))
            {
                throw new LineError($"the {what} wants a whole number, not '{Shorten(s)}'.");
            }

            return v >= min && v <= max ? v : throw new LineError($"the {what} {v} is outside {min} … {max}.");
        }

        private static float ParseFloat(string s, float min, float max, string what)
        {
            if (!float.TryParse(s, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
            {
                throw new LineError($"the {what} wants a number, not '{Shorten(s)}'.");
            }

            return v >= min && v <= max ? v : throw new LineError(string.Create(CultureInfo.InvariantCulture, $"the {what} {v} is outside {min} … {max}."));
        }

        private static Vector2 ParsePoint(string s, string what)
        {
            var comma = s.IndexOf(',', StringComparison.Ordinal);
            if (comma <= 0 || comma != s.LastIndexOf(','))
            {
                throw new LineError($"the {what} wants X,Z, not '{Shorten(s)}'.");
            }

            return new Vector2(ParseFloat(s[..comma], -100000f, 100000f, what + " x"), ParseFloat(s[(comma + 1)..], -100000f, 100000f, what + " z"));
        }

        private static Color ParseColor(string s, string what)
        {
            if (!s.StartsWith('#') || !Engine.Color.TryParseHtml(s, out var c))
            {
                throw new LineError($"the {what} wants a colour #RRGGBB, not '{Shorten(s)}'.");
            }

            return c;
        }

        private static T ParseEnum<T>(string s, string what)
            where T : struct, System.Enum
        {
            foreach (var name in System.Enum.GetNames<T>())
            {
                if (string.Equals(name, s, StringComparison.OrdinalIgnoreCase))
                {
                    return System.Enum.Parse<T>(name);
                }
            }

            var known = string.Join(", ", System.Enum.GetNames<T>()).ToLowerInvariant();
            throw new LineError($"the {what} '{Shorten(s)}' is not one of {known}.");
        }

        private static string ParseMarker(string s)
        {
            foreach (var kind in MarkerKinds)
            {
                if (string.Equals(kind, s, StringComparison.Ordinal))
                {
                    return kind;
                }
            }

            throw new LineError($"'{Shorten(s)}' is not a minimap marker kind ({string.Join(", ", MarkerKinds)}).");
        }
    }
}
