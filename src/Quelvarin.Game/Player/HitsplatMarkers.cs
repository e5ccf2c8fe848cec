using Quelvarin.Engine;

namespace Quelvarin.Game.Player;

/// <summary>
/// Marks where a unit's hit display belongs: a child of each mob's body, part way up it, from which
/// the numbers of hits on the mob rise.
/// </summary>
public sealed class HitsplatPosition : Component
{
    /// <summary>Where the numbers of hits on an object start: its marker's place, or the object's own without one.</summary>
    public static Vector3 Of(Component unit, ref HitsplatPosition? cached)
    {
        ArgumentNullException.ThrowIfNull(unit);
        if (!cached.IsAlive())
        {
            cached = unit.GetComponentInChildren<HitsplatPosition>();
        }

        return cached.IsAlive() ? cached!.Transform.Position : unit.Transform.Position;
    }
}

/// <summary>Marks a unit the local player can attack (every mob carries it).</summary>
public sealed class IsAttackable : Component
{
}
