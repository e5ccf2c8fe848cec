/*
 * Tests coroutines: when each kind of wait resumes, how routines wait for one another or for
 * tasks, and what ends them early. Routines are started on one Runner, and the host's frames then
 * drive them. Most of them append to the shared marks list, so its contents and order show how far
 * a routine has come. Starting a routine runs it up to its first wait before StartCoroutine
 * returns, so some marks exist before any frame has run.
 */
using Quelvarin.Engine;

namespace Quelvarin.Engine.Tests;

/// <summary>
/// Adds nothing of its own; it only gives the routines a component to belong to.
/// </summary>
public sealed class Runner : Behaviour
{
}

public sealed class RoutineTests : IDisposable
{
    private readonly HeadlessHost host = new(HeadlessHost.TestOptions());
    /// <summary>
    /// Initializers run in the order written, so the host above exists before this object is made.
    /// Keep the two in this order.
    /// </summary>
    private readonly Runner runner = new GameObject("runner").AddComponent<Runner>();
    private readonly List<string> marks = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Brackets one wait with two marks, so a missing "after" means that the wait has not ended.
    /// </summary>
    private IEnumerator Waits(object? wait, string label)
    {
        marks.Add(label + ":before");
        yield return wait;
        marks.Add(label + ":after");
    }

    public static TheoryData<string, double, bool> ScaledAndRealWaits => new()
    {
        // wait kind, time scale, finishes within two seconds of frames
        { "scaled", 1.0, true },
        { "scaled", 0.0, false },
        { "real", 1.0, true },
        { "real", 0.0, true },
    };

    [Theory]
    [MemberData(nameof(ScaledAndRealWaits))]
    public void Time_waits_follow_their_clock(string kind, double scale, bool finishes)
    {
        Time.TimeScale = (float)scale;
        object wait = kind == "scaled" ? new WaitForSeconds(1f) : new WaitForSecondsRealtime(1f);
        runner.StartCoroutine(Waits(wait, "w"));
        // RunFor counts unscaled time, since the real wait ends even at scale 0. After 0.9 seconds
        // no wait of 1 second may be over; after 2.0 only the scaled wait at scale 0 is still
        // pending.
        host.RunFor(0.9);
        Assert.DoesNotContain("w:after", marks);
        host.RunFor(1.1);
        Assert.Equal(finishes, marks.Contains("w:after"));
    }

    [Fact]
    public void Null_waits_exactly_one_frame_and_a_routine_runs_to_its_first_wait_at_once()
    {
        runner.StartCoroutine(Waits(null, "n"));
        Assert.Equal(new[] { "n:before" }, marks);
        host.RunFrames(1);
        Assert.Equal(new[] { "n:before", "n:after" }, marks);
    }

    [Fact]
    public void Conditions_end_of_frame_and_fixed_steps_resume_at_their_point()
    {
        var flag = false;
        // The two conditions are opposites in both sense and type, so the one flag releases both
        // routines in the next frame.
        runner.StartCoroutine(Waits(new WaitUntil(() => flag), "until"));
        runner.StartCoroutine(Waits(new WaitWhile(() => !flag), "while"));
        host.RunFrames(3);
        Assert.DoesNotContain("until:after", marks);
        flag = true;
        host.RunFrames(1);
        Assert.Contains("until:after", marks);
        Assert.Contains("while:after", marks);

        var endSeen = -1;
        IEnumerator End()
        {
            yield return WaitForEndOfFrame.Instance;
            endSeen = Time.FrameCount;
        }

        runner.StartCoroutine(End());
        var frame = Time.FrameCount;
        host.RunFrames(1);
        // The routine starts between frames, so the first end of frame it meets belongs to the
        // next frame, one higher than the count read before. The -1 would show that it never
        // resumed.
        Assert.Equal(frame + 1, endSeen);

        var fixedSeen = false;
        IEnumerator Fixed()
        {
            yield return WaitForFixedUpdate.Instance;
            fixedSeen = Time.InFixedTimeStep;
        }

        runner.StartCoroutine(Fixed());
        // A frame of 0.05 seconds is long enough to contain a fixed step, without which the
        // routine would stay suspended.
        host.RunFrames(1, 0.05);
        Assert.True(fixedSeen);
    }

