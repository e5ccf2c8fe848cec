namespace Quelvarin.Engine.Navigation;

/// <summary>The navigation queries of this thread's host (<see cref="NavMeshWorld"/>).</summary>
public static class NavMesh
{
    /// <summary>Every area (the mesh has one, the walkable area 0).</summary>
    public const int AllAreas = -1;

    private static NavMeshWorld W => Host.Current.NavMeshWorld;

    public static Vector3 QueryExtents
    {
        get => W.QueryExtents;
        set => W.QueryExtents = value;
    }

    public static NavMeshDataInstance AddNavMeshData(NavMeshData data) => W.Add(data);

    public static void RemoveNavMeshData(NavMeshDataInstance instance) => instance.Remove();

    public static void RemoveAllNavMeshData() => W.RemoveAll();

    /// <summary>
    /// A path from source to target as corners (start, turns, end). False with an invalid path when the
    /// source is off the mesh; a target off the mesh or on an island the source cannot reach gives a
    /// partial path to the reachable point nearest to it.
    /// </summary>
    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path) =>
        W.CalculatePath(sourcePosition, targetPosition, areaMask, path);

    /// <summary>The mesh point nearest to a position, within a distance.</summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask) =>
        W.SamplePosition(sourcePosition, out hit, maxDistance, areaMask);

    /// <summary>The point of the mesh's boundary nearest to a position on the mesh, with the boundary's inward normal.</summary>
    public static bool FindClosestEdge(Vector3 sourcePosition, out NavMeshHit hit, int areaMask) =>
        W.FindClosestEdge(sourcePosition, out hit, areaMask);

    /// <summary>Walks the straight line over the mesh; true when a boundary stops it before the target.</summary>
    public static bool Raycast(Vector3 sourcePosition, Vector3 targetPosition, out NavMeshHit hit, int areaMask) =>
        W.Raycast(sourcePosition, targetPosition, out hit, areaMask);
}
