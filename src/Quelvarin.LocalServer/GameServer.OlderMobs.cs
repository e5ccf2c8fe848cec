using System.Numerics;
using Quelvarin.Content.Maps;

namespace Quelvarin.LocalServer;

/// <summary>
/// The maps of the older mob model, whose mobs the server drives (<see cref="OlderMobRules"/>): it sends
/// idle mobs for walks ("mob_move:id|facing|seconds"), a mob after a character who comes near
/// ("mob_chase:id|name"), a character's swing that reaches a mob ("mob_got_hit:id|name"), the attacks it
/// grants ("mob_attack:id", with the damage as "ply_take_damage"), deaths ("mob_die:id") and placings
/// ("mob_pos:id|x|z|facing"). Clients report where mobs walk ("mps:id|x|z|facing"), that a chase ended
/// ("mcc:id") and ask for a chasing mob's attack ("mobattack:id"); the server checks each against the
/// mob's state, its speed and the distances of the rules, and logs what it refuses.
/// </summary>
public sealed partial class GameServer
{
    /// <summary>What the server knows of one server-driven mob.</summary>
    internal sealed class OlderMob(Map_OlderMob line, Map_OlderMobType type)
    {
        public Map_OlderMob Line { get; } = line;

        public Map_OlderMobType Type { get; } = type;

        public Vector2 Place { get; set; } = new(line.X, line.Z);

        public float Facing { get; set; } = line.Facing;

        public DateTimeOffset PlacedAt { get; set; }

        public int Hp { get; set; } = type.BaseHp;

        public string? ChasedBy { get; set; }

        public DateTimeOffset? DeadUntil { get; set; }

        public DateTimeOffset NextAttack { get; set; }

        public DateTimeOffset NextWander { get; set; }
    }

    private readonly Dictionary<string, Dictionary<string, OlderMob>> olderMobs = new(StringComparer.OrdinalIgnoreCase);

    private OlderMobRules OlderRules => Content.OlderMobs;

    /// <summary>The server-driven mobs of a map (made on first use), or null for a map of the live model. Under the lock.</summary>
    private Dictionary<string, OlderMob>? OlderMobsOf(string? mapId)
    {
        if (mapId == null || OlderRules.For(mapId) is not { } lines)
        {
            return null;
        }

        if (!olderMobs.TryGetValue(mapId, out var mobs))
        {
            mobs = new Dictionary<string, OlderMob>(StringComparer.Ordinal);
            foreach (var line in lines.Mobs)
            {
                mobs[line.Id] = new OlderMob(line, lines.Types.First(t => t.Key == line.Type)) { PlacedAt = Clock.GetUtcNow() };
            }

            olderMobs[mapId] = mobs;
        }

        return mobs;
    }

    /// <summary>A session arriving on such a map learns where each mob stands and which lie dead. Under the lock.</summary>
    private void SendOlderMobs(ServerSession session)
    {
        if (OlderMobsOf(session.MapId) is not { } mobs)
        {
            return;
        }

        var now = Clock.GetUtcNow();
        foreach (var mob in mobs.Values)
        {
            Revive(session.MapId!, mob, now);
            session.Send(mob.DeadUntil != null ? CommandText.Line("mob_die", mob.Line.Id) : PlaceLine(mob));
        }
    }

    /// <summary>A character's new place: idle mobs near it start chasing it, others may be sent for a walk. Under the lock.</summary>
    private void NoticeOlderMobs(ServerSession session, Character me)
    {
        if (OlderMobsOf(session.MapId) is not { } mobs)
        {
            return;
        }

        var now = Clock.GetUtcNow();
        var at = new Vector2(me.X, me.Z);
        foreach (var mob in mobs.Values)
        {
            Revive(session.MapId!, mob, now);
            if (mob.DeadUntil != null || mob.ChasedBy != null)
            {
                continue;
            }

            if (Vector2.Distance(mob.Place, at) <= OlderRules.AggroRange && Rules.HpOf(me) > 0 && session.RiseAt == null)
            {
                mob.ChasedBy = me.Name;
                ToMap(session, CommandText.Line("mob_chase", mob.Line.Id, me.Name));
            }
            else if (now >= mob.NextWander)
            {
                mob.NextWander = now + OlderRules.WanderEvery;
                var (lo, hi) = OlderRules.WanderSeconds;
                var seconds = lo + ((float)Dice.NextDouble() * (hi - lo));
                ToMap(session, CommandText.Line("mob_move", mob.Line.Id, Text(Dice.Next(0, 360)), CommandText.Number(seconds)));
            }
        }
    }

