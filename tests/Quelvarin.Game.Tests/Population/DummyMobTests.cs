/*
 * Sends relayed hit reports through the session connector and checks which dummy mobs appear, how
 * long they last and what parts they carry. xUnit makes a fresh instance for each test case, so
 * the constructor builds ground, mob registry, connector and controllers again, and Dispose takes
 * the host down. One frame runs before mira and oskar are placed as the two shown players. The
 * tests then send reports, step the host by frames and look at the objects left in the scene.
 */
using Quelvarin.Engine;
using Quelvarin.Engine.Physics;
using Quelvarin.Engine.Rendering;
using Quelvarin.Engine.Navigation;
using Quelvarin.Game.Boot;
using Quelvarin.Game.Net;
using Quelvarin.Game.Player;
using Quelvarin.Game.Population;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui.Hud;
using Quelvarin.Game.World;
namespace Quelvarin.Game.Tests.Population;

/// <summary>Other players' fights as dummy mobs, made from the relayed hit reports on a flat ground 120 m wide.</summary>
public sealed class DummyMobTests : IDisposable
{
    /// <summary>
    /// A field initializer runs before the constructor body, so the host is there before the first
    /// game object is made.
    /// </summary>
    private readonly HeadlessHost host = new(HeadlessHost.TestOptions().WithGame());
    private readonly ServerConnector_PlayerServerConnector connector;
    private readonly DummyMobController dummies;

