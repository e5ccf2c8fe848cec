using System.Globalization;
using Quelvarin.Engine;
using static Quelvarin.Game.Net.CommandFieldParsing;
using Quelvarin.Game.Net;
using Quelvarin.Game.Session;
namespace Quelvarin.Game.Population;

/// <summary>
/// The server's commands about the other players of the map, on the registry that shows them: arrivals,
/// positions, paths, speed, looks, animations, attacks, skills, deaths and departures. A command
/// about a player the registry does not show changes nothing (a "position" shows a newcomer while
/// there is room). Coordinates lie on the ground plane (the movers put the avatars on the ground);
/// coordinates, headings, speeds and levels outside their meaning are refused by the checks.
/// </summary>
public sealed class OtherPlayersCommands : IPopulationCommands
{
    private readonly OtherPlayersManager players;
    private readonly ServerCommandHandlers handlers;
    private readonly List<Vector3> pathPoints = new(64);
    private readonly DummyMobData dummyData = new();

    public OtherPlayersCommands(OtherPlayersManager players, ServerCommandHandlers handlers)
    {
        this.players = players;
        this.handlers = handlers;
    }

    private ServerValueChecks Checks => handlers.Checks;

    /// <summary>The player of that name, when the registry shows it.</summary>
    private OtherPlayerController? Shown(string name) => players.HasPlayerOfName(name) ? players.GetPlayerByName(name) : null;

    public void OnPosition(List<string> fields)
    {
        var name = Text(fields, 0);
        var x = Number(fields, 1);
        var z = Number(fields, 2);
        var heading = Number(fields, 3);
        if (!Checks.Coordinates("position", x, z) || !Checks.Heading("position", heading))
        {
            return;
        }

        if (Shown(name) is { } other)
        {
            other.ForcePosition(new Vector3(x, 0f, z), heading);
        }
        else if (players.GetPlayerCount() < OtherPlayersManager.MaxPlayers)
        {
            players.AddPlayer(name, x, 0f, z);
        }
    }

    public void OnPos(List<string> fields)
    {
        if (Shown(Text(fields, 0)) is not { } other)
        {
            return;
        }

        var x = Number(fields, 1);
        var z = Number(fields, 2);
        var heading = Number(fields, 3);
        if (Checks.Coordinates("pos", x, z) && Checks.Heading("pos", heading))
        {
            other.SuggestPosition(new Vector3(x, 0f, z), heading);
        }
    }

    /// <summary>The points pair the fields after the name (an odd one out is ignored); a path with a point off the map is refused whole.</summary>
    public void OnPath(List<string> fields)
    {
        try
        {
            pathPoints.Clear();
            for (var i = 1; i + 1 < fields.Count; i += 2)
            {
                var x = Number(fields, i);
                var z = Number(fields, i + 1);
                if (!Checks.Coordinates("path", x, z))
                {
                    return;
                }

                pathPoints.Add(new Vector3(x, 0f, z));
            }

            Shown(fields[0])?.MoveAlongPath(pathPoints);
        }
        catch (Exception e)
        {
            Log.Error("PATH EXCEPTION! " + e.Message);
            Log.Error("PATH ARGUMENT COUNT: " + fields.Count.ToString(CultureInfo.InvariantCulture));
            foreach (var field in fields)
            {
                Log.Error("PATH ARGUMENT: " + field);
            }
        }
    }

    public void OnSpeed(List<string> fields)
    {
        var speed = Number(fields, 1);
        if (Checks.Speed("speed", speed))
        {
            Shown(Text(fields, 0))?.SetSpeed(speed);
        }
    }

    public void OnLeft(List<string> fields) => players.RemovePlayer(Text(fields, 0));

    /// <summary>A look for a player the registry does not show is an error (the connector logs it as a warning).</summary>
    public void OnPuppet(List<string> fields)
    {
        var name = Text(fields, 0);
        var bodyType = Int(fields, 1);
        var skinTone = Int(fields, 2);
        var puppet = players.GetPlayerByName(name).Puppet;
        puppet?.ParseAppearance(bodyType, skinTone, fields.GetRange(3, fields.Count - 3));
    }

