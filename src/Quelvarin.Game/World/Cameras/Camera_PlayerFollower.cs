using Quelvarin.Engine;
using Quelvarin.Game.Player;
namespace Quelvarin.Game.World.Cameras;

/// <summary>
/// Carries the camera rig's orbit origin and look target along with the local player: the rig moves
/// this object to the player's position before it places the camera. Without a player it stays put.
/// </summary>
public sealed class Camera_PlayerFollower : Behaviour
{
    private const int LookupInterval = 10;

    private Transform? target;
    private int nextLookupFrame;

    /// <summary>Follows this object instead of the local player (character screens, tests).</summary>
    public Transform? OverrideTarget { get; set; }

    public Transform? Target => OverrideTarget.IsAlive() ? OverrideTarget : target.IsAlive() ? target : null;

    /// <summary>Moves to the player; <paramref name="lookUpNow"/> looks for a player that has just arrived without waiting.</summary>
    public void Follow(bool lookUpNow = false)
    {
        if (!OverrideTarget.IsAlive() && !target.IsAlive() && (lookUpNow || Time.FrameCount >= nextLookupFrame))
        {
            // Looked up now and then, not every frame, while the scene has no player yet.
            nextLookupFrame = Time.FrameCount + LookupInterval;
            target = LocalPlayerController.Instance?.Transform;
        }

        if (Target is { } t)
        {
            Transform.Position = t.Position;
        }
    }
}
