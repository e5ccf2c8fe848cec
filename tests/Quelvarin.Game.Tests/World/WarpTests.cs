/*
 * Checks what happens when the local player steps into a warp, and how waypoint entries are lit.
 * The warp tests place trigger spheres in a PlayerWorld, run a few frames, move the player into
 * the sphere with ForcePositionAndRotation, and then read the player's position, the messages sent
 * over the link or the log. The waypoint tests call the drawing methods directly and look at the
 * icon colours, with Scripted supplying fixed random draws where chance is involved.
 */
using Quelvarin.Engine;
using Quelvarin.Engine.Physics;
using Quelvarin.Game.Tests.Player;
using Quelvarin.Game.World.Travel;

namespace Quelvarin.Game.Tests.World;

/// <summary>Warps as the local player walks into them.</summary>
public sealed class WarpTests
{
    /// <summary>
    /// Makes a sphere that reports entry without blocking. Centred 1 unit up with a radius of 1.5,
    /// it reaches down to the ground, so a player placed at its foot is inside.
    /// </summary>
    private static GameObject Trigger(string name, Vector3 at, float radius)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        var c = go.AddComponent<SphereCollider>();
        c.IsTrigger = true;
        c.Radius = radius;
        return go;
    }

    [Fact]
    public void Walking_into_a_warp_to_another_map_reports_the_place_then_asks_for_the_warp_once_per_entry()
    {
        using var world = PlayerWorld.Create(link: true);
        Trigger("Warp", new Vector3(0f, 1f, 6f), 1.5f).AddComponent<WarpIntermap>().warpID = "to_darkwood";
        var bystander = Trigger("Passer-by", new Vector3(0f, 1f, 6f), 0.4f);
        world.Frames(5);
        // Drops what was sent while the world settled, so the list read below holds only messages
        // caused by stepping into the warp.
        world.Link!.Clear();

        world.Player.ForcePositionAndRotation(new Vector3(0f, 0f, 6f), 0f);
        world.Frames(5);
        var sent = world.Link.Received.ToList();
        var warp = sent.IndexOf("warp:to_darkwood");
        // Greater than 0 rather than at least 0: a missing message gives -1, and a warp in first
        // place would have no position report before it.
        Assert.True(warp > 0, string.Join(", ", sent));
        Assert.StartsWith("position:0|6|", sent[warp - 1], StringComparison.Ordinal);

        // The player remains inside the trigger for these 30 frames, and still no second request
        // may be sent.
        world.Frames(30);
        Assert.Single(world.Link.Starting("warp:"));
        Assert.False(bystander.IsDestroyed);
    }

    [Fact]
    public void A_warp_within_the_map_puts_the_player_on_the_ground_at_its_partner_and_flashes()
    {
        using var world = PlayerWorld.Create();
        var flash = new GameObject("Flash").AddComponent<WarpAnimation>();
        var from = Trigger("From", new Vector3(0f, 1f, 6f), 1.5f).AddComponent<Warp>();
        from.destinationWarpTag = "cellar";
        var to = Trigger("To", new Vector3(12f, 1f, -12f), 1f).AddComponent<Warp>();
        to.myTag = "cellar";
        var arrival = new GameObject("Arrival");
        // Set 30 units up on purpose: the player must arrive at this x and z, not at those of the
        // partner warp (12, -12), and be put down on the ground at height 0.
        arrival.Transform.Position = new Vector3(14f, 30f, -12f);
        to.thisWarpArrivalLocation = arrival.Transform;
        world.Frames(3);

        world.Player.ForcePositionAndRotation(new Vector3(0f, 0f, 6f), 90f);
        world.Frames(2);
        Assert.Equal(new Vector3(14f, 0f, -12f), world.Position, new Vector3Comparer(0.05f));
        // The player entered facing 90 degrees and must keep that heading through the warp.
        Assert.InRange(world.Player.Transform.EulerAngles.Y, 89f, 91f);
        Assert.True(flash.animating);
        world.Frames(20);
        Assert.False(flash.animating);
        Assert.Equal(0f, flash.state);
    }

    [Fact]
    public void A_warp_whose_tag_names_no_warp_leaves_the_player_where_it_stepped()
    {
        using var world = PlayerWorld.Create();
        var from = Trigger("From", new Vector3(0f, 1f, 6f), 1.5f).AddComponent<Warp>();
        // No warp carries this tag. The lookup failure must end in a log message, not in an
        // exception or a move.
        from.destinationWarpTag = "nowhere";
        world.Frames(3);
        world.Player.ForcePositionAndRotation(new Vector3(0f, 0f, 6f), 0f);
        world.Frames(3);
        Assert.Equal(new Vector3(0f, 0f, 6f), world.Position, new Vector3Comparer(0.05f));
        Assert.Contains(world.Host.Log.Messages, m => m.Contains("No warp is tagged 'nowhere'", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0u, true, 0)] // one in three: visited, then no further icon when the draw is 0
    [InlineData(1u, false, 0)]
    [InlineData(2u, false, 0)]
    public void A_waypoint_entry_is_drawn_locked_or_visited_by_chance(uint draw, bool visited, int lit)
    {
        using var world = PlayerWorld.Create();
        var entry = new GameObject("Entry").AddComponent<WP_VertexEntry>();
        entry.VertexWaypoints = [new GameObject("a").AddComponent<Engine.Ui.Image>(), new GameObject("b").AddComponent<Engine.Ui.Image>()];
        // The first draw decides between locked and visited; the second, 0, is there for the case
        // that goes on to the icons and lights none of them.
        entry.Draw(new Scripted(draw, 0u));
        Assert.Equal(visited, entry.IsVisited);
        Assert.Equal(lit, entry.LitWaypoints);
        Assert.Equal(WP_VertexEntry.Dark, entry.VertexWaypoints[0].Color);
    }

    [Fact]
    public void A_waypoint_entry_never_lights_more_icons_than_it_has()
    {
        using var world = PlayerWorld.Create();
        var entry = new GameObject("Entry").AddComponent<WP_VertexEntry>();
        entry.VertexWaypoints = [new GameObject("a").AddComponent<Engine.Ui.Image>(), new GameObject("b").AddComponent<Engine.Ui.Image>()];
        // The 0 makes the entry visited, and from then on the draw is 3 however often it is asked
        // for. With two icons the count has to stop at 2.
        entry.Draw(new Scripted(0u, 3u, 3u, 3u));
        Assert.Equal(2, entry.LitWaypoints);
        Assert.All(entry.VertexWaypoints, i => Assert.Equal(Color.White, i.Color));
    }

    [Theory]
    [InlineData("sunmeadow", null, true, "lumenhold")] // been there: lit, and the warp home too, not the one to Darkwood
    [InlineData("darkwood", null, false, "")] // never been: locked, every icon dark
    [InlineData("darkwood", "darkwood", true, "sunmeadow")] // standing there counts as having been there
    public void A_map_s_waypoint_entry_is_lit_by_where_the_character_has_been(string map, string? current, bool visited, string litTarget)
    {
        using var world = PlayerWorld.Create();
        // Single fails if the map has no entry in the resource index, or more than one.
        var entry = WaypointWindow.Entries(Resources.Index).Single(e => e.MapId == map);
        var window = WaypointWindow.Build(new GameObject("Windows").Transform, [entry]);
        var vertex = window.GetComponentInChildren<WP_VertexEntry>(true)!;
        Assert.Equal(entry.WarpTargets.Count, vertex.VertexWaypoints.Length);
        // The first argument lists the maps the character has been to, the second is where it
        // stands now. Darkwood isn't in the list, so its entry opens only when it is the current
        // map, even though one of its warps leads to sunmeadow, which is.
        vertex.DrawVisited(["lumenhold", "sunmeadow"], current);
        Assert.Equal(visited, vertex.IsVisited);
        for (var i = 0; i < vertex.WarpTargets.Length; i++)
        {
            // Icon i belongs to warp target i. An empty litTarget matches no target, so the locked
            // case expects dark icons throughout.
            var lit = vertex.WarpTargets[i] == litTarget;
            Assert.Equal(lit ? Color.White : WP_VertexEntry.Dark, vertex.VertexWaypoints[i].Color);
        }
    }

    /// <summary>Whole-number draws in order (each taken modulo the range), the last repeated.</summary>
    private sealed class Scripted(params uint[] draws) : RandomSource
    {
        private int next;

        public override RandomState State { get; set; }

        /// <summary>
        /// The index stops at the last draw: Scripted(1, 0) yields 1, 0, 0 and so on, and code that
        /// asks for more numbers than were scripted doesn't run off the array.
        /// </summary>
        public override uint NextUInt() => draws[Math.Min(next++, draws.Length - 1)];

        /// <summary>
        /// Seeding does nothing, so the script can't be restarted or altered by the code under
        /// test.
        /// </summary>
        public override void InitState(int seed)
        {
        }
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Points within the tolerance count as equal and must then have equal hash codes; a
        /// constant is the simple way to guarantee that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
