namespace Quelvarin.Engine.Rendering;

/// <summary>How a level of detail gives way to the next (this renderer switches at once).</summary>
public enum LODFadeMode
{
    None,
    CrossFade,
    SpeedTree,
}

/// <summary>One level of detail: its renderers, drawn while the group covers at least <see cref="ScreenRelativeTransitionHeight"/> of the screen's height.</summary>
public sealed record LOD(float ScreenRelativeTransitionHeight, IReadOnlyList<MeshRenderer> Renderers);

/// <summary>
/// Levels of detail of an object: each camera draws a level's renderers only while the group's size
/// (<see cref="Size"/> in the object's local units, at <see cref="LocalReferencePoint"/>) covers at
/// least that level's share of its screen height, times the quality's <see cref="QualitySettings.LodBias"/>. Below the last level nothing of the group is drawn.
/// With no levels the renderers draw as they would without it.
/// </summary>
public sealed class LODGroup : Component
{
    private LOD[] levels = Array.Empty<LOD>();

    public float Size { get; set; } = 1f;

    public Vector3 LocalReferencePoint { get; set; }

    public bool AnimateCrossFading { get; set; }

    public LODFadeMode FadeMode { get; set; } = LODFadeMode.None;

    public int LodCount => levels.Length;

    public LOD[] GetLODs() => (LOD[])levels.Clone();

    /// <summary>Replaces the levels; the renderers of the old ones go back to drawing on their own.</summary>
    public void SetLODs(IReadOnlyList<LOD> lods)
    {
        ArgumentNullException.ThrowIfNull(lods);
        foreach (var level in levels)
        {
            foreach (var r in level.Renderers)
            {
                if (r != null && ReferenceEquals(r.LodGroup, this))
                {
                    r.LodGroup = null;
                    r.LodLevel = -1;
                }
            }
        }

        levels = lods.ToArray();
        for (var i = 0; i < levels.Length; i++)
        {
            foreach (var r in levels[i].Renderers)
            {
                if (r != null)
                {
                    r.LodGroup = this;
                    r.LodLevel = i;
                }
            }
        }
    }

    /// <summary>The size and reference point from the bounds of the levels' meshes, in the object's local space.</summary>
    public void RecalculateBounds()
    {
        var toLocal = Matrix4x4.Invert(Transform.LocalToWorld, out var inverse) ? inverse : Matrix4x4.Identity;
        Bounds? all = null;
        foreach (var level in levels)
        {
            foreach (var r in level.Renderers)
            {
                if (r == null || r.IsDestroyed || r.Mesh is not { } mesh || mesh.Vertices.Length == 0)
                {
                    continue;
                }

                var toGroup = r.Transform.LocalToWorld * toLocal;
                var b = mesh.Bounds;
                for (var corner = 0; corner < 8; corner++)
                {
                    var p = b.Center + new Vector3(
                        (corner & 1) == 0 ? -b.Extents.X : b.Extents.X,
                        (corner & 2) == 0 ? -b.Extents.Y : b.Extents.Y,
                        (corner & 4) == 0 ? -b.Extents.Z : b.Extents.Z);
                    var q = Vector3.Transform(p, toGroup);
                    all = all is { } a ? a.Encapsulate(q) : new Bounds(q, Vector3.Zero);
                }
            }
        }

        if (all is { } found)
        {
            LocalReferencePoint = found.Center;
            var e = found.Extents * 2f;
            Size = MathF.Max(e.X, MathF.Max(e.Y, e.Z));
        }
    }

    /// <summary>The share of the camera's screen height the group covers now (its world size over the view's height at its distance).</summary>
    public float RelativeHeight(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var scale = Transform.LossyScale;
        var worldSize = Size * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        if (camera.Orthographic)
        {
            return camera.OrthographicSize <= 0f ? 1f : worldSize / (2f * camera.OrthographicSize);
        }

        var distance = Vector3.Distance(camera.Transform.Position, Vector3.Transform(LocalReferencePoint, Transform.LocalToWorld));
        var view = 2f * distance * MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        return view <= 1e-6f ? 1f : worldSize / view;
    }

    /// <summary>Which level the camera draws (−1: none, the group is too small on screen).</summary>
    public int VisibleLevel(Camera camera)
    {
        if (!IsActiveAndEnabledGroup)
        {
            return -2;
        }

        var height = RelativeHeight(camera) * QualitySettings.LodBias;
        for (var i = 0; i < levels.Length; i++)
        {
            if (height >= levels[i].ScreenRelativeTransitionHeight)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Whether the camera draws a renderer of this group.</summary>
    internal bool Draws(Camera camera, int level)
    {
        var shown = VisibleLevel(camera);
        return shown == -2 || shown == level;
    }

    private bool IsActiveAndEnabledGroup => !IsDestroyed && levels.Length > 0 && GameObject.ActiveInHierarchy;
}
