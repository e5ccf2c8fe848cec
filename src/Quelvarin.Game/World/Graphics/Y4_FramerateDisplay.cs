using Quelvarin.Engine;

namespace Quelvarin.Game.World;

/// <summary>The averaged frame-rate readout, off until a chat command switches it on.</summary>
public class Y4_FramerateDisplay : Behaviour
{
    [ThreadStatic] private static bool display;

    /// <summary>Whether the readout shows.</summary>
    public static bool IsDisplayed => display;

    [HostReset]
    private static void ResetStatics() => display = false;

    /// <summary>Switches the readout on.</summary>
    public static void Enable() => display = true;
}
