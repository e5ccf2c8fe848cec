/*
 * Checks the NPC definitions against the rest of the shipped content, and the appearance generator
 * and the definition parser on their own. Shipped and generated looks both go through AssertLook,
 * which reads an appearance as a flat list: body type, skin tone, then groups of four that begin
 * with a piece id and two colours. The content test walks from the definitions to voices and
 * scripts and then from the maps back to the definitions, so a broken link in either direction
 * names its NPC.
 */
using Quelvarin.Content.Dialogue;
using Quelvarin.Content.Maps;
using Quelvarin.Content.Npcs;
using Quelvarin.Content.Palettes;
using Quelvarin.Engine;
using Quelvarin.Engine.Audio;
using Quelvarin.Game.Boot;
using Quelvarin.Game.Npc.Appearance;
using Quelvarin.Game.Puppets;
using Quelvarin.Game.World.Maps;
using static Quelvarin.Game.Npc.Appearance.NPC_Autogenerator;

namespace Quelvarin.Game.Tests.Npc;

/// <summary>The NPCs of the shipped content: every one defined, dressed in pieces and colours that exist, speaking with a voice that exists, running one script that loads.</summary>
public sealed class NpcContentTests
{
    /// <summary>
    /// This is the exact roster, compared with the file after sorting both. An NPC added to or
    /// dropped from the definitions needs the same change here, but the order is free.
    /// </summary>
    private static readonly string[] WorldNpcs = ["tangysnout", "mara", "orrin", "sella", "captain_hale", "old_wen", "farmer_jory", "gatekeeper"];

    [Fact]
    public void Every_npc_of_the_world_has_a_look_of_known_pieces_and_colours_a_voice_and_a_script_that_loads()
    {
        using var host = new HeadlessHost(HeadlessHost.TestOptions().WithGame());
        var index = host.Resources;
        var file = NpcDefinitionFile.Parse(index.LoadText(NpcDefinitionFile.ResourceId)!);
        Assert.True(file.Succeeded, string.Join('\n', file.Errors));
        Assert.Equal(WorldNpcs.Order(StringComparer.Ordinal), file.Npcs.Keys.Order(StringComparer.Ordinal));

        var palette = PaletteData.Parse(index.LoadText(PaletteData.ResourceId)!);
        var pieces = PuppetPieces.All.Select(p => p.Id).ToHashSet(StringComparer.Ordinal);
        foreach (var npc in file.Npcs.Values)
        {
            // The first two entries are body type and skin tone, so a count above 2 means that
            // something is worn.
            Assert.True(npc.Look.Count > 2, npc.Id + " has no look");
            AssertLook(npc.Id, npc.Look, pieces, palette);
            Assert.NotNull(AudioClips.Load("SFX/Voices/" + npc.Voice));
            // The script is found by the NPC's own id and must also declare that id in its
            // DIALOGUE line. Warnings count as failures here, even though such a script loads.
            var script = TovlParser.Load(index.LoadText("dialogue/" + npc.Id)!, "dialogue/" + npc.Id);
            Assert.Equal(npc.Id, script.DialogueId);
            Assert.True(script.Intros.ContainsKey("start"), npc.Id + "'s script has no INTRO start");
            Assert.Empty(script.Warnings);
        }

        // Every NPC a map places is defined and runs the script of its own id.
        foreach (var mapId in Map_Scenes.MapIds(index))
        {
            foreach (var placed in Map_MapFileParser.Load(index, mapId).OrThrow().Npcs)
            {
                Assert.True(file.Npcs.ContainsKey(placed.NpcId), $"{mapId} places {placed.NpcId}, which the NPC file lacks");
                Assert.Equal(placed.NpcId, placed.DialogueId);
            }
        }
    }

    /// <summary>
    /// Groups start at 2, 6, 10 and so on. A look of 10 entries is checked at i = 2 and i = 6, and
    /// i + 3 &lt; Count keeps each read inside the list. The fourth entry of a group is not
    /// examined.
    /// </summary>
    private static void AssertLook(string who, IReadOnlyList<string> look, HashSet<string> pieces, PaletteData palette)
    {
        Assert.True(int.Parse(look[1], System.Globalization.CultureInfo.InvariantCulture) > 0, who + ": no skin tone");
        for (var i = 2; i + 3 < look.Count; i += 4)
        {
            Assert.True(pieces.Contains(look[i]), $"{who} wears {look[i]}, which no puppet piece is");
            foreach (var colour in new[] { look[i + 1], look[i + 2] })
            {
                // An empty colour is allowed; any other must be a key of the palette.
                Assert.True(colour.Length == 0 || palette.Colours.ContainsKey(colour), $"{who}'s {look[i]} is {colour}, which the palette lacks");
            }
        }
    }

