namespace Quelvarin.LocalServer;

/// <summary>Travel: a warp to another map, taken by a character standing at it.</summary>
public sealed partial class GameServer
{
    /// <summary>How far beyond a warp's radius the last reported position may lie (the report lags the walk a little).</summary>
    public const float WarpReach = 2.5f;

    /// <summary>
    /// "warp:warp id": a character standing at a warp of its map (within the warp's radius and a little
    /// more) goes to the warp's arrival point on its destination map, facing as the nearest spawn point
    /// there does. A warp its map lacks, a destination that is no map or lies off its ground, or a
    /// character standing elsewhere is refused (logged, nothing moves).
    /// </summary>
    internal void UseWarp(ServerSession session, string rest)
    {
        lock (gate)
        {
            var map = PlacedMap(session);
            var me = session.CharacterName == null ? null : Characters.Find(session.CharacterName);
            if (map == null || me == null)
            {
                return;
            }

            var id = rest.Trim();
            var index = IndexOfWarp(map, id);
            if (index < 0)
            {
                Log($"session {session.Id}: no warp \"{LogText.Field(id)}\" on {map.Id}; refused");
                return;
            }

            var warp = map.Warps[index];
            var target = Content.Map(warp.Destination);
            if (target == null || !target.IsWalkable(warp.Arrival.X, warp.Arrival.Y))
            {
                Log($"session {session.Id}: the warp {warp.WarpId} of {map.Id} leads to no map (\"{LogText.Field(warp.Destination)}\"); refused");
                return;
            }

            var dx = me.X - warp.Position.X;
            var dz = me.Z - warp.Position.Y;
            if (MathF.Sqrt((dx * dx) + (dz * dz)) > warp.Radius + WarpReach)
            {
                Log($"session {session.Id}: \"{me.Name}\" is not at the warp {warp.WarpId} of {map.Id}; refused");
                return;
            }

            if (TutorialHolds(me.Name, map.Id))
            {
                Log($"session {session.Id}: \"{me.Name}\" has not finished the tutorial; the warp {warp.WarpId} of {map.Id} is refused");
                return;
            }

            if (GateHolds(me.Name, target.Id))
            {
                Log($"session {session.Id}: the gate of {target.Id} is sealed for \"{me.Name}\" ({Content.Tower!.GateQuest} not done); the warp {warp.WarpId} of {map.Id} is refused");
                session.Send(CommandText.Line("notification", Content.Tower.GateSealed));
                return;
            }

            Log($"session {session.Id}: \"{me.Name}\" warps from {map.Id} to {target.Id}");
            Relocate(me.Name, target, warp.Arrival.X, warp.Arrival.Y, NearestSpawnYaw(target, warp.Arrival.X, warp.Arrival.Y));
        }
    }

