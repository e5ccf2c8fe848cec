using Quelvarin.Engine;
using Quelvarin.Engine.Physics;
using Quelvarin.Engine.Rendering;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Player;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui.Settings;
namespace Quelvarin.Game.World.Cameras;

/// <summary>
/// The third-person orbit camera. Every frame, after all other per-frame work, it turns drags, the
/// arrow keys and the mouse wheel into two angles and a zoom, puts the camera on a ray from the orbit
/// origin (which rides on the player), pulls it in front of any ground the ray or the corners of its
/// near plane would cross, aims it at the look target and adds a decaying shake after hits and kills.
/// A camera drag is a touch that begins on the right half of the screen and not on a window, or the
/// right or middle mouse button held.
/// </summary>
public sealed class RotarCamara : Behaviour
{
    public const float shake_size_kill = 3f;
    public const float shake_size_hit = 1f;

    /// <summary>The highest the vertical angle goes whatever the limits say: at 90 its tangent would put the camera under the player.</summary>
    public const float VerticalAngleCeiling = 89f;

    /// <summary>The clearance loop's bound on moves toward the origin.</summary>
    public const int MaxClearanceMoves = 1000;

    public const string TooManyIterationsMessage = "TOO MANY ITERATIONS FOR THE CAMERA!!!";

    private const float ClearanceStep = 0.1f;
    private const float ClearanceMinimum = 0.5f;
    private const float DirectionEpsilon = 0.00001f;

    private readonly List<RaycastResult> menuHits = new();

    /// <summary>The object that is moved and turned (the camera's own object here).</summary>
    public Transform? camera_container;

    /// <summary>The orbit origin.</summary>
    public Transform? origen_camara;

    /// <summary>The look target.</summary>
    public Transform? objetivo_camara;

    public Camera? camera;

    public float vel_rotacion = 1.5f;

    /// <summary>The orbit's horizontal angle in degrees; never wrapped.</summary>
    public float angulo_h = 3.1415927f;

    public float factor_rotacion_teclado = 85f;

    /// <summary>The orbit's height parameter in degrees: 0 looks down from about 35 degrees, -45 is level with the origin.</summary>
    public float angulo_v = 3.11f;

    public float angulo_v_min = -45f;
    public float angulo_v_max = 90f;
    public float vel_subida = 6f;
    public float factor_subida_teclado = 5f;

    /// <summary>Nearest and farthest camera distance in world units.</summary>
    public float zoom_min = 3f;
    public float zoom_max = 5f;
    public float zoom_speed = 1f;

    /// <summary>The layers that stop the camera.</summary>
    public int mascaraPiso = Map_Layers.Mask(0) | Map_Layers.Mask(Map_Layers.Terrain);

    /// <summary>Where the last applied drag step ended (screen pixels, y up).</summary>
    public Vector2 lastMousePosition;

    public float shaking_cam_timeout;
    public float shake_size = 2f;

    /// <summary>The player's input gate, found on first use; without one, keys and drags act everywhere.</summary>
    public IN_InputController? inputController;

    public PlayerSettings? ps;

    public bool wasDragging;
    public bool dragStartedInValidLocation;

    /// <summary>The finger followed as a camera drag, or -1.</summary>
    public int dragTouchIndex = -1;

    public float forced_zoom;
    public bool ForceZoomDistance;

    /// <summary>The sign-up menu mode: any touch may start a drag unless it lands on that menu's interface.</summary>
    public bool SignupMenuCam;

    /// <summary>The sign-up menu's interface (its canvas), whose widgets keep touches from turning the camera.</summary>
    public Canvas? SignupMenuCamRaycaster;

    public EventSystem? SignupMenuCamEventSystem;

    /// <summary>Touch movements are divided by its scale factor.</summary>
    public CanvasScaler? canvasScalerForScale;

    /// <summary>Carries the origin and the look target along with the player (found above the origin).</summary>
    public Camera_PlayerFollower? follower;

    private static bool MobileMode => MUDConstants.MOBILE_MODE;

    /// <summary>The orbit direction for two angles: (1, 1, 1) turned by <paramref name="horizontal"/> about the vertical axis, lifted by tan(<paramref name="vertical"/>), normalised.</summary>
    public static Vector3 OrbitDirection(float horizontal, float vertical)
    {
        var d = Vector3.Transform(Vector3.One, Rotations.AngleAxis(horizontal, Vector3.UnitY));
        d.Y += MathF.Tan(vertical * Mathf.Deg2Rad);
        var length = d.Length();
        return length < DirectionEpsilon ? Vector3.Zero : d / length;
    }

    /// <summary>The camera distance for a zoom value (0 nearest, 1 farthest).</summary>
    public static float ZoomDistance(float zoom, float min, float max)
    {
        var z = Mathf.Clamp01(zoom);
        return Mathf.Clamp(min + ((max - min) * z), min, max);
    }