    /// <summary>
    /// Builds each combination of gender, race and job from the enums, so a new enum member is
    /// tested without touching this list.
    /// </summary>
    public static TheoryData<NPCGender, NPCRace, NPCJob> Kinds()
    {
        var data = new TheoryData<NPCGender, NPCRace, NPCJob>();
        foreach (var g in Enum.GetValues<NPCGender>())
        {
            foreach (var r in Enum.GetValues<NPCRace>())
            {
                foreach (var j in Enum.GetValues<NPCJob>())
                {
                    data.Add(g, r, j);
                }
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_generator_dresses_every_kind_in_pieces_and_colours_that_exist_on_the_body_of_its_race(NPCGender gender, NPCRace race, NPCJob job)
    {
        using var host = new HeadlessHost(HeadlessHost.TestOptions().WithGame());
        var palette = PaletteData.Parse(host.Resources.LoadText(PaletteData.ResourceId)!);
        var pieces = PuppetPieces.All.Select(p => p.Id).ToHashSet(StringComparer.Ordinal);
        // Fixed seeds make a failure repeatable, and the message carries the seed that caused it.
        for (var seed = 0; seed < 40; seed++)
        {
            var look = Seeded(seed).RegenerateNPC(gender, race, job);
            AssertLook($"{gender} {race} {job} #{seed}", look, pieces, palette);
            // The body type follows from gender and race alone; the job has no say in it.
            Assert.Equal(BodyType(gender, race).ToString(System.Globalization.CultureInfo.InvariantCulture), look[0]);
            // Keeps indexes 2, 6, 10 and so on, the piece ids, and drops colours and the other
            // entries.
            var ids = look.Where((_, i) => i >= 2 && (i - 2) % 4 == 0).ToList();
            Assert.Contains("head", ids);
            Assert.Single(ids, id => id.StartsWith("eyes", StringComparison.Ordinal));
            // The upper bound is 0 for goblins and for women and 1 for the rest, so a beard is
            // optional where it is allowed.
            Assert.InRange(ids.Count(id => id.StartsWith("beard", StringComparison.Ordinal)), 0, race == NPCRace.Goblin || gender == NPCGender.Female ? 0 : 1);
            if (race == NPCRace.Goblin && gender == NPCGender.Male)
            {
                Assert.DoesNotContain(ids, id => id.StartsWith("hair", StringComparison.Ordinal));
            }

            // Helms are kept from the other jobs, but a warrior is not required to wear one.
            if (job != NPCJob.Warrior)
            {
                Assert.DoesNotContain(ids, id => id.EndsWith("_helm", StringComparison.Ordinal));
            }
        }
    }

    [Fact]
    public void A_goblin_goes_barefoot_on_a_short_body_a_demon_always_wears_a_head_detail_and_a_seed_always_gives_the_same_look()
    {
        var goblin = Seeded(3).RegenerateNPC(NPCGender.Male, NPCRace.Goblin, NPCJob.Peasant);
        Assert.Equal("2", goblin[0]);
        var boots = goblin.IndexOf("boots");
        // Barefoot means that the boots piece is there but both its colours are a skin colour.
        // Without boots, IndexOf gives -1 and the two entries read would start with the body type
        // "2", so the check still fails.
        Assert.Equal(["skin9", "skin9"], goblin.Skip(boots + 1).Take(2));
        Assert.Contains(Seeded(5).RegenerateNPC(NPCGender.Female, NPCRace.Demon, NPCJob.Wizard), id => id.StartsWith("head_extra_", StringComparison.Ordinal));
        // Each side builds its own generator, so equality shows that the look depends on the seed
        // and the arguments, not on earlier calls.
        Assert.Equal(Seeded(11).RegenerateNPC(NPCGender.Male, NPCRace.Human, NPCJob.Peasant), Seeded(11).RegenerateNPC(NPCGender.Male, NPCRace.Human, NPCJob.Peasant));
        Assert.Empty(Candidates(Slot.Hat, NPCGender.Female, NPCRace.Human, NPCJob.Wizard));
    }

    /// <summary>
    /// A null error marks a good line; otherwise the text must occur in the message reported for
    /// it.
    /// </summary>
    [Theory]
    [InlineData("npc x name=X body=male", null)]
    [InlineData("npc x name=\"Old Wen\" body=female emote=sad voice=low quests=a,b", null)]
    [InlineData("npc x body=male", "needs a name")]
    [InlineData("npc x name=X body=giant", "body= is one of")]
    [InlineData("npc x name=X body=male emote=dancing", "no NPC emote")]
    [InlineData("npc x name=X body=male voice=opera", "voice= is one of")]
    [InlineData("npc x name=X body=male look=1|3", "look= is an appearance")]
    [InlineData("npc x name=X body=male look=0|3|head|", "look= is an appearance")]
    [InlineData("npc X name=X body=male", "not an NPC id")]
    [InlineData("npc x name=\"X body=male", "not closed")]
    [InlineData("npc x name=X body=male colour=red", "no option of an NPC")]
    public void The_npc_file_reads_good_lines_and_names_the_line_of_a_bad_one(string line, string? error)
    {
        var result = NpcDefinitionFile.Parse("# the NPCs\n" + line + "\nnpc x name=Y body=male");
        if (error == null)
        {
            Assert.Single(result.Errors);
            Assert.Contains("npcs/npcs.txt:3: the NPC x is already on line 2.", result.Errors);
            return;
        }

        var e = Assert.Single(result.Errors);
        Assert.StartsWith("npcs/npcs.txt:2: ", e, StringComparison.Ordinal);
        Assert.Contains(error, e, StringComparison.Ordinal);
        Assert.Empty(result.Npcs);
    }
}