    /// <summary>A swing at a point: the first live mob within reach of it takes the character's damage, and dies at 0. Under the lock.</summary>
    private void SwingAtOlderMobs(ServerSession session, Character me, float x, float z)
    {
        if (OlderMobsOf(session.MapId) is not { } mobs)
        {
            return;
        }

        var now = Clock.GetUtcNow();
        foreach (var mob in mobs.Values)
        {
            Revive(session.MapId!, mob, now);
            if (mob.DeadUntil != null || Vector2.Distance(mob.Place, new Vector2(x, z)) > OlderRules.HitReach)
            {
                continue;
            }

            mob.Hp -= Math.Max(1, Rules.Damage(me));
            mob.ChasedBy = me.Name;
            ToMap(session, CommandText.Line("mob_got_hit", mob.Line.Id, me.Name));
            if (mob.Hp <= 0)
            {
                mob.DeadUntil = now + OlderRules.RespawnDelay;
                mob.ChasedBy = null;
                ToMap(session, CommandText.Line("mob_die", mob.Line.Id));
            }

            return;
        }
    }

    /// <summary>"mps:id|x|z|facing": where a mob walked, taken when it could have got there in the time since its last place.</summary>
    internal void OlderMobPosition(ServerSession session, string rest)
    {
        var f = rest.Split('|');
        lock (gate)
        {
            var map = PlacedMap(session);
            if (map == null || f.Length != 4 || FindOlderMob(session, f[0]) is not { } mob)
            {
                session.Note($"mob position \"{LogText.Field(rest, 60)}\" names no mob of the map");
                return;
            }

            var now = Clock.GetUtcNow();
            if (!CommandText.TryReadNumber(f[1], out var x) || !CommandText.TryReadNumber(f[2], out var z) || !CommandText.TryReadNumber(f[3], out var facing)
                || !map.IsWalkable(x, z) || mob.DeadUntil != null)
            {
                session.Note($"mob position \"{LogText.Field(rest, 60)}\" is refused");
                return;
            }

            var reach = (mob.Type.Speed * (float)(now - mob.PlacedAt).TotalSeconds * OlderRules.SpeedFactor) + OlderRules.PositionSlack;
            if (Vector2.Distance(mob.Place, new Vector2(x, z)) > reach)
            {
                session.Note($"mob {mob.Line.Id} cannot have walked to {CommandText.Number(x)}, {CommandText.Number(z)}; placed back");
                session.Send(PlaceLine(mob));
                return;
            }

            mob.Place = new Vector2(x, z);
            mob.Facing = facing;
            mob.PlacedAt = now;
            ToOthersOnMap(session, PlaceLine(mob));
        }
    }

    /// <summary>"mcc:id": the mob gave up its chase of this character.</summary>
    internal void OlderMobChaseEnded(ServerSession session, string id)
    {
        lock (gate)
        {
            if (FindOlderMob(session, id) is { } mob && mob.ChasedBy == session.CharacterName)
            {
                mob.ChasedBy = null;
                mob.NextWander = Clock.GetUtcNow() + OlderRules.WanderEvery;
            }
            else
            {
                session.Note($"chase end \"{LogText.Field(id, 40)}\" names no mob chasing the character");
            }
        }
    }

    /// <summary>"mobattack:id": granted for a live mob chasing this character, within reach of it, once its cooldown has passed.</summary>
    internal void OlderMobAttack(ServerSession session, string id)
    {
        int damage;
        lock (gate)
        {
            var me = PlacedMap(session) == null ? null : Characters.Find(session.CharacterName!);
            var now = Clock.GetUtcNow();
            if (me == null || FindOlderMob(session, id) is not { } mob || mob.DeadUntil != null || mob.ChasedBy != me.Name
                || Vector2.Distance(mob.Place, new Vector2(me.X, me.Z)) > OlderRules.AttackReach || now < mob.NextAttack)
            {
                session.Note($"mob attack \"{LogText.Field(id, 40)}\" is refused");
                return;
            }

            mob.NextAttack = now + OlderRules.AttackCooldown;
            damage = mob.Type.MaxHit > 0 ? Dice.Next(1, mob.Type.MaxHit + 1) : 0;
            ToMap(session, CommandText.Line("mob_attack", mob.Line.Id));
        }

        Damage(session.CharacterName!, damage);
    }

    private OlderMob? FindOlderMob(ServerSession session, string id) =>
        OlderMobsOf(session.MapId) is { } mobs && mobs.TryGetValue(id, out var mob) ? mob : null;

    /// <summary>A dead mob whose time has come stands again at its first place, told to the map.</summary>
    private void Revive(string mapId, OlderMob mob, DateTimeOffset now)
    {
        if (mob.DeadUntil is not { } until || now < until)
        {
            return;
        }

        mob.DeadUntil = null;
        mob.Hp = mob.Type.BaseHp;
        mob.ChasedBy = null;
        mob.Place = new Vector2(mob.Line.X, mob.Line.Z);
        mob.Facing = mob.Line.Facing;
        mob.PlacedAt = now;
        foreach (var s in OnMap(mapId))
        {
            s.Send(PlaceLine(mob));
        }
    }

    private static string PlaceLine(OlderMob mob) =>
        CommandText.Line("mob_pos", mob.Line.Id, CommandText.Number(mob.Place.X), CommandText.Number(mob.Place.Y), CommandText.Number(mob.Facing));

    /// <summary>To the session and everyone else on its map.</summary>
    private void ToMap(ServerSession session, string line)
    {
        session.Send(line);
        ToOthersOnMap(session, line);
    }
}
