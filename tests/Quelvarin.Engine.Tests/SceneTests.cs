/*
 * Checks scene loading through SceneManager and the lookup of objects by name, path, tag and type,
 * on a headless host that the tests step themselves. A load is requested, frames are run with
 * RunFrames or RunUntil, and then the operation, the active scene and Probe.Journal are read. The
 * journal is static and outlives a test, so the constructor empties it. Scenes come from plain
 * builder callbacks or from iterators such as ThreeSteps, whose yields mark where a build may
 * pause. Build lays out the hierarchy that the lookup tests share.
 */
using Quelvarin.Engine;

namespace Quelvarin.Engine.Tests;

public sealed class SceneTests : IDisposable
{
    private readonly HeadlessHost host = new(HeadlessHost.TestOptions());

    public SceneTests() => Probe.Journal.Clear();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Loading_replaces_the_scene_keeps_survivors_and_reports_after_the_created_hooks()
    {
        // The probe journals its hooks under its object's name, so "old" and "new" tell the two
        // scenes apart in the order check below.
        SceneManager.Register("First", _ => new GameObject("old").AddComponent<Probe>());
        SceneManager.Register("Second", _ => new GameObject("new").AddComponent<Probe>());
        var keeper = new GameObject("keeper");
        keeper.AddComponent<Probe>();
        EngineObject.DontDestroyOnLoad(keeper);
        SceneManager.SceneLoaded += scene => Probe.Journal.Add("loaded:" + scene.Name);

        var first = SceneManager.LoadSceneAsync("First");
        // The call only queues the load: nothing is done until the host runs frames.
        Assert.False(first.IsDone);
        Assert.True(host.RunUntil(() => first.IsDone, 10));
        // Drops what the first load and the keeper's creation wrote, so that only the second load
        // is compared.
        Probe.Journal.Clear();

        // Lower case on purpose: the lookup ignores case, while the active scene reports the
        // registered spelling "Second".
        var second = SceneManager.LoadSceneAsync("second");
        Assert.True(host.RunUntil(() => second.IsDone, 10));
        Assert.True(second.Succeeded);
        Assert.Equal("Second", SceneManager.GetActiveScene().Name);
        // Update, late and start lines depend on how many frames ran, so they are filtered out.
        // The keeper adds nothing to the rest, because surviving a load triggers none of its
        // enable, disable or destroy hooks.
        var transitions = Probe.Journal.Where(l => !l.EndsWith(":update", StringComparison.Ordinal) && !l.EndsWith(":late", StringComparison.Ordinal) && !l.EndsWith(":start", StringComparison.Ordinal));
        Assert.Equal(new[] { "old:disable", "old:destroy", "new:awake", "new:enable", "loaded:Second" }, transitions);
        Assert.Null(GameObject.Find("old"));
        Assert.NotNull(GameObject.Find("new"));
        Assert.False(keeper.IsDestroyed);
        Assert.Same(keeper, GameObject.Find("keeper"));
    }

    /// <summary>
    /// A scene of "Markers/Spawn" (twice: the second inactive), "Town/Gate/Lamp" and a survivor "Keep/Gate"
    /// with a tagged child: names, paths and tags are found in hierarchy order, the active scene first.
    /// </summary>
    [Theory]
    [InlineData("Markers/Spawn", "spawn")]
    [InlineData("Spawn", "spawn")]
    [InlineData("Town/Gate/Lamp", "lamp")]
    [InlineData("Town/Gate", "town gate")]
    [InlineData("Gate", "town gate")]
    [InlineData("Keep/Gate", "keep gate")]
    [InlineData("Town/Lamp", null)]
    [InlineData("Gate/Lamp", null)] // a path starts at a root
    [InlineData("Town/Gate/", null)]
    [InlineData("Town/Gate/Lamp/Wick", null)]
    [InlineData("Hidden", null)]
    public void Objects_are_found_by_name_and_path_in_hierarchy_order(string path, string? expected)
    {
        Build();
        // The tag identifies the object where names repeat: "Gate" fits two objects and the one in
        // the active scene wins. A null expectation means that nothing was found, as for "Hidden",
        // which is itself active but sits under an inactive parent.
        Assert.Equal(expected, GameObject.Find(path)?.Tag);
    }

