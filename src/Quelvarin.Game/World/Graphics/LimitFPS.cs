using Quelvarin.Engine;

namespace Quelvarin.Game.World.Graphics;

/// <summary>The frame-rate limit, and speed factors relative to 30 frames a second for per-frame animations.</summary>
public sealed class LimitFPS : Behaviour
{
    /// <summary>The current frame-rate limit.</summary>
    [ThreadStatic] public static int FPS;

    [HostReset]
    private static void Reset() => FPS = 30;

    public static void ChangeFramerate(int NewFPS)
    {
        FPS = NewFPS;
        Application.TargetFrameRate = NewFPS;
    }

    /// <summary>Target frame rate / 30; an unset (non-positive) target counts as 30, so steps never turn negative.</summary>
    public static float GetFPSAdjustmentFactor() => TargetRate() / 30f;

    /// <summary>30 / target frame rate (1 for an unset target).</summary>
    public static float GetInverseFPSAdjustmentFactor() => 30f / TargetRate();

    private static int TargetRate() => Application.TargetFrameRate > 0 ? Application.TargetFrameRate : 30;

    protected override void Awake() => Application.TargetFrameRate = FPS;
}
