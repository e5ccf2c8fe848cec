/*
 * Checks when the engine reports that a trigger pair has begun or ended. The constructor builds a
 * trigger box and a distant sphere, both with a log component, and the tests move, disable or
 * destroy one side, run frames on the headless host and compare the logs. Pairs are judged while
 * frames run, so a RunFrames call has to stand between a change and the assertion about it.
 */
using Quelvarin.Engine.Physics;

namespace Quelvarin.Engine.Tests.Physics;

/// <summary>Writes the trigger hooks its object receives.</summary>
public sealed class TriggerLog : Behaviour
{
    public List<string> Events { get; } = new();

    public bool Throws { get; set; }

    protected override void OnTriggerEnter(Collider other)
    {
        // The entry is added before the throw, so a failing handler still leaves its record.
        Events.Add("enter:" + other.Name);
        if (Throws)
        {
            throw new InvalidOperationException("handler failed");
        }
    }

    protected override void OnTriggerExit(Collider other) => Events.Add("exit:" + other.Name);
}

public sealed class TriggerTests : IDisposable
{
    private const double Step = 0.025;
    private readonly HeadlessHost host = new(HeadlessHost.TestOptions());
    private readonly TriggerLog zone;
    private readonly TriggerLog walker;
    private readonly SphereCollider walkerCollider;

    /// <summary>
    /// The host's field initializer runs before this body, so the objects are made with a host in
    /// place. The box reaches from -2 to 2 on each axis and the walker waits at x = 10, so these
    /// frames leave both logs empty.
    /// </summary>
    public TriggerTests()
    {
        zone = PhysicsQueryTests.Box("Zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true).GameObject.AddComponent<TriggerLog>();
        var w = new GameObject("Walker");
        w.Transform.Position = new Vector3(10, 0, 0);
        walkerCollider = w.AddComponent<SphereCollider>();
        walker = w.AddComponent<TriggerLog>();
        host.RunFrames(3, Step);
    }

    public void Dispose() => host.Dispose();

    private void MoveWalker(float x) => walker.Transform.Position = new Vector3(x, 0, 0);

    /// <summary>
    /// The box face is at x = 2, so 2.3 counts as inside and 2.6 as outside only for a sphere
    /// radius between 0.3 and 0.6. A change to the default radius or the box size breaks these
    /// positions.
    /// </summary>
    [Fact]
    public void Enter_and_exit_reach_both_objects_once_per_crossing()
    {
        Assert.Empty(zone.Events);
        MoveWalker(2.3f);
        host.RunFrames(1, Step);
        Assert.Equal(new[] { "enter:Walker" }, zone.Events);
        Assert.Equal(new[] { "enter:Zone" }, walker.Events);

        // Staying inside, over several fixed steps (two in one long frame), says nothing more.
        host.RunFrames(3, Step);
        host.RunFrames(1, 0.05);
        MoveWalker(0f);
        host.RunFrames(2, Step);
        Assert.Single(zone.Events);

        MoveWalker(2.6f);
        host.RunFrames(1, Step);
        Assert.Equal(new[] { "enter:Walker", "exit:Walker" }, zone.Events);
        Assert.Equal(new[] { "enter:Zone", "exit:Zone" }, walker.Events);
    }

    [Fact]
    public void Disabling_either_side_exits_and_enabling_enters_again()
    {
        MoveWalker(0f);
        host.RunFrames(1, Step);
        walkerCollider.Enabled = false;
        host.RunFrames(1, Step);
        Assert.Equal(new[] { "enter:Walker", "exit:Walker" }, zone.Events);
        Assert.Equal(new[] { "enter:Zone", "exit:Zone" }, walker.Events);

        walkerCollider.Enabled = true;
        host.RunFrames(1, Step);
        zone.GameObject.SetActive(false);
        host.RunFrames(1, Step);
        // The last exit reaches the zone's own log although its object is already inactive.
        Assert.Equal(new[] { "enter:Walker", "exit:Walker", "enter:Walker", "exit:Walker" }, zone.Events);
        Assert.Equal(new[] { "enter:Zone", "exit:Zone", "enter:Zone", "exit:Zone" }, walker.Events);

        // Switched off and on again between two steps: the pair simply goes on.
        zone.GameObject.SetActive(true);
        host.RunFrames(1, Step);
        walkerCollider.Enabled = false;
        walkerCollider.Enabled = true;
        host.RunFrames(2, Step);
        // Four entries from before plus one enter after the zone came back; the quick off and on
        // adds neither an exit nor an enter.
        Assert.Equal(5, zone.Events.Count);
    }

    [Fact]
    public void Destroying_one_side_exits_on_the_other_and_a_failing_handler_does_not_stop_the_rest()
    {
        var other = new GameObject("Other");
        other.Transform.Position = new Vector3(-1, 0, 0);
        other.AddComponent<BoxCollider>();
        // A second log on the same object shows that the exception from the first stops neither
        // the other component nor the later pair with Other.
        var second = zone.GameObject.AddComponent<TriggerLog>();
        zone.Throws = true;
        MoveWalker(1f);
        host.RunFrames(1, Step);
        Assert.Equal(new[] { "enter:Walker", "enter:Other" }, zone.Events);
        Assert.Equal(zone.Events, second.Events);
        Assert.True(host.Log.Contains("OnTriggerEnter on 'Zone' failed"));

        EngineObject.Destroy(walker.GameObject);
        host.RunFrames(2, Step);
        Assert.Equal(new[] { "enter:Walker", "enter:Other", "exit:Walker" }, zone.Events);
        // The destroyed walker gets no exit itself. Its log can still be read because Events is an
        // ordinary list held by this reference.
        Assert.Equal(new[] { "enter:Zone" }, walker.Events);
    }

    [Fact]
    public void Colliders_of_one_object_do_not_trigger_each_other_and_triggers_meet_triggers()
    {
        zone.GameObject.AddComponent<SphereCollider>().Radius = 1f;
        // Ground surfaces take no part in triggers.
        var ground = new GameObject("Ground");
        ground.AddComponent<MeshCollider>().Mesh = Rendering.Primitives.Plane(20f, 4);
        host.RunFrames(2, Step);
        Assert.Empty(zone.Events);

        walkerCollider.IsTrigger = true;
        MoveWalker(1f);
        host.RunFrames(1, Step);
        // Events come per pair of colliders, not per pair of objects: the walker meets the zone's
        // box and its added sphere, which makes two enters on both sides.
        Assert.Equal(new[] { "enter:Walker", "enter:Walker" }, zone.Events);
        Assert.Equal(new[] { "enter:Zone", "enter:Zone" }, walker.Events);
    }
}
