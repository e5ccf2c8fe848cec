using Quelvarin.Engine;
using Quelvarin.Engine.Animation;
using Quelvarin.Engine.Navigation;
using Quelvarin.Engine.Rendering;
using Quelvarin.Game.Puppets;
using Quelvarin.Game.Ui.Hud;

namespace Quelvarin.Game.Population;

/// <summary>The handles bystanders are named from (content <c>Data/FakeUsernames</c>, one a line), read once per host.</summary>
public static class FakeUsernames
{
    public const string ResourceId = "Data/FakeUsernames";

    [ThreadStatic] private static string[]? all;

    [HostReset]
    private static void Reset() => all = null;

    /// <summary>Every handle of the list (a few stand-ins when the list is missing).</summary>
    public static string[] All => all ??= Load();

    private static string[] Load()
    {
        var text = Resources.LoadText(ResourceId);
        var names = (text ?? string.Empty).Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        return names.Length > 0 ? names : new[] { "Wanderer", "Traveller", "Pilgrim" };
    }
}

/// <summary>The ground bystanders are placed on: its extent on the ground plane and its height there.</summary>
public interface IFakePlayerTerrain
{
    /// <summary>The corner of the ground with the least x and z.</summary>
    Vector2 Position { get; }

    /// <summary>The ground's extent along x and z.</summary>
    Vector2 Size { get; }

    bool TrySampleHeight(float x, float z, out float height);
}

/// <summary>How many bystanders a map gets at its load (both included).</summary>
public sealed class FakePlayerBalancer : Component
{
    public int MinimumFakePlayers = 2;
    public int MaximumFakePlayers = 3;
}

/// <summary>
/// Fills a quiet map with simulated bystanders: player-like figures with a generated name, level and
/// outfit that wander, visit NPCs, stand about and leave through the warps, while new ones arrive
/// through the warps now and then. They exist on this client only: nothing about them is ever sent.
/// One per scene that has bystanders; the map tells it its ground, warps and NPCs.
/// </summary>
public sealed class FakePlayerController : Behaviour
{
    public const float MIN_TIME_BETWEEN_PLAYERS = 5f;
    public const float MAX_TIME_BETWEEN_PLAYERS = 25f;
    public const int MAX_PLAYERS = 2;

    /// <summary>Makes a new bystander (inactive; it is placed, then woken).</summary>
    public Func<GameObject> FakePlayerPrefab = FakePlayerTemplate.Create;

    public IFakePlayerTerrain? Terrain;

    /// <summary>Where bystanders arrive and leave.</summary>
    public readonly List<Transform> WarpPoints = new();

    /// <summary>The NPCs bystanders visit (they stand 2 m in front of one).</summary>
    public readonly List<Transform> NpcPoints = new();

    public int SpawnedPlayers;
    public float timeUntilNextPlayer;

    /// <summary>The dice of this controller's bystanders (seeded by tests).</summary>
    public Random Random = new();

    private readonly NavMeshPath path = new();
    private bool mapChangePending;

    protected override void Awake() => ResetTimeUntilNewPlayer();

    /// <summary>Runs <see cref="MapChanged"/> on the first frame after the controller's scene has finished loading.</summary>
    public void MapChangedWhenLoaded() => mapChangePending = true;

    /// <summary>The map's scene has loaded: every bystander goes, the first ones are placed and the arrival delay drawn anew.</summary>
    public void MapChanged()
    {
        foreach (var brain in FindObjectsOfType<FakePlayerBrain>(true))
        {
            Destroy(brain.GameObject);
        }

        SpawnedPlayers = 0;
        SetFakePlayersInNewMap();
        ResetTimeUntilNewPlayer();
    }

    public void ResetTimeUntilNewPlayer() => timeUntilNextPlayer = Range(MIN_TIME_BETWEEN_PLAYERS, MAX_TIME_BETWEEN_PLAYERS);