    [Fact]
    public void Tags_and_types_are_found_in_both_scenes_and_a_caller_s_list_is_filled()
    {
        Build();
        Assert.Equal("keep gate", GameObject.FindWithTag("keep gate")?.Tag);
        Assert.Null(GameObject.FindWithTag("hidden"));
        // The null entry shows that the search appends to the caller's list and leaves what is
        // already there; hence the Skip(1) and the Clear before the second search.
        var found = new List<Probe> { null! };
        EngineObject.FindObjectsOfType(found);
        Assert.Null(found[0]);
        Assert.Equal(new[] { "spawn", "lamp", "keep gate" }, found.Skip(1).Select(p => p.Tag));
        found.Clear();
        EngineObject.FindObjectsOfType(found, includeInactive: true);
        Assert.Equal(new[] { "spawn", "hidden", "lamp", "keep gate" }, found.Select(p => p.Tag));
    }

    /// <summary>
    /// Creation order is the hierarchy order the tests expect. Objects that share a name get
    /// different tags, and four of them carry a Probe for the search by type.
    /// </summary>
    private static void Build()
    {
        var markers = new GameObject("Markers");
        new GameObject("Spawn", markers.Transform) { Tag = "spawn" }.AddComponent<Probe>();
        var hidden = new GameObject("Spawn", markers.Transform) { Tag = "hidden" };
        hidden.AddComponent<Probe>();
        new GameObject("Hidden", hidden.Transform);
        // Only the parent is switched off; its child "Hidden" keeps its own active flag and is
        // inactive through the hierarchy alone.
        hidden.SetActive(false);
        var town = new GameObject("Town");
        var gate = new GameObject("Gate", town.Transform) { Tag = "town gate" };
        new GameObject("Lamp", gate.Transform) { Tag = "lamp" }.AddComponent<Probe>();
        var keep = new GameObject("Keep");
        new GameObject("Gate", keep.Transform) { Tag = "keep gate" }.AddComponent<Probe>();
        EngineObject.DontDestroyOnLoad(keep);
    }

    [Fact]
    public void An_unknown_scene_fails_at_once_and_a_failing_builder_is_reported()
    {
        var op = SceneManager.LoadSceneAsync("Nowhere");
        // No frame has run: an unregistered name is refused inside the call itself.
        Assert.True(op.IsDone);
        Assert.False(op.Succeeded);
        Assert.Contains("Nowhere", op.Error, StringComparison.Ordinal);

        SceneManager.Register("Broken", _ => throw new InvalidOperationException("bad builder"));
        var broken = SceneManager.LoadSceneAsync("Broken");
        Assert.True(host.RunUntil(() => broken.IsDone, 10));
        Assert.Contains("bad builder", broken.Error, StringComparison.Ordinal);
        // The switch to the new scene is not undone when its builder throws.
        Assert.Equal("Broken", SceneManager.GetActiveScene().Name);
    }

    /// <summary>A scene of three steps, the second handing work to another thread that the third needs done.</summary>
    private static IEnumerable ThreeSteps(TaskCompletionSource work, List<string> ran)
    {
        new GameObject("a").AddComponent<Probe>();
        ran.Add("a");
        yield return null;
        new GameObject("b").AddComponent<Probe>();
        ran.Add("b");
        // Yielding a task makes the loader hold the next step until that task is complete, which
        // the assertion after it confirms from inside the build.
        yield return work.Task;
        Assert.True(work.Task.IsCompleted);
        new GameObject("c").AddComponent<Probe>();
        ran.Add("c");
    }

