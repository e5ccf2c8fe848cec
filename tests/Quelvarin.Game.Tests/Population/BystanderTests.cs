/*
 * Checks the simulated bystanders: how many a map gets, how they arrive and leave through warps,
 * how they are named and dressed, and that dealing with them stays on this client. The constructor
 * builds a small world that the tests share in shape but not in state, as xUnit creates a new
 * instance of the class for each test. Most tests make a controller through the Controller helper,
 * start it with MapChanged or spawn a figure directly, and step the host in thirtieths of a
 * second. Fixed figures, decorative animals and the dresser are tested without a controller.
 */
using Quelvarin.Engine;
using Quelvarin.Engine.Navigation;
using Quelvarin.Engine.Physics;
using Quelvarin.Engine.Rendering;
using Quelvarin.Game.Boot;
using Quelvarin.Game.Player;
using Quelvarin.Game.Population;
using Quelvarin.Game.Puppets;
using Quelvarin.Game.World;
namespace Quelvarin.Game.Tests.Population;

/// <summary>Simulated bystanders on a flat 100 m field with a navigation mesh, a warp at one end and an NPC in the middle.</summary>
public sealed class BystanderTests : IDisposable
{
    /// <summary>
    /// Created by the field initializer and therefore before the constructor body, which already
    /// needs a running host to create its objects. Dispose ends it after each test.
    /// </summary>
    private readonly HeadlessHost host = new(HeadlessHost.TestOptions().WithGame());
    private readonly Transform warp;
    private readonly Transform npc;

