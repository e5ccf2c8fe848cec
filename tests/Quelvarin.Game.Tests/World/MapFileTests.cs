/*
 * Checks the reader of map text files with a good sample, single bad lines and random damage.
 * Valid holds the sample, and Parse hands text to Map_MapFileParser under a fixed path and, by
 * default, a fixed id. The result carries either a map or a list of errors, each made of path,
 * line number and message, and OrThrow turns that list into an exception. The tests for bad lines
 * and random damage start from Valid and change its lines. Some of the damaged files that still
 * read are also built into a scene.
 */
using System.Text.RegularExpressions;
using Quelvarin.Content.Maps;
using Quelvarin.Engine;
using Quelvarin.Game.Boot;
using Quelvarin.Game.World.Maps;
using Quelvarin.Game.World.Terrain;
namespace Quelvarin.Game.Tests.World;

public sealed partial class MapFileTests
{
    private const string Valid = """
        # A small test map.
        map testmap "Test Map"
        kind field
        worldmap levels=2-8 tp=10,12 boss=yes
        ground seed=-7 side=32 height_mul=0.5 front=#80b060 back=#507040 big_trees=1-2   # trailing comment
        flatten 16,16 radius=5 height=2
        paint line 0,16 31,16 width=3 color=#a08060
        clear rect 2,2 6,6
        spawn default 16,16 yaw=90
        spawn gate 3,3
        warp to_town 30,30 radius=1.5 to=lumenhold arrive=64,112
        npc farmer_jory 12,20 dialogue=farmer_jory marker=Quest
        pen den circle 20,20 6
        mobs wolf 3 circle 20,20 4 pen=den respawn=12.5
        noentry rect 10,10 14,14
        music field_theme
        music cave_theme circle 5,5 4
        ambience wind rect 0,0 31,31 volume=0.4
        sky #88bbee hide=no
        fog #ccddee start=20 end=90
        ambient #707080
        sun #ffeecc intensity=0.9 pitch=45 yaw=-20
        building hut 8,24 5 4 3 yaw=90 wall=#ddccaa roof=#993322 roof_style=hip
        wall 1,30 8,30 height=1.5
        prop well 24,8 scale=1.2
        poi Warp 30,30
        book old_diary 26,10 yaw=45
        """;

    /// <summary>
    /// The path is the start of every expected error text, and the id has to match the one on the
    /// map line, or the reader reports a mismatch with the file name.
    /// </summary>
    private static Map_MapLoadResult Parse(string text, string? id = "testmap") => Map_MapFileParser.Parse(text, "maps/testmap.map", id);

    [Fact]
    public void A_valid_file_gives_every_entry_with_its_values()
    {
        var result = Parse(Valid);
        Assert.True(result.Succeeded, string.Join('\n', result.Errors));
        var map = result.Map!;

        Assert.Equal(("testmap", "Test Map", Map_MapKind.Field), (map.Id, map.Name, map.Kind));
        Assert.Equal((2, 8, true, 10, 12), (map.WorldMap.MinMobLevel, map.WorldMap.MaxMobLevel, map.WorldMap.IsBossMap, map.WorldMap.TpXCoord, map.WorldMap.TpZCoord));
        // The ground line uses # in two ways, for the colours of front and back and for the
        // comment at its end, and the values must come through both.
        Assert.Equal((-7, 32, 0.5f, (1, 2)), (map.Ground.Seed, map.Ground.Side, map.Ground.HeightMultiplier, map.Ground.BigTrees));
        // A side of 32 has points 0 to 31, so the bounds end at 31.
        Assert.Equal((new Vector2(0, 0), new Vector2(31, 31)), map.Ground.Bounds);
        // The last value, 9, is the line the spawn stands on. Warps and books carry theirs as
        // well.
        Assert.Equal(new Map_SpawnPoint("default", new Vector2(16, 16), 90f, 9), map.Spawns[0]);
        // The lookup ignores case, although the file itself may not write an id with capitals, as
        // the bad line 'spawn Default' shows.
        Assert.Equal("gate", map.Spawn("GATE")!.Value.Name);
        Assert.Equal(new Map_Warp("to_town", new Vector2(30, 30), 1.5f, "lumenhold", new Vector2(64, 112), 11), map.Warps[0]);
        Assert.Equal(("farmer_jory", "farmer_jory", "Quest"), (map.Npcs[0].NpcId, map.Npcs[0].DialogueId, map.Npcs[0].Marker));
        var mobs = map.MobGroups[0];
        Assert.Equal(("wolf", 3, "den", 12.5f), (mobs.MobId, mobs.Count, mobs.Pen, mobs.RespawnSeconds));
        // The circle has its centre at 20,20 and a radius of 4: 23 is 3 away and inside, 25 is 5
        // away and outside.
        Assert.True(mobs.Area.Contains(23, 20));
        Assert.False(mobs.Area.Contains(25, 20));
        Assert.True(map.NoEntry[0].Area.Contains(12, 13));
        // The music line without an area is the map's own music; the second one has a circle and
        // doesn't replace it.
        Assert.Equal("field_theme", map.MainMusic);
        Assert.Equal(0.4f, map.Ambience[0].Volume);
        Assert.Equal(Color.FromBytes(0x88, 0xbb, 0xee), map.SkyColor);
        Assert.Equal((20f, 90f), (map.FogStart, map.FogEnd));
        var hut = map.Buildings[0];
        Assert.Equal(("hut", 5f, 4f, 3f, 90f, RoofStyle.Hip), (hut.Name, hut.Width, hut.Depth, hut.Height, hut.Yaw, hut.RoofStyle));
        Assert.Equal(1.2f, map.Props[0].Scale);
        Assert.Equal("Warp", map.Pois[0].Marker);
        Assert.Equal(new Map_Book("old_diary", new Vector2(26, 10), 45f, 27), map.Books[0]);
        Assert.True(map.Paints[0].Area.Contains(10, 17.4f));
        Assert.False(map.Paints[0].Area.Contains(10, 17.6f));
    }

