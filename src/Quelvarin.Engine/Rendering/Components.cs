namespace Quelvarin.Engine.Rendering;

/// <summary>
/// The mesh its object's renderer draws. A live filter counts as a user of its mesh; when the last one
/// lets go (another mesh set, or the filter destroyed, alone or with its scene), the render world lists
/// the mesh as released, so that a backend can free what it uploaded of it.
/// </summary>
public sealed class MeshFilter : Component
{
    private Mesh? mesh;
    private bool finalized;

    public Mesh? Mesh
    {
        get => mesh;
        set
        {
            if (ReferenceEquals(mesh, value))
            {
                return;
            }

            var old = mesh;
            mesh = value;
            if (!finalized)
            {
                value?.AddFilter();
                LetGo(old);
            }
        }
    }

    internal override void Finalized()
    {
        if (!finalized)
        {
            finalized = true;
            LetGo(mesh);
        }
    }

    private void LetGo(Mesh? old)
    {
        if (old != null && old.RemoveFilter())
        {
            RenderWorld.Of(GameObject).MeshReleased(old);
        }
    }
}

/// <summary>Draws its object's mesh with one material per sub-mesh.</summary>
public sealed class MeshRenderer : Component
{
    private Material[] materials = Array.Empty<Material>();
    private MeshFilter? filter;
    private int filterLookedUpAt = -1;

    /// <summary>Where the renderer sits in its render world's list (-1: not in it).</summary>
    internal int Slot = -1;

    /// <summary>When it last joined the render world: what orders renderers of one queue.</summary>
    internal uint Sequence;

    /// <summary>The mesh to draw: its object's filter's, looked up again only when the object's components change.</summary>
    internal Mesh? Mesh
    {
        get
        {
            var go = GameObject;
            if (filterLookedUpAt != go.ComponentsVersion || (filter != null && filter.IsDestroyed))
            {
                filter = go.GetComponent<MeshFilter>();
                filterLookedUpAt = go.ComponentsVersion;
            }

            return filter?.Mesh;
        }
    }

    public Material[] Materials
    {
        get => materials;
        set => materials = value ?? Array.Empty<Material>();
    }

    public Material? Material
    {
        get => materials.Length > 0 ? materials[0] : null;
        set => materials = value == null ? Array.Empty<Material>() : new[] { value };
    }

    /// <summary>Whether the renderer casts shadows; <see cref="ShadowCastingMode.ShadowsOnly"/> also keeps it out of the picture.</summary>
    public ShadowCastingMode ShadowCastingMode { get; set; } = ShadowCastingMode.On;

    public bool CastShadows
    {
        get => ShadowCastingMode != ShadowCastingMode.Off;
        set => ShadowCastingMode = value ? ShadowCastingMode.On : ShadowCastingMode.Off;
    }

    public bool ReceiveShadows { get; set; } = true;

    /// <summary>Cameras farther than this from the mesh do not draw it (grass and other small details).</summary>
    public float MaxDrawDistance { get; set; } = float.PositiveInfinity;

    /// <summary>The level-of-detail group the renderer belongs to, and its level there (-1: none).</summary>
    internal LODGroup? LodGroup;
    internal int LodLevel = -1;

    protected override void OnEnable() => RenderWorld.Of(GameObject).Add(this);

    protected override void OnDisable() => RenderWorld.Of(GameObject).Remove(this);
}

public enum ShadowCastingMode
{
    Off,
    On,
    TwoSided,

    /// <summary>Casts its shadow but is not drawn itself.</summary>
    ShadowsOnly,
}

/// <summary>Which extra images a camera renders beside its picture.</summary>
[Flags]
public enum DepthTextureMode
{
    None = 0,
    Depth = 1,
    DepthNormals = 2,
}

public enum CameraClearFlags
{
    Skybox,
    SolidColor,
    Depth,
    Nothing,
}

/// <summary>A view into the world: drawn in depth order, into the window or its target texture.</summary>
public sealed class Camera : Component
{
    private readonly float[] layerCullDistances = new float[32];

    public static Camera? Main
    {
        get
        {
            // An index loop: enumerating the read-only list would box its enumerator on every call.
            var cameras = Host.Current.RenderWorld.Cameras;
            for (var i = 0; i < cameras.Count; i++)
            {
                if (cameras[i].CompareTag("MainCamera"))
                {
                    return cameras[i];
                }
            }

            return null;
        }
    }

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClipPlane { get; set; } = 0.3f;

    public float FarClipPlane { get; set; } = 1000f;

    public bool Orthographic { get; set; }

    public float OrthographicSize { get; set; } = 5f;

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    public float Depth { get; set; }

    public int CullingMask { get; set; } = Layers.Everything;

    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Viewport in normalised window coordinates.</summary>
    public Rect ViewportRect { get; set; } = new(0, 0, 1, 1);

    /// <summary>Extra images rendered beside the picture (no backend renders them yet; kept for the components that ask).</summary>
    public DepthTextureMode DepthTextureMode { get; set; }

    /// <summary>Per-layer draw distances; 0 means the far plane.</summary>
    public float[] LayerCullDistances => layerCullDistances;

