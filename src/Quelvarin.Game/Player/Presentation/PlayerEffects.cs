/*
 * Presentation behaviours for characters and the emote interface. LevelUpEffect.StartAnimation
 * starts a countdown, shows the ornament and plays its LevelUpSparkles groups; its Update turns
 * the ornament and hides everything when the countdown ends. EmoteMenu opens and closes a panel,
 * and EmoteButton hands its keyword to the local player as an action. anPlayerAmationManager keeps
 * a numeric state and writes it to an Animator that it looks up again when the model goes away;
 * callers set the state first, then mark an action as running in that same state.
 */
using Quelvarin.Engine;
using Quelvarin.Engine.Animation;
using Quelvarin.Engine.Rendering;
using Quelvarin.Game.Player.States;
using Quelvarin.Game.Puppets;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui.Sound;
using Quelvarin.Game.Ui.Windows;
namespace Quelvarin.Game.Player.Presentation;

/// <summary>A small group of glowing sparks that rise and circle while playing (the level-up effect's particles).</summary>
public sealed class LevelUpSparkles : Behaviour
{
    public const int SparkCount = 12;

    private readonly List<Transform> sparks = new();
    private float age;

    public bool isPlaying { get; private set; }

    public float Radius { get; set; } = 0.7f;

    public float RiseSpeed { get; set; } = 0.9f;

    public void Play()
    {
        // Restarting from age zero puts every spark back at its starting angle and height, so
        // calling this during play restarts the motion.
        age = 0f;
        isPlaying = true;
        Show(true);
    }

    public void Stop()
    {
        isPlaying = false;
        Show(false);
    }

    protected override void Awake()
    {
        var material = new Material("Level-up spark", ShaderKind.Unlit) { Color = new Color(1f, 0.86f, 0.35f) };
        var mesh = Primitives.Sphere(6, 4);
        for (var i = 0; i < SparkCount; i++)
        {
            var spark = new GameObject("Spark " + i, Transform);
            spark.Transform.LocalScale = new Vector3(0.09f, 0.09f, 0.09f);
            spark.AddComponent<MeshFilter>().Mesh = mesh;
            spark.AddComponent<MeshRenderer>().Material = material;
            sparks.Add(spark.Transform);
        }

        // Must follow the loop, because hiding only reaches sparks already in the list. The group
        // stays hidden until Play.
        Stop();
    }

    protected override void Update()
    {
        if (!isPlaying)
        {
            return;
        }

        age += Time.DeltaTime;
        for (var i = 0; i < sparks.Count; i++)
        {
            // Phase is counted in turns: sparks are spaced evenly round the circle and all advance
            // 0.35 turn a second. With 12 sparks, spark 3 starts at 3/12 = 0.25, a quarter turn.
            var phase = (i / (float)sparks.Count) + (age * 0.35f);
            var angle = phase * MathF.Tau;
            // Each spark starts 0.17 above the one before, and the remainder drops it back to the
            // bottom after 2.4 units. At age 2 with speed 0.9, spark 5 is at 1.8 + 0.85 = 2.65,
            // which wraps to 0.25.
            var height = ((age * RiseSpeed) + (i * 0.17f)) % 2.4f;
            sparks[i].LocalPosition = new Vector3(MathF.Cos(angle) * Radius, height, MathF.Sin(angle) * Radius);
        }
    }

    private void Show(bool shown)
    {
        foreach (var s in sparks)
        {
            s.GameObject.SetActive(shown);
        }
    }
}

/// <summary>
/// The level-up effect on the local player: a rotating ornament and sparks for
/// <see cref="duracionEfecto"/> seconds, kept upright whatever way the player faces.
/// </summary>
public sealed class LevelUpEffect : Behaviour
{
    public GameObject? firuleteRotatorio;
    public readonly List<LevelUpSparkles> particleSystems = new();
    public float duracionEfecto = 5f;
    /// <summary>
    /// Seconds left to show. Zero or less means finished, which is also the state before the first
    /// start.
    /// </summary>
    public float duracionEfectoRestante;
    public bool enableTest;

    private Vector3 ornamentStart;

    /// <summary>
    /// Starts the effect, or restarts it at full length if it is still running. The ornament, the
    /// spark groups and the body animation are each optional.
    /// </summary>
    public void StartAnimation()
    {
        if (firuleteRotatorio != null)
        {
            firuleteRotatorio.Transform.LocalPosition = ornamentStart;
            firuleteRotatorio.SetActive(true);
        }

        duracionEfectoRestante = duracionEfecto;
        foreach (var p in particleSystems)
        {
            p.Stop();
            p.Play();
        }

        // The body's own reaction, when its animation graph has one.
        var body = GetComponentInParent<PlayerAnimationManager>()?.animator;
        if (body != null && body.HasParameter(PuppetAnimatorGraph.LevelUpTrigger))
        {
            body.SetTrigger(PuppetAnimatorGraph.LevelUpTrigger);
        }
    }