    protected override void Awake()
    {
        canvasScalerForScale = FindObjectOfType<CanvasScaler>();
        camera ??= Camera.Main;
        ps = PlayerSettings.GetInstance();
        follower ??= origen_camara?.GetComponentInParent<Camera_PlayerFollower>();
        SetCameraSpeed(MUDConstants.camera_speed);
    }

    protected override void LateUpdate()
    {
        if (!camera.IsAlive())
        {
            camera = Camera.Main;
            return;
        }

        relocateCamera(false);
    }

    public void SetCameraSpeed(float speed)
    {
        vel_rotacion = speed;
        vel_subida = speed * 1.4f;
        if (MobileMode)
        {
            vel_rotacion = speed * 0.6f;
            vel_subida = speed * 1.4f * 0.4f;
        }
    }

    public void shakeCameraHit()
    {
        shaking_cam_timeout = 0.1f;
        shake_size = shake_size_hit;
    }

    public void shakeCameraKill()
    {
        shaking_cam_timeout = 0.5f;
        shake_size = shake_size_kill;
    }

    /// <summary>
    /// Reads the input and places the camera once. Called every frame by the rig and at once when the
    /// player was moved; the flag only makes a player that has just arrived found without delay.
    /// </summary>
    public void relocateCamera(bool forceRepositionFast)
    {
        if (camera_container == null || origen_camara == null)
        {
            return;
        }

        follower?.Follow(forceRepositionFast);
        var gate = Gate();
        var dt = Time.DeltaTime;

        // 1. Arrow keys.
        float v = 0f, h = 0f;
        if (gate == null || gate.CanAcceptControllerInput())
        {
            v = Axis(KeyCode.UpArrow, KeyCode.DownArrow);
            h = Axis(KeyCode.RightArrow, KeyCode.LeftArrow);
        }

        // 2. Drag step.
        var drag = Vector2.Zero;
        if (Input.TouchCount > 0)
        {
            if (CheckForTouchDrag(gate, out var touch))
            {
                var scale = canvasScalerForScale.IsAlive() ? canvasScalerForScale!.ScaleFactor : 1f;
                drag = (touch.Position - lastMousePosition) / (scale > 0f ? scale : 1f);
                lastMousePosition = touch.Position;
            }
        }
        else
        {
            var mouse = Input.MousePosition;
            if (Input.GetMouseButtonDown(MUDConstants.SECONDARY_MOUSE_BUTTON) || Input.GetMouseButtonDown(MUDConstants.SECONDARY_MOUSE_BUTTON_ALT))
            {
                lastMousePosition = mouse;
            }

            if (Input.GetMouseButton(MUDConstants.SECONDARY_MOUSE_BUTTON) || Input.GetMouseButton(MUDConstants.SECONDARY_MOUSE_BUTTON_ALT))
            {
                drag = mouse - lastMousePosition;
            }

            lastMousePosition = mouse;
        }

        // 3. Wheel.
        var wheel = Input.MouseScrollDelta.Y;
        if (wheel != 0f && WheelMayZoom(gate))
        {
            MUDConstants.camera_zoom = Mathf.Clamp01(MUDConstants.camera_zoom - (wheel * zoom_speed * 0.2f));
        }

        // 4. Distance.
        var distance = ZoomDistance(ForceZoomDistance ? forced_zoom : MUDConstants.camera_zoom, zoom_min, zoom_max);

        // 5. Look target.
        CameraObjectiveComponent.GetInstance()?.Reposition();

        // 6. Angles.
        angulo_v += (-drag.Y * vel_subida) + (factor_subida_teclado * v * vel_subida * dt);
        angulo_h += (factor_rotacion_teclado * h * vel_rotacion * dt) + (drag.X * vel_rotacion);
        angulo_v = Mathf.Clamp(angulo_v, angulo_v_min, MathF.Min(angulo_v_max, VerticalAngleCeiling));

        // 7, 8. Direction and boom.
        var origin = origen_camara.Position;
        var direction = OrbitDirection(angulo_h, angulo_v);
        camera_container.Position = origin + (direction * distance);
        if (PhysicsQueries.Raycast(origin, direction, out var hit, distance, mascaraPiso, QueryTriggerInteraction.Ignore))
        {
            camera_container.Position = hit.Point;
        }

        // 9. Near-plane clearance.
        KeepNearPlaneClear(origin);

        // 10. Aim.
        if (objetivo_camara != null)
        {
            camera_container.LookAt(objetivo_camara.Position);
        }

        // 11. Shake, after aiming: it shifts the view without turning it, and fades out linearly.
        if (shaking_cam_timeout > 0f)
        {
            var t = shaking_cam_timeout;
            var r1 = GlobalRandom.Range(-shake_size, shake_size);
            var r2 = GlobalRandom.Range(-shake_size, shake_size);
            camera_container.Position += new Vector3(r1 * t, r2 * t, 0f);
            shaking_cam_timeout -= dt;
        }
    }

