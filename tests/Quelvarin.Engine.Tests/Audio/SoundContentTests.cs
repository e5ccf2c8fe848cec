/*
 * Holds the shipped audio recipes to what the game asks for. The lists below name the ids of
 * sounds and tracks, and one lazily read library, shared by the tests, supplies the recipes. The
 * tests check in turn that the recipes load without errors, that the listed ids exist, that each
 * clip renders at a sane level, and that note patterns match the length of their loops. A new id
 * belongs in the matching list, or its absence from the recipes goes unnoticed here.
 */
using Quelvarin.Engine.Audio;

namespace Quelvarin.Engine.Tests.Audio;

public sealed class SoundContentTests
{
    /// <summary>Every sound the game asks for by id; each must have a recipe.</summary>
    public static readonly string[] GameSounds =
    {
        "click", "click_2", "dismiss", "item_click", "cant_equip", "accept_quest", "login_button", "map_open",
        "player_gothit", "player_gotcrit", "player_miss", "player_death", "player_attack", "quest_change", "advance_killstate", "pmi2",
        "quest_complete", "player_level_up", "teleport", "fanfare", "equip", "cling", "exp", "item_drop", "pmi",
        "sell", "gift", "bank", "drop", "qvbuy", "blockoption", "drink_potion", "memoria_appear", "transmog",
        "transmog2", "transmog3", "transmog4", "quelvarinstore", "option_hover", "upgrade_fail", "camera",
        "door_open", "connection_lost", "hover", "dialogue_next", "dialogue_option",
        "Attacks/punch", "Attacks/stab_1", "Attacks/stab_2", "Attacks/stab_3",
        "Attacks/blunt_hit_1", "Attacks/blunt_hit_2", "Attacks/blunt_hit_3",
        "Skills/spin", "Skills/strike", "Skills/bash", "Skills/buff", "Skills/slam", "Skills/heal", "Skills/expl",
        "Skills/evasion", "Skills/reflect", "Skills/block", "Skills/critical_hit", "Skills/lifesteal", "Skills/flame_weapon",
        "StatusEffects/poison", "StatusEffects/slow", "StatusEffects/stun", "StatusEffects/blind", "StatusEffects/resist",
        "Spawns/spin", "Spawns/spin2", "Spawns/sword", "Spawns/strike", "Spawns/bash", "Spawns/slam", "Spawns/stab",
        "Spawns/stab2", "Spawns/wind_slash", "Spawns/wind_slash2", "Spawns/expl",
        "Footsteps/grass", "Footsteps/stone", "Footsteps/wood", "Footsteps/sand",
        "Voices/silent", "Voices/low", "Voices/mid", "Voices/high", "Voices/gruff", "Voices/chirpy",
    };

    /// <summary>
    /// These ids carry their folder already, unlike GameSounds, which gets "SFX/" put in front when
    /// it is checked. An entry here must also be a loop.
    /// </summary>
    public static readonly string[] Tracks =
    {
        "Music/login", "Music/character", "Music/tutorial_isle", "Music/lumenhold", "Music/sunmeadow", "Music/darkwood",
        "Music/emberdeep", "Music/kelth", "Music/arena", "Music/shop", "Music/crystals",
        "Ambience/sea", "Ambience/town", "Ambience/meadow", "Ambience/forest", "Ambience/cave", "Ambience/lava",
        "Ambience/tower", "Ambience/crowd",
    };

    /// <summary>
    /// The content folder is located and read on first use, then kept for the remaining tests. If
    /// the folder is missing, the exception is kept too, so each test that reads Value fails with
    /// it.
    /// </summary>
    private static readonly Lazy<AudioLibrary> Shipped = new(() =>
        AudioLibrary.Read(ResourceIndex.ForRoot(ResourceIndex.LocateContentRoot() ?? throw new InvalidOperationException("no content folder"))));

    [Fact]
    public void The_shipped_recipes_load_without_a_fault()
    {
        // The errors are joined into the failure message, so one run shows all the faulty recipes.
        Assert.True(Shipped.Value.Errors.Count == 0, string.Join("\n", Shipped.Value.Errors));
    }

    [Fact]
    public void Every_sound_and_track_the_game_plays_has_a_recipe()
    {
        var missing = GameSounds.Select(id => "SFX/" + id).Concat(Tracks).Where(id => !Shipped.Value.Contains(id)).ToArray();
        Assert.Empty(missing);
        // TryGet comes first so that a missing track fails the assertion before r.Loop is read.
        Assert.All(Tracks, id => Assert.True(Shipped.Value.Book.TryGet(id, out var r) && r.Loop, id + " loops"));
    }

    [Fact]
    public void Every_recipe_makes_a_clip_of_its_length_that_is_heard_and_never_clips()
    {
        foreach (var recipe in Shipped.Value.Book.Recipes)
        {
            var clip = recipe.Clip;
            Assert.Equal(recipe.Id, clip.Name);
            Assert.Equal(recipe.Length, clip.Length, 3);
            var peak = 0f;
            var energy = 0.0;
            foreach (var s in clip.Data)
            {
                // Checked sample by sample so that a NaN or an infinity is reported as such, not
                // as a strange peak or rms.
                Assert.True(float.IsFinite(s), recipe.Id + " has a sample that is not a number");
                peak = Math.Max(peak, Math.Abs(s));
                energy += s * s;
            }

            // The peak alone would accept one spike in silence: a single sample of 0.5 among 44100
            // gives an rms of about 0.0024, which the lower limit on rms rejects.
            var rms = Math.Sqrt(energy / clip.Data.Length);
            Assert.True(peak is > 0.05f and <= 1f, $"{recipe.Id}: peak {peak}");
            Assert.True(rms > 0.005, $"{recipe.Id}: rms {rms}");
        }
    }

    [Fact]
    public void The_pattern_of_every_loop_fits_its_loop()
    {
        // Aliases are left out because the recipe they name is checked under its own id.
        foreach (var recipe in Shipped.Value.Book.Recipes.Where(r => r.Loop && r.AliasOf == null))
        {
            foreach (var layer in recipe.Layers.Where(l => l.IsNotes))
            {
                // The pattern length is the number of steps times the step, so 8 steps of 0.25 s
                // fit a loop of 2 s. The tolerance absorbs float rounding.
                Assert.True(Math.Abs(layer.PatternLength - recipe.Length) < 1e-3, $"{recipe.Id}, line {layer.Line}: pattern of {layer.PatternLength} s in a loop of {recipe.Length} s");
            }
        }
    }
}
