using Quelvarin.Engine;
using Quelvarin.Engine.Physics;
using Quelvarin.Engine.Rendering;

namespace Quelvarin.Game.World.Cameras;

/// <summary>
/// Looks from the camera toward the look target, and from above the camera straight down, for objects
/// on the view-blocker layer; the first one met turns see-through for this frame.
/// </summary>
public sealed class Y4_DetectViewBlockers : Behaviour
{
    private const float AboveCamera = 10f;

    public Transform? player;
    public float distanceToPlayer;
    public int viewBlockerMask;
    public RotarCamara? cameraController;

    public static int ViewBlockerMask()
    {
        var layer = Layers.NameToLayer("ViewBlocker");
        return Map_Layers.Mask(layer >= 0 ? layer : Map_Layers.ViewBlocker);
    }

    protected override void Awake()
    {
        viewBlockerMask = ViewBlockerMask();
        cameraController = FindObjectOfType<RotarCamara>();
        if (cameraController == null)
        {
            Destroy(this);
            return;
        }

        player = cameraController.objetivo_camara;
    }

    protected override void LateUpdate() => CheckPlayerVisibility();

    public void CheckPlayerVisibility()
    {
        if (!player.IsAlive())
        {
            return;
        }

        var eye = Transform.Position;
        var toPlayer = player!.Position - eye;
        distanceToPlayer = toPlayer.Length();
        RaycastHit hit = default;
        var seen = distanceToPlayer > 0f
            && PhysicsQueries.Raycast(eye, toPlayer / distanceToPlayer, out hit, distanceToPlayer, viewBlockerMask, QueryTriggerInteraction.Ignore);
        if (!seen && !PhysicsQueries.Raycast(eye + new Vector3(0, AboveCamera, 0), -Vector3.UnitY, out hit, AboveCamera, viewBlockerMask, QueryTriggerInteraction.Ignore))
        {
            return;
        }

        hit.Collider.GetComponent<Y4_ViewBlocker>()?.BecomeTransparent();
    }
}

/// <summary>
/// An object (a wall, a roof) that turns see-through while it stands between the camera and the look
/// target or right above the camera, and back 0.1 s after it was last seen there. The component sits on
/// the object of the collider (on the view-blocker layer); <see cref="BlockerObject"/> is the renderer
/// that changes, on another object. A see-through blocker either swaps in its see-through materials
/// (keeping its shadow through an inactive shadow-only copy) or, with <see cref="CompletelyHide"/>,
/// leaves only its shadow, or disappears when it casts none.
/// </summary>
public sealed class Y4_ViewBlocker : Behaviour
{
    public const float TRANSPARENT_TIMEOUT = 0.1f;

    public MeshRenderer? BlockerObject;
    public Material[] AutoMaterialsToReplace = Array.Empty<Material>();
    public Material[] ReplacementMaterials = Array.Empty<Material>();
    public bool CompletelyHide;
    public ShadowCastingMode originalShadowCastingMode;
    public bool DidOriginalObjectCastShadows;
    public GameObject? ShadowCaster;
    public float transparent_timeout;
    public bool isCurrentlyTransparent;

    private bool hiddenByDisabling;

    /// <summary>
    /// Sets the blocker up from its renderer, as a scene is built: the object goes on the view-blocker
    /// layer; a hiding blocker keeps no materials, a swapping one takes the renderer's materials and has
    /// as many see-through ones (the ones it has are kept).
    /// </summary>
    public void ConfigureFromRenderer()
    {
        GameObject.Layer = Map_Layers.ViewBlocker;
        if (CompletelyHide)
        {
            AutoMaterialsToReplace = Array.Empty<Material>();
            ReplacementMaterials = Array.Empty<Material>();
            return;
        }

        if (BlockerObject == null)
        {
            return;
        }

        AutoMaterialsToReplace = (Material[])BlockerObject.Materials.Clone();
        if (ReplacementMaterials.Length != AutoMaterialsToReplace.Length)
        {
            var resized = ReplacementMaterials;
            Array.Resize(ref resized, AutoMaterialsToReplace.Length);
            for (var i = 0; i < resized.Length; i++)
            {
                resized[i] ??= AutoMaterialsToReplace[i];
            }

            ReplacementMaterials = resized;
        }
    }

    protected override void Awake()
    {
        if (BlockerObject == null)
        {
            return;
        }

        if (CompletelyHide)
        {
            originalShadowCastingMode = BlockerObject.ShadowCastingMode;
            return;
        }

        DidOriginalObjectCastShadows = BlockerObject.ShadowCastingMode == ShadowCastingMode.On;
        if (DidOriginalObjectCastShadows)
        {
            ShadowCaster = ShadowOnlyCopy(BlockerObject);
        }
    }

    /// <summary>The shadow-only copy stands beside the object, not under it: it goes with the blocker.</summary>
    protected override void OnDestroy()
    {
        if (ShadowCaster.IsAlive())
        {
            Destroy(ShadowCaster!);
        }
    }

    protected override void Update()
    {
        if (transparent_timeout <= 0f)
        {
            return;
        }

        transparent_timeout -= Time.DeltaTime;
        if (transparent_timeout <= 0f)
        {
            BecomeOpaque();
        }
    }

    public void BecomeTransparent()
    {
        transparent_timeout = TRANSPARENT_TIMEOUT;
        if (isCurrentlyTransparent || BlockerObject == null)
        {
            return;
        }

        isCurrentlyTransparent = true;
        if (!CompletelyHide)
        {
            BlockerObject.Materials = ReplacementMaterials;
            ShadowCaster?.SetActive(true);
        }
        else if (originalShadowCastingMode != ShadowCastingMode.Off)
        {
            BlockerObject.ShadowCastingMode = ShadowCastingMode.ShadowsOnly;
        }
        else
        {
            // Nothing of it would stay: it simply is not drawn while it blocks the view.
            BlockerObject.Enabled = false;
            hiddenByDisabling = true;
        }
    }

    public void BecomeOpaque()
    {
        if (!isCurrentlyTransparent || BlockerObject == null)
        {
            return;
        }

        isCurrentlyTransparent = false;
        if (CompletelyHide)
        {
            BlockerObject.ShadowCastingMode = originalShadowCastingMode;
            if (hiddenByDisabling)
            {
                BlockerObject.Enabled = true;
                hiddenByDisabling = false;
            }
        }
        else
        {
            BlockerObject.Materials = AutoMaterialsToReplace;
            ShadowCaster?.SetActive(false);
        }
    }

    /// <summary>An inactive copy of the renderer (mesh, materials, place) beside it that draws only its shadow.</summary>
    private static GameObject ShadowOnlyCopy(MeshRenderer source)
    {
        var from = source.GameObject;
        var copy = new GameObject(from.Name + " Shadow", from.Transform.Parent) { Layer = from.Layer };
        copy.SetActive(false);
        copy.Transform.LocalPosition = from.Transform.LocalPosition;
        copy.Transform.LocalRotation = from.Transform.LocalRotation;
        copy.Transform.LocalScale = from.Transform.LocalScale;
        copy.AddComponent<MeshFilter>().Mesh = from.GetComponent<MeshFilter>()?.Mesh;
        var renderer = copy.AddComponent<MeshRenderer>();
        renderer.Materials = source.Materials;
        renderer.ShadowCastingMode = ShadowCastingMode.ShadowsOnly;
        return copy;
    }
}
