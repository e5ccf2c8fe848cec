using Quelvarin.Content.Kelth;

namespace Quelvarin.LocalServer;

/// <summary>
/// The Kelth tower: every floor is laid out from its number (<see cref="KelthFloorLayout"/>, the same
/// layout the client builds); the server keeps each character's floor (the server variable
/// <see cref="TowerRules.FloorVariable"/>), places an arriving character beside the stair it came by,
/// decides every change of floor and says it with "kelth_floor:floor|way" (way: in, up, down) before the
/// tower's "map". Each floor is a room of its own (<see cref="TowerRoom"/>).
/// </summary>
public sealed partial class GameServer
{
    /// <summary>Where the stairs and the portal of each floor laid out so far stand (cell units).</summary>
    private readonly Dictionary<int, (Vector2 Up, Vector2 Down, Vector2 Portal, Vector2 FromBelow, Vector2 FromAbove)> kelthFloors = new();

    /// <summary>The message a character hears when a way of the tower is refused for where it stands.</summary>
    public static string StairRefusal(string way) => way switch
    {
        "up" => "Step onto the stair up to climb to the next floor.",
        "down" => "Step onto the stair down to go down a floor.",
        _ => "Step into the portal to leave the tower.",
    };

    /// <summary>
    /// "kelth_floor:up", "down" or "exit": a living character on the tower map standing at the way's
    /// stair (up or down) or at the portal (exit), by its last reported position, goes one floor up (up
    /// to the highest), one down (not below the first) or out by the exit portal to the rules' exit point.
    /// A change sooner than the rules' seconds on a floor, any other way or a character off the tower
    /// is refused (logged, nothing moves); one standing away from the way's stair also hears why
    /// ("notification").
    /// </summary>
    internal void ChangeKelthFloor(ServerSession session, string rest)
    {
        lock (gate)
        {
            var map = PlacedMap(session);
            var me = session.CharacterName == null ? null : Characters.Find(session.CharacterName);
            var tower = Content.Tower;
            if (map == null || me == null)
            {
                return;
            }

            var way = rest.Trim();
            var floor = KelthFloor(me.Name);
            var next = way switch
            {
                "up" => floor + 1,
                "down" => floor - 1,
                "exit" => 0,
                _ => -1,
            };
            var onFloor = (Clock.GetUtcNow() - session.FloorSince).TotalSeconds;
            var refusal = tower == null || !string.Equals(map.Id, tower.MapId, StringComparison.OrdinalIgnoreCase) ? "not in the tower"
                : next < 0 ? "no such way"
                : me.Hp is <= 0 ? "dead"
                : onFloor < tower.MinSecondsOnFloor ? $"{onFloor:0.0} s on the floor"
                : way == "up" && next > tower.HighestFloor ? "the highest floor"
                : way == "down" && next < tower.FirstFloor ? "the first floor"
                : null;
            var away = refusal == null ? AwayFromStair(me, floor, way, tower!) : null;
            if (refusal != null || away != null)
            {
                Log($"session {session.Id}: \"{me.Name}\" may not take the way \"{LogText.Field(way)}\" in the tower ({refusal ?? away}); refused");
                if (away != null)
                {
                    session.Send(CommandText.Line("notification", StairRefusal(way)));
                }

                return;
            }

            if (way == "exit")
            {
                var exit = Content.Map(tower!.ExitMapId)!;
                Log($"session {session.Id}: \"{me.Name}\" leaves the tower from floor {floor}");
                Relocate(me.Name, exit, tower.ExitX, tower.ExitZ, NearestSpawnYaw(exit, tower.ExitX, tower.ExitZ));
                return;
            }

            Variables.Set(me.Name, TowerRules.FloorVariable, next);
            Log($"session {session.Id}: \"{me.Name}\" goes {way} to floor {next} of the tower");
            var spawn = map.Spawn();
            Relocate(me.Name, map, spawn.Position.X, spawn.Position.Y, spawn.Yaw, towerWay: way);
        }
    }

    /// <summary>
    /// Whether the tower's gate keeps a character out of a map: the tower, while the character has not
    /// done the gate quest's steps the rules name. Under the lock.
    /// </summary>
    private bool GateHolds(string character, string mapId)
    {
        var tower = Content.Tower;
        return tower != null && tower.GateQuest.Length > 0 && string.Equals(mapId, tower.MapId, StringComparison.OrdinalIgnoreCase)
            && !HasDoneQuestSteps(character, tower.GateQuest, tower.GateSteps);
    }

