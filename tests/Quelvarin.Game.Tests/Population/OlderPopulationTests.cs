/*
 * Covers three older pieces that share only the MobWorld field: the NPC's message flow, the
 * placing of ground items, and the smoothing of another player's position. Each test makes its own
 * component, calls it directly and checks the return value, the position or the message on the
 * link. Frames are run where the result depends on time.
 */
using Quelvarin.Engine;
using Quelvarin.Game.Player;
using Quelvarin.Game.Population;
namespace Quelvarin.Game.Tests.Population;

/// <summary>The older NPC brain, the positioner and the ground items on the flat field of <see cref="MobWorld"/> (ground 120 wide, its navigation mesh a little smaller).</summary>
public sealed class OlderPopulationTests : IDisposable
{
    private readonly MobWorld world = new(link: true);

    public void Dispose() => world.Dispose();

    [Fact]
    public void An_npc_line_with_the_grey_dots_is_not_the_last_and_only_a_skippable_line_asks_for_the_next()
    {
        var brain = new GameObject("NPC").AddComponent<NPCBrain>();
        world.Frames(1);
        brain.showMessage("Welcome! <color=grey>(...)</color>", "mara", "", "hi", 0, false, "");
        Assert.True(brain.SkipCurrentMessage()); // no holder: done, nothing asked
        brain.showMessage("Welcome! <color=grey>(...)</color>", "mara", "mara_holder", "hi", 2, false, "p");
        Assert.False(brain.is_last_message);
        // False here means that the talk is not over; since the line may not be skipped yet,
        // nothing is sent either.
        Assert.False(brain.SkipCurrentMessage());
        Assert.Empty(world.Link!.Starting("nxst:"));
        brain.canSkipMessage = true;
        Assert.False(brain.SkipCurrentMessage());
        // The request carries the holder, the key, the line's number plus one (2 + 1 = 3) and the
        // last argument.
        Assert.Equal("nxst:mara_holder|hi|3|p", Assert.Single(world.Link.Starting("nxst:")));
        brain.showMessage("Farewell.", "mara", "mara_holder", "hi", 3, false, "");
        Assert.True(brain.SkipCurrentMessage());
        Assert.Equal(2.5f, NPCBrain.getNPCTalkDistance());
    }

    [Fact]
    public void A_ground_item_lands_on_its_point_or_its_alternative_and_an_id_is_placed_once()
    {
        var spawner = new GameObject("Items").AddComponent<itemSpawner>();
        spawner.DespawnAll();
        var own = spawner.SpawnItem(3f, 4f, "Bronze Sword", "d1", "bronze_sword", 0f, 0f)!;
        Assert.Equal((3f, 4f), (own.Transform.Position.X, own.Transform.Position.Z));
        Assert.Equal("Bronze Sword", own.GetComponent<DroppedItemInfo>()!.readable_name);
        var edge = spawner.SpawnItem(59.9f, 0f, "Edge", "d2", "x", 10f, 10f)!; // on the ground, off the navigation mesh
        Assert.Equal((10f, 10f), (edge.Transform.Position.X, edge.Transform.Position.Z));
        // The point itself is off the ground, and that yields null even though the alternative at
        // (1, 1) lies on the field.
        Assert.Null(spawner.SpawnItem(500f, 0f, "Nowhere", "d3", "x", 1f, 1f));
        Assert.Null(spawner.SpawnItem(1f, 1f, "Again", "d1", "x", 1f, 1f));
        // The refused calls leave no entry behind; only d1 and d2 count.
        Assert.Equal(2, spawner.spawnedItems.Count);
        spawner.DespawnAll();
        Assert.Empty(spawner.spawnedItems);
        Assert.True(own.IsDestroyed && edge.IsDestroyed);
    }

    /// <summary>
    /// At sixty frames a second 0.3 seconds is 18 frames, and half of that is 9.
    /// </summary>
    [Theory]
    [InlineData(5f, 18)] // 0.3 s at speed 1
    [InlineData(20f, 9)] // a jump of more than 12 units: twice as fast
    public void The_positioner_reaches_a_new_place_in_0_3_seconds_or_half_that_for_a_jump(float distance, int frames)
    {
        var positioner = new GameObject("Other").AddComponent<OtherPlayerPositioner>();
        positioner.setStartingPosition(Vector3.Zero, 0f);
        world.Frames(1);
        positioner.setNewPosition(new Vector3(distance, 0f, 0f), 90f);
        // One frame short of the time it must still be on its way; the two frames after that allow
        // one to spare for the arrival.
        world.Frames(frames - 1);
        Assert.True(positioner.Transform.Position.X < distance);
        world.Frames(2);
        Assert.Equal(distance, positioner.Transform.Position.X, 3);
    }
}