    /// <summary>
    /// "wm_teleport:map id|price|x|z": a living character goes to the arrival point of another map's
    /// world-map entry (its spawn point when that point is off the ground), paying the price the server
    /// sets: nothing to a map with free teleports, else the travel rules' teleport orbs (from the orbs it
    /// holds, else teleport orb items of its bag, which go), else their teleport_coins, taken in the same
    /// change as the move. The price and point the client sends are not used. The answer is
    /// "wm_teleport_result" with True (then "map" and what was paid: "tporbs", "removeitem" or "gold") or
    /// False: an unknown map, the map the character is on, a dead character, neither the orbs nor the
    /// coins, a tutorial not finished on its map, or the tower while its gate holds (with the gate's
    /// "notification") move nothing and take nothing.
    /// </summary>
    internal void WorldMapTeleport(ServerSession session, string rest)
    {
        lock (gate)
        {
            var map = PlacedMap(session);
            var me = session.CharacterName == null ? null : Characters.Find(session.CharacterName);
            if (map == null || me == null)
            {
                return;
            }

            var id = rest.Split('|')[0].Trim();
            var target = Content.Map(id);
            var fare = target == null ? null : TeleportFare(me, target.WorldMap.IsFreeTP);
            var refusal = target == null ? "no such map"
                : target.Id == map.Id ? "already there"
                : me.Hp is <= 0 ? "dead"
                : fare == null ? $"{me.TeleportOrbs} orbs of {Content.Travel.TeleportOrbs} and {me.Coins} coins of {Content.Travel.TeleportCoins}"
                : TutorialHolds(me.Name, map.Id) ? "the tutorial is not finished (its map is left by its portal)"
                : GateHolds(me.Name, target.Id) ? $"the gate of {target.Id} is sealed ({Content.Tower!.GateQuest} not done)"
                : null;
            if (refusal != null)
            {
                Log($"session {session.Id}: \"{me.Name}\" may not teleport to \"{LogText.Field(id)}\" ({refusal}); refused");
                session.Send(CommandText.Line("wm_teleport_result", "False"));
                // The player hears why where it can do something about it.
                var notice = target == null || target.Id == map.Id || me.Hp is <= 0 ? string.Empty
                    : GateHolds(me.Name, target.Id) ? Content.Tower!.GateSealed
                    : fare == null ? Content.Travel.NoFareText
                    : TutorialHolds(me.Name, map.Id) ? Content.Travel.TutorialText
                    : string.Empty;
                if (notice.Length > 0)
                {
                    session.Send(CommandText.Line("notification", notice));
                }

                return;
            }

            var (x, z) = (target!.WorldMap.TpXCoord, target.WorldMap.TpZCoord);
            var (arrival, yaw) = target.IsWalkable(x, z) ? (new Vector2(x, z), NearestSpawnYaw(target, x, z)) : target.Spawn();
            Log($"session {session.Id}: \"{me.Name}\" teleports from {map.Id} to {target.Id} for {fare!.Value.Paid}");
            session.Send(CommandText.Line("wm_teleport_result", "True"));
            Relocate(me.Name, target, arrival.X, arrival.Y, yaw, fare.Value.Pay);
            foreach (var line in fare.Value.Lines(Characters.Find(me.Name)!))
            {
                session.Send(line);
            }
        }
    }

    /// <summary>What a teleport of a character is paid with: the change to its character, what it was (for the log) and the lines that tell it.</summary>
    private readonly record struct Fare(Func<Character, Character> Pay, string Paid, Func<Character, IEnumerable<string>> Lines);

    /// <summary>
    /// The cheapest way a character pays a teleport: free, its held orbs, orb items of its bag (not locked),
    /// else coins; null when it has neither enough orbs nor the coins.
    /// </summary>
    private Fare? TeleportFare(Character me, bool free)
    {
        var travel = Content.Travel;
        if (free)
        {
            return new Fare(c => c, "nothing (free)", c => [CommandText.Line("gold", CommandText.Number(c.Coins))]);
        }

        if (me.TeleportOrbs >= travel.TeleportOrbs)
        {
            return new Fare(c => c with { TeleportOrbs = c.TeleportOrbs - travel.TeleportOrbs }, $"{travel.TeleportOrbs} held orbs",
                c => [CommandText.Line("tporbs", CommandText.Number(c.TeleportOrbs))]);
        }

        var orbs = me.Items.Where(i => i.Place == ItemPlace.Bag && !i.Locked && string.Equals(i.DataId, travel.OrbItem, StringComparison.Ordinal))
            .OrderBy(i => i.Order).Take((int)Math.Min(travel.TeleportOrbs, int.MaxValue)).ToArray();
        if (orbs.Length >= travel.TeleportOrbs)
        {
            return new Fare(c => Remove(c, orbs, 0), $"{orbs.Length} orb items of the bag ({string.Join(", ", orbs.Select(i => i.WireId))})",
                _ => orbs.Select(i => CommandText.Line("removeitem", i.WireId)));
        }

        return me.Coins >= travel.TeleportCoins
            ? new Fare(c => c with { Coins = c.Coins - travel.TeleportCoins }, $"{travel.TeleportCoins} coins", c => [CommandText.Line("gold", CommandText.Number(c.Coins))])
            : null;
    }

    private static int IndexOfWarp(ServerMap map, string id)
    {
        for (var i = 0; i < map.Warps.Count; i++)
        {
            if (string.Equals(map.Warps[i].WarpId, id, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    private static float NearestSpawnYaw(ServerMap map, float x, float z)
    {
        var best = float.PositiveInfinity;
        var yaw = 0f;
        foreach (var s in map.Spawns)
        {
            var d = ((s.Position.X - x) * (s.Position.X - x)) + ((s.Position.Y - z) * (s.Position.Y - z));
            if (d < best)
            {
                best = d;
                yaw = s.Yaw;
            }
        }

        return yaw;
    }
}
