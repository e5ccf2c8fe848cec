using Quelvarin.Engine;
using Quelvarin.Engine.Navigation;
using Quelvarin.Game.Net;
using Quelvarin.Game.Player;
using Quelvarin.Game.Puppets;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui.Hud;
namespace Quelvarin.Game.Population;

/// <summary>What the client knows of another player: name, level, ascensions, supporter tier and worn title.</summary>
public sealed class OtherPlayerInfo : Component
{
    public string username = string.Empty;
    public int level;
    public int resets;
    public int membership_level;
    public int title_id = -1;
}

/// <summary>The footstep counterpart of avatars: they make no footstep sounds.</summary>
public sealed class OtherPlayer_FootstepperDummyScript : Component
{
    public void FootstepIndex(int index)
    {
    }
}

/// <summary>Marks an avatar as another player that can be examined.</summary>
public sealed class ExamineOtherPlayer : Component
{
}

/// <summary>An older overhead label of avatars ("Name (lv.N)"); nothing names it, so it stays empty.</summary>
public sealed class OtherPlayerSetName : Behaviour
{
    public DistanceText? label;

    private string playerName = string.Empty;
    private int playerLevel;

    protected override void Awake()
    {
        label ??= GetComponent<DistanceText>();
        if (label != null)
        {
            label.messageText = string.Empty;
        }
    }

    public void setName(string name)
    {
        playerName = name ?? string.Empty;
        Refresh();
    }

    public void setLevel(int level)
    {
        playerLevel = level;
        Refresh();
    }

    public string getPlayerName() => playerName;

    private void Refresh()
    {
        if (label != null)
        {
            label.messageText = MUDUtils.UppercaseFirst(playerName) + " (lv." + playerLevel.ToString(MUDUtils.Culture) + ")";
        }
    }
}

/// <summary>
/// Another player's avatar: replays the paths the server relays, takes position corrections and hard
/// placements, and plays what the server reports (attacks, skills, emotes, deaths, chat bubbles).
/// Nothing about it goes back to the server.
/// </summary>
public sealed class OtherPlayerController : Behaviour
{
    public PlayerAnimationManager? Animator_;
    public RemotePathNavmeshAgentMover? mover;
    public OtherPlayerInfo? information;
    public OtherPlayer_State state = null!;

    /// <summary>The anchor of the avatar's overhead health bar, among its children.</summary>
    public ILocalPlayerHealthbarAnchor? healthbar;

    /// <summary>Shows the avatar's skills (visuals only: they hit and grant nothing on this client).</summary>
    public Spawner_SpawnerController? spawner;

    protected override void Awake()
    {
        Animator_ = GetComponent<PlayerAnimationManager>();
        mover = GetComponent<RemotePathNavmeshAgentMover>();
        information = GetComponent<OtherPlayerInfo>();
        healthbar = GetComponentInChildren<ILocalPlayerHealthbarAnchor>(true);
        spawner = GetComponent<Spawner_SpawnerController>();
        state = new OtherPlayer_NoState(this);
    }

    protected override void Update()
    {
        var next = state.Update();
        if (next == null)
        {
            return;
        }

        state.OnExit();
        state = next;
        state.OnEntry();
    }

    public PuppetEquipmentManager? Puppet => GetComponentInChildren<PuppetEquipmentManager>(true);

    public void ForcePosition(Vector3 position, float heading) => mover?.ForceAndAdjustPosition(position, heading);

    public void SuggestPosition(Vector3 position, float heading) => mover?.SuggestPosition(position, heading);

    public void MoveAlongPath(IReadOnlyList<Vector3> points)
    {
        if (mover != null && mover.SetPath(points))
        {
            state.SetNextState(new OtherPlayer_MoveState(this));
        }
    }

    public void SetSpeed(float speed)
    {
        if (mover != null)
        {
            mover.agentSpeed = speed;
        }
    }

    public void Attack(Vector3 position)
    {
        Animator_?.PlayAttackAnimation();
        mover?.EndPath();
        state.SetNextState(new OtherPlayer_AttackState(this, position));
    }

    /// <summary>A skill the built-in skill table knows: its animation, the walk ended, its spawner's effects shown (a visual only); an unknown id does nothing.</summary>
    public void CastSkill(string skillId)
    {
        if (!Spawner_SpawnerController.IsActiveSkill(skillId))
        {
            return;
        }

        mover?.EndPath();
        if (spawner != null)
        {
            spawner.CastSkill(skillId, Animator_, false);
        }
    }

    public void Die()
    {
        Animator_?.PlayDeathAnimation();
        mover?.EndPath();
        state.SetNextState(new OtherPlayer_DeathState(this));
        Puppet?.ShowDeadEyes();
    }