    public DummyMobTests()
    {
        FlatField.Build(120f);
        Map_MobManager.CreateRegistryObject();
        connector = new GameObject("Session").AddComponent<ServerConnector_PlayerServerConnector>();
        dummies = GameControllers.Create().GetComponent<DummyMobController>()!;
        // The local character's name, which the "aldric" row of the theory depends on: a report
        // under this name must show nothing.
        MUDPlayerStats.character_name = "aldric";
        host.RunFrames(1);
        connector.PositionCommand(["mira", "10", "10", "0"]);
        connector.PositionCommand(["oskar", "-10", "-10", "0"]);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Builds the message as strings in the order the command reads: player, died flag as a word,
    /// kind, x, z, id. Numbers go through MUDUtils.Culture, so the machine's own decimal sign can't
    /// change them.
    /// </summary>
    private void Report(string player, bool died, string kind, float x, float z, int id) =>
        connector.PlayerAttackedMobCommand([player, died ? "True" : "False", kind, x.ToString(MUDUtils.Culture), z.ToString(MUDUtils.Culture), id.ToString(MUDUtils.Culture)]);

    private static List<DummyMob> Shown() => EngineObject.FindObjectsOfType<DummyMob>();

    /// <summary>
    /// Steps at 60 frames a second. The cast drops any part frame, so 1.5 s gives 90 frames.
    /// </summary>
    private void Seconds(double s) => host.RunFrames((int)(s * 60), 1.0 / 60.0);

    [Fact]
    public void One_dummy_per_player_and_mob_id_lives_until_five_seconds_after_the_last_report_and_walks_to_its_player()
    {
        // Both players report id 7, so the two dummies can stay apart only if player and id
        // together name a mob.
        Report("mira", false, "slime", 14f, 10f, 7);
        Seconds(3);
        Report("mira", false, "slime", 14f, 10f, 7);
        Report("oskar", false, "slime", -14f, -10f, 7);
        Assert.Equal(2, Shown().Count);
        Assert.Equal((1, 1), (dummies.CountFor("mira"), dummies.CountFor("oskar")));

        // This is 7 s after mira's first report but 4 s after her second, so a dummy still alive
        // shows that the repeat started the five seconds again.
        Seconds(4);
        var mira = Assert.Single(Shown(), d => d._playerName == "mira");
        var distance = Vector2.Distance(new Vector2(mira.Transform.Position.X, mira.Transform.Position.Z), new Vector2(10f, 10f));
        // The dummy began 4 m from mira, at x 14 against her 10, so this range means it came
        // closer without walking onto her.
        Assert.InRange(distance, 2.5f, 3.5f);
        Assert.IsType<DummyMobChaseState>(mira._state);

        Seconds(1.5);
        Assert.Empty(Shown());
        Assert.Equal((0, 0), (dummies.CountFor("mira"), dummies.CountFor("oskar")));
        Assert.True(dummies.dummyMobsByPlayer.ContainsKey("mira"), "a player's entry stays once made");
    }

    [Fact]
    public void A_died_report_plays_the_death_once_and_the_dummy_lies_until_its_lifetime_ends()
    {
        Report("mira", false, "wolf", 14f, 10f, 3);
        host.RunFrames(2);
        var dummy = Assert.Single(Shown());
        Report("mira", true, "wolf", 14f, 10f, 3);
        host.RunFrames(2);
        Assert.IsType<DummyMobDeathState>(dummy._state);
        var state = dummy._state;
        Report("mira", true, "wolf", 14f, 10f, 3);
        host.RunFrames(2);
        // The same state object, not merely the same type: a second death state would play the
        // death again.
        Assert.Same(state, dummy._state);
        Seconds(4.8);
        Assert.False(dummy.IsDestroyed);
        Seconds(0.5);
        Assert.True(dummy.IsDestroyed);
    }

    [Fact]
    public void A_dummy_cannot_fight_block_or_show_a_name_and_is_no_mob_of_the_map()
    {
        Report("mira", false, "bandit", 14f, 10f, 1);
        host.RunFrames(3);
        var dummy = Assert.Single(Shown());
        Assert.Null(dummy.GetComponent<MobAdvisor_Mob>());
        Assert.Empty(EngineObject.FindObjectsOfType<MobAdvisor_Mob>());
        Assert.Empty(Map_MobManager.Instance!.mobs);
        // Colliders and minimap elements may stay on the body if disabled, whereas the health bar
        // and name parts must be absent. Passing true also searches inactive children.
        Assert.All(dummy.GetComponentsInChildren<Collider>(true), c => Assert.False(c.Enabled));
        Assert.All(dummy.GetComponentsInChildren<MinimapElement>(true), m => Assert.False(m.Enabled));
        Assert.Empty(dummy.GetComponentsInChildren<UI_HealthbarPosition>(true));
        Assert.Empty(dummy.GetComponentsInChildren<UI_Mob_Overhead_Name_World_Space>(true));
        Assert.True(dummy.GetComponent<NavMeshAgent>()!.Enabled);
    }

    [Theory]
    [InlineData("aldric", "slime", 14f, 10f)] // the local character's own report
    [InlineData("ghost", "slime", 14f, 10f)] // a player not shown
    [InlineData("mira", "dragonling", 14f, 10f)] // a kind the game does not have
    [InlineData("mira", "../Data/MobData", 14f, 10f)] // a path, not a kind
    [InlineData("mira", "", 14f, 10f)]
    [InlineData("mira", "slime", 500f, 10f)] // no ground under it
    public void A_report_that_names_no_shown_player_no_known_kind_or_no_ground_shows_nothing(string player, string kind, float x, float z)
    {
        Report(player, false, kind, x, z, 1);
        host.RunFrames(2);
        Assert.Empty(Shown());
        // Looks for a bare body too, which a refused report could leave behind without a DummyMob
        // on it.
        Assert.Empty(EngineObject.FindObjectsOfType<LocalMob_Animator>());
    }

    [Fact]
    public void A_player_has_at_most_eight_dummies_and_a_ninth_mob_waits_for_room()
    {
        // Ids 0 to 7 fill the eight places, and the reports for 8 and 9 are dropped.
        for (var id = 0; id < 10; id++)
        {
            Report("mira", false, "slime", 14f, 10f + id, id);
        }

        Assert.Equal(DummyMobController.MaxDummiesPerPlayer, dummies.CountFor("mira"));
        Assert.DoesNotContain(Shown(), d => d.MobId >= 8);
        Report("oskar", false, "slime", -14f, -10f, 1);
        Assert.Equal(1, dummies.CountFor("oskar"));
        // With no new reports the eight run out together, so id 9 finds room and is the only one
        // counted.
        Seconds(5.5);
        Report("mira", false, "slime", 14f, 10f, 9);
        Assert.Equal(1, dummies.CountFor("mira"));
    }

    [Fact]
    public void With_a_dummy_material_every_slot_shows_it()
    {
        dummies.DummyMobMaterial = new Material("Ghostly", ShaderKind.Lit);
        Report("mira", false, "spider", 14f, 10f, 1);
        var renderers = Assert.Single(Shown()).GetComponentsInChildren<MeshRenderer>(true);
        // Needed first, because Assert.All passes on an empty list.
        Assert.NotEmpty(renderers);
        Assert.All(renderers, r => Assert.All(r.Materials, m => Assert.Same(dummies.DummyMobMaterial, m)));
    }
}
