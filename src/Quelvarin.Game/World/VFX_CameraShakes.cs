using Quelvarin.Game.World.Cameras;

namespace Quelvarin.Game.World;

/// <summary>The camera's shakes as the rest of the game asks for them (each only when the player's preference allows).</summary>
public static class VFX_CameraShakes
{
    /// <summary>A light shake: a hit that leaves the mob alive.</summary>
    public static void ShakeCameraHit() => VFX_CameraShakeController.Instance?.ShakeCameraHit();

    /// <summary>A strong shake: the hit that kills.</summary>
    public static void ShakeCameraKill() => VFX_CameraShakeController.Instance?.ShakeCameraKill();
}
