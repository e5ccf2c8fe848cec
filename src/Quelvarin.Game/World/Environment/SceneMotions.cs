using System.Globalization;
using Quelvarin.Engine;
using Quelvarin.Engine.Physics;
using Quelvarin.Engine.Rendering;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Player;
using Quelvarin.Game.Ui.Sound;

namespace Quelvarin.Game.World.Environment;

/// <summary>Bobs its object up and down about where it started (water, floating things).</summary>
public sealed class WaterWaves : Behaviour
{
    public float speed = 1f;
    public float distance = 0.5f;
    public Vector3 startingpos;
    public float state;
    public bool canMove = true;
    public bool randomizeStart;

    protected override void Start()
    {
        startingpos = Transform.LocalPosition;
        if (randomizeStart)
        {
            state = GlobalRandom.Range(-MathF.PI * 2f, MathF.PI * 2f);
        }
    }

    protected override void Update()
    {
        if (!canMove)
        {
            return;
        }

        state += Time.DeltaTime * speed;
        Transform.LocalPosition = startingpos + new Vector3(0f, MathF.Sin(state) * distance, 0f);
    }

    public void resetPos()
    {
        Transform.LocalPosition = startingpos;
        canMove = false;
    }

    public void enableMovement() => canMove = true;
}

/// <summary>
/// Scrolls a material's textures with time: the offsets are written as the material's "_MainTex" and
/// "_DetailAlbedoMap" offset values (x and y). The object's own copy of the material is the one scrolled.
/// </summary>
public sealed class ScrollTexture : Behaviour
{
    public float mainTextureScrollSpeedX;
    public float mainTextureScrollSpeedY;
    public float detailTextureScrollSpeedX;
    public float detailTextureScrollSpeedY;
    public MeshRenderer? rend;
    public Material? materialToScroll;

    protected override void Start()
    {
        rend = GetComponent<MeshRenderer>();
        if (rend != null && materialToScroll != null)
        {
            foreach (var m in rend.Materials)
            {
                if (m.Name == materialToScroll.Name + " (Instance)")
                {
                    materialToScroll = m;
                }
            }
        }
    }

    protected override void Update()
    {
        if (materialToScroll == null)
        {
            return;
        }

        var t = Time.Elapsed;
        materialToScroll.SetFloat("_MainTex_OffsetX", t * mainTextureScrollSpeedX * 0.1f);
        materialToScroll.SetFloat("_MainTex_OffsetY", t * mainTextureScrollSpeedY * 0.1f);
        materialToScroll.SetFloat("_DetailAlbedoMap_OffsetX", t * detailTextureScrollSpeedX * 0.1f);
        materialToScroll.SetFloat("_DetailAlbedoMap_OffsetY", t * detailTextureScrollSpeedY * 0.1f);
    }
}

/// <summary>Rocks its object about where it was turned at creation, on each axis by its own amplitude and speed.</summary>
public sealed class ShipRock : Behaviour
{
    public Vector3 original_rotation;
    public float rock_x;
    public float rock_y;
    public float rock_z;
    public float speed_x = 1f;
    public float speed_y = 1f;
    public float speed_z = 1f;
    public float ratex;
    public float ratey;
    public float ratez;

    protected override void Awake() => original_rotation = Transform.LocalEulerAngles;

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        ratex += dt * speed_x;
        ratey += dt * speed_y;
        ratez += dt * speed_z;
        Transform.LocalEulerAngles = original_rotation + new Vector3(rock_x * MathF.Cos(ratex), rock_y * MathF.Cos(ratey), rock_z * MathF.Cos(ratez));
    }
}

/// <summary>Turns its object about its own axes whose flags are set, by <see cref="Speed"/> degrees every physics step.</summary>
public sealed class Rotate : Behaviour
{
    public bool Up;
    public bool Forward = true;
    public bool Right;
    public float Speed = 0.025f;

    protected override void FixedUpdate()
    {
        var r = Transform.LocalRotation;
        if (Up)
        {
            r *= Rotations.AngleAxis(Speed, Vector3.UnitY);
        }

        if (Forward)
        {
            r *= Rotations.AngleAxis(Speed, Vector3.UnitZ);
        }

        if (Right)
        {
            r *= Rotations.AngleAxis(Speed, Vector3.UnitX);
        }

        Transform.LocalRotation = r;
    }
}

