using System.Globalization;
using Quelvarin.Content.Maps;

namespace Quelvarin.LocalServer;

/// <summary>
/// The fight. The client resolves its own hits and simulates its mobs; the server decides what a kill
/// is worth and keeps what a character has: level, experience, health, stats, coins, loadout and learned
/// skills, by the rules of <see cref="CombatRules"/>. A kill report ("k_mob:kind|level|category") grants
/// the kind's experience and coins only when such a mob can have died there and then: a kind of the
/// map's mob groups, of its own level, near the player's last reported place, and no more of a group's
/// mobs within the group's respawn time than the group holds; anything else grants nothing and is
/// logged. Swings, hits and casts are checked for shape (a cast also against the loadout and the slot's
/// cooldown) and passed on to the others on the map. A reported death ("died") lays the character down;
/// after the respawn delay it rises at its map's respawn place with full health. Health lost to the
/// server's own damage regenerates over time. Every change is stored before its answer leaves.
/// </summary>
public sealed partial class GameServer
{
    private Task? ticker;

    /// <summary>
    /// The kills granted to each character (by name) per mob group (map and the group's place in its
    /// file), oldest first, for as long as the server runs: neither a new arrival on the map nor a
    /// new connection gives a group's dead back before their respawn time. Under the lock.
    /// </summary>
    private readonly Dictionary<string, Dictionary<(string Map, int Group), Queue<DateTimeOffset>>> kills = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>The clock of the timed rules (kill windows, cooldowns, regeneration, respawns); tests set their own.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    private CombatRules Rules => Content.Combat;

    /// <summary>Refuses content whose respawn places are not spawn points of maps that read.</summary>
    private static void CheckRespawnPlaces(ServerContent content)
    {
        var rules = content.Combat;
        foreach (var (map, spawn) in rules.RespawnPlaces.Values.Append(rules.DefaultRespawn))
        {
            if (content.Map(map)?.HasSpawn(spawn) != true)
            {
                throw new FormatException($"{CombatRules.RulesFile}: the respawn place \"{map}:{spawn}\" is not a spawn point of a map that reads.");
            }
        }
    }

    private void StartTicking() => ticker = Task.Run(() => TickAsync(stopping.Token));