    /// <summary>Damage taken by the avatar: its number over it; its health bar shows what is left, and goes at 0.</summary>
    public void TakeDamage(int damage, int remainingHp, int maxHp)
    {
        UI_HitsplatSpawner.Instance?.SpawnMobAttackHitsplat(Transform.Position, damage);
        if (healthbar is EngineObject { IsDestroyed: true })
        {
            healthbar = null;
        }

        if (remainingHp <= 0)
        {
            healthbar?.DestroyHealthbar();
        }
        else
        {
            healthbar?.NewHealthBar(maxHp, remainingHp);
        }
    }

    public void ShowMessage(string text, bool isGlobalChat) =>
        (GetComponent<OverheadChatManager>() ?? GameObject.AddComponent<OverheadChatManager>()).showMessage(text, MUDConstants.overhead_message_duration, isGlobalChat);

    public void PlayMiscAnimation(string name) => Animator_?.PlayMiscAnimation(name);

    public void SetPlayerLevel(int level) => Info().level = level;

    public void SetPlayerResetCount(int resets) => Info().resets = resets;

    public void SetPlayerTitleId(int titleId) => Info().title_id = titleId;

    public void SetPlayerMembershipTier(int tier) => Info().membership_level = tier;

    /// <summary>Removes the avatar's health bar, then the avatar with everything on it.</summary>
    public void Destroy()
    {
        if (healthbar is not EngineObject { IsDestroyed: true })
        {
            healthbar?.DestroyHealthbar();
        }

        Destroy(GameObject);
    }

    public void Respawn() => Animator_?.PlayRespawnAnimation();

    public void PlayPickUpAnimation() => Animator_?.PlayPickUpAnimation();

    public void PlayInteractionAnimation(string name, string heldItem) => Animator_?.PlayInteractionAnimation(name, heldItem);

    public void StopInteractionAnimation() => Animator_?.StopInteractionAnimation();

    /// <summary>False only while the avatar lies dead.</summary>
    public bool IsAlive() => state is not OtherPlayer_DeathState;

    private OtherPlayerInfo Info() => information ??= GameObject.AddComponent<OtherPlayerInfo>();

}

/// <summary>
/// The registry of the other players shown on the map, by exact character name, at most
/// <see cref="MaxPlayers"/>. One lives with the game's controllers.
/// </summary>
public sealed class OtherPlayersManager : Behaviour
{
    public const int MaxPlayers = 10;

    [ThreadStatic] private static OtherPlayersManager? instance;

    /// <summary>Makes a new avatar (inactive or active; it is activated when added).</summary>
    public Func<GameObject> otherPlayerBasePrefab = OtherPlayerTemplate.Create;

    public readonly Dictionary<string, OtherPlayerController> players = new(StringComparer.Ordinal);

    private readonly List<string> names = new();

    public static OtherPlayersManager? Instance => instance.IsAlive() ? instance : null;

    [HostReset]
    private static void ResetStatics() => instance = null;

    private OtherPlayersCommands? commands;

    /// <summary>The registry takes the server's commands about other players from its creation to its end.</summary>
    protected override void Awake()
    {
        if (SceneSingleton.Claim(ref instance, this))
        {
            commands = new OtherPlayersCommands(this, ServerCommandHandlers.Current);
            ServerCommandHandlers.Current.Population.Register(commands);
        }
    }

    protected override void OnDestroy()
    {
        SceneSingleton.Release(ref instance, this);
        if (commands != null)
        {
            ServerCommandHandlers.Current.Population.Unregister(commands);
        }
    }

    /// <summary>Makes and registers an avatar at a position, facing heading 0; a name already registered is an error.</summary>
    public void AddPlayer(string name, float x, float y, float z)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (HasPlayerOfName(name))
        {
            throw new InvalidOperationException("The player " + name + " is already shown.");
        }

        var go = otherPlayerBasePrefab();
        go.Name = "Other Player " + name;
        go.SetActive(true);
        // The template's agent waits switched off: woken at the template's origin it would look for
        // ground there and warn when the map has none. It wakes where the avatar arrives.
        go.Transform.Position = new Vector3(x, y, z);
        if (go.GetComponent<NavMeshAgent>() is { Enabled: false } agent)
        {
            agent.Enabled = true;
        }

