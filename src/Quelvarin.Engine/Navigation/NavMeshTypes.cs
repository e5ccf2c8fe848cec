namespace Quelvarin.Engine.Navigation;

public enum NavMeshPathStatus
{
    /// <summary>The path reaches the target (or the mesh point nearest to it, within the query extents).</summary>
    PathComplete,

    /// <summary>The target cannot be reached: the path ends at the reachable point nearest to it.</summary>
    PathPartial,

    /// <summary>No path: the start is not on the mesh.</summary>
    PathInvalid,
}

/// <summary>A path as corners: the start, every turn, then the end.</summary>
public sealed class NavMeshPath
{
    /// <summary>Room for this many corners is made with the path, so that reusing one path object for the paths of a walk does not grow its list.</summary>
    public const int InitialCornerCapacity = 16;

    internal readonly List<Vector3> CornerList = new(InitialCornerCapacity);

    public NavMeshPathStatus Status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    /// <summary>A copy of the corners.</summary>
    public Vector3[] Corners => CornerList.ToArray();

    public int CornerCount => CornerList.Count;

    public Vector3 GetCorner(int index) => CornerList[index];

    /// <summary>Copies as many corners as fit; answers how many were copied.</summary>
    public int GetCornersNonAlloc(Vector3[] results)
    {
        var n = Math.Min(results.Length, CornerList.Count);
        CornerList.CopyTo(0, results, 0, n);
        return n;
    }

    /// <summary>The length along the corners.</summary>
    public float Length
    {
        get
        {
            var total = 0f;
            for (var i = 1; i < CornerList.Count; i++)
            {
                total += Vector3.Distance(CornerList[i - 1], CornerList[i]);
            }

            return total;
        }
    }

    public void ClearCorners()
    {
        CornerList.Clear();
        Status = NavMeshPathStatus.PathInvalid;
    }

    internal void CopyFrom(NavMeshPath other)
    {
        CornerList.Clear();
        CornerList.AddRange(other.CornerList);
        Status = other.Status;
    }
}

/// <summary>The answer of a mesh query: the point found, the edge normal there (edge queries), the distance.</summary>
public readonly record struct NavMeshHit(Vector3 Position, Vector3 Normal, float Distance, int Mask, bool Hit);

/// <summary>A mesh added to a host's navigation; remove it through the handle.</summary>
public readonly record struct NavMeshDataInstance(NavMeshData? Data)
{
    public bool Valid => Data != null && Host.Current.NavMeshWorld.Contains(Data);

    public void Remove()
    {
        if (Data != null)
        {
            Host.Current.NavMeshWorld.Remove(Data);
        }
    }
}

public enum ObstacleAvoidanceType
{
    NoObstacleAvoidance,
    LowQualityObstacleAvoidance,
    MedQualityObstacleAvoidance,
    GoodQualityObstacleAvoidance,
    HighQualityObstacleAvoidance,
}
