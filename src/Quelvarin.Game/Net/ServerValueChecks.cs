using System.Globalization;
using Quelvarin.Engine;

namespace Quelvarin.Game.Net;

/// <summary>
/// The meaning of the numbers the server sends, checked by the handlers before they take one:
/// coordinates on the current map's ground (with a margin; with no map in place, within a wide
/// limit), headings and speeds finite and in range, hit points, maximum hit points and levels in
/// their meaning. A refused value changes nothing (the handler keeps the previous one) and is told
/// in one log line. The lines of each kind are rate-limited: after one is written, the next comes
/// no sooner than <see cref="LogInterval"/> seconds later and counts the refusals it stands for.
/// </summary>
public sealed class ServerValueChecks
{
    /// <summary>How far beyond the ground's edge a coordinate may lie (a player on the very edge, a little rounding).</summary>
    public const float MapMargin = 32f;

    /// <summary>The limit of a coordinate while no map is in place.</summary>
    public const float NoMapLimit = 100_000f;

    /// <summary>The largest heading, either way, in degrees.</summary>
    public const float MaxHeading = 360f;

    /// <summary>The fastest walking speed the game knows, in units a second, with room for every boost.</summary>
    public const float MaxSpeed = 50f;

    /// <summary>The highest full level (ascensions included).</summary>
    public const int MaxLevel = 100_000;

    /// <summary>Real seconds between two log lines of one kind of refusal.</summary>
    public const float LogInterval = 10f;

    private readonly ServerCommandHandlers handlers;
    private readonly float[] nextLineAt = new float[KindCount];
    private readonly int[] unwritten = new int[KindCount];

    internal ServerValueChecks(ServerCommandHandlers handlers) => this.handlers = handlers;

    /// <summary>What was refused; each kind has its own rate limit.</summary>
    public enum Kind
    {
        Coordinates,
        Heading,
        Speed,
        HitPoints,
        MaxHitPoints,
        Level,
        Damage,
        AttackCooldown,
    }

    private const int KindCount = (int)Kind.AttackCooldown + 1;

    /// <summary>The longest attack cooldown the server may set, in seconds.</summary>
    public const float MaxAttackCooldown = 60f;

    /// <summary>Every refusal so far, logged or not.</summary>
    public int Refusals { get; private set; }

    /// <summary>A point on the current map's ground or within <see cref="MapMargin"/> of it (within <see cref="NoMapLimit"/> with no map).</summary>
    public bool Coordinates(string command, float x, float z)
    {
        if (handlers.Map.Current is { } map)
        {
            var (min, max) = map.GroundBounds;
            if (x >= min.X - MapMargin && x <= max.X + MapMargin && z >= min.Y - MapMargin && z <= max.Y + MapMargin)
            {
                return true;
            }
        }
        else if (MathF.Abs(x) <= NoMapLimit && MathF.Abs(z) <= NoMapLimit)
        {
            return true;
        }

        return Refuse(Kind.Coordinates, command, "a point off the map", x, z);
    }

    /// <summary>A finite heading within <see cref="MaxHeading"/> degrees either way.</summary>
    public bool Heading(string command, float heading) =>
        MathF.Abs(heading) <= MaxHeading || Refuse(Kind.Heading, command, "a heading out of range", heading);

    /// <summary>A finite speed from 0 to <see cref="MaxSpeed"/>.</summary>
    public bool Speed(string command, float speed) =>
        speed is >= 0f and <= MaxSpeed || Refuse(Kind.Speed, command, "a speed out of range", speed);

    /// <summary>Hit points are never negative (more than the maximum may come just before a new maximum).</summary>
    public bool HitPoints(int hp) => hp >= 0 || Refuse(Kind.HitPoints, "hp", "negative hit points", hp);

    /// <summary>A maximum of hit points is at least 1.</summary>
    public bool MaxHitPoints(int maxHp) => maxHp >= 1 || Refuse(Kind.MaxHitPoints, "maxhp", "a maximum of hit points below 1", maxHp);

    /// <summary>A level from 1 to <see cref="MaxLevel"/>.</summary>
    public bool Level(int level) => level is >= 1 and <= MaxLevel || Refuse(Kind.Level, "level", "a level out of range", level);

    /// <summary>Damage is never negative (it would heal).</summary>
    public bool Damage(string command, int damage) => damage >= 0 || Refuse(Kind.Damage, command, "negative damage", damage);

    /// <summary>An attack cooldown above 0 and at most <see cref="MaxAttackCooldown"/> seconds.</summary>
    public bool AttackCooldown(string command, float seconds) =>
        seconds is > 0f and <= MaxAttackCooldown || Refuse(Kind.AttackCooldown, command, "an attack cooldown out of range", seconds);

    /// <summary>Counts a refusal and writes its line unless its kind wrote one less than <see cref="LogInterval"/> ago; always false.</summary>
    private bool Refuse(Kind kind, string command, string what, double value, double? second = null)
    {
        Refusals++;
        var k = (int)kind;
        var now = Time.UnscaledElapsed;
        if (now < nextLineAt[k])
        {
            unwritten[k]++;
            return false;
        }

        var shown = second is { } other ? "(" + Number(value) + ", " + Number(other) + ")" : Number(value);
        var line = "Refused from the server's \"" + command + "\": " + what + " " + shown + "; the previous value stays.";
        if (unwritten[k] > 0)
        {
            line += " (" + unwritten[k].ToString(CultureInfo.InvariantCulture) + " more refused like it since the last line.)";
        }

        Log.Warning(line);
        unwritten[k] = 0;
        nextLineAt[k] = now + LogInterval;
        return false;
    }

    /// <summary>Whole numbers in full (hit points, levels), others as the shortest text of the float they were.</summary>
    private static string Number(double value) =>
        Math.Abs(value) < 1e15 && value == Math.Round(value)
            ? value.ToString("F0", CultureInfo.InvariantCulture)
            : ((float)value).ToString(CultureInfo.InvariantCulture);
}
