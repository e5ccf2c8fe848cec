/*
 * Runs mobs whose decisions come from the server. MobController records the mob types before it
 * makes the mobs, since a mob line is refused without its type, and keeps each made object under
 * its id. A server command is parsed, its id looked up (an unknown id is ignored), and the work
 * handed to that object's MobMover or OtherPlayerAnimationManager. MobMover is a state machine:
 * commands set action_state, Update advances it through Step, and its reports go back as text
 * messages through the server connector. It also drives the animation manager, whose state tells a
 * chasing mover when a walk or stand animation may start.
 */
using System.Globalization;
using Quelvarin.Content.Maps;
using Quelvarin.Engine;
using Quelvarin.Engine.Navigation;
using Quelvarin.Engine.Physics;
using Quelvarin.Game.Net;
using Quelvarin.Game.Player;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui.Hud;
using static Quelvarin.Game.Net.CommandFieldParsing;

namespace Quelvarin.Game.Population;

/// <summary>
/// The older mob model, where the server decides what each mob does: the scene's controller makes the
/// mobs from the map's object lines (types, then mobs), takes the server's requests to walk, stand,
/// chase, attack, die and be placed, and clears them with the map. Each mob's mover walks and chases
/// locally, reports its place ("mps:"), says when a chase ends ("mcc:") and, chasing the local player,
/// asks the server to resolve its attacks ("mobattack:"). Only maps with object lines have one.
/// </summary>
public sealed class MobController : Behaviour, IOlderMobCommands
{
    /// <summary>What a mob type's line records.</summary>
    public sealed class MobInfo
    {
        public string template = string.Empty;
        public string mob_article = string.Empty;
        public string mob_readable_name = string.Empty;
        public string mob_possesive = string.Empty;
        public int mob_base_hp;
        public int mob_maxhit;
        public float mob_speed;
        public int mob_level;
    }

    public readonly List<GameObject> mob_types = new();
    /// <summary>
    /// Keyed by mob id, case-sensitive. An object destroyed elsewhere keeps its entry, so its id
    /// stays taken for instantiate_mob, while getMob treats it as missing.
    /// </summary>
    public readonly Dictionary<string, GameObject> map_mobs = new(StringComparer.Ordinal);
    public readonly Dictionary<string, MobInfo> map_mob_information = new(StringComparer.Ordinal);

    protected override void Awake() => ServerCommandHandlers.Current.OlderMobs.Register(this);

    protected override void OnDestroy()
    {
        // Unregistered before the registries empty, so no server command is routed to a controller
        // that is being torn down.
        ServerCommandHandlers.Current.OlderMobs.Unregister(this);
        clean_mobs_for_map_change();
    }

    /// <summary>The older map loader's part: every type line, then every mob line.</summary>
    public void Load(Map_ObjectLinesResult lines)
    {
        ArgumentNullException.ThrowIfNull(lines);
        // All types go first because instantiate_mob looks the type up at once and refuses a mob
        // whose type is not yet recorded.
        foreach (var t in lines.Types)
        {
            add_mobinfo_to_map(t.Key, t.Template, t.Article, t.ReadableName, t.Possessive, t.BaseHp, t.MaxHit, t.Speed, t.Level);
        }

        foreach (var m in lines.Mobs)
        {
            instantiate_mob(m.Id, m.Type, m.X, m.Z, m.Facing);
        }
    }

    /// <summary>Records a type; the first record of a key wins.</summary>
    public void add_mobinfo_to_map(string type, string template, string article, string readableName, string possessive, int baseHp, int maxHit, float speed, int level) =>
        map_mob_information.TryAdd(type, new MobInfo
        {
            template = template,
            mob_article = article,
            mob_readable_name = readableName,
            mob_possesive = possessive,
            mob_base_hp = baseHp,
            mob_maxhit = maxHit,
            mob_speed = speed,
            mob_level = level,
        });