    protected override void Awake()
    {
        // Records the resting place only if the ornament is already assigned by now; Create
        // assigns it later and so stores the position itself.
        if (firuleteRotatorio != null)
        {
            ornamentStart = firuleteRotatorio.Transform.LocalPosition;
        }
    }

    protected override void Update()
    {
        // Overwrites the world rotation each frame, which cancels the turn inherited from the
        // parent character.
        Transform.Rotation = Quaternion.Identity;
        // A one-shot switch: setting it starts the effect on the next update, and it is cleared
        // first so that the effect does not restart every frame.
        if (enableTest)
        {
            enableTest = false;
            StartAnimation();
        }

        if (duracionEfectoRestante > 0f)
        {
            // The effect ends by itself after its duration.
            duracionEfectoRestante -= Time.DeltaTime;
            if (firuleteRotatorio != null)
            {
                // Elapsed time is duration minus time left, at 180 degrees a second: with 5
                // seconds in total and 4 left, the ornament has turned 180 degrees.
                firuleteRotatorio.Transform.LocalRotation = Rotations.Euler(0f, 180f * (duracionEfecto - duracionEfectoRestante), 0f);
            }
        }

        // Tested separately from the countdown above, so the effect is hidden in the same frame
        // that time runs out. On later idle frames the inner checks leave parts that are already
        // hidden alone.
        if (duracionEfectoRestante <= 0f)
        {
            foreach (var p in particleSystems)
            {
                if (p.isPlaying)
                {
                    p.Stop();
                }
            }

            if (firuleteRotatorio != null && firuleteRotatorio.ActiveSelf)
            {
                firuleteRotatorio.SetActive(false);
            }
        }
    }

    /// <summary>Builds the effect under a character: a golden ring as the ornament and two spark groups.</summary>
    public static LevelUpEffect Create(Transform parent)
    {
        var go = new GameObject("LevelUpEffect", parent);
        var ring = new GameObject("Ornament", go.Transform);
        ring.Transform.LocalPosition = new Vector3(0f, 0.15f, 0f);
        ring.Transform.LocalScale = new Vector3(1.6f, 0.04f, 1.6f);
        ring.AddComponent<MeshFilter>().Mesh = Primitives.Cylinder(24);
        ring.AddComponent<MeshRenderer>().Material = new Material("Level-up ornament", ShaderKind.Unlit) { Color = new Color(1f, 0.78f, 0.2f) };
        var effect = go.AddComponent<LevelUpEffect>();
        effect.firuleteRotatorio = ring;
        effect.ornamentStart = ring.Transform.LocalPosition;
        for (var i = 0; i < 2; i++)
        {
            var sparks = new GameObject("Sparks " + i, go.Transform).AddComponent<LevelUpSparkles>();
            // The second group circles wider and climbs faster: radius 0.55 then 0.85, speed 0.8
            // then 1.2.
            sparks.Radius = 0.55f + (0.3f * i);
            sparks.RiseSpeed = 0.8f + (0.4f * i);
            effect.particleSystems.Add(sparks);
        }

        ring.SetActive(false);
        return effect;
    }
}

/// <summary>The emote panel: hidden at first, E toggles it; opening it closes the other desktop panels.</summary>
public sealed class EmoteMenu : Behaviour, IDesktopPanel
{
    public GameObject? showed_part;

    public void Hide() => showed_part?.SetActive(false);

    public void HidePanel() => Hide();

    public void Toggle()
    {
        if (showed_part == null)
        {
            return;
        }

        // Other panels are closed only when this one is about to open, so the test has to come
        // before the active flag is flipped.
        if (!showed_part.ActiveSelf)
        {
            DesktopPanels.HideOthers(this);
        }

        showed_part.SetActive(!showed_part.ActiveSelf);
        Audio_SFXJukeBox.Instance?.PlayClickButton();
    }

    protected override void Awake() => Hide();

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.E))
        {
            Toggle();
        }
    }
}

/// <summary>A button of the emote panel: asks the local player to play its emote.</summary>
public sealed class EmoteButton : Behaviour
{
    public string emote_keyword = string.Empty;

    /// <summary>
    /// The click sound plays even when there is no local player to perform the emote.
    /// </summary>
    public void doEmote()
    {
        LocalPlayerController.Instance?.ExecuteAction(new LocalPlayer_MiscAnimationAction(emote_keyword));
        Audio_SFXJukeBox.Instance?.PlayItemButton();
    }
}

