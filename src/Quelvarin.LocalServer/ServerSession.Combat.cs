namespace Quelvarin.LocalServer;

/// <summary>What the server remembers of a session's fight while its character is on a map (read and written under the server's lock).</summary>
public sealed partial class ServerSession
{
    /// <summary>When each loadout slot last cast a skill that was passed on.</summary>
    internal DateTimeOffset[] LastCast { get; } = [DateTimeOffset.MinValue, DateTimeOffset.MinValue];

    /// <summary>The players each loadout slot's last cast has struck (a cast strikes each player once).</summary>
    internal HashSet<string>[] StruckSinceCast { get; } = [new(StringComparer.OrdinalIgnoreCase), new(StringComparer.OrdinalIgnoreCase)];

    /// <summary>When this character last struck another player (hits come no faster than its attack cooldown).</summary>
    internal DateTimeOffset LastPlayerHit { get; set; } = DateTimeOffset.MinValue;

    /// <summary>When the next regeneration tick is due.</summary>
    internal DateTimeOffset RegenDue { get; set; }

    /// <summary>When the character came onto its current tower floor.</summary>
    internal DateTimeOffset FloorSince { get; set; }

    /// <summary>When the dead character rises at its respawn place; null while it is alive.</summary>
    internal DateTimeOffset? RiseAt { get; set; }
}
