using System.Text;
using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Ui.Shell;
namespace Quelvarin.Game.World.Travel;

/// <summary>
/// Developer builds only: what a script driving the window needs of the world map. When the map opens
/// it logs "[dev] world map open:" with the box of every map's marker ("sunmeadow=x,y,w,h" in window
/// pixels from the top-left corner), when the teleport menu opens "[dev] teleport menu:" with its
/// buttons' boxes, and "[dev] world map closed" when it closes.
/// </summary>
public sealed class WorldMapDevLog : Behaviour
{
    public WorldMapToggler? toggler;
    private bool open;
    private bool menu;
    private int settle;

    protected override void LateUpdate()
    {
        if (toggler == null)
        {
            return;
        }

        var openNow = toggler.IsMapEnabled();
        var menuNow = openNow && toggler.teleporter?.TeleportMenu is { ActiveInHierarchy: true };
        if (openNow == open && menuNow == menu)
        {
            settle = 0;
            return;
        }

        // The boxes are right once the layout has run a frame.
        if (++settle < 2)
        {
            return;
        }

        settle = 0;
        if (openNow != open)
        {
            Log.Info(openNow ? "[dev] world map open:" + Markers() : "[dev] world map closed");
        }

        if (menuNow && !menu)
        {
            var button = toggler.teleporter!.TeleportButton;
            Log.Info("[dev] teleport menu: Teleport=" + (button != null ? UiKit.Pixels(RectTransform.Of(button.GameObject)) : "0,0,0,0"));
        }

        (open, menu) = (openNow, menuNow);
    }

    private string Markers()
    {
        var text = new StringBuilder();
        foreach (var marker in toggler!.ToggleableArea!.GetComponentsInChildren<WorldMapMarker>())
        {
            text.Append(' ').Append(marker.map_id).Append('=').Append(UiKit.Pixels(RectTransform.Of(marker.GameObject)));
        }

        return text.ToString();
    }
}
