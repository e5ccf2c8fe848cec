namespace Quelvarin.Engine;

/// <summary>Per-host frame timing. Everything derives from the host's injected clock.</summary>
public sealed class TimeState
{
    public float DeltaTime;
    public float UnscaledDeltaTime;

    /// <summary>The real frame time smoothed over the last frames (for frame-rate readouts).</summary>
    public float SmoothDeltaTime;
    public double Elapsed;
    public double UnscaledElapsed;
    public double RealtimeSinceStartup;
    public float TimeScale = 1f;
    public int FrameCount;
    public float FixedDeltaTime = 0.02f;
    public double FixedElapsed;
    public float MaximumDeltaTime = 1f / 3f;
    public bool InFixedTimeStep;
    internal double FixedAccumulator;
    internal double StartRealTime = double.NaN;
    internal double LastRealTime;

    internal void BeginFrame(double now)
    {
        if (double.IsNaN(StartRealTime))
        {
            StartRealTime = now;
            LastRealTime = now;
        }

        var raw = Math.Max(0, now - LastRealTime);
        LastRealTime = now;
        RealtimeSinceStartup = now - StartRealTime;
        FrameCount++;

        UnscaledDeltaTime = (float)raw;
        SmoothDeltaTime = SmoothDeltaTime <= 0f ? (float)raw : SmoothDeltaTime + (((float)raw - SmoothDeltaTime) * 0.2f);
        UnscaledElapsed += raw;
        var clamped = Math.Min(raw, MaximumDeltaTime);
        var scale = Math.Max(0f, TimeScale);
        DeltaTime = (float)(clamped * scale);
        Elapsed += clamped * scale;
        FixedAccumulator += clamped * scale;
    }
}

/// <summary>The frame's time as seen by components (the current host's <see cref="TimeState"/>).</summary>
public static class Time
{
    private static TimeState S => Host.Current.Time;

    public static float DeltaTime => S.InFixedTimeStep ? S.FixedDeltaTime : S.DeltaTime;

    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;

    /// <summary>The real frame time smoothed over the last few frames (unaffected by the time scale).</summary>
    public static float SmoothDeltaTime => S.SmoothDeltaTime;

    /// <summary>Scaled seconds since the host started (stops while the time scale is 0).</summary>
    public static float Elapsed => (float)S.Elapsed;

    public static double ElapsedPrecise => S.Elapsed;

    public static float UnscaledElapsed => (float)S.UnscaledElapsed;

    public static float RealtimeSinceStartup => (float)S.RealtimeSinceStartup;

    public static int FrameCount => S.FrameCount;

    public static float TimeScale
    {
        get => S.TimeScale;
        set => S.TimeScale = Math.Max(0f, value);
    }

    public static float FixedDeltaTime
    {
        get => S.FixedDeltaTime;
        set => S.FixedDeltaTime = Math.Max(0.0001f, value);
    }

    public static float FixedElapsed => (float)S.FixedElapsed;

    public static float MaximumDeltaTime
    {
        get => S.MaximumDeltaTime;
        set => S.MaximumDeltaTime = Math.Max(0.0001f, value);
    }

    public static bool InFixedTimeStep => S.InFixedTimeStep;
}