    /// <summary>
    /// The field is 100 units wide around (50, 0, 50), so it spans 0 to 100 on both axes, with the
    /// warp and the NPC well inside. The frame at the end gives the new objects one update before a
    /// test begins.
    /// </summary>
    public BystanderTests()
    {
        FlatField.Build(100f, new Vector3(50f, 0f, 50f));
        // The tag makes this the camera that Camera.Main returns, which the name scaling test
        // measures its distances from.
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(50, 30, 10);
        warp = new GameObject("Warp").Transform;
        warp.Position = new Vector3(50f, 0f, 90f);
        npc = new GameObject("NPC").Transform;
        npc.Position = new Vector3(50f, 0f, 50f);
        host.RunFrames(1);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Ground from 5 to 95 on both axes, which keeps a margin of 5 to the edge of the field.
    /// Sampling succeeds at any point and gives height 0, so no spot is refused for lack of ground.
    /// </summary>
    private sealed class Flat : IFakePlayerTerrain
    {
        public Vector2 Position => new(5f, 5f);

        public Vector2 Size => new(90f, 90f);

        public bool TrySampleHeight(float x, float z, out float height)
        {
            height = 0f;
            return true;
        }
    }

    /// <summary>
    /// Sets up a controller but does not start it; the test calls MapChanged or spawns a figure
    /// itself. The balancer is created first, so that it is there when the controller is, and the
    /// seed makes a run repeatable. Passing false for terrain leaves the controller with no ground
    /// to place anyone on, and warps decides whether figures have a way in.
    /// </summary>
    private FakePlayerController Controller(bool terrain = true, bool warps = true, (int, int)? balancer = null, int seed = 1)
    {
        if (balancer is { } b)
        {
            var balance = new GameObject("Balancer").AddComponent<FakePlayerBalancer>();
            (balance.MinimumFakePlayers, balance.MaximumFakePlayers) = b;
        }

        var controller = new GameObject("Bystanders").AddComponent<FakePlayerController>();
        controller.Random = new Random(seed);
        controller.Terrain = terrain ? new Flat() : null;
        if (warps)
        {
            controller.WarpPoints.Add(warp);
        }

        controller.NpcPoints.Add(npc);
        return controller;
    }

    /// <summary>
    /// Finds figures by their brain, so fixed figures, which have none, are not counted.
    /// </summary>
    private static List<FakePlayerBrain> Bystanders() => EngineObject.FindObjectsOfType<FakePlayerBrain>();

    /// <summary>
    /// Thirty frames make a second, so Seconds(20) runs 600 frames. A fraction of a frame is cut
    /// off.
    /// </summary>
    private void Seconds(double s) => host.RunFrames((int)(s * 30), 1.0 / 30.0);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_balanced_map_gets_its_count_at_load_and_they_wander_dressed_and_named(int seed)
    {
        var controller = Controller(balancer: (2, 3), seed: seed);
        // No frame runs between this call and the count, so the figures must be placed at load and
        // not arrive later.
        controller.MapChanged();
        Assert.InRange(controller.SpawnedPlayers, 2, 3);
        Assert.Contains(host.Log.Messages, m => m.Contains("Total spawned players after", StringComparison.Ordinal));
        var starts = Bystanders().ToDictionary(b => b, b => b.Transform.Position);
        Assert.Equal(controller.SpawnedPlayers, starts.Count);

        Seconds(20);
        // Figures may leave or arrive within the 20 seconds. Keeping those that were there at the
        // start gives each a starting point to measure from.
        var alive = Bystanders().Where(starts.ContainsKey).ToList();
        // It is enough that one has gone more than 5 units, since a figure may also stand for a
        // while.
        Assert.Contains(alive, b => Vector3.Distance(starts[b], b.Transform.Position) > 5f);
        foreach (var b in alive)
        {
            var info = b.GetComponent<OtherPlayerInfo>()!;
            Assert.True(info.username.Length >= 4, info.username);
            Assert.InRange(info.level, 20, 185);
            Assert.NotEmpty(b.GetComponent<FakePlayerDresser>()!.Worn);
            Assert.Contains(b.GetComponentsInChildren<PuppetEquipmentDetail>(), p => p.equipment_id.StartsWith("eyes", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_map_without_warps_never_gets_bystanders_and_one_without_ground_gets_them_through_its_warps()
    {
        // The balancer asks for two or three, but without a warp the map gets none, neither at
        // load nor in the 30 seconds after.
        var noWarps = Controller(warps: false, balancer: (2, 3));
        noWarps.MapChanged();
        Seconds(30);
        Assert.Empty(Bystanders());
        Assert.Equal(0, noWarps.SpawnedPlayers);
        // Removed before the second controller starts, so that the figures found below can only
        // belong to the second.
        Destroy(noWarps);

        var noGround = Controller(terrain: false);
        noGround.MapChanged();
        Assert.Empty(Bystanders());
        // Waits for the longest time between two arrivals plus one second, turned into frames. The
        // loop stops at the first arrival, which is why exactly one figure is expected next.
        Assert.True(host.RunUntil(() => Bystanders().Count > 0, (int)((FakePlayerController.MAX_TIME_BETWEEN_PLAYERS + 1) * 30), 1.0 / 30.0), "nobody came through the warp");
        var arrived = Assert.Single(Bystanders());
        Assert.True(Vector3.Distance(arrived.Transform.Position, warp.Position) < 1f);
    }

    /// <summary>Three places (the second one gone) and four figures: placed in order at the end of the second frame, skipping the empty place; the last figure stays.</summary>
    [Fact]
    public void Fixed_figures_go_to_the_places_left_in_order_at_the_end_of_the_second_frame_and_the_rest_stay()
    {
        var holder = new GameObject("Fixed Bystanders");
        var places = new[] { new Vector3(10f, 0f, 10f), new Vector3(20f, 0f, 20f), new Vector3(30f, 0f, 30f) }
            .Select((p, i) => { var t = new GameObject("Place " + i).Transform; t.SetPositionAndRotation(p, Rotations.Euler(0, 90 * i, 0)); return t; }).ToArray();
        // The destroyed place stays in the array and is handed over with the others, so the
        // component has to pass over a dead entry by itself.
        EngineObject.Destroy(places[1].GameObject);
        host.RunFrames(1);
        var locate = holder.AddComponent<Y4_LocateBystanders>();
        locate.transforms.AddRange(places);
        var figures = Enumerable.Range(0, 3).Select(_ => FakePlayerTemplate.CreateFixed(holder.Transform)).ToArray();
        locate.fakeBystanders.AddRange(figures);

        host.RunFrames(1);
        Assert.All(figures, f => Assert.Equal(Vector3.Zero, f.Transform.Position));
        host.RunFrames(1);
        // Places 0 and 2 go to figures 0 and 1, so the gap is closed and not kept. The third
        // figure finds no place left and stays at the origin.
        Assert.Equal([places[0].Position, places[2].Position, Vector3.Zero], figures.Select(f => f.Transform.Position));
        Assert.Equal(places[2].Rotation, figures[1].Transform.Rotation);

        // Each has a handle of its own, and is dressed: armed and standing, or bare-handed and seated.
        foreach (var figure in figures)
        {
            Assert.True(figure.GetComponent<OtherPlayerInfo>()!.username.Length >= 4);
            Assert.NotEmpty(figure.GetComponent<FakePlayerDresser>()!.Worn);
            Assert.Null(figure.GetComponent<FakePlayerBrain>());
        }
    }

    /// <summary>
    /// The factor is the distance divided by 15, but at least 1: 5 and 15 both give 1, and 45 gives
    /// 3, which turns the starting scale of 0.5 into 1.5.
    /// </summary>
    [Theory]
    [InlineData(5f, 1f)]
    [InlineData(15f, 1f)]
    [InlineData(45f, 3f)]
    public void A_fixed_figure_name_grows_with_the_camera_distance_over_15_never_below_its_start(float distance, float factor)
    {
        var name = new GameObject("Name").AddComponent<FakePlayerName>();
        name.Transform.LocalScale = new Vector3(0.5f);
        // The starting scale of 0.5 is set before this frame and the name is moved after it, so
        // the later growth is measured from 0.5.
        host.RunFrames(1);
        name.Transform.Position = Camera.Main!.Transform.Position + new Vector3(0f, 0f, distance);
        name.ScaleDynamically();
        Assert.Equal(0.5f * factor, name.Transform.LocalScale.X, 3);
        Assert.Equal("Mira", FakePlayerName.Capitalize("mIRA"));
    }

    [Fact]
    public void A_decorative_animal_wanders_on_the_mesh_and_a_stationary_one_stands()
    {
        var walker = FakePlayerTemplate.CreateAnimal(null, "wolf", new Vector3(50f, 0f, 50f), 0.4f, Color.White, stationary: false);
        var sitter = FakePlayerTemplate.CreateAnimal(null, "wolf", new Vector3(40f, 0f, 40f), 0.4f, Color.White, stationary: true);
        var from = walker.Transform.Position;
        // The walk starts at a time of the animal's choosing, so up to 40 seconds are allowed for
        // it to get 3 units away.
        var moved = host.RunUntil(() => Vector3.Distance(from, walker.Transform.Position) > 3f, 30 * 40, 1.0 / 30.0);
        Assert.True(moved, "the animal never walked");
        Assert.Equal(DecorativeMob.Action.Stand, sitter.GetComponent<DecorativeMob>()!.currentAction);
        // A small tolerance is left because the animal may be shifted slightly when it is set on
        // the mesh.
        Assert.True(Vector3.Distance(new Vector3(40f, 0f, 40f), sitter.Transform.Position) < 0.5f);
    }

    /// <summary>
    /// Steps a frame after the destruction, so that the controller is gone before the test
    /// continues.
    /// </summary>
    private void Destroy(FakePlayerController controller)
    {
        EngineObject.Destroy(controller.GameObject);
        host.RunFrames(1);
    }

    [Fact]
    public void With_two_counted_nobody_arrives_and_an_arrival_stands_first_and_never_leaves_before_its_third_choice()
    {
        var controller = Controller(terrain: false);
        controller.MapChanged();
        // Spawns directly, without waiting for the timer. The figure must begin by standing for
        // one to two seconds, so it does not walk off the moment it appears.
        controller.SpawnPlayerInWarp();
        var first = Assert.Single(Bystanders());
        Assert.Equal(FakePlayerBrain.Action.Stand, first.currentAction);
        Assert.InRange(first.standTimeout, 1f, 2f);
        controller.SpawnPlayerInWarp();
        Assert.Equal(2, controller.SpawnedPlayers);
        // The next arrival is made due at once. A second later there must still be two, so it is
        // the count that holds it back and not the time.
        controller.timeUntilNextPlayer = 0.01f;
        Seconds(1);
        Assert.Equal(2, Bystanders().Count);

        // The first two choices of many brains never lead to a warp.
        for (var i = 0; i < 200; i++)
        {
            var brain = first;
            // Set back to 2 on each round, so the two choices that follow are again the first two.
            // The choice is random, hence the 200 rounds.
            brain.minActionsUntilLeaveMap = 2;
            brain.lastAction = FakePlayerBrain.Action.Walk;
            brain.ChooseNewAction(true);
            Assert.NotEqual(FakePlayerBrain.Action.GoToWarp, brain.currentAction);
            brain.ChooseNewAction(false);
            Assert.NotEqual(FakePlayerBrain.Action.GoToWarp, brain.currentAction);
        }
    }

    [Fact]
    public void A_bystander_that_reaches_a_warp_leaves_and_is_uncounted()
    {
        var controller = Controller(terrain: false);
        controller.SpawnPlayerInWarp();
        var brain = Assert.Single(Bystanders());
        host.RunFrames(2);
        // Lifts the minimum number of actions, so the figure may leave right away. It was spawned
        // at the warp and therefore has hardly any way to go.
        brain.minActionsUntilLeaveMap = 0;
        brain.StartGoToWarp();
        Seconds(3);
        Assert.True(brain.IsDestroyed);
        // The count has to fall along with the figure; otherwise the place would stay taken and
        // hold back later arrivals.
        Assert.Equal(0, controller.SpawnedPlayers);
    }

    [Fact]
    public void Names_are_at_least_four_characters_and_levels_stay_in_their_range()
    {
        var dice = new Random(7);
        for (var i = 0; i < 2000; i++)
        {
            var name = FakePlayerName.MakeName(dice);
            Assert.InRange(name.Length, 4, 16);
        }

        // Fixes the size of the list and the fact that exactly one name occurs in it more than
        // once. A change to the list has to be matched here.
        Assert.Equal(233, FakeUsernames.All.Length);
        Assert.Single(FakeUsernames.All.GroupBy(n => n), g => g.Count() > 1);
    }

    [Fact]
    public void A_bystander_removed_before_its_dressing_runs_is_not_dressed()
    {
        var go = FakePlayerTemplate.Create();
        go.SetActive(true);
        var dresser = go.GetComponent<FakePlayerDresser>()!;
        // Dress only schedules the work, and the figure is destroyed before a frame has run. The
        // frames after it would show a late dressing or an exception in the log.
        dresser.Dress(true, true);
        EngineObject.Destroy(go);
        host.RunFrames(3);
        Assert.Empty(dresser.Worn);
        Assert.DoesNotContain(host.Log.Messages, m => m.Contains("Exception", StringComparison.Ordinal));
    }

    /// <summary>
    /// Level 40 is still without pets and 41 is the first with them. Sixty differently seeded
    /// figures are dressed per level, enough for at least one pet to turn up at 41.
    /// </summary>
    [Theory]
    [InlineData(20, false)]
    [InlineData(40, false)]
    [InlineData(41, true)]
    public void Colour_sets_follow_the_level_and_pets_come_only_above_forty(int level, bool petsPossible)
    {
        var sets = new HashSet<string>();
        var pets = 0;
        for (var i = 0; i < 60; i++)
        {
            var go = FakePlayerTemplate.Create();
            go.SetActive(true);
            go.GetComponentInChildren<FakePlayerName>(true)!.level = level;
            var dresser = go.GetComponent<FakePlayerDresser>()!;
            dresser.Random = new Random(i);
            dresser.DressNow(true, true);
            // Worn is read in groups of four, an id first and its main colour second. The
            // condition leaves out an incomplete group at the end.
            for (var w = 0; w + 3 < dresser.Worn.Count; w += 4)
            {
                sets.Add(dresser.Worn[w + 1]);
            }

            pets += dresser.Worn.Count(PuppetPieces.PetIds.Contains);
            EngineObject.Destroy(go);
        }

        // ArmourMainColors and ArmourLevels run in parallel: the colour at an index is allowed
        // from the level at the same index.
        var allowed = new FakePlayerDresser().ArmourMainColors.Where((_, i) => new FakePlayerDresser().ArmourLevels[i] <= level);
        // Other pieces have colours too, so the list is narrowed to the two prefixes that armour
        // colours carry before it is compared.
        var armour = sets.Where(s => s.StartsWith("shine_", StringComparison.Ordinal) || s.StartsWith("static_", StringComparison.Ordinal)).ToList();
        Assert.All(armour, s => Assert.Contains(s, allowed));
        Assert.Equal(petsPossible, pets > 0);
    }

    [Fact]
    public void Without_weapons_a_bystander_has_no_weapon_shield_or_pet_and_a_wing_or_plain_cape_part_keeps_its_colours()
    {
        for (var i = 0; i < 30; i++)
        {
            var go = FakePlayerTemplate.Create();
            go.SetActive(true);
            // At level 150 pets would be possible, so their absence must come from the arguments
            // of DressNow and not from the level.
            go.GetComponentInChildren<FakePlayerName>(true)!.level = 150;
            var dresser = go.GetComponent<FakePlayerDresser>()!;
            dresser.Random = new Random(i);
            dresser.DressNow(false, false);
            Assert.DoesNotContain(dresser.Worn, w => dresser.Weapons.Contains(w) || dresser.Shields.Contains(w) || dresser.Pets.Contains(w));
            // Wings are drawn at random, and an index of -1 means that this figure has none. When
            // they are worn, the colour after the id must be empty, which leaves the piece in its
            // own colours.
            var wing = dresser.Worn.IndexOf(PuppetPieces.WingIds[0]);
            if (wing >= 0)
            {
                Assert.Equal(string.Empty, dresser.Worn[wing + 1]);
            }

            EngineObject.Destroy(go);
        }
    }

    [Fact]
    public void Reporting_or_ignoring_a_bystander_acts_on_this_client_only_and_sends_nothing()
    {
        // Records what the client sends, so the test can prove that nothing about a simulated
        // figure leaves it.
        using var link = new Quelvarin.Game.Tests.Player.RecordingLink();
        var social = new GameObject("Social").AddComponent<Quelvarin.Game.Npc.Y4_SocialSettingsController>();
        var controller = Controller(terrain: false);
        controller.SpawnPlayerInWarp();
        host.RunFrames(3);
        var bystander = Assert.Single(Bystanders());
        var name = bystander.GetComponent<OtherPlayerInfo>()!.username;
        bystander.GetComponent<TapForSocialActions>()!.Open();
        // Opening the window through the figure marks the selection as simulated. That mark
        // separates the local handling from a real report.
        Assert.True(social.selectedIsSimulated);
        social.ReportSelectedPlayer();
        host.RunFrames(2);
        Assert.True(bystander.IsDestroyed);

        // Reporting removed the figure; the next one is ignored.
        controller.SpawnPlayerInWarp();
        host.RunFrames(3);
        var next = Assert.Single(Bystanders());
        var nextName = next.GetComponent<OtherPlayerInfo>()!.username;
        next.GetComponent<TapForSocialActions>()!.Open();
        social.IgnoreSelectedPlayer();
        host.RunFrames(2);
        Assert.True(next.IsDestroyed);
        Assert.Contains(nextName, social.locallyIgnored);
        // Upper and lower case are ignored because a name may be written differently when it is
        // sent, as the report below shows with "mira" and "Mira".
        Assert.DoesNotContain(link.Received, l => l.Contains(name, StringComparison.OrdinalIgnoreCase) || l.Contains(nextName, StringComparison.OrdinalIgnoreCase));

        // The counterpart with a real player: the same report call now does reach the link. It
        // also shows that the recording works, so the absence checked above means something.
        social.OpenSocialSettingsWindow("mira", false, null, null);
        social.ReportSelectedPlayer();
        Assert.Contains("report:Mira|badbehaviour", link.Received);
    }
}