    [Theory]
    [InlineData(3, "kind swamp", 3, "kind 'swamp' is not one of town, field")]
    [InlineData(9, "spawn default 16,16 yaw=90 colour=#ffffff", 9, "has no option 'colour'")]
    [InlineData(9, "spawn Default 16,16", 9, "is not an id")]
    [InlineData(9, "spawn default 16;16", 9, "wants X,Z")]
    [InlineData(9, "spawn default 99,16", 9, "lies off the ground")]
    [InlineData(9, "respawn 99,16", 9, "the respawn pillar at 99,16 lies off the ground")]
    [InlineData(9, "respawn 16,16 4,4", 9, "takes 1 field(s)")]
    [InlineData(9, "spawn default 16,16 yaw=nan", 9, "wants a number")]
    [InlineData(9, "spawn default yaw=3 16,16", 9, "options (key=value) go last")]
    [InlineData(9, "spawn gate 4,4", 10, "'gate' is given twice (first on line 9)")]
    [InlineData(19, "sky #88bbee hide=maybe", 19, "wants yes or no")]
    [InlineData(20, "fog #ccddee start=50 end=40", 20, "end must lie beyond its start")]
    [InlineData(14, "mobs wolf 3 circle 20,20 4 pen=lair", 14, "no pen named 'lair'")]
    [InlineData(14, "mobs wolf 0 circle 20,20 4", 14, "outside 1 … 100")]
    [InlineData(7, "paint blob 1,1 2 color=#ffffff", 7, "'circle', 'rect' or 'line'")]
    [InlineData(23, "building hut 8,24 5 4", 23, "takes 5 field(s)")]
    [InlineData(25, "prop statue 24,8", 25, "unknown prop kind 'statue'")]
    [InlineData(25, "figure 99,8", 25, "the figure at 99,8 lies off the ground")]
    [InlineData(25, "animal dragon 24,8", 25, "unknown animal model 'dragon'")]
    [InlineData(25, "animal wolf 24,8 stationary=sometimes", 25, "wants yes or no")]
    [InlineData(26, "poi Castle 30,30", 26, "not a minimap marker kind")]
    [InlineData(27, "book Old-Diary 26,10", 27, "the book id 'Old-Diary' is not an id")]
    [InlineData(27, "book old_diary 60,10", 27, "the book at 60,10 lies off the ground")]
    [InlineData(2, "map testmap \"Test Map", 2, "is not closed")]
    [InlineData(2, "map othermap \"Other\"", 2, "does not match its file name 'testmap'")]
    [InlineData(5, "ground seed=1 side=300", 5, "outside 16 … 256")]
    [InlineData(4, "worldmap levels=8-2 tp=10,12", 4, "runs backwards")]
    [InlineData(17, "music other", 17, "own music is given twice")]
    [InlineData(21, "frobnicate 1 2", 21, "unknown keyword 'frobnicate'")]
    public void A_bad_line_is_reported_with_its_file_and_line(int replacedLine, string replacement, int line, string message)
    {
        var lines = Valid.Split('\n');
        // Errors count lines from 1, the array from 0.
        lines[replacedLine - 1] = replacement;

        var result = Parse(string.Join('\n', lines));
        Assert.False(result.Succeeded);
        // Place and message must be in the same error. Further errors are allowed beside it,
        // because replacing a line also takes away what that line gave.
        Assert.Contains(result.Errors, e => e.StartsWith($"maps/testmap.map:{line}: ", StringComparison.Ordinal) && e.Contains(message, StringComparison.Ordinal));
    }