    private void KeepNearPlaneClear(Vector3 origin)
    {
        var container = camera_container!;
        var moves = 0;
        while (Vector3.Distance(container.Position, origin) > ClearanceMinimum)
        {
            if (!NearPlaneBlocked(origin))
            {
                return;
            }

            if (moves == MaxClearanceMoves)
            {
                Log.Error(TooManyIterationsMessage);
                return;
            }

            container.Position = Vectors.MoveTowards(container.Position, origin, ClearanceStep);
            moves++;
        }
    }

    private bool NearPlaneBlocked(Vector3 origin)
    {
        var cam = camera;
        if (!cam.IsAlive())
        {
            return false;
        }

        var near = cam!.NearClipPlane;
        return CornerBlocked(origin, cam.ViewportToWorldPoint(new Vector3(0, 1, near)))
            || CornerBlocked(origin, cam.ViewportToWorldPoint(new Vector3(0, 0, near)))
            || CornerBlocked(origin, cam.ViewportToWorldPoint(new Vector3(1, 1, near)))
            || CornerBlocked(origin, cam.ViewportToWorldPoint(new Vector3(1, 0, near)));
    }

    private bool CornerBlocked(Vector3 origin, Vector3 corner)
    {
        var toCorner = corner - origin;
        var length = toCorner.Length();
        return length > 0f && PhysicsQueries.Raycast(origin, toCorner / length, out _, length, mascaraPiso, QueryTriggerInteraction.Ignore);
    }

    /// <summary>Without a gate the wheel zooms unless the pointer is over the interface.</summary>
    private static bool WheelMayZoom(IN_InputController? gate) =>
        gate != null ? gate.CanZoomAndRotateCamera(-1, -1) : !EventSystem.Current.IsPointerOverGameObject(Input.MousePosition);

    private static float Axis(KeyCode positive, KeyCode negative) =>
        (Input.GetKey(positive) ? 1f : 0f) - (Input.GetKey(negative) ? 1f : 0f);

    /// <summary>The input gate, found on first use (and again when the scene's gate was replaced).</summary>
    private IN_InputController? Gate()
    {
        if (!inputController.IsAlive())
        {
            inputController = IN_InputController.Instance;
        }

        return inputController;
    }

    /// <summary>
    /// Follows one finger from its beginning to its end as a possible camera drag; reports a drag step
    /// once the finger is more than the minimum drag distance from where the last step ended.
    /// </summary>
    private bool CheckForTouchDrag(IN_InputController? gate, out Touch touch)
    {
        touch = default;
        if (!MobileMode)
        {
            return false;
        }

        var count = Input.TouchCount;
        if (dragTouchIndex != -1)
        {
            var found = false;
            for (var i = 0; i < count; i++)
            {
                var t = Input.GetTouch(i);
                if (t.FingerId == dragTouchIndex)
                {
                    touch = t;
                    found = true;
                    break;
                }
            }

            if (!found || touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                dragTouchIndex = -1;
                wasDragging = false;
                dragStartedInValidLocation = false;
                return false;
            }

            wasDragging = Vector2.Distance(touch.Position, lastMousePosition) > MUDConstants.MIN_DRAG_DISTANCE && dragStartedInValidLocation;
            return wasDragging;
        }

        for (var i = 0; i < count; i++)
        {
            var t = Input.GetTouch(i);
            if (t.Phase != TouchPhase.Began)
            {
                continue;
            }

            bool valid;
            if (SignupMenuCam)
            {
                valid = (LocalPlayerPointer.LoadingScreen?.CanBeClickedThrough() ?? true) && !SignupMenuHit(t.Position);
            }
            else if (gate == null || gate.isDialogueOpen)
            {
                valid = true;
            }
            else if (t.Position.X > Screen.Width / 2f)
            {
                valid = gate.CanZoomAndRotateCamera((int)t.Position.X, (int)t.Position.Y);
            }
            else
            {
                continue;
            }

            dragTouchIndex = t.FingerId;
            wasDragging = false;
            dragStartedInValidLocation = valid;
            lastMousePosition = t.Position;
            return false;
        }

        return false;
    }

    private bool SignupMenuHit(Vector2 point)
    {
        var menu = SignupMenuCamRaycaster;
        if (!menu.IsAlive())
        {
            return false;
        }

        var system = SignupMenuCamEventSystem ?? EventSystem.Current;
        system.RaycastAll(point, menuHits);
        var root = menu!.Transform;
        foreach (var hit in menuHits)
        {
            for (var t = hit.GameObject?.Transform; t != null; t = t.Parent)
            {
                if (t == root)
                {
                    return true;
                }
            }
        }

        return false;
    }
}