    public void OnMiscAnim(List<string> fields)
    {
        var animation = Text(fields, 1);
        Shown(Text(fields, 0))?.PlayMiscAnimation(animation);
    }

    public void OnMiscCommand(List<string> fields)
    {
        var animation = Text(fields, 1);
        Shown(Text(fields, 0))?.Animator_?.PlayMiscAnimation(animation);
    }

    public void OnLevel(List<string> fields)
    {
        var level = Int(fields, 1);
        if (Checks.Level(level))
        {
            Shown(Text(fields, 0))?.SetPlayerLevel(level);
        }
    }

    public void OnDie(List<string> fields) => Shown(Text(fields, 0))?.Die();

    public void OnAttack(List<string> fields)
    {
        var x = Number(fields, 1);
        var z = Number(fields, 2);
        if (Checks.Coordinates("ply_attack", x, z))
        {
            Shown(Text(fields, 0))?.Attack(new Vector3(x, 0f, z));
        }
    }

    /// <summary>
    /// Another player's hit on a mob: name, died ("True"/"False"), kind, x, z, the mob's id on that
    /// player's client. A report about the local character, a player not shown, a kind the game does
    /// not know or a place off the map shows nothing; otherwise the mob's dummy is made or refreshed.
    /// </summary>
    public void OnAttackMob(List<string> fields)
    {
        var name = Text(fields, 0);
        if (name == MUDPlayerStats.character_name || Shown(name) is not { } attacker || DummyMobController.Instance is not { } dummies)
        {
            return;
        }

        var x = Number(fields, 3);
        var z = Number(fields, 4);
        if (!Checks.Coordinates("ply_attack_mob", x, z) || !int.TryParse(Text(fields, 5), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var id))
        {
            return;
        }

        var type = Text(fields, 2);
        dummyData.Id = id;
        dummyData.Died = Flag(fields, 1);
        dummyData.Type = type;
        dummyData.X = x;
        dummyData.Z = z;
        dummyData.PlayerName = name;
        dummies.SpawnDummyMob(dummyData, attacker);
    }

    /// <summary>The attacker turns on its victim: another shown player, or the local player.</summary>
    public void OnAttackPlayer(List<string> fields)
    {
        if (Shown(Text(fields, 0)) is not { } attacker)
        {
            return;
        }

        var victimName = Text(fields, 1);
        Vector3? target = Shown(victimName) is { } victim
            ? victim.Transform.Position
            : victimName == MUDPlayerStats.character_name ? handlers.LocalPlayer.Current?.Position : null;
        if (target is { } position)
        {
            attacker.Attack(position);
        }
    }

    public void OnCastSkill(List<string> fields)
    {
        var skill = Text(fields, 1);
        Shown(Text(fields, 0))?.CastSkill(skill);
    }

    public void OnMapChange() => players.RemoveAllPlayers();

    /// <summary>Damage the server reports for a shown player: its number and health bar.</summary>
    public void OnTakeDamage(List<string> fields)
    {
        var damage = Int(fields, 1);
        var remaining = Int(fields, 2);
        var maximum = Int(fields, 3);
        if (Checks.Damage("ply_take_damage", damage))
        {
            Shown(Text(fields, 0))?.TakeDamage(damage, remaining, maximum);
        }
    }

    /// <summary>A shown player's attack timing: its next swing is its combo's first.</summary>
    public void OnAttackInfo(List<string> fields)
    {
        var cooldown = Number(fields, 1);
        var combo = Int(fields, 2);
        var slash = Text(fields, 3);
        if (Checks.AttackCooldown("attack_info", cooldown))
        {
            Shown(Text(fields, 0))?.Animator_?.SetAttackInfo(cooldown, combo, slash);
        }
    }

    public void OnResets(List<string> fields)
    {
        var resets = Int(fields, 1);
        Shown(Text(fields, 0))?.SetPlayerResetCount(resets);
    }

    /// <summary>A shown player's worn title, in base 62 ("#" for none).</summary>
    public void OnTitle(List<string> fields)
    {
        var id = MUDUtils.DecodeBase62Number(Text(fields, 1));
        Shown(Text(fields, 0))?.SetPlayerTitleId(id);
    }
}