    public float Aspect
    {
        get
        {
            var screen = Host.Current.Screen;
            var w = TargetTexture?.Width ?? screen.Width * ViewportRect.Width;
            var h = TargetTexture?.Height ?? screen.Height * ViewportRect.Height;
            return h <= 0 ? 1f : w / h;
        }
    }

    /// <summary>The width over the height of what the backend draws this camera into: its target texture, or the whole window.</summary>
    internal float DrawnAspect
    {
        get
        {
            var screen = Host.Current.Screen;
            var w = TargetTexture?.Width ?? (float)screen.Width;
            var h = TargetTexture?.Height ?? (float)screen.Height;
            return h <= 0 ? 1f : w / h;
        }
    }

    /// <summary>World to view (row vectors, left-handed: the camera looks along +z).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position), out var view);
            return view;
        }
    }

    /// <summary>The direction of a screen point (pixels from the bottom-left) as a ray from the camera.</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        var screen = Host.Current.Screen;
        var w = TargetTexture?.Width ?? (float)screen.Width;
        var h = TargetTexture?.Height ?? (float)screen.Height;
        var nx = ((screenPoint.X / w) * 2f) - 1f;
        var ny = ((screenPoint.Y / h) * 2f) - 1f;
        var rot = Transform.Rotation;
        if (Orthographic)
        {
            var origin = Transform.Position + Vector3.Transform(new Vector3(nx * OrthographicSize * Aspect, ny * OrthographicSize, 0), rot);
            return new Ray(origin, Vector3.Transform(Vector3.UnitZ, rot));
        }

        var tan = MathF.Tan(FieldOfView * 0.5f * Mathf.Deg2Rad);
        var dir = new Vector3(nx * tan * Aspect, ny * tan, 1f);
        return new Ray(Transform.Position, Vector3.Normalize(Vector3.Transform(dir, rot)));
    }

    /// <summary>
    /// A viewport point (0..1 from the bottom-left, z the distance along the view) in world space: the
    /// corners (0, 0) to (1, 1) at the near clip distance are the corners of the near plane.
    /// </summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var nx = (viewport.X * 2f) - 1f;
        var ny = (viewport.Y * 2f) - 1f;
        Vector3 local;
        if (Orthographic)
        {
            local = new Vector3(nx * OrthographicSize * Aspect, ny * OrthographicSize, viewport.Z);
        }
        else
        {
            var tan = MathF.Tan(FieldOfView * 0.5f * Mathf.Deg2Rad);
            local = new Vector3(nx * tan * Aspect * viewport.Z, ny * tan * viewport.Z, viewport.Z);
        }

        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    /// <summary>A world point as screen pixels from the bottom-left; z is the distance along the view.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var screen = Host.Current.Screen;
        var w = TargetTexture?.Width ?? (float)screen.Width;
        var h = TargetTexture?.Height ?? (float)screen.Height;
        var local = Vector3.Transform(world, ViewMatrix);
        if (Orthographic)
        {
            return new Vector3(((local.X / (OrthographicSize * Aspect)) + 1f) * 0.5f * w, ((local.Y / OrthographicSize) + 1f) * 0.5f * h, local.Z);
        }

        var tan = MathF.Tan(FieldOfView * 0.5f * Mathf.Deg2Rad);
        var z = MathF.Abs(local.Z) < 1e-6f ? 1e-6f : local.Z;
        var nx = local.X / (z * tan * Aspect);
        var ny = local.Y / (z * tan);
        return new Vector3((nx + 1f) * 0.5f * w, (ny + 1f) * 0.5f * h, local.Z);
    }

    protected override void OnEnable() => RenderWorld.Of(GameObject).Add(this);

    protected override void OnDisable() => RenderWorld.Of(GameObject).Remove(this);
}

public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + (Direction * distance);
}

public enum LightType
{
    Directional,
    Point,
}

public sealed class Light : Component
{
    public LightType Type { get; set; } = LightType.Directional;

    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    public float Range { get; set; } = 10f;

    protected override void OnEnable() => RenderWorld.Of(GameObject).Add(this);

    protected override void OnDisable() => RenderWorld.Of(GameObject).Remove(this);
}

public enum FogMode
{
    Linear,
    Exponential,
    ExponentialSquared,
}

/// <summary>Scene-wide lighting, fog and sky of a host.</summary>
public sealed class RenderSettings
{
    public Color AmbientLight { get; set; } = new(0.4f, 0.4f, 0.45f);

    public bool Fog { get; set; }

    public Color FogColor { get; set; } = new(0.5f, 0.5f, 0.5f);

    public FogMode FogMode { get; set; } = FogMode.Linear;

    public float FogStartDistance { get; set; } = 0f;

    public float FogEndDistance { get; set; } = 300f;

    public float FogDensity { get; set; } = 0.01f;

    /// <summary>The sky colour cameras clear to when their clear flags say skybox and there is no sky material.</summary>
    public Color SkyColor { get; set; } = new(0.45f, 0.65f, 0.9f);

    /// <summary>The scene's sky material: its colour tinted by its "_Tint" colour; null leaves <see cref="SkyColor"/>.</summary>
    public Material? Skybox { get; set; }

    /// <summary>What cameras that draw the sky clear to.</summary>
    public Color CurrentSkyColor => Skybox == null ? SkyColor : Skybox.Color * Skybox.GetColor("_Tint");
}
