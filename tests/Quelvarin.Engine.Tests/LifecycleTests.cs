/*
 * Pins down when the engine calls a Behaviour's hooks and what lookups see meanwhile. Probe writes
 * a "name:hook" entry to a journal for each hook it receives, and its OnUpdate action lets a test
 * run code in the middle of a frame. The tests build objects, change or destroy them between or
 * during frames, and compare the journal with the expected order. The journal is static and
 * outlives a single test, so the LifecycleTests constructor empties it first.
 */
using Quelvarin.Engine;

namespace Quelvarin.Engine.Tests;

/// <summary>Records every hook it gets into a shared journal.</summary>
public class Probe : Behaviour
{
    /// <summary>
    /// No initializer here: on a thread-static field it would run on one thread only and leave null
    /// on the others. The Journal property creates the list on first use instead.
    /// </summary>
    [ThreadStatic] private static List<string>? journal;

    /// <summary>Per thread, like all per-host state: tests on other threads keep their own.</summary>
    public static List<string> Journal => journal ??= new List<string>();

    public string Label => GameObject.Name;

    public Action<Probe>? OnUpdate { get; set; }

    protected override void Awake() => Journal.Add($"{Label}:awake");

    protected override void OnEnable() => Journal.Add($"{Label}:enable");

    protected override void Start() => Journal.Add($"{Label}:start");

    protected override void Update()
    {
        Journal.Add($"{Label}:update");
        // Called after the entry is written, so the update is journaled even when the action
        // throws.
        OnUpdate?.Invoke(this);
    }

    protected override void LateUpdate() => Journal.Add($"{Label}:late");

    protected override void OnDisable() => Journal.Add($"{Label}:disable");

