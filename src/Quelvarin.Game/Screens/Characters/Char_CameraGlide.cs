using Quelvarin.Engine;

namespace Quelvarin.Game.Screens.Characters;

/// <summary>
/// One frame of the creation screens' camera glide. The blend factor grows by half the frame time
/// each frame and is applied to the remaining way, so the camera starts gently, speeds up, and
/// stands exactly on the target once the factor reaches 1 (about two seconds).
/// </summary>
public static class Char_CameraGlide
{
    /// <summary>Close enough to stop: within 0.01 of the target position.</summary>
    public const float ArrivalDistance = 0.01f;

    /// <summary>Close enough to stop: the rotations' absolute dot product at least this.</summary>
    public const float ArrivalDot = 0.99f;

    public static bool HasArrived(Vector3 position, Quaternion rotation, Vector3 targetPosition, Quaternion targetRotation) =>
        Vector3.Distance(position, targetPosition) <= ArrivalDistance
        && MathF.Abs(Quaternion.Dot(rotation, targetRotation)) >= ArrivalDot;

    /// <summary>
    /// Tests arrival first: when there, the transform is set exactly on the target and true comes
    /// back. Otherwise it moves by the current blend factor, then grows the factor; false.
    /// </summary>
    public static bool Step(Transform transform, Vector3 targetPosition, Quaternion targetRotation, ref float lerpitud, float deltaTime)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var position = transform.Position;
        var rotation = transform.Rotation;
        if (HasArrived(position, rotation, targetPosition, targetRotation))
        {
            transform.SetPositionAndRotation(targetPosition, targetRotation);
            return true;
        }

        var blend = Mathf.Clamp01(lerpitud);
        transform.SetPositionAndRotation(position + (blend * (targetPosition - position)), Rotations.Slerp(rotation, targetRotation, blend));
        lerpitud = Mathf.Clamp01(lerpitud + (deltaTime * Char_CharacterCreationManager.GlideRate));
        return false;
    }
}
