using Quelvarin.Engine;
using Quelvarin.Game.Net;
using Quelvarin.Game.Player;
using Quelvarin.Game.Ui.Canvases;
using Quelvarin.Game.Ui.Windows;

namespace Quelvarin.Game.Items.Older;

/// <summary>
/// What the older item windows share: partners found in the scene on first use and kept while they
/// live, the one way they send to the server, the item database lookups that tolerate ids it does not
/// know, and the distance rule of the service windows the player may not walk away from.
/// </summary>
internal static class OlderScene
{
    /// <summary>The scene's component of a type, found once (hidden objects included) and kept while it lives.</summary>
    public static T? Find<T>(ref T? cache)
        where T : Component
    {
        if (!cache.IsAlive())
        {
            cache = EngineObject.FindObjectOfType<T>(true);
        }

        return cache;
    }

    /// <summary>Sends a command through the scene's session connector, encoding allowed.</summary>
    public static void Send(ref ServerConnector? connector, string message)
    {
        var link = Find(ref connector);
        if (link == null)
        {
            Log.Warning("No server connector in the scene; not sent: " + message);
            return;
        }

        link.send_message_to_server(message);
        EngineObject.FindObjectOfType<OlderItemInterface>()?.Sent(message);
    }

    /// <summary>The instance and definition of an item id; false, with a log line, for an id the item database does not know.</summary>
    public static bool TryItem(string? id, out UI_Item item, out UI_ItemData data)
    {
        var keeper = UI_Item_Information_Keeper.getInstance();
        if (id != null && keeper.known_items.TryGetValue(id, out item!) && keeper.known_items_datas.TryGetValue(item.getItemDataId(), out data!))
        {
            return true;
        }

        Log.Warning("Item \"" + id + "\" is not in the item database; skipped.");
        item = null!;
        data = null!;
        return false;
    }

    /// <summary>The definition of an item id, or none (logged) when the item database does not know it.</summary>
    public static UI_ItemData? DataOf(string? id) => TryItem(id, out _, out var data) ? data : null;

    /// <summary>Waits, a frame at a time, while the head-up display is hidden (a scene without one never waits).</summary>
    public static IEnumerator WhileGeneralInterfaceHidden()
    {
        while (EngineObject.FindObjectOfType<UI_General_UI_Controller>() is { } general && !general.IsGeneralUIVisible())
        {
            yield return null;
        }
    }

    /// <summary>Opens a window anew at a placement (its centre at (placement + 1) / 4 of the screen's width); nothing without a window or toggles.</summary>
    public static void ForceOpen(UI_Window_Toggle_Controller? toggles, GameObject? window, float placement)
    {
        if (toggles != null && window != null)
        {
            toggles.ForceOpenWindow(window, placement);
        }
    }

    /// <summary>Closes a window whatever its state; nothing without a window or toggles.</summary>
    public static void ForceClose(UI_Window_Toggle_Controller? toggles, GameObject? window)
    {
        if (toggles != null && window != null)
        {
            toggles.ForceCloseWindow(window);
        }
    }

    /// <summary>Notes where the local player stands now; nothing when there is none.</summary>
    public static void RecordPlayerPosition(ref LocalPlayerController? player, ref Vector3 recorded)
    {
        if (FindPlayer(ref player) is { } p)
        {
            recorded = p.Transform.Position;
        }
    }

    /// <summary>True when the local player stands farther than the service windows allow from where the window was opened.</summary>
    public static bool WalkedAway(ref LocalPlayerController? player, Vector3 recorded) =>
        FindPlayer(ref player) is { } p && Vector3.Distance(p.Transform.Position, recorded) > Session.MUDConstants.MAX_CHANGUI_DISTANCE;

    /// <summary>
    /// The walking-away rule of a service window opened on request: while it is open, a player farther
    /// than allowed from where it opened closes it. True when it was closed.
    /// </summary>
    public static bool CloseWhenWalkedAway(GameObject? window, bool activatedByRequest, ref LocalPlayerController? player, Vector3 recorded, ref UI_Window_Toggle_Controller? toggles)
    {
        if (window == null || !window.ActiveInHierarchy || !activatedByRequest || !WalkedAway(ref player, recorded))
        {
            return false;
        }

        ForceClose(Find(ref toggles), window);
        return true;
    }

    private static LocalPlayerController? FindPlayer(ref LocalPlayerController? player)
    {
        if (!player.IsAlive())
        {
            player = LocalPlayerController.Instance;
        }

        return player;
    }
}
