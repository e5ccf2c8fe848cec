namespace Quelvarin.LocalServer;

/// <summary>
/// The Kelth tower: its floors are laid out by the client from the floor number; the server keeps each
/// character's floor (the server variable <see cref="TowerRules.FloorVariable"/>), decides every change
/// of floor and says it with "kelth_floor:floor|way" (way: in, up, down) before the tower's "map".
/// </summary>
public sealed partial class GameServer
{
    /// <summary>
    /// "kelth_floor:up", "down" or "exit": a living character on the tower map goes one floor up (up to
    /// the highest), one down (not below the first) or out by the exit portal to the rules' exit point.
    /// A change sooner than the rules' seconds on a floor, any other way or a character off the tower
    /// is refused (logged, nothing moves).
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
            if (refusal != null)
            {
                Log($"session {session.Id}: \"{me.Name}\" may not take the way \"{LogText.Field(way)}\" in the tower ({refusal}); refused");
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