    /// <summary>
    /// A mob of a recorded type from its template, named after its id, placed and registered. A line
    /// whose type has no record, or whose id is taken, or whose template is missing, is logged and makes nothing.
    /// </summary>
    public GameObject? instantiate_mob(string id, string type, float x, float z, float facing)
    {
        // Both refusals share one message. Refusing a taken id keeps the first mob reachable;
        // overwriting its entry would leave an object that no command or map change could find.
        if (!map_mob_information.TryGetValue(type, out var info) || map_mobs.ContainsKey(id))
        {
            Log.Error("The mob line " + id + " names an unknown type or a taken id: " + type);
            return null;
        }

        // The height of 0 is provisional; syncToPosition finds the ground below. The object comes
        // back inactive, so everything up to SetActive(true) happens before its components wake.
        var go = Mob_Templates.Create(info.template, new Vector3(x, 0f, z), Transform);
        if (go == null)
        {
            Log.Error("No template " + info.template + " for the mob " + id);
            return null;
        }

        DummyMobController.CleanMobAdvisorMobScripts(go);
        if (go.GetComponent<NavmeshAgentMover>() is { } agentMover)
        {
            // The navigation mover and agent stay off because MobMover writes the transform
            // itself, and two drivers would compete for the same body.
            agentMover.Enabled = false;
        }

        if (go.GetComponent<NavMeshAgent>() is { } agent)
        {
            agent.Enabled = false;
        }

        go.Name = id;
        var information = go.AddComponent<MobInformation>();
        information.mob_id = id;
        // Set before activation because MobInformation's Awake turns the article to lower case; a
        // value assigned after waking would keep its capitals.
        information.article = info.mob_article;
        information.readable_mob_name = info.mob_readable_name;
        information.template = info.template;
        information.base_hp = info.mob_base_hp;
        information.level = info.mob_level;
        go.AddComponent<OtherPlayerAnimationManager>();
        var mover = go.AddComponent<MobMover>();
        mover.speed = info.mob_speed;
        var label = new GameObject("Distance Text", go.Transform);
        label.Transform.LocalPosition = new Vector3(0f, 2.2f, 0f);
        information.distanceText = label.AddComponent<DistanceText>();
        // Waking runs MobMover's Awake, which finds its animation manager and enters Idle without
        // a report. Placement must follow it, since Awake takes yRotation from the current facing
        // and syncToPosition then sets the real one.
        go.SetActive(true);
        // The text is built once here, so its colour reflects the player's effective level at this
        // moment.
        information.distanceText.messageText = information.GetDecoratedReadableMobName();
        mover.syncToPosition(x, z, facing);
        mover.setRespawnPosition(x, z);
        // Registered last, so commands can find the mob only once it is awake, placed and has its
        // respawn point.
        map_mobs[id] = go;
        return go;
    }

    public GameObject? add_mob(string id, string type, float x, float z, float facing) => instantiate_mob(id, type, x, z, facing);

    /// <summary>Every mob goes and both registries empty.</summary>
    public void clean_mobs_for_map_change()
    {
        foreach (var go in map_mobs.Values)
        {
            Destroy(go);
        }

        // The types must go along with the mobs: the first record of a key wins, so a leftover
        // type would block the next map's type of the same key.
        map_mobs.Clear();
        map_mob_information.Clear();
    }

    public void request_movement(string id, float facing, float walkTime) => Mover(id)?.ChangeStateToWalking(facing, walkTime);

    public void request_idle(string id) => Mover(id)?.ChangeStateToIdle(true);

    public void mob_force_position(string id, float x, float z, float facing) => Mover(id)?.syncToPosition(x, z, facing);

    /// <summary>
    /// Plays the animation without touching the mover, so a mob that is chasing goes on chasing.
    /// </summary>
    public void show_attack(string id) => getMob(id)?.GetComponent<OtherPlayerAnimationManager>()?.hasAttacked();

    public void show_death(string id)
    {
        if (getMob(id) is { } go)
        {
            // The mover's part stops movement and starts the despawn countdown but plays no
            // animation, so the animation manager has to be told separately.
            go.GetComponent<MobMover>()?.die();
            go.GetComponent<OtherPlayerAnimationManager>()?.hasDied();
        }
    }

    public void mobStartChase(string id, string playerName) => Mover(id)?.start_chase(playerName);

    public void mobReceiveAttack(string id, string playerName) => Mover(id)?.attacked(playerName);

    /// <summary>
    /// The one lookup behind the commands and getters: a null id, an unknown id and a destroyed
    /// object all give null, which callers turn into no action, an empty text or 0.
    /// </summary>
    public GameObject? getMob(string id) => id != null && map_mobs.TryGetValue(id, out var go) && go.IsAlive() ? go : null;

