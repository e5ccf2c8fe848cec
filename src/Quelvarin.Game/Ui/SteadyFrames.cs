namespace Quelvarin.Game.Ui;

/// <summary>
/// Tells when a screen's frames have settled, so that it takes the keyboard only then. A freshly
/// started program draws its first frames slowly (code compiled on first use, the first textures and
/// shaders, software drawing), and keys pressed during a frame that lasts seconds arrive in one heap,
/// where the window system may drop some. Steady means <see cref="FramesInARow"/> frames in a row each
/// shorter than <see cref="QuickFrame"/>; a machine that never gets there is taken as steady after
/// <see cref="Patience"/> seconds with frames shorter than <see cref="SlowFrame"/>, and after
/// <see cref="GiveUp"/> seconds in any case, so the screen is never locked.
/// </summary>
public sealed class SteadyFrames
{
    public const int FramesInARow = 8;
    public const float QuickFrame = 0.1f;
    public const float SlowFrame = 0.5f;
    public const float Patience = 10f;
    public const float GiveUp = 30f;

    private int run;
    private double waited;

    public bool IsSteady { get; private set; }

    /// <summary>Counts one frame that took the given real seconds; true from the frame the screen is steady on.</summary>
    public bool Add(float seconds)
    {
        if (IsSteady)
        {
            return true;
        }

        // A frame of unknown length breaks the run and adds no time.
        if (!float.IsFinite(seconds))
        {
            run = 0;
            return false;
        }

        seconds = Math.Max(0f, seconds);
        waited += seconds;
        var longest = waited < Patience ? QuickFrame : SlowFrame;
        run = seconds < longest ? run + 1 : 0;
        IsSteady = run >= FramesInARow || waited >= GiveUp;
        return IsSteady;
    }
}