    [Fact]
    public void A_scene_built_in_steps_spreads_over_frames_waits_for_its_work_and_holds_every_hook_until_it_is_complete()
    {
        var work = new TaskCompletionSource();
        var ran = new List<string>();
        SceneManager.RegisterSteps("Staged", _ => ThreeSteps(work, ran));
        var keeper = new GameObject("keeper");
        keeper.AddComponent<Probe>();
        EngineObject.DontDestroyOnLoad(keeper);
        var loaded = 0;
        SceneManager.SceneLoaded += _ => loaded++;
        // With a zero budget a frame ends after one step, which makes the frame counts below
        // exact.
        host.Scenes.StepBudget = TimeSpan.Zero;

        var op = SceneManager.LoadSceneAsync("Staged");
        host.RunFrames(1);
        Assert.Equal(["a"], ran);
        Assert.True(host.Scenes.IsBuildingInSteps);
        // Removes what the keeper wrote before and during the first frame, so that a "keeper:"
        // line found below must come from a frame in the middle of the build.
        Probe.Journal.Clear();
        // The first of these five frames runs step b; the other four only wait for the unfinished
        // task.
        host.RunFrames(5);
        Assert.Equal(["a", "b"], ran);

        // Building: the survivors' hooks and the new objects' starts wait, the new objects are made (awake) as in one go.
        Assert.DoesNotContain(Probe.Journal, l => l.StartsWith("keeper:", StringComparison.Ordinal));
        Assert.DoesNotContain("a:start", Probe.Journal);
        Assert.False(op.IsDone);
        Assert.Equal(0, loaded);

        work.SetResult();
        host.RunFrames(1);
        Assert.True(op.Succeeded);
        Assert.Equal(1, loaded);
        Assert.False(host.Scenes.IsBuildingInSteps);
        // One frame for a, five for b and the waiting, one for c: 1 + 5 + 1 = 7.
        Assert.Equal(7, host.Scenes.LastBuildFrames);
        host.RunFrames(1);
        Assert.Contains("keeper:update", Probe.Journal);
        // The starts held back during the build come together afterwards, in creation order.
        Assert.Equal(["a:start", "b:start", "c:start"], Probe.Journal.Where(l => l.EndsWith(":start", StringComparison.Ordinal)));
    }

    [Fact]
    public void Without_a_step_budget_a_scene_of_steps_is_built_in_one_frame_and_a_failing_step_is_reported()
    {
        var work = new TaskCompletionSource();
        var ran = new List<string>();
        SceneManager.RegisterSteps("Staged", _ => ThreeSteps(work, ran));
        // An infinite budget never ends the frame early, so the build also waits for its task
        // inside that one frame.
        host.Scenes.StepBudget = Timeout.InfiniteTimeSpan;
        var op = SceneManager.LoadSceneAsync("Staged");
        // The work must be finished from another thread, because this one is held inside RunFrames
        // until the task completes.
        Task.Run(async () =>
        {
            await Task.Delay(20);
            work.SetResult();
        });
        host.RunFrames(2);
        Assert.True(op.Succeeded);
        Assert.Equal(["a", "b", "c"], ran);
        Assert.Equal(1, host.Scenes.LastBuildFrames);

        SceneManager.RegisterSteps("Broken", _ => FailingSteps());
        host.Scenes.StepBudget = TimeSpan.Zero;
        var broken = SceneManager.LoadSceneAsync("Broken");
        Assert.True(host.RunUntil(() => broken.IsDone, 10));
        Assert.Contains("bad step", broken.Error, StringComparison.Ordinal);
        Assert.False(host.Scenes.IsBuildingInSteps);
        // Objects made by the steps before the failure stay in the scene.
        Assert.NotNull(GameObject.Find("before the fault"));
    }

    private static IEnumerable FailingSteps()
    {
        new GameObject("before the fault");
        yield return null;
        // The fault lies in the yielded task and not in the iterator's own code, so the loader has
        // to look at the task's outcome to report it.
        yield return Task.FromException(new InvalidOperationException("bad step"));
    }

    [Fact]
    public void A_routine_can_wait_for_a_load()
    {
        SceneManager.Register("Target", _ => { });
        var runner = new GameObject("r").AddComponent<Runner>();
        // The runner has to survive the load it waits for; otherwise its routine would go with the
        // old scene and done would stay false.
        EngineObject.DontDestroyOnLoad(runner);
        var done = false;
        IEnumerator Load()
        {
            yield return SceneManager.LoadSceneAsync("Target");
            done = SceneManager.GetActiveScene().Name == "Target";
        }

        runner.StartCoroutine(Load());
        Assert.True(host.RunUntil(() => done, 10));
    }
}
