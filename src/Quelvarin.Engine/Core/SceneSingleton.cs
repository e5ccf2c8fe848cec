namespace Quelvarin.Engine;

/// <summary>
/// The game's single-instance components keep the first live instance and remove later duplicates.
/// </summary>
public static class SceneSingleton
{
    /// <summary>Makes the candidate the instance unless another live one holds the slot; a duplicate component destroys itself.</summary>
    public static bool Claim<T>(ref T? slot, T candidate)
        where T : Component
    {
        if (slot.IsAlive() && slot != candidate)
        {
            EngineObject.Destroy(candidate);
            return false;
        }

        slot = candidate;
        return true;
    }

    /// <summary>Empties the slot when it still holds this instance.</summary>
    public static void Release<T>(ref T? slot, T leaving)
        where T : Component
    {
        if (slot == leaving)
        {
            slot = null;
        }
    }
}