    public string getMobName(string id) => getMob(id)?.GetComponent<MobInformation>()?.readable_mob_name ?? string.Empty;

    public string getMobArticle(string id) => getMob(id)?.GetComponent<MobInformation>()?.article ?? string.Empty;

    /// <summary>
    /// The possessive comes from the type's record, not from MobInformation.possesive, which
    /// instantiate_mob does not fill.
    /// </summary>
    public string getMobPossesive(string id) =>
        getMob(id)?.GetComponent<MobInformation>() is { } info && map_mob_information.TryGetValue(TypeOf(info), out var type) ? type.mob_possesive : string.Empty;

    public int getMobTotalHP(string id) => getMob(id)?.GetComponent<MobInformation>()?.base_hp ?? 0;

    private string TypeOf(MobInformation info)
    {
        // MobInformation does not keep its type key, so the type is found again by template and
        // readable name together. If two types share both, the first one met is used.
        foreach (var (key, type) in map_mob_information)
        {
            if (type.template == info.template && type.mob_readable_name == info.readable_mob_name)
            {
                return key;
            }
        }

        return string.Empty;
    }

    private MobMover? Mover(string id) => getMob(id)?.GetComponent<MobMover>();

    // ---- the server's commands ----

    public void OnMobPosition(List<string> fields)
    {
        var x = Number(fields, 1);
        var z = Number(fields, 2);
        var facing = Number(fields, 3);
        // A facing that is not finite would pass into the rotation and yRotation and spoil later
        // turning, so the whole command is dropped.
        if (ServerCommandHandlers.Current.Checks.Coordinates("mob_pos", x, z) && float.IsFinite(facing))
        {
            mob_force_position(Text(fields, 0), x, z, facing);
        }
    }

    public void OnMobMove(List<string> fields)
    {
        var facing = Number(fields, 1);
        var seconds = Number(fields, 2);
        // Walks of 0 to 60 seconds are accepted, both ends included. With 0 the mover still takes
        // one step, then finds its time used up, stands and reports its place; 61 is ignored.
        if (float.IsFinite(facing) && float.IsFinite(seconds) && seconds is >= 0f and <= 60f)
        {
            request_movement(Text(fields, 0), facing, seconds);
        }
    }

    public void OnMobAttack(List<string> fields) => show_attack(Text(fields, 0));

    public void OnMobChase(List<string> fields) => mobStartChase(Text(fields, 0), Text(fields, 1));

    public void OnMobDie(List<string> fields) => show_death(Text(fields, 0));

    public void OnMobGotHit(List<string> fields) => mobReceiveAttack(Text(fields, 0), Text(fields, 1));
}

/// <summary>What the older model knows of one mob: its id, template, names and level.</summary>
public sealed class MobInformation : Behaviour
{
    public string mob_id = string.Empty;
    public string template = string.Empty;
    public DistanceText? distanceText;
    public string article = "The";
    public string readable_mob_name = "Evil Mob";
    public string possesive = "'s";
    public int base_hp = 1;
    public int level = 1;

    /// <summary>
    /// Lowers what was set before waking, so the default "The" becomes "the".
    /// </summary>
    protected override void Awake() => article = article.ToLowerInvariant();