    [Fact]
    public void A_routine_waits_for_a_nested_routine_and_for_another_routine()
    {
        IEnumerator Inner()
        {
            marks.Add("inner:start");
            yield return new WaitForSeconds(0.5f);
            marks.Add("inner:end");
        }

        IEnumerator Outer()
        {
            // Yielding the enumerator itself runs it as part of this routine, whereas further down
            // a separately started routine is waited for through its handle. The two waits of 0.5
            // seconds fit into the 2 seconds run.
            yield return Inner();
            marks.Add("outer:after-nested");
            var other = runner.StartCoroutine(Inner());
            yield return other;
            marks.Add("outer:after-other");
        }

        runner.StartCoroutine(Outer());
        host.RunFor(2);
        Assert.Equal(new[] { "inner:start", "inner:end", "outer:after-nested", "inner:start", "inner:end", "outer:after-other" }, marks);
    }

    [Fact]
    public void Awaited_tasks_and_their_continuations_come_back_to_the_host_thread()
    {
        var source = new TaskCompletionSource<int>();
        var thread = -1;
        async Task Continue()
        {
            await source.Task.ConfigureAwait(true);
            thread = Environment.CurrentManagedThreadId;
        }

        IEnumerator StartInsideFrame()
        {
            // This wait puts the call to Continue inside a frame on the host thread, where its
            // await can capture the host's context. ConfigureAwait(true) then asks for the
            // continuation to return there.
            yield return null;
            yield return Waits(Continue(), "task");
        }

        runner.StartCoroutine(StartInsideFrame());
        host.RunFrames(3);
        Assert.DoesNotContain("task:after", marks);
        ThreadPool.QueueUserWorkItem(_ => source.SetResult(1));
        // The result is set on a pool thread, which needs real time to run, so each frame takes 2
        // ms and the loop gives up after 500 frames. The wait is on Continue's own task, so thread
        // has been set by the time the mark appears.
        Assert.True(host.RunUntil(() => marks.Contains("task:after"), 500, realTimePerFrame: TimeSpan.FromMilliseconds(2)));
        Assert.Equal(host.ThreadId, thread);
    }

    [Theory]
    [InlineData("disable-component")]
    [InlineData("deactivate-object")]
    [InlineData("destroy")]
    public void A_routine_stops_when_its_owner_is_disabled_or_destroyed(string how)
    {
        IEnumerator Forever()
        {
            while (true)
            {
                marks.Add("tick");
                yield return null;
            }
        }

        runner.StartCoroutine(Forever());
        host.RunFrames(2);
        switch (how)
        {
            case "disable-component":
                runner.Enabled = false;
                break;
            case "deactivate-object":
                runner.GameObject.SetActive(false);
                break;
            default:
                EngineObject.Destroy(runner.GameObject);
                break;
        }

        // Counted before any further frame, so even Destroy has to stop the routine before its
        // next tick.
        var ticks = marks.Count;
        host.RunFrames(3);
        Assert.Equal(ticks, marks.Count);
        if (how != "destroy")
        {
            // Both switches are set whichever one was off. Coming back does not revive the
            // routine: it was ended, not paused.
            runner.Enabled = true;
            runner.GameObject.SetActive(true);
            host.RunFrames(2);
            Assert.Equal(ticks, marks.Count);
        }
    }

    [Fact]
    public void Starting_on_an_inactive_owner_is_refused_and_a_throwing_routine_ends_alone()
    {
        runner.GameObject.SetActive(false);
        // Refusal is signalled by a null result, not by an exception.
        Assert.Null(runner.StartCoroutine(Waits(null, "x")));
        runner.GameObject.SetActive(true);

        IEnumerator Throws()
        {
            yield return null;
            throw new InvalidOperationException("routine broke");
        }

        var broken = runner.StartCoroutine(Throws())!;
        runner.StartCoroutine(Waits(new WaitForSeconds(0.1f), "ok"));
        host.RunFor(0.5);
        // The exception marks the broken routine as done and goes to the log, while the other
        // routine on the same owner runs on to its end.
        Assert.True(broken.IsDone);
        Assert.Contains("ok:after", marks);
        Assert.True(host.Log.Contains("routine broke"));
    }
}