    protected override void Update()
    {
        if (mapChangePending)
        {
            if (!GameObject.Scene.IsLoaded)
            {
                return;
            }

            mapChangePending = false;
            MapChanged();
        }

        if (SpawnedPlayers >= MAX_PLAYERS)
        {
            return;
        }

        timeUntilNextPlayer -= Time.DeltaTime;
        if (timeUntilNextPlayer <= 0f)
        {
            SpawnPlayerInWarp();
            ResetTimeUntilNewPlayer();
        }
    }

    /// <summary>The first bystanders of the map: the balancer's count, or by chance none, one or two.</summary>
    public void SetFakePlayersInNewMap()
    {
        int target, attempts;
        if (FindObjectOfType<FakePlayerBalancer>() is { } balancer)
        {
            target = Random.Next(balancer.MinimumFakePlayers, balancer.MaximumFakePlayers + 1);
            attempts = 10 * target;
        }
        else
        {
            var r = Random.NextDouble();
            (target, attempts) = r < 0.1 ? (0, 0) : r < 0.5 ? (1, 10) : (2, 20);
        }

        var made = 0;
        if (attempts >= 1)
        {
            do
            {
                SetFakePlayerInNewPosition();
                made++;
            }
            while (SpawnedPlayers < target && made < attempts);
        }

        Log.Info("Total spawned players after " + made.ToString(System.Globalization.CultureInfo.InvariantCulture) + " attempts: " + SpawnedPlayers.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>One bystander at a random point of the ground; it stays only when a warp can be reached from there.</summary>
    public bool SetFakePlayerInNewPosition()
    {
        if (Terrain == null)
        {
            return false;
        }

        var x = Terrain.Position.X + (float)(Random.NextDouble() * Terrain.Size.X);
        var z = Terrain.Position.Y + (float)(Random.NextDouble() * Terrain.Size.Y);
        // Ground off the navigation mesh (walls, water, the map's rim) is no place to stand: skipped
        // before an agent is made there.
        if (!Terrain.TrySampleHeight(x, z, out var y) || !NavMesh.SamplePosition(new Vector3(x, y, z), out _, 1f, NavMesh.AllAreas))
        {
            return false;
        }

        var go = Make(new Vector3(x, y + 0.1f, z));
        SpawnedPlayers++;
        var brain = go.GetComponent<FakePlayerBrain>()!;
        brain.Reset(true);
        if (!CanReachAWarp(go.Transform.Position))
        {
            DespawnPlayer(go);
            return false;
        }

        go.GetComponentInChildren<FakePlayerName>(true)?.GenerateFakeData();
        go.GetComponent<FakePlayerDresser>()?.Dress(true, true);
        return true;
    }

    /// <summary>A bystander arriving through a warp picked at random; it stands a second or two first.</summary>
    public void SpawnPlayerInWarp()
    {
        Prune();
        if (WarpPoints.Count == 0)
        {
            return;
        }

        var warp = WarpPoints[Random.Next(WarpPoints.Count)];
        var go = Make(warp.Position);
        go.GetComponent<FakePlayerBrain>()!.ResetAndWait();
        go.GetComponentInChildren<FakePlayerName>(true)?.GenerateFakeData();
        go.GetComponent<FakePlayerDresser>()?.Dress(true, true);
        SpawnedPlayers++;
    }

    /// <summary>Uncounts and removes a bystander.</summary>
    public void DespawnPlayer(GameObject bystander)
    {
        SpawnedPlayers--;
        Destroy(bystander);
    }

    /// <summary>A uniform draw from min to max.</summary>
    public float Range(float min, float max) => min + ((float)Random.NextDouble() * (max - min));

    private GameObject Make(Vector3 at)
    {
        var go = FakePlayerPrefab();
        go.Transform.Position = at;
        go.GetComponent<FakePlayerBrain>()!.controller = this;
        go.SetActive(true);
        if (go.GetComponent<NavMeshAgent>() is { } agent && !agent.IsOnNavMesh)
        {
            agent.Warp(at);
        }

        return go;
    }

    private bool CanReachAWarp(Vector3 from)
    {
        Prune();
        foreach (var warp in WarpPoints)
        {
            if (NavMesh.CalculatePath(from, warp.Position, NavMesh.AllAreas, path) && path.Status == NavMeshPathStatus.PathComplete)
            {
                return true;
            }
        }

        return false;
    }

    private void Prune()
    {
        WarpPoints.RemoveAll(t => !t.IsAlive());
        NpcPoints.RemoveAll(t => !t.IsAlive());
    }
}

/// <summary>
/// A bystander's mind: it walks to random points, stands about, visits an NPC for a while, and after
/// its first two choices may leave through a warp. Walking blends the avatar's stride in and out.
/// </summary>
public sealed class FakePlayerBrain : Behaviour
{
    public const float walkingBlendIncreaseDelta = 10f;
    public const float walkingBlendDecreaseDelta = 7f;
    public const float AgentSpeed = 7.5f;

    public enum Action
    {
        GoToWarp = 0,
        GoToNPC = 1,
        Walk = 2,
        Stand = 3,
    }

    public FakePlayerController? controller;
    public NavMeshAgent? mNavMeshAgent;
    public Animator? otherPlayerAnimator;
    public Transform? otherPlayerTransform;
    public float walkingBlend;
    public int minActionsUntilLeaveMap = 2;
    public float standTimeout;
    public Action currentAction = Action.Walk;
    public Action lastAction = Action.Walk;
    public bool SetDestinationObjective = true;
    public Vector3 Destination;

    private readonly NavMeshPath path = new();
    private int walkingBlendParameter = -1;

    protected override void Awake()
    {
        mNavMeshAgent ??= GetComponent<NavMeshAgent>();
        var puppet = GetComponentInChildren<PuppetEquipmentManager>(true);
        otherPlayerTransform ??= puppet?.Transform;
        otherPlayerAnimator ??= puppet?.GetComponent<Animator>();
        if (mNavMeshAgent != null)
        {
            mNavMeshAgent.Speed = AgentSpeed;
        }

        if (otherPlayerAnimator != null)
        {
            walkingBlendParameter = otherPlayerAnimator.GetParameterIndex(PuppetAnimatorGraph.WalkingBlend);
        }
    }

    private Random Dice => controller?.Random ?? Random.Shared;

    private float Range(float min, float max) => min + ((float)Dice.NextDouble() * (max - min));

    /// <summary>Back at the agent's origin with a random turn; a first action is chosen when asked.</summary>
    public void Reset(bool chooseAction)
    {
        if (mNavMeshAgent != null)
        {
            mNavMeshAgent.Enabled = false;
        }

        if (otherPlayerTransform != null)
        {
            otherPlayerTransform.LocalPosition = Vector3.Zero;
            otherPlayerTransform.LocalRotation = Rotations.Euler(0f, Dice.Next(0, 360), 0f);
        }

        if (mNavMeshAgent != null)
        {
            mNavMeshAgent.Enabled = true;
        }

        if (chooseAction)
        {
            ChooseNewAction(true);
        }
    }

    /// <summary>A new arrival: reset, then a stand of 1 or 2 s.</summary>
    public void ResetAndWait()
    {
        Reset(false);
        StartStand(Dice.Next(1, 3));
    }

    public void ChooseNewAction(bool firstTime)
    {
        var n = Dice.Next(1, 11);
        Action chosen;
        if (n <= 2)
        {
            chosen = StartWalk();
        }
        else if (n <= 7)
        {
            chosen = lastAction == Action.Stand || (firstTime && Dice.Next(0, 3) > 0) ? StartWalk() : StartStand(Dice.Next(3, 15));
        }
        else if (n == 10)
        {
            chosen = StartGoToNPC();
        }
        else
        {
            chosen = minActionsUntilLeaveMap <= 0 ? StartGoToWarp() : StartWalk();
        }

        lastAction = chosen;
        minActionsUntilLeaveMap--;
    }

    public Action StartWalk()
    {
        Destination = RandomPoint(10f, 30f, 40);
        return Begin(Action.Walk);
    }

    public Action StartStand(float seconds)
    {
        standTimeout = seconds;
        currentAction = Action.Stand;
        return Action.Stand;
    }

    public Action StartShortStand() => StartStand(Range(1f, 4f));

    public Action StartGoToNPC()
    {
        var npcs = controller?.NpcPoints;
        var npc = npcs is { Count: > 0 } ? npcs[Dice.Next(npcs.Count)] : null;
        var aim = npc.IsAlive() ? npc!.Position + (npc.Forward * 2f) : RandomPoint(1f, 30f, 1);
        var h = Range(0.1f, 0.5f);
        Destination = aim + new Vector3(Range(-1f, 1f) * h, 0f, Range(-1f, 1f) * h);
        standTimeout = Dice.Next(30, 60);
        return Begin(Action.GoToNPC);
    }

    public Action StartGoToWarp()
    {
        var warps = controller?.WarpPoints;
        var warp = warps is { Count: > 0 } ? warps[Dice.Next(warps.Count)] : null;
        Destination = warp.IsAlive() ? warp!.Position : RandomPoint(1f, 30f, 1);
        return Begin(Action.GoToWarp);
    }

    private Action Begin(Action action)
    {
        SetDestinationObjective = false;
        currentAction = action;
        return action;
    }

    /// <summary>A point at a random offset from the avatar, drawn until a complete path leads there (the last draw in any case).</summary>
    private Vector3 RandomPoint(float minDistance, float maxDistance, int draws)
    {
        var from = otherPlayerTransform?.Position ?? Transform.Position;
        var point = from;
        for (var i = 0; i < draws; i++)
        {
            var d = Range(minDistance, maxDistance);
            point = from + new Vector3(Range(-1f, 1f) * d, 0f, Range(-1f, 1f) * d);
            if (mNavMeshAgent != null && mNavMeshAgent.CalculatePath(point, path) && path.Status == NavMeshPathStatus.PathComplete)
            {
                break;
            }
        }

        return point;
    }

    /// <summary>The agent has stopped: no path pending, within its stopping distance, and no path or no speed.</summary>
    public bool isAgentMoving()
    {
        var a = mNavMeshAgent;
        if (a == null || !a.IsOnNavMesh)
        {
            return false;
        }

        return a.PathPending || a.RemainingDistance > a.StoppingDistance || (a.HasPath && a.Velocity.LengthSquared() > 0f);
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        switch (currentAction)
        {
            case Action.Walk:
                if (!HandOver())
                {
                    if (!isAgentMoving())
                    {
                        StartShortStand();
                    }
                }

                walkingBlend += walkingBlendIncreaseDelta * dt;
                break;
            case Action.Stand:
                walkingBlend -= walkingBlendDecreaseDelta * dt;
                standTimeout -= dt;
                if (standTimeout <= 0f)
                {
                    ChooseNewAction(false);
                }

                break;
            case Action.GoToNPC:
                if (!HandOver())
                {
                    if (isAgentMoving())
                    {
                        walkingBlend += walkingBlendIncreaseDelta * dt;
                    }
                    else
                    {
                        walkingBlend -= walkingBlendDecreaseDelta * dt;
                        standTimeout -= dt;
                        if (standTimeout <= 0f)
                        {
                            ChooseNewAction(false);
                        }
                    }
                }

                break;
            case Action.GoToWarp:
                if (!HandOver())
                {
                    if (isAgentMoving())
                    {
                        walkingBlend += walkingBlendIncreaseDelta * dt;
                    }
                    else if (controller != null)
                    {
                        controller.DespawnPlayer(GameObject);
                        return;
                    }
                    else
                    {
                        Destroy(GameObject);
                        return;
                    }
                }

                break;
        }

        walkingBlend = Math.Clamp(walkingBlend, 0f, 1f);
        if (walkingBlendParameter >= 0)
        {
            otherPlayerAnimator!.SetFloat(walkingBlendParameter, walkingBlend);
        }

        if (mNavMeshAgent != null && otherPlayerTransform != null && mNavMeshAgent.Velocity.LengthSquared() > 0.01f)
        {
            otherPlayerTransform.Rotation = Rotations.LookRotation(Vectors.Flat(mNavMeshAgent.Velocity));
        }
    }

    /// <summary>Hands the destination to the agent the frame after it was chosen; true on that frame.</summary>
    private bool HandOver()
    {
        if (SetDestinationObjective)
        {
            return false;
        }

        SetDestinationObjective = true;
        mNavMeshAgent?.SetDestination(Destination);
        return true;
    }
}

/// <summary>
/// A bystander's generated name and level, given to its other-player record (whose overhead name shows
/// them as a real player's, hidden beyond 30 m from the camera).
/// </summary>
public sealed class FakePlayerName : Behaviour
{
    public OtherPlayerInfo? playerInfo;
    public int level;
    public int title_id = -1;
    public string username = string.Empty;
    public float distanceToDissapear = 30f;

    protected override void Awake() => playerInfo ??= GetComponentInParent<OtherPlayerInfo>();

    private Random Dice => GetComponentInParent<FakePlayerBrain>()?.controller?.Random ?? Random.Shared;

    public void GenerateFakeData()
    {
        var dice = Dice;
        level = dice.Next(20, 70);
        for (var i = 0; i < 4 && dice.Next(0, 4) == 1; i++)
        {
            level += dice.Next(1, 30);
        }

        playerInfo ??= GetComponentInParent<OtherPlayerInfo>();
        if (playerInfo != null)
        {
            playerInfo.level = level;
        }

        username = MakeName(dice);
        if (playerInfo != null)
        {
            playerInfo.username = username;
            playerInfo.title_id = title_id;
        }
    }

    /// <summary>A handle from the list, perhaps cut short or rotated, at least 4 characters long.</summary>
    public static string MakeName(Random dice)
    {
        ArgumentNullException.ThrowIfNull(dice);
        var name = FakeUsernames.All[dice.Next(FakeUsernames.All.Length)];
        if (dice.Next(0, 3) == 0 && name.Length >= 2)
        {
            name = name[..dice.Next(name.Length / 2, name.Length)];
        }

        if (name.Length > 8 && dice.Next(0, 2) == 0)
        {
            var k = dice.Next(1, 5);
            name = name[k..] + name[..k];
        }

        while (name.Length < 4)
        {
            name += "_";
        }

        return name;
    }

    public string GetText() => UI_Other_Player_Overhead_Name.GetPlayerOverheadText(username, level, title_id);

    public int GetLevel() => level;

    public int GetTitleId() => title_id;

    public static string Capitalize(string text) => UI_Other_Player_Overhead_Name.Capitalize(text);

    /// <summary>The label's scale when it started (read by <see cref="ScaleDynamically"/> only).</summary>
    public Vector3 startScale = Vector3.One;

    public Camera? cam;

    protected override void Start()
    {
        startScale = Transform.LocalScale;
        cam = Camera.Main;
    }

    /// <summary>The label grows with the camera's distance: its start scale × the distance / 15, never smaller than it started.</summary>
    public void ScaleDynamically()
    {
        if (!cam.IsAlive())
        {
            cam = Camera.Main;
        }

        var distance = cam == null ? 0f : Vector3.Distance(cam.Transform.Position, Transform.Position);
        Transform.LocalScale = startScale * MathF.Max(1f, distance / 15f);
    }
}

/// <summary>
/// A bystander placed in a scene, standing or seated: it gets a name, and two times in three weapons
/// and a shield; otherwise bare hands and the seated pose.
/// </summary>
public sealed class FakeBystander : Behaviour
{
    public const int SittingPose = 5;

    protected override void Start()
    {
        GetComponentInChildren<FakePlayerName>(true)?.GenerateFakeData();
        var dresser = GetComponent<FakePlayerDresser>();
        if (Random.Shared.Next(0, 3) > 0)
        {
            dresser?.Dress(true, false);
        }
        else
        {
            dresser?.Dress(false, false);
            GetComponentInChildren<PlayerAnimationManagerSeat>(true)?.Sit();
        }
    }
}

/// <summary>The seated pose of a fixed bystander (the puppet's misc pose "SittingLegsOut").</summary>
public sealed class PlayerAnimationManagerSeat : Behaviour
{
    public void Sit()
    {
        if (GetComponent<Animator>() is { } animator && animator.HasParameter(PuppetAnimatorGraph.MiscAnimationNumber))
        {
            animator.SetFloat(PuppetAnimatorGraph.MiscAnimationNumber, FakeBystander.SittingPose);
            animator.SetTrigger(PuppetAnimatorGraph.MiscAnimation);
        }
    }
}

/// <summary>A decorative animal: it wanders on its own, or stands when stationary.</summary>
public sealed class DecorativeMob : Behaviour
{
    public enum Action
    {
        Walk = 0,
        Stand = 1,
        None = 2,
    }

    public NavMeshAgent? mNavMeshAgent;
    public Transform? otherPlayerTransform;
    public float WalkSpeed = 2f;
    public bool Stationary;
    public float standTimeout;
    public Action currentAction = Action.None;
    public Action lastAction = Action.None;
    public LocalMob_Animator? Animator;
    public bool SetDestinationObjective = true;
    public Vector3 Destination;
    public Random Random = new();

    private readonly NavMeshPath path = new();

    private float Range(float min, float max) => min + ((float)Random.NextDouble() * (max - min));

    protected override void Start()
    {
        mNavMeshAgent ??= GetComponent<NavMeshAgent>();
        Animator ??= GetComponentInChildren<LocalMob_Animator>();
        otherPlayerTransform ??= Transform.ChildCount > 0 ? Transform.GetChild(0) : Transform;
        var factor = Range(1f, 1.5f);
        otherPlayerTransform.LocalScale *= factor;
        if (mNavMeshAgent != null)
        {
            mNavMeshAgent.Speed = (WalkSpeed * Range(0.9f, 1.1f)) + ((otherPlayerTransform.LocalScale.X - 1f) * 0.5f);
        }

        ChooseAction();
    }

    public void ChooseAction()
    {
        lastAction = Stationary || Random.Next(1, 4) == 3 ? Stand(Random.Next(3, 15)) : Walk();
    }

    private Action Walk()
    {
        Animator?.PlayWalkingAnimation();
        var from = Transform.Position;
        for (var i = 0; i < 40; i++)
        {
            var d = Range(10f, 30f);
            Destination = from + new Vector3(Range(-1f, 1f) * d, 0f, Range(-1f, 1f) * d);
            if (mNavMeshAgent != null && mNavMeshAgent.CalculatePath(Destination, path) && path.Status == NavMeshPathStatus.PathComplete)
            {
                break;
            }
        }

        SetDestinationObjective = false;
        currentAction = Action.Walk;
        return Action.Walk;
    }

    private Action Stand(float seconds)
    {
        Animator?.PlayIdleAnimation();
        standTimeout = seconds;
        currentAction = Action.Stand;
        return Action.Stand;
    }

    protected override void Update()
    {
        if (currentAction == Action.Stand)
        {
            standTimeout -= Time.DeltaTime;
            if (standTimeout <= 0f)
            {
                ChooseAction();
            }
        }
        else if (currentAction == Action.Walk)
        {
            if (!SetDestinationObjective)
            {
                SetDestinationObjective = true;
                mNavMeshAgent?.SetDestination(Destination);
            }
            else if (mNavMeshAgent != null && !(mNavMeshAgent.RemainingDistance > mNavMeshAgent.StoppingDistance || (mNavMeshAgent.HasPath && mNavMeshAgent.Velocity.LengthSquared() > 0f)))
            {
                Stand(Range(1f, 4f));
            }
        }
    }
}

/// <summary>Opens the social window on a figure (a bystander's carries the simulated-player flag, so its actions stay on this client).</summary>
public sealed class TapForSocialActions : Behaviour
{
    public bool simulatedPlayer;

    public void Open()
    {
        var info = GetComponentInParent<OtherPlayerInfo>();
        Npc.Y4_SocialSettingsController.GetInstance()?.OpenSocialSettingsWindow(info?.username ?? string.Empty, simulatedPlayer, info, GameObject);
    }
}

/// <summary>The bystander's figure: an avatar with an agent, the brain and dresser, an other-player record and the overhead name.</summary>
public static class FakePlayerTemplate
{
    public static GameObject Create()
    {
        var root = new GameObject("Bystander");
        root.SetActive(false);
        var agent = root.AddComponent<NavMeshAgent>();
        agent.UpdateRotation = false;
        agent.Speed = FakePlayerBrain.AgentSpeed;
        agent.ObstacleAvoidanceType = ObstacleAvoidanceType.NoObstacleAvoidance;
        var info = root.AddComponent<OtherPlayerInfo>();
        info.username = string.Empty;
        root.AddComponent<OtherPlayer_FootstepperDummyScript>();
        var puppet = Figure(root);
        PET_PuppetFollower.Attach(puppet, root.Transform);
        root.AddComponent<FakePlayerBrain>();
        root.AddComponent<FakePlayerDresser>();
        return root;
    }

    /// <summary>What every bystander has: the tap for the social window, the avatar with its seated pose and the overhead name.</summary>
    private static PuppetEquipmentManager Figure(GameObject root)
    {
        root.AddComponent<TapForSocialActions>().simulatedPlayer = true;
        root.AddComponent<Npc.Y4_OtherPlayerTouchSocialThing>().isFakePlayer = true;
        var puppet = PuppetFactory.Create(root.Transform);
        puppet.GameObject.AddComponent<PlayerAnimationManagerSeat>();
        var name = new GameObject("Name Anchor", puppet.overheadUIContainer ?? root.Transform);
        name.Transform.LocalPosition = new Vector3(0f, OtherPlayerTemplate.NameHeight, 0f);
        name.AddComponent<UI_Other_Player_Overhead_Name>();
        name.AddComponent<FakePlayerName>();
        return puppet;
    }

    /// <summary>
    /// A fixed figure of a scene: the bystander's avatar, record, tap, dresser and name, but no agent,
    /// brain or pet; it stands where it is put, or sits (<see cref="FakeBystander"/>). Made active.
    /// </summary>
    public static GameObject CreateFixed(Transform? parent)
    {
        var root = new GameObject("Fixed Bystander", parent);
        root.SetActive(false);
        root.AddComponent<OtherPlayerInfo>().username = string.Empty;
        Figure(root);
        root.AddComponent<FakePlayerDresser>();
        root.AddComponent<FakeBystander>();
        root.SetActive(true);
        return root;
    }

    /// <summary>A decorative animal at a point on the navigation mesh: a mob model with an agent that wanders (or stands, when stationary). Made active.</summary>
    public static GameObject CreateAnimal(Transform? parent, string model, Vector3 at, float scale, Color colour, bool stationary)
    {
        var root = new GameObject("Decorative " + model, parent);
        root.SetActive(false);
        root.Transform.Position = at;
        var agent = root.AddComponent<NavMeshAgent>();
        agent.ObstacleAvoidanceType = ObstacleAvoidanceType.NoObstacleAvoidance;
        Mob_Models.Build(model, root.Transform, scale, colour);
        root.AddComponent<LocalMob_MecanimAnimator>();
        var animal = root.AddComponent<DecorativeMob>();
        animal.Stationary = stationary;
        root.SetActive(true);
        return root;
    }
}

/// <summary>
/// Puts a scene's fixed bystander figures on their places: two frames after the scene starts (at the
/// end of the second frame), each figure in order goes to the next place marker that is not empty,
/// facing its way; once the markers run out the remaining figures stay where they are.
/// </summary>
public sealed class Y4_LocateBystanders : Behaviour
{
    public readonly List<Transform?> transforms = new();
    public readonly List<GameObject> fakeBystanders = new();

    protected override void Start() => StartCoroutine(PlaceLater());

    private System.Collections.IEnumerator PlaceLater()
    {
        yield return null;
        yield return WaitForEndOfFrame.Instance;
        Place();
    }

    public void Place()
    {
        var next = 0;
        foreach (var figure in fakeBystanders)
        {
            while (next < transforms.Count && !transforms[next].IsAlive())
            {
                next++;
            }

            if (next >= transforms.Count)
            {
                return;
            }

            if (figure.IsAlive())
            {
                figure.Transform.SetPositionAndRotation(transforms[next]!.Position, transforms[next]!.Rotation);
            }

            next++;
        }
    }
}