    /// <summary>The name coloured against the player's effective level, with "- Level N".</summary>
    public string GetDecoratedReadableMobName()
    {
        var l = MUDPlayerStats.GetEffectiveLevel();
        // The highest threshold is tested first. With an effective level of 10, a mob of level 13
        // or more is red, 12 is orange, 11 is yellow, and 10 or lower is green.
        var colour = level >= l + 3 ? "#e01414" : level >= l + 2 ? "#e08e14" : level > l ? "#f5ed0f" : "#65f791";
        return "<color=" + colour + ">" + readable_mob_name + "</color> - Level " + level.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>Sets its object's local angles when it starts.</summary>
public sealed class setMobStartingRotation : Behaviour
{
    public Vector3 start_rotation;

    protected override void Start() => Transform.LocalRotation = Rotations.Euler(start_rotation);
}

/// <summary>The older mobs' animation bridge onto the mob's animator: walk, stand, attack and die.</summary>
public sealed class OtherPlayerAnimationManager : Behaviour
{
    public const int Walking = 0;
    public const int Combat = 1;
    public const int Dying = 4;

    public LocalMob_Animator? playerAnimationManager;
    public int state = Walking;
    public bool doing_action;
    public bool action_started;
    public bool walking;

    /// <summary>
    /// Without an animator the field stays null and the play calls below are skipped, while the
    /// state fields still change.
    /// </summary>
    protected override void Awake() => playerAnimationManager = GetComponent<LocalMob_Animator>();

    public void hasMoved()
    {
        Mark(Walking);
        walking = true;
        playerAnimationManager?.PlayWalkingAnimation();
    }

    public void hasIdled()
    {
        // Also lifts Dying, so a mob that was dead can be asked for movement animations again.
        // This is how syncToPosition brings a dead mob's animation state back.
        state = Walking;
        walking = false;
        playerAnimationManager?.PlayIdleAnimation();
    }

    public void hasAttacked()
    {
        Mark(Combat);
        playerAnimationManager?.PlayAttackAnimation();
    }

    public void hasDied()
    {
        // Dying makes canRequestMovementAnimation answer false until a later call changes the
        // state.
        Mark(Dying);
        walking = false;
        playerAnimationManager?.PlayDeathAnimation();
    }

    public void cancelAllEmotes()
    {
        doing_action = false;
        state = Walking;
    }

    /// <summary>A walk or stand may be asked for: not while the attack plays or the mob lies dead.</summary>
    public bool canRequestMovementAnimation() => state != Dying && !(playerAnimationManager?.IsPlayingAttackAnimation() ?? false);

    private void Mark(int next)
    {
        state = next;
        doing_action = true;
        action_started = false;
    }
}

/// <summary>
/// The older mob's mover: walks where the server sends it, chases a player, backs off when too near,
/// reports its place, and asks for attacks on the local player while it is blocked near it. It updates
/// on N − 1 frames of every N (a random one skipped), each step scaled so the speed holds.
/// </summary>
public sealed class MobMover : Behaviour
{
    public const int Idle = 0;
    public const int Walking = 1;
    public const int Dead = 2;
    public const int Chasing = 3;
    /// <summary>
    /// How far the chased player may move from where it stood when the last hit was recorded before
    /// AttackCheck forgets that hit.
    /// </summary>
    public const float DISTANCE_ATTACK_RESET_RANGE = 2f;

    public bool alignToSurface = true;
    public OtherPlayerAnimationManager? animationManager;
    public int action_state;
    public float speed = 2f;
    public float yRotation;
    public float timeoutWalk;
    public Vector3 lastFramePosition;
    public ServerConnector_PlayerServerConnector? sc;
    public RaycastHit hit;
    public int groundMask = LocalPlayer_Layers.GroundMask;
    public string chasing_player_name = string.Empty;
    public Transform? chasing_player_object;
    public float chase_range = 20f;
    public float nextAttackTimeout;
    public float despawnTimeoutMax = 2f;
    public float despawnTimeout;
    public Vector2 respawnPosition;
    public bool useCustomDespawnTimeout;
    public float customDespawnTimeout = 2f;
    public float positionUpdateTime;
    public float remainingPositionUpdateTime;
    public int update_every_n_frames = 4;
    public int choosen_update_frame;
    public float frame_compensation_speed_factor = 1f;
    /// <summary>
    /// Turns on logging of state changes and of missing ground for this mob.
    /// </summary>
    public bool is_interesting;
    /// <summary>
    /// True after a hit by the chased player, until the chase sub-state changes or that player
    /// moves away. AttackCheck asks for no attack without it.
    /// </summary>
    public bool was_attacked_in_this_state;
    /// <summary>
    /// The current chase sub-state: -1 for not chasing, 1 for standing in reach, 2 for closing in,
    /// 3 for backing off.
    /// </summary>
    public int last_chase_state = -1;
    public Vector3 attacker_position;

    /// <summary>The way check (<see cref="canMove"/> on the navigation mesh, unless set otherwise).</summary>
    public Func<float, Vector3, bool>? canMoveOverride;

    /// <summary>The frame count the spreading reads (the host's, unless a test sets it).</summary>
    public Func<int> FrameCount = () => Time.FrameCount;

    /// <summary>
    /// Gates the timed position reports and the attack requests, so a client that merely watches a
    /// mob chase someone else sends neither.
    /// </summary>
    private bool chasingLocalPlayer;

    protected override void Awake()
    {
        animationManager = GetComponent<OtherPlayerAnimationManager>();
        sc = FindObjectOfType<ServerConnector_PlayerServerConnector>();
        positionUpdateTime = MUDConstants.server_movement_update_time;
        attacker_position = MUDConstants.voidPosition;
        var n = update_every_n_frames;
        // Makes up for the skipped frame. With n = 4 the factor is 4/3, so three updates cover the
        // time of four frames. It is worked out once here, so changing update_every_n_frames after
        // waking would leave the factor and the skipped frame out of step.
        frame_compensation_speed_factor = n > 1 ? n / (float)(n - 1) : 1f;
        // The upper bound of Next is exclusive, so n = 4 gives 0, 1 or 2. Spreading the choice
        // keeps mobs from all skipping the same frame; -1 means no frame is skipped.
        choosen_update_frame = n > 1 ? Random.Shared.Next(0, n - 1) : -1;
        if (useCustomDespawnTimeout)
        {
            despawnTimeoutMax = customDespawnTimeout;
        }

        yRotation = Facing;
        // No report here, because the mob has not yet been placed and would send a position that
        // means nothing.
        ChangeStateToIdle(false);
    }

    /// <summary>The facing about the vertical, 0 to 360 degrees.</summary>
    public float Facing
    {
        get
        {
            // The remainder keeps the sign of its left side in C#, so -90 stays -90 and needs the
            // added 360 to become 270.
            var y = Rotations.ToEuler(Transform.Rotation).Y % 360f;
            return y < 0f ? y + 360f : y;
        }
    }

    public void ChangeStateToWalking(float facing, float walkTime)
    {
        // The chase target is kept, unlike in ChangeStateToIdle, so a later hit by the same player
        // can turn the walk back into a chase through attacked.
        timeoutWalk = walkTime;
        yRotation = facing;
        SetState(Walking);
        animationManager?.hasMoved();
    }

    public void ChangeStateToIdle(bool report)
    {
        SetState(Idle);
        ClearChase();
        animationManager?.hasIdled();
        if (report)
        {
            SendPosition();
        }
    }

    public void die()
    {
        // Step counts this down while the body lies dead, then moves it to the void position. The
        // object is not destroyed and stays registered, so the server can place it again by id.
        despawnTimeout = despawnTimeoutMax;
        SetState(Dead);
        ClearChase();
    }

    public void start_chase(string playerName)
    {
        Transform? target = null;
        chasingLocalPlayer = playerName == MUDPlayerStats.character_name;
        if (chasingLocalPlayer)
        {
            target = LocalPlayerController.Instance?.Transform;
        }
        else if (OtherPlayersManager.Instance is { } others && others.HasPlayerOfName(playerName))
        {
            target = others.GetPlayerByName(playerName).Transform;
        }

        if (target == null)
        {
            // With no such player here the current state and target stay as they are, instead of
            // the mob entering a chase with nothing to follow.
            return;
        }

        chasing_player_name = playerName;
        chasing_player_object = target;
        SetState(Chasing);
    }

    public void attacked(string playerName)
    {
        // Hits count from the player already being chased; a hit by anyone else does not change
        // the target, which start_chase alone assigns.
        if (playerName != chasing_player_name || !chasing_player_object.IsAlive())
        {
            return;
        }

        was_attacked_in_this_state = true;
        SetState(Chasing);
        // Remembers where the player stood at the hit, which AttackCheck compares with where the
        // player is later.
        attacker_position = chasing_player_object!.Position;
    }

    public void setRespawnPosition(float x, float z) => respawnPosition = new Vector2(x, z);

    public bool isDead() => action_state == Dead;

    public void SetObjectiveRotation(float facing) => yRotation = facing;

    /// <summary>Placed at (x, z) on the ground, facing so; a dead mob stands again.</summary>
    public void syncToPosition(float x, float z, float facing)
    {
        // The height of 10 remains if the ray below hits nothing; stickToGround then searches from
        // 12 down to -8. After a hit the mob starts 1 above the surface, close enough for that
        // same short ray to settle it.
        Transform.Position = new Vector3(x, 10f, z);
        if (PhysicsQueries.Raycast(new Vector3(x, 200f, z), -Vector3.UnitY, out var h, 2000f, 1 << LocalPlayer_Layers.MovementRaycastReceiver, QueryTriggerInteraction.Ignore))
        {
            Transform.Position = h.Point + Vector3.UnitY;
        }

        Transform.Rotation = Rotations.Euler(0f, facing, 0f);
        yRotation = facing;
        lastFramePosition = Transform.Position;
        stickToGround();
        if (isDead())
        {
            ChangeStateToIdle(true);
        }
    }

    /// <summary>Back at the respawn point with a random facing, on the ground, standing.</summary>
    public void respawn()
    {
        // The ray covers heights from 100 down to -100. On a miss the mob keeps its place and
        // facing, but is still set on the ground, made idle and reported.
        if (PhysicsQueries.Raycast(new Vector3(respawnPosition.X, 100f, respawnPosition.Y), -Vector3.UnitY, out var h, 200f, groundMask, QueryTriggerInteraction.Ignore))
        {
            Transform.Position = h.Point + Vector3.UnitY;
            Transform.Rotation = Rotations.Euler(0f, Random.Shared.Next(-180, 180), 0f);
        }

        stickToGround();
        ChangeStateToIdle(true);
    }

    protected override void Update()
    {
        // The test for more than 1 also keeps a count of 0 away from the remainder, which would
        // throw.
        if (update_every_n_frames > 1 && FrameCount() % update_every_n_frames == choosen_update_frame)
        {
            return;
        }

        Step(Time.DeltaTime * frame_compensation_speed_factor);
    }

    /// <summary>One update of the mover with its (already compensated) time step.</summary>
    public void Step(float dt)
    {
        switch (action_state)
        {
            case Idle:
                // Leaving the chase forgets the recorded hit, so a new chase cannot begin by
                // asking for an attack on the strength of an old one.
                ChaseSubState(-1);
                break;
            case Walking:
                Walk(dt);
                break;
            case Dead:
                ChaseSubState(-1);
                if (despawnTimeout <= 0f)
                {
                    Transform.Position = MUDConstants.voidPosition;
                }
                else
                {
                    despawnTimeout -= dt;
                }

                break;
            case Chasing:
                chasePlayer(dt);
                break;
        }
    }

    private void Walk(float dt)
    {
        ChaseSubState(-1);
        var before = Transform.Position;
        var facing = Facing;
        // The signed shorter turn, from -180 up to 180. From 350 to 10 it is (10 - 350 + 540) %
        // 360 - 180 = 20, not -340; from 10 to 350 it is -20. Facing lies between 0 and 360, so
        // this holds for any yRotation of -180 or more.
        var delta = ((yRotation - facing + 540f) % 360f) - 180f;
        // Turns a share of what is left, so the turn slows as it nears the goal. With dt 0.02 and
        // speed 2 the share is 0.08, or 1.6 of 20 degrees. The clamp stops a long frame from
        // overshooting.
        var turned = facing + (delta * Math.Clamp(dt * speed * 2f, 0f, 1f));
        Transform.Rotation = Rotations.Euler(0f, turned, 0f);
        var step = dt * speed;
        if (canMove(step, Transform.Forward))
        {
            Transform.Position += Transform.Forward * step;
            stickToGround();
        }

        // Neither moved nor has more than a degree left to turn, so the way is blocked and waiting
        // out the timer would gain nothing. It takes the exact facing, stands and reports early.
        if (Vector3.DistanceSquared(before, Transform.Position) < 1e-12f && MathF.Abs(yRotation - Facing) < 1f)
        {
            Transform.Rotation = Rotations.Euler(0f, yRotation, 0f);
            ChangeStateToIdle(true);
            return;
        }

        timeoutWalk -= dt;
        if (timeoutWalk <= 0f)
        {
            ChangeStateToIdle(true);
        }
    }

    /// <summary>The chase step: follow within range, stand in reach, back off when too near, ask for attacks when blocked.</summary>
    public void chasePlayer(float dt)
    {
        // With the target gone the mob stays put, still in Chasing, until another command changes
        // its state.
        if (!chasing_player_object.IsAlive())
        {
            return;
        }

        if (chasingLocalPlayer)
        {
            // The timer starts at 0, so the first chase step reports at once and later ones wait
            // positionUpdateTime between reports.
            if (remainingPositionUpdateTime <= 0f)
            {
                SendPosition();
                remainingPositionUpdateTime = positionUpdateTime;
            }
            else
            {
                remainingPositionUpdateTime -= dt;
            }
        }

        var target = chasing_player_object!.Position;
        var d = Vector3.Distance(Transform.Position, target);
        // Distances fall into bands: beyond chase_range the chase ends, beyond h the mob closes
        // in, above 2 up to h it stands, and below 2 it backs off. Were hit_distance 6, h would be
        // 3: a player at 5 is followed, at 2.5 faced, at 1.5 retreated from.
        var h = MUDConstants.hit_distance * 0.5f;
        if (d > chase_range)
        {
            Send("mcc:" + Id);
            ChangeStateToIdle(true);
            return;
        }

        var flat = Vectors.Flat(target - Transform.Position);
        // A player straight above or below gives no horizontal direction to look in, so the facing
        // is left alone.
        if (flat.LengthSquared() > 1e-10f)
        {
            var want = Rotations.LookRotation(flat);
            // The turn is capped per step: with speed 2 and dt 0.02, at most 8 degrees.
            Transform.Rotation = Rotations.RotateTowards(Transform.Rotation, want, speed * 200f * dt);
        }

        var moved = false;
        if (d > 2f && d <= h)
        {
            if (animationManager?.canRequestMovementAnimation() ?? true)
            {
                animationManager?.hasIdled();
            }

            ChaseSubState(1);
            lastFramePosition = Transform.Position;
            // Nothing moved, so the ground check is skipped. No attack is asked for in this band
            // either, since AttackCheck runs only where the mob is blocked.
            return;
        }

        // A chase runs 1 unit per second faster than a walk: speed 2 covers 0.06 in a step of 0.02
        // seconds.
        var step = dt * (speed + 1f);
        if (d > h)
        {
            ChaseSubState(2);
            if (canMove(step, Transform.Forward))
            {
                Walked();
                Transform.Position += Transform.Forward * step;
                moved = true;
            }
            else
            {
                Stood();
                AttackCheck(dt);
            }
        }
        else if (d == 2f)
        {
            ChangeStateToIdle(true);
            Send("mcc:" + Id);
            return;
        }
        else
        {
            ChaseSubState(3);
            var back = -Transform.Forward;
            var left = -Transform.Right;
            var right = Transform.Right;
            // Straight back is preferred, then left, then right; zero means all three are blocked.
            // Only the position changes, so the mob keeps facing the player as it retreats.
            var way = canMove(step, back) ? back : canMove(step, left) ? left : canMove(step, right) ? right : Vector3.Zero;
            if (way != Vector3.Zero)
            {
                Walked();
                Transform.Position += way * step;
                moved = true;
            }
            else
            {
                AttackCheck(dt);
            }
        }

        // Checks the ground under the new place. Without any, the mob has left the terrain and
        // goes back to its respawn point, which also ends the chase; otherwise it settles on the
        // point hit.
        if (moved && !PhysicsQueries.Raycast(Transform.Position + (Vector3.UnitY * 2f), -Vector3.UnitY, out hit, 20f, groundMask, QueryTriggerInteraction.Ignore))
        {
            respawn();
        }
        else if (moved)
        {
            Transform.Position = hit.Point;
        }

        lastFramePosition = Transform.Position;
    }

    private void AttackCheck(float dt)
    {
        var player = chasing_player_object!.Position;
        // A hit taken with the player at (10, 0, 10) is forgotten once the player stands at (13,
        // 0, 10), 3 away, and a new hit is needed before attacks are asked for.
        if (Vector3.Distance(player, attacker_position) > DISTANCE_ATTACK_RESET_RANGE)
        {
            was_attacked_in_this_state = false;
            attacker_position = MUDConstants.voidPosition;
        }

        if (!was_attacked_in_this_state || !chasingLocalPlayer)
        {
            return;
        }

        if (nextAttackTimeout > 0f)
        {
            // The wait runs down only on steps that get this far, so it pauses while the mob moves
            // freely or has no recorded hit.
            nextAttackTimeout -= dt;
        }
        else if (LocalPlayerController.Instance?.IsDead() ?? false)
        {
            ChangeStateToIdle(true);
            Send("mcc:" + Id);
        }
        else
        {
            Send("mobattack:" + Id);
            nextAttackTimeout = MUDConstants.attack_timeout;
        }
    }

    private void Walked()
    {
        // Asking first keeps a step from cutting off an attack animation that is still playing.
        if (animationManager?.canRequestMovementAnimation() ?? false)
        {
            animationManager.hasMoved();
        }
    }

    private void Stood()
    {
        if (animationManager?.canRequestMovementAnimation() ?? false)
        {
            animationManager.hasIdled();
        }
    }

    /// <summary>Whether the way is free: a path leads there, no navigation edge is crossed, and no other mob stands in it.</summary>
    public bool canMove(float distance, Vector3 direction)
    {
        if (canMoveOverride != null)
        {
            return canMoveOverride(distance, direction);
        }

        var p = Transform.Position;
        var o = p + (Vector3.UnitY * 0.1f);
        // The path test uses the real step length. Its path is not read; only whether one exists
        // matters.
        if (!NavMesh.CalculatePath(p, o + (direction * distance), NavMesh.AllAreas, scratchPath))
        {
            return false;
        }

        // Very short steps are stretched for the two ray tests, so an edge or mob just ahead is
        // still noticed. A step of 0.06 becomes 0.2, and the mob test then looks 5 times as far, 1
        // unit ahead.
        distance = MathF.Max(distance, 0.2f);
        if (NavMesh.Raycast(p, o + (direction * distance), out _, NavMesh.AllAreas))
        {
            return false;
        }

        return !PhysicsQueries.Raycast(o, direction, out _, 5f * distance, 1 << LocalPlayer_Layers.Mobs, QueryTriggerInteraction.Ignore);
    }

    /// <summary>
    /// Reused by each canMove call, which can run up to three times in one step, to avoid a new
    /// path object each time.
    /// </summary>
    private readonly NavMeshPath scratchPath = new();

    /// <summary>Onto the ground below (a ray from 2 up, 20 long).</summary>
    public void stickToGround()
    {
        // Reaches from 2 above to 18 below the mob. On a miss the height is left unchanged.
        if (PhysicsQueries.Raycast(Transform.Position + (Vector3.UnitY * 2f), -Vector3.UnitY, out hit, 20f, groundMask, QueryTriggerInteraction.Ignore))
        {
            Transform.Position = hit.Point;
        }
        else if (is_interesting)
        {
            Log.Error("No ground under " + GameObject.Name + " (respawn at " + respawnPosition.X.ToString(CultureInfo.InvariantCulture) + ", " + respawnPosition.Y.ToString(CultureInfo.InvariantCulture) + ")");
        }
    }

    /// <summary>"mps:id|x|z|facing", each to 2 decimals (halves to even), in shortest form.</summary>
    public string PositionReport()
    {
        var p = Transform.Position;
        return "mps:" + Id + "|" + Two(p.X) + "|" + Two(p.Z) + "|" + Two(Facing);
    }

    /// <summary>
    /// The invariant culture keeps the decimal point whatever the player's locale. 0.125 gives
    /// "0.12", 0.375 gives "0.38", and 5 gives "5".
    /// </summary>
    private static string Two(float v) => Math.Round((double)v, 2, MidpointRounding.ToEven).ToString("0.##", CultureInfo.InvariantCulture);

    private void SendPosition() => Send(PositionReport());

    private string Id => GetComponent<MobInformation>()?.mob_id ?? GameObject.Name;

    private void Send(string message)
    {
        // The connector may be replaced during the mob's life, so a dead reference is looked up
        // again. If none is found, the message is dropped.
        if (!sc.IsAlive())
        {
            sc = FindObjectOfType<ServerConnector_PlayerServerConnector>();
        }

        sc?.send_message_to_server(message);
    }

    private void ClearChase()
    {
        chasing_player_name = string.Empty;
        chasing_player_object = null;
        chasingLocalPlayer = false;
    }

    private void SetState(int next)
    {
        action_state = next;
        if (is_interesting)
        {
            var word = next switch { Walking => "walking", Dead => "dead", Chasing => "chasing", _ => "idle" };
            Log.Error("Changed action state to " + word + ": " + next.ToString(CultureInfo.InvariantCulture));
        }
    }

    private void ChaseSubState(int value)
    {
        // Staying in the same sub-state must keep the recorded hit, since this runs on each step.
        // A change forgets it: a mob hit while blocked at 2 that then comes into reach, 1, needs
        // another hit before it asks to attack.
        if (value == last_chase_state)
        {
            return;
        }

        last_chase_state = value;
        was_attacked_in_this_state = false;
        attacker_position = MUDConstants.voidPosition;
    }
}