        var controller = go.GetComponent<OtherPlayerController>() ?? throw new InvalidOperationException("The avatar template has no OtherPlayerController.");
        controller.ForcePosition(new Vector3(x, y, z), 0f);
        (controller.information ?? go.AddComponent<OtherPlayerInfo>()).username = name;
        players[name] = controller;
    }

    /// <summary>Registers an avatar made elsewhere under a name (the name must be free).</summary>
    public void Register(string name, OtherPlayerController player)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (HasPlayerOfName(name))
        {
            throw new InvalidOperationException("The player " + name + " is already shown.");
        }

        players[name] = player;
    }

    /// <summary>True for a registered name whose avatar still exists (an avatar gone with its scene no longer counts).</summary>
    public bool HasPlayerOfName(string name)
    {
        if (name == null || !players.TryGetValue(name, out var controller))
        {
            return false;
        }

        if (controller.IsDestroyed)
        {
            players.Remove(name);
            return false;
        }

        return true;
    }

    public OtherPlayerController GetPlayerByName(string name) =>
        HasPlayerOfName(name) ? players[name] : throw new KeyNotFoundException("The player " + name + " is not shown.");

    public int GetPlayerCount()
    {
        names.Clear();
        foreach (var (name, controller) in players)
        {
            if (controller.IsDestroyed)
            {
                names.Add(name);
            }
        }

        foreach (var name in names)
        {
            players.Remove(name);
        }

        return players.Count;
    }

    public void RemovePlayer(string name)
    {
        if (name != null && players.Remove(name, out var controller) && !controller.IsDestroyed)
        {
            controller.Destroy();
        }
    }

    public void RemoveAllPlayers()
    {
        names.Clear();
        names.AddRange(players.Keys);
        foreach (var name in names)
        {
            RemovePlayer(name);
        }

        names.Clear();
    }
}

/// <summary>The avatar of another player: a dressed puppet walking on the ground, with its name and chat bubbles overhead.</summary>
public static class OtherPlayerTemplate
{
    /// <summary>
    /// Height of the chat bubbles' anchor over the puppet's overhead anchor (just above the head), in the
    /// puppet's own units: the bubble stands above the name.
    /// </summary>
    public const float ChatHeight = 2.1f;

    /// <summary>Where the avatar's floating health bar hangs over its feet.</summary>
    public const float HealthbarHeight = 2.0f;

    /// <summary>Height of the name's anchor over the puppet's overhead anchor, in the puppet's own units.</summary>
    public const float NameHeight = 0.2f;

    public static GameObject Create()
    {
        var root = new GameObject("Other Player");
        root.SetActive(false);
        var agent = root.AddComponent<NavMeshAgent>();
        agent.UpdateRotation = false;
        agent.Enabled = false; // until the registry places the avatar
        root.AddComponent<RemotePathNavmeshAgentMover>();
        root.AddComponent<OtherPlayerInfo>();
        root.AddComponent<OtherPlayer_FootstepperDummyScript>();
        root.AddComponent<ExamineOtherPlayer>();
        root.AddComponent<Spawner_SpawnerController>();
        var puppet = PuppetFactory.Create(root.Transform);
        PET_PuppetFollower.Attach(puppet, root.Transform);
        root.AddComponent<PlayerAnimationManager>().SetModel(puppet);
        AddOverheads(root);
        root.AddComponent<OtherPlayerController>();
        root.AddComponent<Npc.Y4_OtherPlayerTouchSocialThing>();

        var name = new GameObject("Name Anchor", OverheadParent(root));
        name.Transform.LocalPosition = new Vector3(0f, NameHeight, 0f);
        name.AddComponent<UI_Other_Player_Overhead_Name>();
        var bar = new GameObject("Healthbar Anchor", root.Transform);
        bar.Transform.LocalPosition = new Vector3(0f, HealthbarHeight, 0f);
        bar.AddComponent<UI_HealthbarPosition>();
        var older = new GameObject("Older Name Label", root.Transform);
        older.AddComponent<DistanceText>();
        older.AddComponent<OtherPlayerSetName>();
        root.SetActive(true);
        puppet.ParseAppearanceList(DefaultAppearance);
        return root;
    }

    /// <summary>Chat bubbles over a character: the manager on the root, the text's anchor above the head.</summary>
    public static OverheadChatManager AddOverheads(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var anchor = new GameObject("Chat Anchor", OverheadParent(root));
        anchor.Transform.LocalPosition = new Vector3(0f, ChatHeight, 0f);
        var text = anchor.AddComponent<DistanceText>();
        var chat = root.AddComponent<OverheadChatManager>();
        chat.distText = text;
        return chat;
    }

    /// <summary>
    /// Where overhead texts hang: the puppet's overhead anchor, which its body type places just above the
    /// head (so a short or tall figure keeps its texts close); the root when the figure has no puppet.
    /// </summary>
    private static Transform OverheadParent(GameObject root) =>
        root.GetComponentInChildren<PuppetEquipmentManager>(true)?.overheadUIContainer ?? root.Transform;

    /// <summary>How an avatar looks until the server's "puppet" command dresses it: a plain villager.</summary>
    public static readonly IReadOnlyList<string> DefaultAppearance =
    [
        "0", "3", "head", "", "", "0", "hands", "", "", "0", "eyes1", "", "", "0", "hair3", "brown", "", "0",
        "shirt", "blue", "white", "0", "pants", "brown", "plain_black", "0", "boots", "black", "", "0",
    ];
}