/// <summary>
/// The older four-state animator of server-driven characters (idle, walking, combat, dying), driving
/// the body's animation graph by "Walking", "CurrentAction", "Attack" and "Death".
/// </summary>
public sealed class anPlayerAmationManager : Behaviour
{
    public Transform? modeloAAnimar;
    public string attack_animation = "attack";
    public string attack_idle_animation = "attack_idle";
    public string walk_animation = "walk";
    public string idle_animation = "idle";
    public string death_animation = "die";
    public int state;
    /// <summary>
    /// Set by doAction and cleared when the action completes or the state changes. It only holds
    /// back movement in the combat and dying states.
    /// </summary>
    public bool doing_action;
    public bool action_started;
    public bool usingAnimator = true;

    private Animator? animator;

    public int getCurrentState() => state;

    /// <summary>
    /// Ends the old state's action, which also turns "Walking" off, before storing the new one. The
    /// state is kept even with no usable animator; only the graph parameters are then skipped.
    /// </summary>
    public void setState(int s)
    {
        actionComplete(state);
        state = s;
        var a = Model();
        if (!usingAnimator || a == null)
        {
            return;
        }

        if (s == MUDConstants.animation_state_idle)
        {
            // Value 5 is what the dying branch writes, so going idle undoes only that and leaves
            // any other current action untouched.
            if (a.HasParameter("CurrentAction") && a.GetInteger("CurrentAction") == 5)
            {
                a.SetInteger("CurrentAction", 0);
            }
        }
        else if (s == MUDConstants.animation_state_walking)
        {
            SetBoolIfAny(a, "Walking", true);
        }
        else if (s == MUDConstants.animation_state_combat)
        {
            if (a.HasParameter("Attack"))
            {
                a.SetTrigger("Attack");
            }
        }
        else if (s == MUDConstants.animation_state_dying)
        {
            if (a.HasParameter("CurrentAction"))
            {
                a.SetInteger("CurrentAction", 5);
            }

            if (a.HasParameter("Death"))
            {
                a.SetTrigger("Death");
            }
        }
    }

    /// <summary>
    /// Marks an action as running only if it belongs to the current state; a request for another
    /// state is ignored, so call setState first.
    /// </summary>
    public void doAction(int s)
    {
        if (s == state)
        {
            doing_action = true;
            action_started = false;
        }
    }

    public void actionComplete(int s)
    {
        // A completion for a state already left is ignored, so it cannot cancel the action of the
        // present state.
        if (s != state)
        {
            return;
        }

        doing_action = false;
        var a = Model();
        if (usingAnimator && a != null)
        {
            SetBoolIfAny(a, "Walking", false);
        }
    }

    /// <summary>
    /// Not a pure query: in combat, finding the animator's layer 0 back in "Idle" also clears the
    /// running action. Without a usable animator, a running combat action keeps refusing until it
    /// is completed or the state changes.
    /// </summary>
    public bool canRequestMovementAnimation()
    {
        if (state == MUDConstants.animation_state_combat)
        {
            if (!doing_action)
            {
                return true;
            }

            var a = Model();
            if (usingAnimator && a != null && a.GetCurrentAnimatorStateInfo(0).IsName("Idle"))
            {
                doing_action = false;
                return true;
            }

            return false;
        }

        // Dying refuses movement only while its action runs; the remaining states allow it.
        return state != MUDConstants.animation_state_dying || !doing_action;
    }

    public void performPickup()
    {
        var a = Model();
        if (usingAnimator && a != null && a.HasParameter(PuppetAnimatorGraph.PickingUp))
        {
            a.SetTrigger(PuppetAnimatorGraph.PickingUp);
        }
    }

    /// <summary>
    /// Assigned directly rather than through setState, so no graph parameter is touched at start.
    /// </summary>
    protected override void Awake() => state = MUDConstants.animation_state_walking;

    protected override void Update() => Model();

    /// <summary>
    /// Finds the animator to drive, or null when there is none on an active model. A missing,
    /// destroyed or inactive model triggers a new search among the children, so a swapped body is
    /// picked up; a model that is still good only has its lost animator fetched again.
    /// </summary>
    private Animator? Model()
    {
        if (modeloAAnimar == null || modeloAAnimar.IsDestroyed || !modeloAAnimar.GameObject.ActiveInHierarchy)
        {
            animator = GetComponentInChildren<Animator>();
            modeloAAnimar = animator?.Transform;
        }
        else if (animator == null || animator.IsDestroyed)
        {
            animator = modeloAAnimar.GetComponent<Animator>();
        }

        return animator != null && modeloAAnimar != null && modeloAAnimar.GameObject.ActiveInHierarchy ? animator : null;
    }

    /// <summary>
    /// Skips graphs that lack the parameter, so differing bodies can share this code.
    /// </summary>
    private static void SetBoolIfAny(Animator a, string name, bool value)
    {
        if (a.HasParameter(name))
        {
            a.SetBool(name, value);
        }
    }
}
