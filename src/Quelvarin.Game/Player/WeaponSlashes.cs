using Quelvarin.Engine;

namespace Quelvarin.Game.Player;

/// <summary>The weapon slash of the regular swings, for the windows that replay one outside a fight (the shop's preview room).</summary>
public static class WeaponSlashes
{
    /// <summary>Shows a swing's slash under an object for a swing of a duration (seconds), on a layer; null for a swing the slash table lacks.</summary>
    public static GameObject? Spawn(Transform parent, PlayerAttackAnimationData record, float duration, int layer) =>
        Presentation.VFX_WeaponVFXController.GetOrCreate().SpawnAttackSlash(parent, record, duration, layer);
}