    [Fact]
    public void Every_error_of_a_file_is_reported_at_once_and_missing_lines_are_named()
    {
        var result = Parse("kind field\nspawn a 1,1 yaw=x\nbogus\nkind town\n");
        Assert.False(result.Succeeded);
        Assert.Contains("maps/testmap.map:2: the yaw wants a number, not 'x'.", result.Errors);
        Assert.Contains(result.Errors, e => e.StartsWith("maps/testmap.map:3: unknown keyword", StringComparison.Ordinal));
        Assert.Contains("maps/testmap.map:4: 'kind' is given twice (first on line 1).", result.Errors);
        foreach (var missing in new[] { "map", "worldmap", "ground", "sky", "fog" })
        {
            Assert.Contains($"maps/testmap.map:0: the '{missing}' line is missing.", result.Errors);
        }

        // The exception must carry the full list and not just the first error.
        var thrown = Assert.Throws<Map_MapFileException>(() => result.OrThrow());
        Assert.Equal(result.Errors, thrown.Errors);
    }

    [Fact]
    public void Random_mutations_never_crash_the_reader_and_always_give_a_map_or_line_numbered_errors()
    {
        // The fixed seed makes the 600 rounds the same on each run of one runtime, so a failing
        // round can be repeated.
        var random = new Random(20240611);
        var source = Valid.Split('\n');
        var built = 0;
        // Building a scene needs a running host. This one is shared by all rounds, so the scenes
        // built pile up in it until the test ends.
        using var host = new HeadlessHost(HeadlessHost.TestOptions().WithGame());
        // Mixes characters the format gives a meaning, such as #, =, the quote and the comma, with
        // a tab, a non-ASCII letter, a null character and a carriage return.
        const string Alphabet = "abcxyz019_.,-=#\" \t:|é\u0000\r";
        for (var round = 0; round < 600; round++)
        {
            var lines = source.ToList();
            // Next leaves out its upper limit, so a round makes 1 to 4 edits. With 27 lines to
            // start from, the list can't run empty through removals.
            for (var edits = random.Next(1, 5); edits > 0; edits--)
            {
                var at = random.Next(lines.Count);
                var line = lines[at];
                switch (random.Next(6))
                {
                    // Deleting and cutting need a line with text in it. On an empty line both fall
                    // through to the swap in the default case.
                    case 0 when line.Length > 0:
                        lines[at] = line.Remove(random.Next(line.Length), 1);
                        break;
                    case 1:
                        lines[at] = line.Insert(random.Next(line.Length + 1), Alphabet[random.Next(Alphabet.Length)].ToString());
                        break;
                    case 2:
                        lines.RemoveAt(at);
                        break;
                    case 3:
                        lines.Insert(random.Next(lines.Count), lines[at]);
                        break;
                    case 4 when line.Length > 0:
                        lines[at] = line[..random.Next(line.Length)];
                        break;
                    default:
                        // other may be the same line, and then the edit changes nothing.
                        var other = random.Next(lines.Count);
                        (lines[at], lines[other]) = (lines[other], lines[at]);
                        break;
                }
            }

            var result = Parse(string.Join('\n', lines));
            // The two sides must differ, so a result with both a map and errors fails, and so does
            // one with neither.
            Assert.True(result.Succeeded != (result.Errors.Count > 0));
            foreach (var error in result.Errors)
            {
                Assert.Matches(ErrorPattern(), error);
            }

            // A map that reads also builds.
            if (result.Succeeded && built < 8)
            {
                // Only the first eight maps that read are built; the later rounds still go through
                // the reader.
                built++;
                var root = Map_SceneBuilder.Build(result.Map!);
                Assert.NotNull(root.GetComponentInChildren<Quelvarin.Game.World.Terrain.Map_TerrainSurface>());
                // Lets the new scene run for a frame, so that a failure on its first update is
                // caught as well as one while building.
                host.RunFrames(1);
            }
        }

        // If no damaged file had read, the building check would never have run and the test would
        // prove less than its name says.
        Assert.True(built > 0);
    }

    [GeneratedRegex(@"^maps/testmap\.map:\d+: \S")]
    private static partial Regex ErrorPattern();
}
