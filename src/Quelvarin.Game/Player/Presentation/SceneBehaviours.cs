using Quelvarin.Engine;
using Quelvarin.Engine.Animation;
using Quelvarin.Engine.Physics;
using Quelvarin.Game.Session;

namespace Quelvarin.Game.Player.Presentation;

/// <summary>Moves its object by a steady speed (local units a second), and jumps back to where it began once far enough away when asked.</summary>
public sealed class Automove : Behaviour
{
    public Vector3 speed;
    public bool ReturnToOriginalPosition;
    public float ReturnToOriginalPositionIfDistanceIsGreaterThan;

    private Vector3 origin;

    protected override void Awake() => origin = Transform.LocalPosition;

    protected override void Update()
    {
        Transform.LocalPosition += speed * Time.DeltaTime;
        if (ReturnToOriginalPosition && Vector3.Distance(Transform.LocalPosition, origin) >= ReturnToOriginalPositionIfDistanceIsGreaterThan)
        {
            Transform.LocalPosition = origin;
        }
    }
}

/// <summary>Puts its object on the ground below it (from 1 unit above, 6000 down, triggers ignored): once as it starts, and every frame when asked.</summary>
public sealed class stickToGround : Behaviour
{
    public int groundMask = PhysicsQueries.DefaultRaycastLayers;
    public bool RepeatEveryFrame;

    /// <summary>Moves to the ground below, if there is any; over a gap the object stays.</summary>
    public void Stick()
    {
        if (PhysicsQueries.Raycast(Transform.Position + Vector3.UnitY, -Vector3.UnitY, out var hit, 6000f, groundMask, QueryTriggerInteraction.Ignore))
        {
            Transform.Position = hit.Point;
        }
    }

    protected override void Start() => Stick();

    protected override void Update()
    {
        if (RepeatEveryFrame)
        {
            Stick();
        }
    }
}

/// <summary>Swings its object forward and back along its own facing, as a sine of a phase that grows with time.</summary>
public sealed class ForwardZigZag : Behaviour
{
    public float distanceForwardAndBack = 2f;
    public float speed = 0.5f;

    private Vector3 origin;
    private float phase;

    protected override void Awake() => origin = Transform.LocalPosition;

    protected override void Update()
    {
        phase += speed * Time.DeltaTime;
        Transform.LocalPosition = origin + (Transform.Forward * (distanceForwardAndBack * MathF.Sin(phase)));
    }
}

/// <summary>Turns its object with the local player's heading: an interface element about the view axis (−yaw), anything else about the vertical (180 − yaw).</summary>
public sealed class CopyPlayerRotation : Behaviour
{
    public bool UIElement = true;
    public Transform? player;

    protected override void Update()
    {
        if (!player.IsAlive())
        {
            player = LocalPlayerController.Instance?.Transform;
            if (player == null)
            {
                return;
            }
        }

        var yaw = player!.EulerAngles.Y;
        Transform.LocalRotation = UIElement ? Rotations.Euler(0f, 0f, -yaw) : Rotations.Euler(0f, 180f - yaw, 0f);
    }
}

/// <summary>Keeps its object only by chance as it starts: it stays in <c>chancesToStay</c> of (stay + destroyed) draws.</summary>
public sealed class AutodestroyRandom : Behaviour
{
    public int chancesToStay = 1;
    public int chancesToBeDestroyed = 9;

    protected override void Start()
    {
        var total = chancesToStay + chancesToBeDestroyed;
        if (total <= 0 || Host.Current.Random.Range(0, total) >= chancesToStay)
        {
            Destroy(GameObject);
        }
    }
}

/// <summary>Removes its object once its time has run out (on the first frame it is 0 or less).</summary>
public sealed class Autodestroy_With_Timeout : Behaviour
{
    public float AutodestroyTimeoutSeconds;

    protected override void Update()
    {
        if (AutodestroyTimeoutSeconds > 0f)
        {
            AutodestroyTimeoutSeconds -= Time.DeltaTime;
            return;
        }

        Destroy(GameObject);
    }
}

/// <summary>Removes its object the moment it is made.</summary>
public sealed class autodestroy : Behaviour
{
    protected override void Awake() => Destroy(GameObject);
}

/// <summary>Shows exactly one of a list of effects; stepping past either end wraps round.</summary>
public sealed class PlayEffects : Behaviour
{
    public readonly List<GameObject> Effects = new();
    public int num;

    public void ShowNextEffect()
    {
        num++;
        ShowNowEffect();
    }

    public void ShowLastEffect()
    {
        num--;
        ShowNowEffect();
    }

    /// <summary>Hides every entry and shows the current one (nothing to show in an empty list).</summary>
    public void ShowNowEffect()
    {
        if (Effects.Count == 0)
        {
            return;
        }

        if (num >= Effects.Count)
        {
            num = 0;
        }
        else if (num < 0)
        {
            num = Effects.Count - 1;
        }

        for (var i = 0; i < Effects.Count; i++)
        {
            Effects[i]?.SetActive(i == num);
        }
    }

    protected override void Start() => ShowNowEffect();
}

/// <summary>An older first-person weapon's pose: at rest unless attacking; an attack plays its clip and blocks another until the attack timeout has passed.</summary>
public sealed class WeaponAnimate : Behaviour
{
    public static readonly Vector3 RestPosition = new(0.49f, -0.122f, 1f);
    public static readonly Vector3 RestRotation = new(24.858f, 0f, 0f);

    public GameObject? modeloAAnimar;

    private bool attacking;
    private float timeout;

    public bool canAttack() => timeout <= 0f;

    public void playAttack()
    {
        if (!canAttack())
        {
            return;
        }

        attacking = true;
        timeout = MUDConstants.attack_timeout;
        if (modeloAAnimar?.GetComponent<Animator>() is { } animator)
        {
            animator.Speed = 1.2f;
            animator.CrossFade("Attack", 0.1f);
        }
    }

    protected override void Awake() => Rest();

    protected override void Update()
    {
        if (attacking)
        {
            timeout -= Time.DeltaTime;
            if (timeout <= 0f)
            {
                timeout = 0f;
                attacking = false;
            }

            return;
        }

        Rest();
    }

    private void Rest()
    {
        if (modeloAAnimar != null)
        {
            modeloAAnimar.Transform.LocalPosition = RestPosition;
            modeloAAnimar.Transform.LocalRotation = Rotations.Euler(RestRotation.X, RestRotation.Y, RestRotation.Z);
        }
    }
}