    protected override void OnDestroy() => Journal.Add($"{Label}:destroy");
}

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost host = new(HeadlessHost.TestOptions());

    /// <summary>
    /// xUnit builds a new instance for each test, but tests may share a thread and so a journal.
    /// </summary>
    public LifecycleTests() => Probe.Journal.Clear();

    public void Dispose() => host.Dispose();

    private static Probe Make(string label) => new GameObject(label).AddComponent<Probe>();

    [Fact]
    public void Hooks_run_in_order_across_a_whole_life()
    {
        var p = Make("a");
        var go = p.GameObject;
        host.RunFrames(2);
        // Off and on again between two frames still gives a disable and an enable, but no second
        // awake or start.
        go.SetActive(false);
        go.SetActive(true);
        host.RunFrames(1);
        EngineObject.Destroy(go);
        // Marked as destroyed at once. The next frame brings no update for it, only its disable
        // and destroy.
        Assert.True(go.IsDestroyed);
        host.RunFrames(1);

        Assert.Equal(
            new[]
            {
                "a:awake", "a:enable", "a:start", "a:update", "a:late", "a:update", "a:late",
                "a:disable", "a:enable", "a:update", "a:late", "a:disable", "a:destroy",
            },
            Probe.Journal);
        Assert.False(p.IsActiveAndEnabled);
    }

    [Fact]
    public void An_object_built_inactive_wakes_when_first_shown()
    {
        var go = new GameObject("s");
        go.SetActive(false);
        go.AddComponent<Probe>();
        host.RunFrames(2);
        // Two frames passed without even an awake, since the object was inactive when the
        // component was added.
        Assert.Empty(Probe.Journal);

        go.SetActive(true);
        host.RunFrames(1);
        Assert.Equal(new[] { "s:awake", "s:enable", "s:start", "s:update", "s:late" }, Probe.Journal);
    }

    [Fact]
    public void A_child_of_an_inactive_parent_waits_for_the_parent()
    {
        var parent = new GameObject("parent");
        parent.SetActive(false);
        var child = new GameObject("c", parent.Transform);
        child.AddComponent<Probe>();
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        parent.SetActive(true);
        // No frame has run: awake and enable come from within the parent's SetActive, while start
        // waits for a frame.
        Assert.Equal(new[] { "c:awake", "c:enable" }, Probe.Journal);
    }

    [Fact]
    public void A_component_added_during_an_update_starts_next_frame()
    {
        var adder = Make("a");
        Probe? added = null;
        adder.OnUpdate = self =>
        {
            // Update runs each frame, so without this check the second frame would add another
            // "b".
            if (added == null)
            {
                added = Make("b");
            }
        };
        host.RunFrames(1);
        Assert.DoesNotContain("b:start", Probe.Journal);
        Assert.DoesNotContain("b:update", Probe.Journal);
        host.RunFrames(1);
        var start = Probe.Journal.IndexOf("b:start");
        // IndexOf gives -1 for a missing entry, which would pass as "before the update"; hence the
        // check against zero.
        Assert.True(start >= 0 && start < Probe.Journal.IndexOf("b:update"));
    }

    [Fact]
    public void Destroy_during_an_update_is_deferred_and_the_object_is_absent_at_once()
    {
        var pa = Make("a");
        var b = Make("b").GameObject;
        host.RunFrames(1);
        Probe.Journal.Clear();

        pa.OnUpdate = _ =>
        {
            EngineObject.Destroy(b);
            // Absent for every lookup from the moment it is destroyed...
            Assert.Null(GameObject.Find("b"));
            Assert.Single(EngineObject.FindObjectsOfType<Probe>());
            Assert.DoesNotContain(b, SceneManager.GetActiveScene().RootObjects);
            // ...but its hooks have not run yet.
            Assert.DoesNotContain("b:destroy", Probe.Journal);
        };
        host.RunFrames(1);
        // "a" was made first and updates first, so "b" is destroyed before its turn and gets
        // neither update nor late. Its last hooks run after the late updates of the frame.
        Assert.Equal(new[] { "a:update", "a:late", "b:disable", "b:destroy" }, Probe.Journal);
        Assert.True(b.IsDestroyed);
    }

    [Fact]
    public void Find_by_type_follows_hierarchy_order_with_and_without_inactive_objects()
    {
        var first = new GameObject("first");
        var inner = new GameObject("inner", first.Transform);
        var second = new GameObject("second");
        // Added in an order unlike the hierarchy's, so results in order of creation would fail the
        // checks below.
        var pInner = inner.AddComponent<Probe>();
        var pSecond = second.AddComponent<Probe>();
        var pFirst = first.AddComponent<Probe>();
        inner.SetActive(false);

        Assert.Same(pFirst, EngineObject.FindObjectOfType<Probe>());
        Assert.Equal(new[] { pFirst, pSecond }, EngineObject.FindObjectsOfType<Probe>());
        Assert.Equal(new[] { pFirst, pInner, pSecond }, EngineObject.FindObjectsOfType<Probe>(includeInactive: true));

        // Destroys the component alone; its object lives on but no longer returns it.
        EngineObject.Destroy(pFirst);
        Assert.Same(pSecond, EngineObject.FindObjectOfType<Probe>());
        Assert.Null(first.GetComponent<Probe>());
    }

    [Fact]
    public void A_throwing_hook_is_logged_and_the_frame_goes_on()
    {
        var bad = Make("bad");
        bad.OnUpdate = _ => throw new InvalidOperationException("boom");
        // Made after "bad", so its update shows that the frame went on past the exception.
        Make("good");
        host.RunFrames(1);
        Assert.Contains("good:update", Probe.Journal);
        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void Disabling_a_component_skips_its_updates_until_enabled_again()
    {
        var p = Make("p");
        host.RunFrames(1);
        Probe.Journal.Clear();
        p.Enabled = false;
        host.RunFrames(2);
        Assert.Equal(new[] { "p:disable" }, Probe.Journal.Take(1));
        Assert.DoesNotContain("p:update", Probe.Journal);
        p.Enabled = true;
        host.RunFrames(1);
        // Enabling again brings enable and then updates, but no second start.
        Assert.Equal(new[] { "p:disable", "p:enable", "p:update", "p:late" }, Probe.Journal);
    }
}
