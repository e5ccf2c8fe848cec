namespace Quelvarin.Engine;

/// <summary>
/// The engine's frame without drawing, driven by a manual clock. Tests write input into
/// <see cref="Host.Input"/> the way the desktop backend does, then run frames. It builds every scene
/// in one frame, steps and all (set <see cref="SceneState.StepBudget"/> to build across frames).
/// </summary>
public sealed class HeadlessHost : Host
{
    public const double DefaultStep = 1.0 / 60.0;

    public HeadlessHost(HostOptions? options = null)
        : this(options ?? new HostOptions { Log = new LogSink(capture: true) }, new ManualClock())
    {
    }

    private HeadlessHost(HostOptions options, ManualClock clock)
        : base(options, clock)
    {
        ManualClock = clock;
        Scenes.StepBudget = Timeout.InfiniteTimeSpan;
    }

    public ManualClock ManualClock { get; }

    public static HostOptions TestOptions(int seed = 12345) => new()
    {
        Log = new LogSink(capture: true),
        RandomSeed = seed,
    };

    /// <summary>Runs n frames, advancing the clock by dt before each.</summary>
    public void RunFrames(int n, double dt = DefaultStep)
    {
        for (var i = 0; i < n; i++)
        {
            ManualClock.Advance(dt);
            Frame();
        }
    }

    /// <summary>Runs frames until the clock has moved on by the given seconds.</summary>
    public void RunFor(double seconds, double dt = DefaultStep)
    {
        var end = ManualClock.Now + seconds - 1e-9;
        while (ManualClock.Now < end)
        {
            ManualClock.Advance(Math.Min(dt, Math.Max(1e-6, end - ManualClock.Now + 1e-9)));
            Frame();
        }
    }

    /// <summary>
    /// Runs frames until the condition holds; false when the frame budget ran out first.
    /// With <paramref name="realTimePerFrame"/> each frame also waits that long in real time
    /// (for work on other threads or other processes, such as a server on loopback).
    /// </summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000, double dt = DefaultStep, TimeSpan? realTimePerFrame = null)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            if (realTimePerFrame is { } wait)
            {
                Thread.Sleep(wait);
            }

            ManualClock.Advance(dt);
            Frame();
        }

        return condition();
    }
}
