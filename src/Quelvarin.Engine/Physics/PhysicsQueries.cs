/*
 * Gives static access to the physics queries, so a caller need not hold a world. Each query hands
 * its arguments unchanged to the method of the same name on the PhysicsWorld of Host.Current and
 * returns that result as it is; no state is kept here. Refusing bad directions, clearing lists and
 * ordering hits therefore all happen in PhysicsWorld.
 */
using Quelvarin.Engine.Rendering;

namespace Quelvarin.Engine.Physics;

/// <summary>The physics queries of this thread's host (<see cref="PhysicsWorld"/> documents each).</summary>
public static class PhysicsQueries
{
    /// <summary>
    /// Taken from PhysicsWorld so the two classes cannot disagree. It has to be a const, because
    /// default argument values must be compile-time constants.
    /// </summary>
    public const int DefaultRaycastLayers = PhysicsWorld.DefaultRaycastLayers;
    /// <summary>
    /// The default mask of the overlap queries and GetColliders, while the casts and the Check
    /// forms default to DefaultRaycastLayers. With default arguments, OverlapSphere can therefore
    /// return a collider on layer 2 that CheckSphere does not count.
    /// </summary>
    public const int AllLayers = PhysicsWorld.AllLayers;

    /// <summary>
    /// Looked up on each use instead of being held in a static field, which would tie all callers
    /// to the first host that was current.
    /// </summary>
    private static PhysicsWorld W => Host.Current.PhysicsWorld;

    /// <summary>
    /// The setting belongs to the host's world, so a change affects every later query there that
    /// uses UseGlobal, not just those of the caller. Code that changes it for a moment has to put
    /// the old value back.
    /// </summary>
    public static bool QueriesHitTriggers
    {
        get => W.QueriesHitTriggers;
        set => W.QueriesHitTriggers = value;
    }

    /// <summary>
    /// Checks all registered colliders, whereas a query on its own only rechecks those marked as
    /// changed.
    /// </summary>
    public static void SyncTransforms() => W.SyncTransforms();

    /// <summary>
    /// The defaults written here are the ones that count for callers of this class, since every
    /// argument is passed on explicitly. A default changed in PhysicsWorld must be changed here
    /// too.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W.Raycast(origin, direction, out hit, maxDistance, layerMask, triggerInteraction);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W.Raycast(ray, out hit, maxDistance, layerMask, triggerInteraction);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W.Raycast(origin, direction, maxDistance, layerMask, triggerInteraction);

    /// <summary>
    /// The segment's length is the maximum distance. If start equals end there is no direction to
    /// cast along, and the answer is false.
    /// </summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W.Linecast(start, end, out hit, layerMask, triggerInteraction);

    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W.RaycastAll(origin, direction, maxDistance, layerMask, triggerInteraction);

    /// <summary>
    /// Fills the caller's list instead of allocating an array, which suits queries repeated every
    /// frame. Earlier contents of the list are lost, even when the query finds nothing.
    /// </summary>
    public static int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> into, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W.RaycastAll(origin, direction, into, maxDistance, layerMask, triggerInteraction);

    /// <summary>
    /// Only the elements below the returned count are written; those after it keep what they held
    /// before.
    /// </summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W.RaycastNonAlloc(origin, direction, results, maxDistance, layerMask, triggerInteraction);

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, triggerInteraction);

    public static bool SphereCast(Ray ray, float radius, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W.SphereCast(ray, radius, out hit, maxDistance, layerMask, triggerInteraction);

    public static RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W.SphereCastAll(origin, radius, direction, maxDistance, layerMask, triggerInteraction);

    public static int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W.SphereCastNonAlloc(origin, radius, direction, results, maxDistance, layerMask, triggerInteraction);

    public static bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hit, Quaternion orientation, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W.BoxCast(center, halfExtents, direction, out hit, orientation, maxDistance, layerMask, triggerInteraction);

    /// <summary>
    /// Covers the unrotated box. Quaternion.Identity is not a compile-time constant, so it cannot
    /// be the default of an orientation parameter.
    /// </summary>
    public static bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hit) =>
        W.BoxCast(center, halfExtents, direction, out hit);

    public static RaycastHit[] BoxCastAll(Vector3 center, Vector3 halfExtents, Vector3 direction, Quaternion orientation, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W.BoxCastAll(center, halfExtents, direction, orientation, maxDistance, layerMask, triggerInteraction);

    public static int BoxCastNonAlloc(Vector3 center, Vector3 halfExtents, Vector3 direction, RaycastHit[] results, Quaternion orientation, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W.BoxCastNonAlloc(center, halfExtents, direction, results, orientation, maxDistance, layerMask, triggerInteraction);

    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers, QueryTriggerInteraction triggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W.OverlapSphere(position, radius, layerMask, triggerInteraction);

    /// <summary>
    /// When the array is too short it gets the colliders that were enabled first, not the closest
    /// ones, because overlaps are ordered by enabling.
    /// </summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers, QueryTriggerInteraction triggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W.OverlapSphereNonAlloc(position, radius, results, layerMask, triggerInteraction);

    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W.CheckSphere(position, radius, layerMask, triggerInteraction);

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers, QueryTriggerInteraction triggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W.OverlapBox(center, halfExtents, orientation, layerMask, triggerInteraction);

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents) =>
        W.OverlapBox(center, halfExtents);

    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation, int layerMask = AllLayers, QueryTriggerInteraction triggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W.OverlapBoxNonAlloc(center, halfExtents, results, orientation, layerMask, triggerInteraction);

    public static bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W.CheckBox(center, halfExtents, orientation, layerMask, triggerInteraction);

    /// <summary>
    /// Lists colliders without testing any shape. Whether triggers are included depends only on the
    /// flag passed in; QueriesHitTriggers has no say.
    /// </summary>
    public static void GetColliders(List<Collider> into, int layerMask = AllLayers, bool includeTriggers = false) =>
        W.GetColliders(into, layerMask, includeTriggers);
}
