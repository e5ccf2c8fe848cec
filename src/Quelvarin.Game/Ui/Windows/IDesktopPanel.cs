using Quelvarin.Engine;

namespace Quelvarin.Game.Ui.Windows;

/// <summary>
/// One of the desktop interface's full panels (the inventory, stats, options and quest list panels, the emote menu, the world map):
/// only one is open at a time, so a panel that opens closes the others first.
/// </summary>
public interface IDesktopPanel
{
    void HidePanel();
}

/// <summary>Closes every desktop panel of the scene but the one that is opening.</summary>
public static class DesktopPanels
{
    public static void HideOthers(IDesktopPanel opening)
    {
        foreach (var panel in EngineObject.FindObjectsOfType<IDesktopPanel>(true))
        {
            if (!ReferenceEquals(panel, opening))
            {
                panel.HidePanel();
            }
        }
    }
}
