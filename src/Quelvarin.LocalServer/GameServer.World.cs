using System.Globalization;
using Quelvarin.Content.Maps;

namespace Quelvarin.LocalServer;

/// <summary>
/// Characters and the world. Error codes of "char_err": 0 not possible now or malformed, 1 name
/// taken, 2 invalid appearance, 3 invalid name, 4 no free character slot, 5 unknown class. Codes of
/// "custom_err": 0 no such character of the account, not possible now or malformed, 1 invalid
/// appearance. Every position a client reports is checked against its map's walkable ground before
/// it is kept or passed on; a refused one sends the client back to the last good position.
/// </summary>
public sealed partial class GameServer
{
    /// <summary>The most points a "path:" may carry.</summary>
    public const int MaxPathPoints = 256;

    /// <summary>The sessions placed in each room (<see cref="ServerSession.Room"/>), in arrival order.</summary>
    private readonly Dictionary<string, List<ServerSession>> onMap = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>The characters placed on a map (in all its rooms), in arrival order within each room.</summary>
    public IReadOnlyList<string> PlayersOn(string mapId)
    {
        lock (gate)
        {
            return OnMap(mapId).Select(s => s.CharacterName!).ToArray();
        }
    }

    /// <summary>The characters placed in a room: a map's id, or a tower floor's (<see cref="TowerRoom"/>).</summary>
    public IReadOnlyList<string> PlayersInRoom(string room)
    {
        lock (gate)
        {
            return onMap.TryGetValue(room, out var list) ? list.Select(s => s.CharacterName!).ToArray() : [];
        }
    }

    /// <summary>The sessions placed on a map, in every room of it. Under the lock.</summary>
    private List<ServerSession> OnMap(string mapId) =>
        onMap.Values.SelectMany(list => list).Where(s => string.Equals(s.MapId, mapId, StringComparison.OrdinalIgnoreCase)).ToList();

    /// <summary>"chars": one "char" per character, the most recently played first, then "char_ok" with the slot count.</summary>
    internal void ListCharacters(ServerSession session, bool created)
    {
        foreach (var c in Characters.ForAccount(session.Account!))
        {
            session.Send(CharLine(c, isNew: false));
        }

        session.Send(CommandText.Line("char_ok", created ? "1" : "0", Text(Settings.CharacterSlots)));
    }

    /// <summary>"new_char:name|class|customisation string".</summary>
    internal void CreateCharacter(ServerSession session, string rest)
    {
        var fields = rest.Split('|');
        var code = CreateCharacter(session, fields, out var created);
        if (created == null)
        {
            session.Note($"character creation refused with code {code}");
            session.Send(CommandText.Line("char_err", Text(code)));
            return;
        }

        Log($"session {session.Id}: \"{session.Account}\" created the character \"{created.Name}\"");
        session.Send(CharLine(created, isNew: true));
        session.Send(CommandText.Line("char_ok", "1", Text(Settings.CharacterSlots)));
    }