    private async Task TickAsync(CancellationToken token)
    {
        using var timer = new PeriodicTimer(Rules.Tick);
        try
        {
            while (await timer.WaitForNextTickAsync(token).ConfigureAwait(false))
            {
                try
                {
                    Tick();
                }
                catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or InvalidOperationException or ObjectDisposedException)
                {
                    Log("the timed rules could not be stored: " + e.Message);
                }
            }
        }
        catch (OperationCanceledException)
        {
            // Stopping.
        }
    }

    /// <summary>
    /// Runs the timed rules now: the dead whose time has come rise, and the wounded regenerate. A
    /// listening server calls it every tick; a server reached in memory only when told (tests move
    /// their <see cref="Clock"/> and call it).
    /// </summary>
    public void Tick()
    {
        var now = Clock.GetUtcNow();
        var healed = new List<(ServerSession Session, int Hp)>();
        lock (gate)
        {
            foreach (var session in sessions.ToArray())
            {
                if (!session.IsOpen || !session.Placed || session.CharacterName == null)
                {
                    continue;
                }

                if (session.RiseAt is { } rise)
                {
                    if (now >= rise)
                    {
                        Rise(session);
                    }
                }
                else if (Regenerate(session, now) is { } hp)
                {
                    healed.Add((session, hp));
                }
            }

            if (healed.Count > 0)
            {
                Characters.SaveUnsaved();
                foreach (var (session, hp) in healed)
                {
                    session.Send(CommandText.Line("hp", Text(hp)));
                }
            }
        }
    }

    /// <summary>Health after the regeneration ticks due by now (kept, not yet stored), or null when nothing changed. Under the lock.</summary>
    private int? Regenerate(ServerSession session, DateTimeOffset now)
    {
        var me = Characters.Find(session.CharacterName!);
        var map = Content.Map(session.MapId);
        if (me == null || map == null || map.Kind == Map_MapKind.Pvp || now < session.RegenDue)
        {
            return null;
        }

        var hp = Rules.HpOf(me);
        var max = Rules.MaxHp(me);
        if (hp == 0 || hp >= max)
        {
            return null;
        }

        var ticks = 1 + (long)Math.Min((now - session.RegenDue) / Rules.RegenTick, max);
        var healed = (int)Math.Min(max, hp + (ticks * Rules.RegenAmount(me)));
        session.RegenDue += Rules.RegenTick * ticks;
        Characters.Update(me.Name, c => c with { Hp = healed }, save: false);
        return healed;
    }

    /// <summary>
    /// Damage the server itself deals to a character in play (not the mobs' hits, which the client
    /// resolves): stored, then "ply_take_damage:name|damage|health|maximum" to it and the others on its
    /// map; regeneration waits its delay. False when the character is not on a map or already dead.
    /// </summary>
    public bool Damage(string characterName, int amount)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(amount);
        lock (gate)
        {
            var session = sessions.Find(s => s.IsOpen && s.Placed && string.Equals(s.CharacterName, characterName, StringComparison.OrdinalIgnoreCase));
            var me = session == null ? null : Characters.Find(session.CharacterName!);
            if (session == null || me == null || session.RiseAt != null || Rules.HpOf(me) == 0)
            {
                return false;
            }

            var hp = Math.Max(0, Rules.HpOf(me) - amount);
            var hurt = Characters.Update(me.Name, c => c with { Hp = hp })!;
            session.RegenDue = Clock.GetUtcNow() + Rules.RegenDelay;
            var line = CommandText.Line("ply_take_damage", hurt.Name, Text(amount), Text(hp), Text(Rules.MaxHp(hurt)));
            session.Send(line);
            ToOthersOnMap(session, line);
            return true;
        }
    }

    /// <summary>A character entering play: ready to fight, and one that died and left before it rose stands at its respawn place.</summary>
    private Character ReadyToFight(Character c)
    {
        if (c.Hp == 0)
        {
            var (mapId, spawnName) = Rules.RespawnFor(c.MapId);
            var spawn = Content.Map(mapId)!.Spawn(spawnName);
            c = c with { MapId = mapId, X = spawn.Position.X, Z = spawn.Position.Y, Yaw = CommandText.Heading(spawn.Yaw), HasPosition = true };
        }

        return Rules.Prepare(c);
    }

    /// <summary>What a placed character hears of itself: health, level, experience, limits, attack, stats, coins, skills and the loadout. Under the lock.</summary>
    private void SendFightState(ServerSession session, Character me)
    {
        session.RegenDue = Clock.GetUtcNow() + Rules.RegenDelay;
        session.Send(CommandText.Line("hp", Text(Rules.HpOf(me))));
        session.Send(CommandText.Line("maxhp", Text(Rules.MaxHp(me))));
        session.Send(CommandText.Line("level", me.Name, Text(me.Level)));
        session.Send(ExperienceLine(me));
        session.Send(CommandText.Line("maxlevel", Text(Settings.MaxLevel), Text(Settings.MaxEffectiveLevel)));
        session.Send(AttackLine(me));
        session.Send(StatsLine(me));
        session.Send(CommandText.Line("gold", CommandText.Number(me.Coins)));
        session.Send(SkillsLine(me));
        session.Send(LoadoutLine(me));
        session.Send(CommandText.Line("reset_tickets", Text(me.ResetTickets)));
        session.Send(PotionsLine(me));
        session.Send(CommandText.Line("set_pvp_map", Content.Map(session.MapId)?.Kind == Map_MapKind.Pvp ? "true" : "false"));
    }

    /// <summary>"k_mob:kind|level|category": the kind's experience and coins, once per mob that can have died; anything else is logged and grants nothing.</summary>
    internal void ReportKill(ServerSession session, string rest)
    {
        lock (gate)
        {
            var map = PlacedMap(session);
            var me = map == null ? null : Characters.Find(session.CharacterName!);
            if (map == null || me == null)
            {
                session.Note("a kill report off the map grants nothing");
                return;
            }

            var now = Clock.GetUtcNow();
            var refusal = KillRefusal(session, map, me, rest.Split('|'), now, out var kind, out var group);
            if (refusal != null)
            {
                session.Note($"kill report \"{LogText.Field(rest, 80)}\" grants nothing: {refusal}");
                return;
            }

            var (experience, coins) = Rules.KillReward(kind!, Math.Min(me.Level, Settings.MaxEffectiveLevel));
            var drops = LootOf(kind!);
            var loot = new List<string>();
            var after = Characters.Update(me.Name, c => GiveLoot(Rules.GrantExperience(c, experience, Settings.MaxLevel) with
            {
                Coins = c.Coins > long.MaxValue - coins ? long.MaxValue : c.Coins + coins,
                HealthPotions = Math.Max(c.HealthPotions, Math.Min(Rules.MostPotions, c.HealthPotions + Rules.PotionsPerKill)),
            }, drops, loot))!;
            GroupDeaths(me.Name, map.Id, group).Enqueue(now);
            CountQuestKill(session, me.Name, kind!.Id);
            session.Send(CommandText.Line("exp_hitsplat", Text(ClampInt(experience))));
            session.Send(CommandText.Line("gold_hitsplat", Text(ClampInt(coins))));
            foreach (var line in loot)
            {
                if (!line.StartsWith("gold:", StringComparison.Ordinal))
                {
                    Deliver(session, line);
                }
            }

            session.Send(CommandText.Line("gold", CommandText.Number(after.Coins)));
            session.Send(PotionsLine(after));
            if (after.Level != me.Level)
            {
                Log($"session {session.Id}: \"{after.Name}\" reached level {after.Level}");
                var level = CommandText.Line("level", after.Name, Text(after.Level));
                session.Send(level);
                ToOthersOnMap(session, level);
                session.Send(CommandText.Line("maxhp", Text(Rules.MaxHp(after))));
                session.Send(CommandText.Line("hp", Text(Rules.HpOf(after))));
                session.Send(StatsLine(after));
                SendStatSheet(session, subscribe: false);
            }

            session.Send(ExperienceLine(after));
        }
    }

    /// <summary>Why a kill report cannot be of a mob that died, or null with the kind and the group it died in. Under the lock.</summary>
    private string? KillRefusal(ServerSession session, ServerMap map, Character me, string[] fields, DateTimeOffset now, out MobKind? kind, out int group)
    {
        kind = null;
        group = -1;
        if (fields.Length != 3 || !int.TryParse(fields[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var level)
            || !int.TryParse(fields[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _))
        {
            return "not a kill report";
        }

        kind = Rules.Mob(fields[0]);
        if (kind == null)
        {
            return "no such mob kind";
        }

        if (level != kind.Level)
        {
            return $"a {kind.Id} is of level {kind.Level}";
        }

        if (session.RiseAt != null || Rules.HpOf(me) == 0)
        {
            return "the player is dead";
        }

        var id = kind.Id;
        var groups = Enumerable.Range(0, map.MobGroups.Count).Where(i => map.MobGroups[i].MobId == id).ToArray();
        if (groups.Length == 0)
        {
            return $"no {id} lives on {map.Id}";
        }

        var near = groups.Select(i => (Index: i, Distance: map.MobGroups[i].Area.DistanceOutside(me.X, me.Z)))
            .Where(g => g.Distance <= Rules.KillReach).OrderBy(g => g.Distance).ToArray();
        if (near.Length == 0)
        {
            return $"the player at {CommandText.Number(me.X)}, {CommandText.Number(me.Z)} is far from every {kind.Id} group";
        }

        foreach (var (index, _) in near)
        {
            var mobs = map.MobGroups[index];
            var deaths = GroupDeaths(me.Name, map.Id, index);
            var window = TimeSpan.FromSeconds(mobs.RespawnSeconds);
            while (deaths.Count > 0 && now - deaths.Peek() >= window)
            {
                deaths.Dequeue();
            }

            if (deaths.Count < mobs.Count)
            {
                group = index;
                return null;
            }
        }

        return $"every {kind.Id} nearby died within its respawn time";
    }

    private Queue<DateTimeOffset> GroupDeaths(string character, string mapId, int group)
    {
        if (!kills.TryGetValue(character, out var groups))
        {
            groups = new Dictionary<(string Map, int Group), Queue<DateTimeOffset>>();
            kills[character] = groups;
        }

        var key = (mapId.ToLowerInvariant(), group);
        if (!groups.TryGetValue(key, out var deaths))
        {
            deaths = new Queue<DateTimeOffset>();
            groups[key] = deaths;
        }

        return deaths;
    }

    /// <summary>
    /// "ply_attack:|x|z" (a swing at a point near the player) is passed on as "ply_attack:name|x|z";
    /// "ply_attack:mob|died|kind|x|z|id" (a hit on a mob of the map, near the player) as
    /// "ply_attack_mob:name|died|kind|x|z|id". Anything else is logged and goes nowhere.
    /// </summary>
    internal void RelayAttack(ServerSession session, string rest)
    {
        var fields = rest.Split('|');
        lock (gate)
        {
            var map = PlacedMap(session);
            var me = map == null ? null : Characters.Find(session.CharacterName!);
            if (map == null || me == null)
            {
                return;
            }

            if (fields[0] == "player" && fields.Length == 3)
            {
                HitPlayer(session, map, me, fields[1], fields[2]);
                return;
            }

            if (fields[0] == "skill" && fields.Length == 4)
            {
                HitPlayerWithSkill(session, map, me, fields[1], fields[2], fields[3]);
                return;
            }

            var line = session.RiseAt != null ? null : fields[0] switch
            {
                "" when fields.Length == 3 => Swing(me, fields),
                "mob" when fields.Length == 6 => MobHit(map, me, fields),
                _ => null,
            };
            if (line == null)
            {
                session.Note($"attack \"{LogText.Field(rest, 80)}\" is not passed on");
                return;
            }

            ToOthersOnMap(session, line);
            if (fields[0].Length == 0 && CommandText.TryReadNumber(fields[1], out var x) && CommandText.TryReadNumber(fields[2], out var z))
            {
                SwingAtOlderMobs(session, me, x, z);
            }
        }
    }

    /// <summary>
    /// "ply_attack:player|name|damage" where players fight: a living attacker strikes a living player of
    /// the same map within the reach of its last reported place, no sooner than its attack cooldown
    /// after its last such hit, for at most what its damage allows. The target loses the damage
    /// (stored, "ply_take_damage" to it and the map); anything else is logged and deals nothing. Under the lock.
    /// </summary>
    private void HitPlayer(ServerSession session, ServerMap map, Character me, string targetName, string damageText)
    {
        var now = Clock.GetUtcNow();
        var target = PlayerOnMap(session, targetName);
        var them = target == null ? null : Characters.Find(target.CharacterName!);
        string? refusal = map.Kind != Map_MapKind.Pvp ? "players do not fight on this map"
            : session.RiseAt != null || Rules.HpOf(me) == 0 ? "the attacker is dead"
            : them == null ? "no such player on the map"
            : target!.RiseAt != null || Rules.HpOf(them) == 0 ? "the target is dead"
            : !int.TryParse(damageText, NumberStyles.None, CultureInfo.InvariantCulture, out var damage) || damage < 1 ? "not a number of hit points"
            : damage > Rules.MostPlayerHit(me) ? $"more than the attacker can deal ({Rules.MostPlayerHit(me)})"
            : Vector2.Distance(new Vector2(me.X, me.Z), new Vector2(them.X, them.Z)) > Rules.PlayerHitReach ? "the target is out of reach"
            : now - session.LastPlayerHit < TimeSpan.FromSeconds(Rules.AttackCooldown(me)) - Rules.CooldownTolerance ? "sooner than the attack cooldown"
            : null;
        if (refusal != null)
        {
            session.Note($"hit on player \"{LogText.Field(targetName, 40)}\" deals nothing: {refusal}");
            return;
        }

        session.LastPlayerHit = now;
        Damage(them!.Name, int.Parse(damageText, NumberStyles.None, CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// "ply_attack:skill|name|skill id|damage" where players fight: a skill that hurts players, cast
    /// from the attacker's loadout and passed on no longer ago than the skill hits' window, strikes
    /// a living player of the map within the skill's reach, once per cast, for at most the skill's
    /// ceiling. The target loses the damage as for a swing; anything else is logged and deals nothing. Under the lock.
    /// </summary>
    private void HitPlayerWithSkill(ServerSession session, ServerMap map, Character me, string targetName, string skill, string damageText)
    {
        var now = Clock.GetUtcNow();
        var target = PlayerOnMap(session, targetName);
        var them = target == null ? null : Characters.Find(target.CharacterName!);
        var slot = skill.Length == 0 ? -1 : skill == me.Skill1 ? 0 : skill == me.Skill2 ? 1 : -1;
        var known = Rules.PlayerSkillHits.TryGetValue(skill, out var hit);
        var damage = 0;
        string? refusal = map.Kind != Map_MapKind.Pvp ? "players do not fight on this map"
            : session.RiseAt != null || Rules.HpOf(me) == 0 ? "the attacker is dead"
            : them == null ? "no such player on the map"
            : target!.RiseAt != null || Rules.HpOf(them) == 0 ? "the target is dead"
            : !known ? "the skill does not hurt players"
            : slot < 0 ? "the skill is in no loadout slot"
            : now - session.LastCast[slot] > Rules.SkillHitWindow ? "no cast of the skill was passed on just before"
            : session.StruckSinceCast[slot].Contains(them.Name) ? "the cast has struck that player already"
            : !int.TryParse(damageText, NumberStyles.None, CultureInfo.InvariantCulture, out damage) || damage < 1 ? "not a number of hit points"
            : damage > Rules.MostPlayerSkillHit(me, hit) ? $"more than the skill can deal ({Rules.MostPlayerSkillHit(me, hit)})"
            : Vector2.Distance(new Vector2(me.X, me.Z), new Vector2(them.X, them.Z)) > hit.Reach ? "the target is out of the skill's reach"
            : null;
        if (refusal != null)
        {
            session.Note($"skill hit \"{LogText.Field(skill, 40)}\" on player \"{LogText.Field(targetName, 40)}\" deals nothing: {refusal}");
            return;
        }

        session.StruckSinceCast[slot].Add(them!.Name);
        Damage(them.Name, damage);
    }

    /// <summary>Another placed player of the session's map, by name (any letter case), or null. Under the lock.</summary>
    private ServerSession? PlayerOnMap(ServerSession session, string name) =>
        sessions.Find(s => s != session && s.IsOpen && s.Placed && string.Equals(s.MapId, session.MapId, StringComparison.OrdinalIgnoreCase)
            && string.Equals(s.CharacterName, name, StringComparison.OrdinalIgnoreCase));

    private string? Swing(Character me, string[] fields) =>
        Near(me, fields[1], fields[2], Rules.SwingReach, out var x, out var z)
            ? CommandText.Line("ply_attack", me.Name, CommandText.Number(x), CommandText.Number(z))
            : null;

    private string? MobHit(ServerMap map, Character me, string[] fields)
    {
        if (!bool.TryParse(fields[1], out var died) || !map.MobGroups.Any(g => g.MobId == fields[2])
            || !int.TryParse(fields[5], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var id)
            || !Near(me, fields[3], fields[4], Rules.HitReach, out var x, out var z))
        {
            return null;
        }

        return CommandText.Line("ply_attack_mob", me.Name, died ? "True" : "False", fields[2], CommandText.Number(x), CommandText.Number(z), Text(id));
    }

    /// <summary>Whether two fields are a point within a reach of the character's last reported place.</summary>
    private static bool Near(Character me, string xText, string zText, float reach, out float x, out float z)
    {
        z = 0;
        return CommandText.TryReadNumber(xText, out x) && CommandText.TryReadNumber(zText, out z)
            && Vector2.Distance(new Vector2(x, z), new Vector2(me.X, me.Z)) <= reach;
    }

    /// <summary>"skill:id": a skill of the loadout whose slot has cooled down is passed on as "skill:name|id"; anything else is logged and goes nowhere.</summary>
    internal void RelayCast(ServerSession session, string skill)
    {
        lock (gate)
        {
            var me = PlacedMap(session) == null ? null : Characters.Find(session.CharacterName!);
            if (me == null)
            {
                return;
            }

            var now = Clock.GetUtcNow();
            var slot = skill.Length == 0 ? -1 : skill == me.Skill1 ? 0 : skill == me.Skill2 ? 1 : -1;
            string? refusal = session.RiseAt != null ? "the player is dead" : slot < 0 ? "the skill is in no loadout slot" : null;
            if (refusal == null && now - session.LastCast[slot] < TimeSpan.FromSeconds(Rules.ActiveSkillCooldowns[skill]) - Rules.CooldownTolerance)
            {
                refusal = "its slot is still cooling down";
            }

            if (refusal != null)
            {
                session.Note($"cast of \"{LogText.Field(skill, 40)}\" is not passed on: {refusal}");
                return;
            }

            session.LastCast[slot] = now;
            session.StruckSinceCast[slot].Clear();
            ToOthersOnMap(session, CommandText.Line("skill", me.Name, skill));
        }
    }

    /// <summary>"misc_anim:name" (an emote of lower-case letters, digits and "_") is passed on as "misc_anim:player|name".</summary>
    internal void RelayEmote(ServerSession session, string name)
    {
        if (name.Length is 0 or > 32 || !name.All(c => char.IsAsciiLetterLower(c) || char.IsAsciiDigit(c) || c == '_'))
        {
            session.Note($"emote \"{LogText.Field(name, 40)}\" is not passed on");
            return;
        }

        lock (gate)
        {
            if (PlacedMap(session) != null && session.RiseAt == null)
            {
                ToOthersOnMap(session, CommandText.Line("misc_anim", session.CharacterName!, name));
            }
        }
    }

    /// <summary>"died": the character lies dead (stored), the others on the map hear "ply_die:name", and after the respawn delay it rises.</summary>
    internal void Died(ServerSession session)
    {
        lock (gate)
        {
            var me = PlacedMap(session) == null ? null : Characters.Find(session.CharacterName!);
            if (me == null || session.RiseAt != null)
            {
                session.Note("\"died\" off the map or while dead is ignored");
                return;
            }

            Characters.Update(me.Name, c => c with { Hp = 0 });
            session.RiseAt = Clock.GetUtcNow() + Rules.RespawnDelay;
            Log($"session {session.Id}: \"{me.Name}\" died on {session.MapId}");
            ToOthersOnMap(session, CommandText.Line("ply_die", me.Name));
            if (Rules.RespawnDelay <= TimeSpan.Zero)
            {
                Rise(session);
            }
        }
    }

    /// <summary>
    /// A dead character rises with full health at its map's respawn place: on the same map it is put
    /// there ("position" to it and the others, then "hp"); a place on another map sends it there. Under the lock.
    /// </summary>
    private void Rise(ServerSession session)
    {
        session.RiseAt = null;
        var (mapId, spawnName) = Rules.RespawnFor(session.MapId!);
        if (!string.Equals(mapId, session.MapId, StringComparison.OrdinalIgnoreCase))
        {
            SendToMap(session.CharacterName!, mapId, spawnName, c => c with { Hp = Rules.MaxHp(c) });
            return;
        }

        var spawn = Content.Map(mapId)!.Spawn(spawnName);
        var risen = Characters.Update(session.CharacterName!, c => c with
        {
            X = spawn.Position.X, Z = spawn.Position.Y, Yaw = CommandText.Heading(spawn.Yaw), Hp = Rules.MaxHp(c),
        });
        if (risen == null)
        {
            return;
        }

        var place = PositionLine("position", risen);
        session.Send(place);
        ToOthersOnMap(session, place);
        session.Send(CommandText.Line("hp", Text(Rules.HpOf(risen))));
    }

    /// <summary>"learn_skill:id": a passive skill the learning rule allows joins the learned ones; the answer is "ply_skills" either way.</summary>
    internal void LearnSkill(ServerSession session, string skill) => Answer(session, me =>
    {
        var refusal = Rules.LearnRefusal(me, skill, Settings.MaxEffectiveLevel);
        return (refusal, refusal != null ? me : me with { LearnedSkills = [.. me.LearnedSkills, skill] });
    }, c => [SkillsLine(c)]);

    /// <summary>"reset_skills": one reset ticket undoes every learned passive skill; the answer is "ply_skills" and "reset_tickets" either way.</summary>
    internal void ResetSkills(ServerSession session) => Answer(
        session,
        me => me.ResetTickets < 1 ? ("no reset ticket", me) : (null, me with { LearnedSkills = [], ResetTickets = me.ResetTickets - 1 }),
        c => [SkillsLine(c), CommandText.Line("reset_tickets", Text(c.ResetTickets))]);

    /// <summary>"incr:str|def|dex|vit": an unspent stat point raises that stat; the answer is "stats" and "maxhp" (and the stat sheet, when asked for).</summary>
    internal void RaiseStat(ServerSession session, string stat)
    {
        RaiseStatOnly(session, stat);
        SendStatSheet(session, subscribe: false);
    }

    private void RaiseStatOnly(ServerSession session, string stat) => Answer(session, me =>
    {
        var s = Rules.StatsOf(me);
        CharacterStats? raised = s.Points < 1 ? null : stat switch
        {
            "str" => s with { Strength = s.Strength + 1, Points = s.Points - 1 },
            "def" => s with { Defence = s.Defence + 1, Points = s.Points - 1 },
            "dex" => s with { Dexterity = s.Dexterity + 1, Points = s.Points - 1 },
            "vit" => s with { Vitality = s.Vitality + 1, Points = s.Points - 1 },
            _ => null,
        };
        return raised == null ? ("no stat point or no such stat", me) : (null, me with { Stats = raised });
    }, c => [StatsLine(c), CommandText.Line("maxhp", Text(Rules.MaxHp(c)))]);

    /// <summary>
    /// A character's request about itself: the change is decided on the stored character, stored in
    /// one transaction when allowed (a refusal is logged), and the answer tells what now stands. Under the lock.
    /// </summary>
    private void Answer(ServerSession session, Func<Character, (string? Refusal, Character Changed)> decide, Func<Character, string[]> answer)
    {
        lock (gate)
        {
            var me = session.CharacterName == null || !session.IsOpen ? null : Characters.Find(session.CharacterName);
            if (me == null)
            {
                session.Note("a request about a character before playing one is ignored");
                return;
            }

            var (refusal, changed) = decide(me);
            if (refusal != null)
            {
                session.Note($"request refused: {refusal}");
            }
            else if (!ReferenceEquals(changed, me))
            {
                me = Characters.Update(me.Name, _ => changed) ?? me;
            }

            foreach (var line in answer(me))
            {
                session.Send(line);
            }
        }
    }

    /// <summary>
    /// "health_pots:charges": the client reports its charges after drinking and after a kill. A
    /// drink is taken only from a living character and only as whole potions (the stored charges less
    /// one or more): it is stored. More than stored is not taken from the client (a kill adds its share
    /// when the server grants it, and says so), and neither is anything else: a refused report is
    /// answered with the charges the server keeps.
    /// </summary>
    internal void ReportPotions(ServerSession session, string rest)
    {
        var refused = false;
        Answer(session, me =>
        {
            var reported = CommandText.TryReadNumber(rest, out var charges) && charges >= 0 ? CombatRules.Hundredths(charges) : -1;
            var drunk = me.HealthPotions - reported;
            var refusal = reported < 0 ? "not a number of charges"
                : drunk <= 0 ? null
                : session.RiseAt != null || Rules.HpOf(me) == 0 ? "a dead character drinks nothing"
                : drunk % 100 != 0 ? "not a whole number of potions drunk"
                : null;
            refused = refusal != null;
            // The client heals itself over a few seconds; the stored health takes the whole heal at once.
            return (refusal, refusal == null && drunk > 0
                ? me with { HealthPotions = reported, Hp = (int)Math.Min(Rules.MaxHp(me), (long)Rules.HpOf(me) + ((long)(drunk / 100) * Rules.PotionHeal(me))) }
                : me);
        }, c => refused ? [PotionsLine(c)] : []);
    }

    private static string PotionsLine(Character c) => CommandText.Line("health_pots", CommandText.Number(c.HealthPotions / 100.0));

    private string AttackLine(Character c)
    {
        var cls = Rules.ClassOf(c);
        return CommandText.Line("attack_info", c.Name, CommandText.Number(Rules.AttackCooldown(c)), Text(cls.Combo), cls.Slash);
    }

    /// <summary>"stats:strength|vitality|damage|attack cooldown", worn gear included.</summary>
    private string StatsLine(Character c) =>
        CommandText.Line("stats", Text(Rules.Strength(c)), Text(Rules.Vitality(c)), Text(Rules.Damage(c)), CommandText.Number(Rules.AttackCooldown(c)));

    private string ExperienceLine(Character c) =>
        CommandText.Line("exp", CommandText.Number(c.Experience), CommandText.Number(Rules.ExperienceToNextLevel(c.Level)));

    private static string SkillsLine(Character c) => CommandText.Line("ply_skills", [.. c.LearnedSkills]);

    private static int ClampInt(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);
}
