using Quelvarin.Engine;
using Quelvarin.Engine.Physics;
using Quelvarin.Game.Net;
using Quelvarin.Game.Player;
using Quelvarin.Game.Ui.Hud;

namespace Quelvarin.Game.World.Kelth;

/// <summary>Where a stair or portal of a tower floor leads.</summary>
public enum KelthWay
{
    None,
    Up,
    Down,
    Exit,
}

/// <summary>
/// The floor the session's character is on in the Kelth tower, as the server last said ("kelth_floor:
/// floor|way", the way it came: up, down or in), for the tower scene to lay out when it is built.
/// </summary>
public static class KelthFloorState
{
    [ThreadStatic] private static int floor;
    [ThreadStatic] private static bool descending;
    [ThreadStatic] private static bool asked;

    [HostReset]
    private static void Reset() => (floor, descending, asked) = (0, false, false);

    /// <summary>The current floor (1 until the server says another).</summary>
    public static int Floor => Math.Max(floor, 1);

    /// <summary>Whether the character came down from the floor above.</summary>
    public static bool Descending => descending;

    /// <summary>Whether a change of floor was asked and not answered yet (the stairs ask once).</summary>
    public static bool Asked => asked;

    /// <summary>"kelth_floor:floor|way": the floor the server put the character on; a number below 1 or unreadable changes nothing.</summary>
    public static void OnFloor(List<string> fields)
    {
        ArgumentNullException.ThrowIfNull(fields);
        if (fields.Count < 1 || !int.TryParse(fields[0], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n) || n < 1)
        {
            Log.Warning("kelth_floor without a floor number is ignored");
            return;
        }

        floor = n;
        descending = fields.Count > 1 && fields[1] == "down";
        asked = false;
    }

    /// <summary>Asks the server for the way ("kelth_floor:up", "down" or "exit"), once until it answers.</summary>
    public static bool Ask(KelthWay way, Action<string> send)
    {
        ArgumentNullException.ThrowIfNull(send);
        if (asked || way == KelthWay.None)
        {
            return false;
        }

        asked = true;
        send("kelth_floor:" + way.ToString().ToLowerInvariant());
        return true;
    }

    /// <summary>The server refused or the scene changed: the stairs may ask again.</summary>
    public static void Release() => asked = false;
}

/// <summary>A stair or the exit portal of a tower floor: the local player walking into it asks the server for that way.</summary>
public sealed class KelthStairs : Behaviour
{
    public KelthWay Way;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other?.GetComponentInParent<LocalPlayerController>() is not { } player || ServerConnector_PlayerServerConnector.Instance is not { } connector)
        {
            return;
        }

        player.positionUpdater?.forceSendPosition();
        KelthFloorState.Ask(Way, m => connector.send_message_to_server(m));
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other?.GetComponentInParent<LocalPlayerController>() != null)
        {
            KelthFloorState.Release();
        }
    }
}

/// <summary>The floor's signpost: shows "Kelth Level " and the floor number over itself, following the manager's seed.</summary>
public sealed class KelthSignpost : Behaviour
{
    public int lastSeed = -1;
    public KelthMapManager? smm;

    protected override void Update()
    {
        smm ??= FindObjectOfType<KelthMapManager>();
        if (smm == null || smm.seed == lastSeed)
        {
            return;
        }

        var text = GetComponent<DistanceText>();
        if (text != null)
        {
            text.messageText = "Kelth Level " + smm.seed.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        lastSeed = smm.seed;
    }
}