    private int CreateCharacter(ServerSession session, string[] fields, out Character? created)
    {
        created = null;
        if (session.CharacterName != null || fields.Length < 3)
        {
            return 0;
        }

        // More fields than three means a "|" inside the name.
        if (fields.Length > 3 || !CharacterStore.IsValidName(fields[0]))
        {
            return 3;
        }

        if (!int.TryParse(fields[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var classId) || CharacterClass.ById(classId) == null)
        {
            return 5;
        }

        var look = Content.Looks.Parse(fields[2]);
        if (look == null)
        {
            return 2;
        }

        var outcome = Characters.Create(session.Account!, fields[0], classId, look, Settings.CharacterSlots, NewCharacterMap, DateTime.UtcNow, out created);
        if (outcome == CreateOutcome.Created)
        {
            // A new character holds its class's start items from the first and wears the start weapon.
            created = Characters.Update(created!.Name, c => WithLoadout(GiveStartItems(c))) ?? created;
        }

        return outcome switch
        {
            CreateOutcome.Created => 0,
            CreateOutcome.NameTaken => 1,
            CreateOutcome.InvalidName => 3,
            _ => 4,
        };
    }

    /// <summary>"custom:name|customisation string": "custom_ok" with the new appearance, or "custom_err".</summary>
    internal void CustomiseCharacter(ServerSession session, string rest)
    {
        var fields = rest.Split('|');
        var character = fields.Length == 2 && session.CharacterName == null ? Characters.Find(session.Account!, fields[0]) : null;
        if (character == null)
        {
            session.Note($"re-customisation refused (no such character of the account, or not now)");
            session.Send("custom_err:0");
            return;
        }

        var look = Content.Looks.Parse(fields[1]);
        var updated = look == null ? null : Characters.Update(character.Name, c => c with { Look = look });
        if (updated == null)
        {
            session.Send("custom_err:1");
            return;
        }

        session.Send(CommandText.Line("custom_ok", [updated.Name, .. updated.Look.BaseAppearance(), "&", .. Appearance(updated)]));
    }

    /// <summary>
    /// "play:name": "class", then "map" for the character's map. A character without a place, or
    /// whose place is gone from the maps, starts at its map's (or the start map's) first spawn point.
    /// A name the account does not hold closes the connection ("close").
    /// </summary>
    internal void Play(ServerSession session, string name)
    {
        if (session.CharacterName != null)
        {
            session.Note($"a second \"play:\" on one connection is ignored");
            return;
        }

        var character = Characters.Find(session.Account!, name);
        if (character == null)
        {
            session.Note($"\"play:\" names no character of \"{session.Account}\"");
            session.Send("close");
            session.Close("play: for an unknown character");
            return;
        }

        var now = DateTime.UtcNow;
        var placed = Characters.Update(character.Name, c => WithLoadout(GiveStartItems(Settle(ReadyToFight(c)))) with { LastPlayedUtc = now })!;
        lock (gate)
        {
            if (!session.IsOpen)
            {
                return;
            }

            session.CharacterName = placed.Name;
            session.MapId = placed.MapId;
            session.Placed = false;
            Log($"session {session.Id}: \"{session.Account}\" plays \"{placed.Name}\" on {placed.MapId}");
            session.Send(CommandText.Line("class", Text(placed.ClassId)));
            if (Content.Map(placed.MapId) is { } playMap)
            {
                SendTowerFloor(session, placed.Name, placed.MapId, playMap, "in");
            }

            session.Send(CommandText.Line("map", placed.MapId));
        }
    }

    /// <summary>A character on a map that exists, at a point of its walkable ground.</summary>
    private Character Settle(Character c)
    {
        var map = Content.Map(c.MapId);
        if (map != null && c.HasPosition && map.IsWalkable(c.X, c.Z))
        {
            return c with { MapId = map.Id };
        }

        map ??= Content.Map(Settings.StartMap)!;
        var spawn = map.Spawn();
        return c with { MapId = map.Id, X = spawn.Position.X, Z = spawn.Position.Y, Yaw = CommandText.Heading(spawn.Yaw), HasPosition = true };
    }

    /// <summary>
    /// "map_loaded": places the character. It hears where it is and what it is (position, speed,
    /// health, level, experience, level limits, attack, stats, coins, skills, its server variables the first time
    /// on a connection, and puppet), then who else is on the map;
    /// they hear of it the same way.
    /// </summary>
    internal void MapLoaded(ServerSession session)
    {
        lock (gate)
        {
            var me = session.CharacterName == null ? null : Characters.Find(session.CharacterName);
            if (me == null || session.MapId == null || !session.IsOpen)
            {
                session.Note($"\"map_loaded\" without a character on its way to a map is ignored");
                return;
            }

            session.Send(PositionLine("position", me));
            session.Send(CommandText.Line("speed", me.Name, CommandText.Number(Rules.WalkSpeed)));
            SendFightState(session, me);
            SendVariables(session, me);
            SendQuests(session, me, session.MapId);
            session.Send(PuppetLine(me));
            if (!session.ItemsSent)
            {
                session.Send(CommandText.Line("no_ads", Settings.NoAds ? "True" : "False"));
                SendItemState(session, me);
                SendCommerceState(session, me);
            }

            session.PickupsLeft = Items.PickupsPerMapEntry;
            session.ServiceOpen = ServiceKind.None;
            session.OpenShop = null;

            var room = RoomOf(session.MapId, me.Name);
            if (!onMap.TryGetValue(room, out var here))
            {
                here = new List<ServerSession>();
                onMap[room] = here;
            }

            foreach (var other in here.ToArray())
            {
                if (other == session)
                {
                    continue;
                }

                var them = Characters.Find(other.CharacterName!);
                if (them != null)
                {
                    Introduce(them, session);
                    Introduce(me, other);
                }
            }

            if (!here.Contains(session))
            {
                here.Add(session);
            }

            session.Room = room;
            session.Placed = true;
            SendOlderMobs(session);
            EnterSocially(session, me);
        }
    }

    /// <summary>Tells a session of a character on its map: where it stands, its looks, level, speed and attack.</summary>
    private void Introduce(Character who, ServerSession to)
    {
        to.Send(PositionLine("position", who));
        to.Send(PuppetLine(who));
        to.Send(CommandText.Line("level", who.Name, Text(who.Level)));
        to.Send(CommandText.Line("speed", who.Name, CommandText.Number(Rules.WalkSpeed)));
        to.Send(AttackLine(who));
        if (who.TitleId >= 0)
        {
            to.Send(TitleLine(who));
        }
    }

    /// <summary>"path:x1|z1|…": passed on to the others on the map as "path:name|x1|z1|…" when every point lies on the ground.</summary>
    internal void RelayPath(ServerSession session, string rest)
    {
        var fields = rest.Split('|');
        var pairs = fields.Length / 2;
        if (!session.Placed || pairs == 0)
        {
            return;
        }

        lock (gate)
        {
            var map = PlacedMap(session);
            if (map == null)
            {
                return;
            }

            if (pairs > MaxPathPoints)
            {
                session.Note($"a path of {pairs} points is refused (at most {MaxPathPoints})");
                SendBack(session);
                return;
            }

            var relay = new string[1 + (pairs * 2)];
            relay[0] = session.CharacterName!;
            for (var i = 0; i < pairs; i++)
            {
                if (!CommandText.TryReadNumber(fields[2 * i], out var x) || !CommandText.TryReadNumber(fields[(2 * i) + 1], out var z) || !map.IsWalkable(x, z))
                {
                    session.Note($"a path leaving the walkable ground of {map.Id} is refused");
                    SendBack(session);
                    return;
                }

                relay[1 + (2 * i)] = CommandText.Number(x);
                relay[2 + (2 * i)] = CommandText.Number(z);
            }

            ToOthersOnMap(session, CommandText.Line("path", relay));
        }
    }

    /// <summary>"position:x|z|heading": kept and passed on as "pos:name|x|z|heading", or refused with the last good "position".</summary>
    internal void ReportPosition(ServerSession session, string rest)
    {
        if (!session.Placed)
        {
            return;
        }

        var fields = rest.Split('|');
        lock (gate)
        {
            var map = PlacedMap(session);
            if (map == null)
            {
                return;
            }

            if (fields.Length != 3 || !CommandText.TryReadNumber(fields[0], out var x) || !CommandText.TryReadNumber(fields[1], out var z)
                || !CommandText.TryReadNumber(fields[2], out var heading) || !map.IsWalkable(x, z))
            {
                session.Note($"position \"{LogText.Field(rest, 60)}\" is not on the walkable ground of {map.Id}; sent back");
                SendBack(session);
                return;
            }

            var moved = Characters.Update(session.CharacterName!, c => c with { X = x, Z = z, Yaw = CommandText.Heading(heading) }, save: false);
            if (moved != null)
            {
                ToOthersOnMap(session, PositionLine("pos", moved));
                NoticeOlderMobs(session, moved);
            }
        }
    }

    /// <summary>"say:text" to everyone in the room (the map, or the tower floor) as "say:name|level|text"; "global_say:text" to everyone in the world as "global_say"; never to one who ignores the speaker.</summary>
    internal void Say(ServerSession session, string text, bool global)
    {
        var clean = CommandText.CleanChat(text);
        if (clean == null || session.CharacterName == null || (!global && !session.Placed))
        {
            return;
        }

        lock (gate)
        {
            var me = Characters.Find(session.CharacterName);
            if (me == null)
            {
                return;
            }

            var line = CommandText.Line(global ? "global_say" : "say", me.Name, CommandText.WrittenLevel(me.Level, Settings.MaxEffectiveLevel), clean);
            if (global)
            {
                foreach (var s in sessions.ToArray())
                {
                    if (s.CharacterName != null && s.IsOpen && !Social.Ignores(s.CharacterName, me.Name))
                    {
                        s.Send(line);
                    }
                }
            }
            else if (session.Room != null && onMap.TryGetValue(session.Room, out var here))
            {
                foreach (var s in here.ToArray())
                {
                    if (!Social.Ignores(s.CharacterName!, me.Name))
                    {
                        s.Send(line);
                    }
                }
            }
        }
    }

    /// <summary>
    /// Sends a character in play to a map (a spawn point of it, the first when the name is unknown):
    /// the players of its old map hear "left", the client gets "map" and is placed after "map_loaded".
    /// A character not in play is only moved, for its next "play:". False for an unknown map or character.
    /// </summary>
    public bool SendToMap(string characterName, string mapId, string? spawnName = null) => SendToMap(characterName, mapId, spawnName, null);

    /// <summary>As above, with a change of the character stored in the same transaction as its new place.</summary>
    internal bool SendToMap(string characterName, string mapId, string? spawnName, Func<Character, Character>? also)
    {
        var map = Content.Map(mapId);
        if (map == null)
        {
            return false;
        }

        var spawn = map.Spawn(spawnName);
        return Relocate(characterName, map, spawn.Position.X, spawn.Position.Y, spawn.Yaw, also);
    }

    /// <summary>
    /// Moves a character to a point of a map (with a change stored in the same transaction); in play, it
    /// leaves its map ("left") and its client gets "map". Takes the lock.
    /// </summary>
    private bool Relocate(string characterName, ServerMap map, float x, float z, float yaw, Func<Character, Character>? also = null, string? towerWay = null)
    {
        lock (gate)
        {
            var from = Characters.Find(characterName)?.MapId ?? string.Empty;
            if (TowerArrival(characterName, from, map, towerWay) is { } arrival)
            {
                (x, z) = (arrival.X, arrival.Y);
            }

            var moved = Characters.Update(characterName, c => (also?.Invoke(c) ?? c) with
            {
                MapId = map.Id, X = x, Z = z, Yaw = CommandText.Heading(yaw), HasPosition = true,
            });
            if (moved == null)
            {
                return false;
            }

            var session = sessions.Find(s => s.IsOpen && string.Equals(s.CharacterName, moved.Name, StringComparison.Ordinal));
            if (session != null)
            {
                LeaveMap(session, "left");
                session.MapId = map.Id;
                SendTowerFloor(session, moved.Name, from, map, towerWay);
                session.Send(CommandText.Line("map", map.Id));
            }

            return true;
        }
    }

    /// <summary>Takes a placed session out of its room; the others there hear "left" or "disc" with its name. Under the lock.</summary>
    private void LeaveMap(ServerSession session, string word)
    {
        var room = session.Room;
        session.Room = null;
        if (!session.Placed || room == null || !onMap.TryGetValue(room, out var here))
        {
            session.Placed = false;
            return;
        }

        here.Remove(session);
        if (here.Count == 0)
        {
            onMap.Remove(room);
        }

        session.Placed = false;
        session.Conversation = null;
        foreach (var other in here.ToArray())
        {
            other.Send(CommandText.Line(word, session.CharacterName!));
        }
    }

    private ServerMap? PlacedMap(ServerSession session) => session.Placed && session.IsOpen ? Content.Map(session.MapId) : null;

    /// <summary>Puts a client back at its character's last good position. Under the lock.</summary>
    private void SendBack(ServerSession session)
    {
        var me = Characters.Find(session.CharacterName!);
        if (me != null)
        {
            session.Send(PositionLine("position", me));
        }
    }

    /// <summary>To everyone else in the session's room (its map, or its floor of the tower).</summary>
    private void ToOthersOnMap(ServerSession session, string line)
    {
        if (session.Room == null || !onMap.TryGetValue(session.Room, out var here))
        {
            return;
        }

        foreach (var other in here.ToArray())
        {
            if (other != session)
            {
                other.Send(line);
            }
        }
    }

    /// <summary>"char:new flag|name|level|class|title|base appearance…|&amp;|full appearance…".</summary>
    private string CharLine(Character c, bool isNew) => CommandText.Line(
        "char",
        [isNew ? "1" : "0", c.Name, Text(c.Level), Text(c.ClassId), Text(c.TitleId), .. c.Look.BaseAppearance(), "&", .. Appearance(c)]);

    private static string PositionLine(string word, Character c) =>
        CommandText.Line(word, c.Name, CommandText.Number(c.X), CommandText.Number(c.Z), CommandText.Number(c.Yaw));

    private string PuppetLine(Character c) => CommandText.Line("puppet", [c.Name, .. Appearance(c)]);

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);
}