/// <summary>Spins its object at <see cref="speed"/> degrees a second per axis (in world or local angles; an interface element from its current angles).</summary>
public sealed class RotateInPlace : Behaviour
{
    public Vector3 speed;
    public bool is_canvas_element;
    public Vector3 last_rotation;
    public bool absolute_rotation;

    protected override void Awake() => last_rotation = absolute_rotation ? Transform.EulerAngles : Transform.LocalEulerAngles;

    protected override void Update()
    {
        var step = speed * Time.DeltaTime;
        if (is_canvas_element)
        {
            Transform.LocalEulerAngles = Transform.EulerAngles + step;
            return;
        }

        last_rotation += step;
        if (absolute_rotation)
        {
            Transform.EulerAngles = last_rotation;
        }
        else
        {
            Transform.LocalEulerAngles = last_rotation;
        }
    }

    public void ResetAtAngle(float x, float y, float z) => last_rotation = new Vector3(x, y, z);

    public void AddAngle(float x, float y, float z) => last_rotation += new Vector3(x, y, z);
}

/// <summary>Buttons that turn an object by <see cref="rotation"/> degrees, <see cref="speed"/> degrees a frame; a press sets what is left, it does not add to it.</summary>
public sealed class RotateButton : Behaviour
{
    public Transform? objectToRotate;
    public float rotation = 30f;
    public float anglesLeftToRotate;
    public float speed = 4f;

    public void rotateRight() => anglesLeftToRotate = rotation;

    public void rotateLeft() => anglesLeftToRotate = -rotation;

    protected override void Update()
    {
        if (objectToRotate == null || anglesLeftToRotate == 0f)
        {
            return;
        }

        var e = objectToRotate.EulerAngles;
        if (anglesLeftToRotate < 0f)
        {
            objectToRotate.EulerAngles = e + new Vector3(0f, speed, 0f);
            anglesLeftToRotate = MathF.Min(0f, anglesLeftToRotate + speed);
        }
        else
        {
            objectToRotate.EulerAngles = e - new Vector3(0f, speed, 0f);
            anglesLeftToRotate = MathF.Max(0f, anglesLeftToRotate - speed);
        }
    }
}

/// <summary>Keeps its object at one world rotation whatever its parent does.</summary>
public sealed class FixedRotation : Behaviour
{
    public Vector3 fixedRotationValues;

    protected override void Update() => Transform.Rotation = Rotations.Euler(fixedRotationValues);
}

/// <summary>Gives a decoration a random size and turn once.</summary>
public sealed class RandomRotationSize : Behaviour
{
    public bool random_scale;
    public float min_scale = 1f;
    public float max_scale = 1f;
    public bool random_rotation;

    protected override void Start()
    {
        if (random_scale)
        {
            Transform.LocalScale *= GlobalRandom.Range(min_scale, max_scale);
        }

        if (random_rotation)
        {
            Transform.LocalEulerAngles = new Vector3(0f, GlobalRandom.Range(0, 360), 0f);
        }
    }
}

/// <summary>Stands its object upright on the ground below it (within 10 units); over nothing it stays as it is.</summary>
public sealed class AlignToNormal : Behaviour
{
    public int groundMask = Layers.Everything;

    protected override void Start()
    {
        if (PhysicsQueries.Raycast(Transform.Position, -Vector3.UnitY, out var hit, 10f, groundMask, QueryTriggerInteraction.Ignore))
        {
            var from = Transform.Up;
            var axis = Vector3.Cross(from, hit.Normal);
            var angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(from), Vector3.Normalize(hit.Normal)), -1f, 1f));
            if (axis.LengthSquared() > 1e-8f)
            {
                Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle) * Transform.Rotation;
            }
        }
    }
}

/// <summary>Plays its frames on the image, one every <see cref="secondsPerFrame"/>; without looping it stops on the last.</summary>
public sealed class AnimatedSprite : Behaviour
{
    public Sprite[] frames = Array.Empty<Sprite>();
    public float secondsPerFrame = 0.1f;
    public bool loop = true;
    public float frameTimeout;
    public int currentFrame;
    public bool animationComplete;

    protected override void Start() => reset();

    public void reset()
    {
        animationComplete = false;
        frameTimeout = secondsPerFrame;
        currentFrame = 0;
        Show();
    }

    public bool isPlaying() => !animationComplete;