    /// <summary>Why a character's last reported position is not at the stair (or portal) of a way on its floor; null when it is. Under the lock.</summary>
    private string? AwayFromStair(Character me, int floor, string way, TowerRules tower)
    {
        var spots = KelthSpots(floor);
        var stair = way switch
        {
            "up" => spots.Up,
            "down" => spots.Down,
            _ => spots.Portal,
        };
        var distance = Vector2.Distance(new Vector2(me.X, me.Z), stair);
        return distance <= tower.StairReach ? null
            : string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{distance:0.0} from the {(way == "exit" ? "portal" : "stair " + way)} at {stair.X:0.#},{stair.Y:0.#} of floor {floor}, reach {tower.StairReach:0.#}");
    }

    /// <summary>The world points of a floor's stairs, portal and arrival cells (laid out once per floor). Under the lock.</summary>
    private (Vector2 Up, Vector2 Down, Vector2 Portal, Vector2 FromBelow, Vector2 FromAbove) KelthSpots(int floor)
    {
        if (!kelthFloors.TryGetValue(floor, out var spots))
        {
            var layout = KelthFloorLayout.Generate(floor, KelthFloorLayout.PartsSets, descending: false);
            spots = (KelthFloorLayout.CellCentre(layout.StairUpSpot), KelthFloorLayout.CellCentre(layout.StairDownSpot), KelthFloorLayout.CellCentre(layout.PortalSpot),
                KelthFloorLayout.CellCentre(layout.ArrivalCell(descending: false)), KelthFloorLayout.CellCentre(layout.ArrivalCell(descending: true)));
            kelthFloors[floor] = spots;
        }

        return spots;
    }

    /// <summary>
    /// Where a character moved to the tower map arrives: beside the stair down of its floor when it comes
    /// up or in, beside the stair up when it comes down (as the client lays it out). Null off the tower. Under the lock.
    /// </summary>
    private Vector2? TowerArrival(string character, string fromMap, ServerMap to, string? way)
    {
        var tower = Content.Tower;
        if (tower == null || !string.Equals(to.Id, tower.MapId, StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }

        var floor = way == null && !string.Equals(fromMap, to.Id, StringComparison.OrdinalIgnoreCase) ? tower.FirstFloor : KelthFloor(character);
        var spots = KelthSpots(floor);
        return way == "down" ? spots.FromAbove : spots.FromBelow;
    }

    /// <summary>The room of a tower floor: each floor is a room of its own, whose players see and hear only each other.</summary>
    public static string TowerRoom(string towerMapId, int floor) => towerMapId + "#" + floor.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The room a character is placed in on a map: the map itself, or on the tower its floor's room.</summary>
    private string RoomOf(string mapId, string character)
    {
        var tower = Content.Tower;
        return tower != null && string.Equals(mapId, tower.MapId, StringComparison.OrdinalIgnoreCase) ? TowerRoom(tower.MapId, KelthFloor(character)) : mapId;
    }

    /// <summary>A character's tower floor: the stored one, else the first.</summary>
    public int KelthFloor(string character)
    {
        var tower = Content.Tower;
        var stored = Variables.Get(character, TowerRules.FloorVariable);
        return tower == null ? 1 : stored >= tower.FirstFloor && stored <= tower.HighestFloor ? stored : tower.FirstFloor;
    }

    /// <summary>
    /// Before the tower's "map" reaches a client: its floor and the way it came. A character coming in
    /// from another map starts on the first floor. Under the lock.
    /// </summary>
    private void SendTowerFloor(ServerSession session, string character, string fromMap, ServerMap to, string? way)
    {
        var tower = Content.Tower;
        if (tower == null || !string.Equals(to.Id, tower.MapId, StringComparison.OrdinalIgnoreCase))
        {
            return;
        }

        if (way == null && !string.Equals(fromMap, to.Id, StringComparison.OrdinalIgnoreCase))
        {
            Variables.Set(character, TowerRules.FloorVariable, tower.FirstFloor);
        }

        session.FloorSince = Clock.GetUtcNow();
        session.Send(CommandText.Line("kelth_floor", Text(KelthFloor(character)), way ?? "in"));
    }
}
