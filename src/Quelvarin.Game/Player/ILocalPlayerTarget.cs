using Quelvarin.Engine;

namespace Quelvarin.Game.Player;

/// <summary>
/// The local player as a mob's attack meets it: the got-hit entry (resolved by the player's got-hit
/// resolution), the status effects a mob's special attacks add, and whether the player is slowed (a
/// slowed player is reached from further away).
/// </summary>
public interface ILocalPlayerTarget
{
    /// <summary>A mob's hit of a kind ("attack", "crit", "stun", "blind", "poison", "slow") for an amount.</summary>
    void GotHit(Component? mob, int damage, string attackType);

    /// <summary>Adds a status effect ("stun", "blind", "poison", "slow") for seconds of game time, with its source.</summary>
    void AddStatusEffect(string statusEffectId, float duration, Component? source);

    bool IsSlowed();
}