    protected override void Update()
    {
        if (animationComplete || frames.Length == 0)
        {
            return;
        }

        if (frameTimeout > 0f)
        {
            frameTimeout -= Time.DeltaTime;
            return;
        }

        frameTimeout = secondsPerFrame;
        if (currentFrame + 1 < frames.Length)
        {
            currentFrame++;
        }
        else if (loop)
        {
            currentFrame = 0;
        }
        else
        {
            animationComplete = true;
            return;
        }

        Show();
    }

    private void Show()
    {
        if (frames.Length > 0 && GetComponent<Image>() is { } image)
        {
            image.Sprite = frames[currentFrame];
        }
    }
}

/// <summary>Faces the way the main camera faces, after every frame's updates.</summary>
public sealed class BillboardRotator : Behaviour
{
    public Camera? m_Camera;

    protected override void Awake() => m_Camera = Camera.Main;

    protected override void LateUpdate()
    {
        m_Camera ??= Camera.Main;
        if (m_Camera != null)
        {
            var t = m_Camera.Transform;
            Transform.LookAt(Transform.Position + t.Forward, t.Up);
        }
    }
}

/// <summary>The device's local time as "HH:mm" on its label, rewritten only when it changes.</summary>
public sealed class ClockLabel : Behaviour
{
    public string last_time_text = string.Empty;

    /// <summary>The clock read (the device's local time unless a test sets another).</summary>
    public Func<DateTime> Now = () => DateTime.Now;

    public static string Format(DateTime time) => time.ToString("HH:mm", CultureInfo.InvariantCulture);

    protected override void Update()
    {
        var text = Format(Now());
        if (text != last_time_text && GetComponent<Label>() is { } label)
        {
            label.Text = text;
            last_time_text = text;
        }
    }
}

/// <summary>A visual effect that can be started and stopped (the particle effects of a scene object).</summary>
public interface ISceneEffect
{
    void Play();

    void Stop();
}

/// <summary>
/// An effect that wakes while the local player is near (strictly within <see cref="MAXDISTANCE"/>):
/// checked every 8th frame, it plays its sound and every effect under it on waking and stops them on leaving.
/// </summary>
public sealed class Memoria : Behaviour
{
    public LocalPlayerController? lpc;
    public float MAXDISTANCE = 10f;
    public bool active = true;
    public string appearSoundEffectName = string.Empty;

    protected override void Start() => stopAll();

    protected override void Update()
    {
        if (Time.FrameCount % 8 != 0)
        {
            return;
        }

        lpc ??= LocalPlayerController.Instance;
        if (lpc == null)
        {
            return;
        }

        var near = Vector3.Distance(lpc.Transform.Position, Transform.Position) < MAXDISTANCE;
        if (near && !active)
        {
            startAll();
        }
        else if (!near && active)
        {
            stopAll();
        }
    }

    public void startAll()
    {
        if (appearSoundEffectName.Length > 0)
        {
            SFXPlayer.Instance?.Play(appearSoundEffectName);
        }

        foreach (var effect in GetComponentsInChildren<Component>().OfType<ISceneEffect>())
        {
            effect.Play();
        }

        active = true;
    }

    public void stopAll()
    {
        foreach (var effect in GetComponentsInChildren<Component>().OfType<ISceneEffect>())
        {
            effect.Stop();
        }

        active = false;
    }
}

/// <summary>The footstep sounds of a walkable ground: which surface it is; set up for the ground it sits on.</summary>
public sealed class TerrainFootstepSource : Component
{
    public string Surface = "grass";
    public GameObject? Ground;

    /// <summary>Points the source at a ground and takes it as its own.</summary>
    public void Setup(GameObject ground) => Ground = ground;
}

/// <summary>Gives every walkable ground of the scene a copy of its model footstep source, then removes itself.</summary>
public sealed class Autofoostepper : Behaviour
{
    public TerrainFootstepSource? footstepSource;

    protected override void Start()
    {
        if (footstepSource != null)
        {
            foreach (var filter in FindObjectsOfType<MeshFilter>())
            {
                var ground = filter.GameObject;
                if (ground.Layer == LocalPlayer_Layers.MovementRaycastReceiver && ground.GetComponent<TerrainFootstepSource>() == null)
                {
                    var copy = ground.AddComponent<TerrainFootstepSource>();
                    copy.Surface = footstepSource.Surface;
                    copy.Setup(ground);
                }
            }
        }

        Destroy(GameObject);
    }
}
