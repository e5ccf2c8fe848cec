using Quelvarin.Engine;
using Quelvarin.Game.Net;
using Quelvarin.Game.Player.Combat;
using Quelvarin.Game.Player.Skills;
using Quelvarin.Game.Player.States;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui;
using Quelvarin.Game.Ui.Hud;
using Quelvarin.Game.Ui.Sound;
namespace Quelvarin.Game.Player;

/// <summary>
/// The local player's component: one per world scene; its object's position is the player's. It
/// hosts the player's state machine, turns the inputs into actions each frame, and keeps the hit
/// points (damage, healing, regeneration, potions) and the space mobs share around the player
/// (aggro slots and chase spots).
/// </summary>
public class LocalPlayerController : Behaviour, ILocalPlayerTarget
{
    /// <summary>Until the server sends the attack cooldown, swings last a second.</summary>
    public const float DefaultAttackCooldown = PlayerAnimationManager.DefaultAttackCooldown;

    public const float HPRegenCooldown = 5f;

    /// <summary>Real seconds between two regeneration ticks while below the maximum.</summary>
    public const float RegenTickPause = 0.5f;

    public const int MobSlots = 8;

    private const float D = 0.7071068f;

    /// <summary>Where chase spot i lies from the player, by slot.</summary>
    public static readonly Vector3[] ChaseSpotDirections =
    {
        new(1, 0, 0), new(-1, 0, 0), new(0, 0, 1), new(0, 0, -1), new(D, 0, D), new(-D, 0, D), new(D, 0, -D), new(-D, 0, -D),
    };

    [ThreadStatic] private static LocalPlayerController? instance;

    public LocalPlayer_State state = null!;
    public PlayerAnimationManager? animator;
    public ServerConnector_PlayerServerConnector? sc;
    public ILocalPlayerHealthbarAnchor? healthbar;
    public float AttackRange = 3f;
    public bool IsInPvPMap;
    public Status_PlayerStatusEffects StatusEffects = null!;
    public IRespawnAdvertisements? adsController;
    public ILocalPlayerHitPointsBar? UIHpExpUsername;
    public float HPRegenTimer;
    public IPlayerDialogueWindow? chatController;
    public Presentation.VFX_OnPlayerVFXController? VFXController;
    public readonly LocalPlayer_GotHitResolver gotHitResolver = new();
    public float healthPotionsAmount;
    public float maxHealthPotionsAmount = 3f;
    public float healthPotionTickTime = 0.5f;
    public int healthPotionTicksToPerform;
    public Coroutine? healthPotionHealingCoroutine;
    public Skills_LocalPlayerLoadout SkillsLoadout = null!;
    public readonly Component?[] mobChaseSpots = new Component?[MobSlots];
    public readonly Component?[] mobsAggroingMe = new Component?[MobSlots];
    public bool canDrawAggro;

    /// <summary>Seconds between regular attacks, as the server last said.</summary>
    public float attackCooldown = DefaultAttackCooldown;

    public NavmeshAgentMover? mover;
    public PositionUpdater? positionUpdater;
    public LocalPlayer_InteractionDetector? interactionDetector;

    /// <summary>The buffer the player's reports are built in.</summary>
    internal readonly WireCommandText wire = new();

    // Actions without fields mean the same every frame, so one of each serves every poll.
    private readonly LocalPlayer_AttackAction attackAction = new();
    private readonly LocalPlayer_WASDMovementAction padAction = new();
    private readonly SceneService<UI_ChatController> chat = new();
    private readonly SceneService<IMobileMenuState> menus = new();
    private float regenPausedUntil = float.NegativeInfinity;

    /// <summary>The local player of the current scene (looked up when the kept one is gone).</summary>
    public static LocalPlayerController? Instance
    {
        get
        {
            if (!instance.IsAlive())
            {
                instance = FindObjectOfType<LocalPlayerController>();
            }

            return instance;
        }
    }

    [HostReset]
    private static void ResetStatics() => instance = null;

    // ---- actions ----

    /// <summary>Offers an action to the current state; true when the state took it.</summary>
    public bool ExecuteAction(LocalPlayer_Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        return state != null && action.GetActionFor(this);
    }

    public bool ExecuteSingleMovementAction(LocalPlayer_SingleMovementAction action) => state?.OnSingleMovementAction(action) ?? false;

    public bool ExecuteAttackAction(LocalPlayer_AttackAction action) => state?.OnAttackAction(action) ?? false;

    public bool ExecuteActiveSkillAction(LocalPlayer_ActiveSkillAction action) => state?.OnActiveSkillAction(action) ?? false;

    public bool ExecuteMiscAnimationAction(LocalPlayer_MiscAnimationAction action) => state?.OnMiscAnimationAction(action) ?? false;

    public bool ExecuteWASDMovementAction(LocalPlayer_WASDMovementAction action) => state?.OnWASDMovementAction(action) ?? false;

    public bool ExecuteInteractWithEntityAction(LocalPlayer_InteractWithEntityAction action) => state?.OnInteractWithEntityAction(action) ?? false;

    public bool ExecuteRepeatInteractWithEntityAction(RepeatInteractWithEntityAction action) => state?.OnRepeatInteractWithEntityAction(action) ?? false;

    public bool ExecuteStopInteractingWithEntityAction(StopInteractingWithEntityAction action) => state?.OnStopInteractingWithEntityAction(action) ?? false;

    /// <summary>Offers an emote (a body animation by name, "dance", "wave") to the current state; true when it took it.</summary>
    public bool PerformEmote(string animationName) => ExecuteAction(new LocalPlayer_MiscAnimationAction(animationName));

    /// <summary>Replaces the state by a new idle state at once, after the old state's exit.</summary>
    public void GoIdle()
    {
        state?.OnExit();
        state = new LocalPlayer_IdleState(this, sc);
    }

    // ---- queries ----

    /// <summary>Hit points at 0 or below, once the server has said what the maximum is.</summary>
    public bool IsDead() => MUDPlayerStats.hp <= 0 && MUDPlayerStats.max_hp > 0;

    public bool IsInDialogue() => chatController is EngineObject window && window.IsAlive() && chatController.IsInDialogue();

    public bool IsFighting() => state?.IsFighting() ?? false;

    public bool IsInAttackRange(Vector3 position) => Vector3.Distance(Transform.Position, position) < AttackRange;

    public PlayerAnimationManager? Animator() => animator;

    public float GetHealthPotionsAmount() => healthPotionsAmount;

    public float GetMaxHealthPotionsAmount() => maxHealthPotionsAmount;

    /// <summary>The scene's conversation window (looked up again once the kept one is gone).</summary>
    public IPlayerDialogueWindow? DialogueWindow()
    {
        if (chatController is not EngineObject window || !window.IsAlive())
        {
            chatController = FindObjectOfType<IPlayerDialogueWindow>();
        }

        return chatController;
    }

    /// <summary>A line in the chat box without a sender (nothing when the scene has no chat box).</summary>
    public void ChatLine(string text, string colour) => chat.Get()?.addMessage(text, colour, string.Empty);

    /// <summary>Turns the player about the vertical towards a point by a fraction (a spherical step).</summary>
    public void TurnTowards(Vector3 point, float fraction)
    {
        var flat = Vectors.Flat(point - Transform.Position);
        if (flat.LengthSquared() > 1e-12f)
        {
            Transform.Rotation = Rotations.Slerp(Transform.Rotation, Rotations.LookRotation(flat), fraction);
        }
    }

    // ---- hit points ----

    public void TakeDamage(int damage)
    {
        MUDPlayerStats.hp = Math.Max(0, MUDPlayerStats.hp - damage);
        ShowHitPoints();
        healthbar?.NewHealthBar(MUDPlayerStats.max_hp, MUDPlayerStats.hp);
    }

    /// <summary>Restores hit points up to the maximum and shows the amount asked for; a dead player is not healed.</summary>
    public void Heal(int healAmount)
    {
        if (IsDead())
        {
            return;
        }

        MUDPlayerStats.hp = Math.Min(MUDPlayerStats.hp + healAmount, MUDPlayerStats.max_hp);
        ShowHitPoints();
        healthbar?.NewHealthBar(MUDPlayerStats.max_hp, MUDPlayerStats.hp);
        UI_HitsplatSpawner.Instance?.SpawnLocalPlayerHealHitsplat(Transform.Position, healAmount);
        VFXController?.PlayHealVFX();
    }

    /// <summary>A mob's hit (or a poison tick): dropped while dead or while the loading screen animates.</summary>
    public void GotHit(Component? mob, int damage, string attackType)
    {
        if (IsDead() || (LocalPlayerPointer.LoadingScreen?.PerformingAnimation() ?? false))
        {
            return;
        }

        HPRegenTimer = HPRegenCooldown;
        menus.Get()?.CloseAllMenus();
        gotHitResolver.ResolveGotHitFromMob(this, mob, damage, attackType);
    }

    /// <summary>The level-up effect on the player's figure (its ornament and sparks), when it has one.</summary>
    public void StartLevelUpEffect() => GetComponentInChildren<Presentation.LevelUpEffect>(true)?.StartAnimation();

    /// <summary>A mob's special attack adds its status effect.</summary>
    public void AddStatusEffect(string statusEffectId, float duration, Component? source) => StatusEffects?.AddStatusEffect(statusEffectId, duration, source);

    public bool IsSlowed() => StatusEffects?.IsSlowed() ?? false;

    /// <summary>
    /// Damage the server dealt ("ply_take_damage"): the got-hit sound and number, the loss of hit points,
    /// and an open conversation and every mobile menu close. It does not pass through the got-hit resolution.
    /// </summary>
    public void TakeDamageFromServer(int damage)
    {
        Audio_SFXJukeBox.Instance?.PlayPlayerGotHit();
        UI_HitsplatSpawner.Instance?.SpawnMobAttackHitsplat(Transform.Position, damage);
        TakeDamage(damage);
        if (DialogueWindow() is { } dialogue && dialogue.IsInDialogue())
        {
            dialogue.closeDialogue();
        }

        menus.Get()?.CloseAllMenus();
    }

    /// <summary>One regeneration tick: 1.5 % of the maximum with "troll_blood", else 0.5 %, rounded up.</summary>
    public float RegenValue()
    {
        var f = Skills_LearnedPlayerSkills.HasSkill("troll_blood") ? 0.015f : 0.005f;
        return MathF.Ceiling(f * MUDPlayerStats.max_hp);
    }

    // ---- potions ----

    public void DrinkHealthPotion()
    {
        if (healthPotionsAmount < 1f || IsDead())
        {
            return;
        }

        SetHealthPotionsAmount(healthPotionsAmount - 1f, false);
        Audio_SFXJukeBox.Instance?.PlayDrinkPotion();
        healthPotionTicksToPerform += 10;
        healthPotionHealingCoroutine ??= StartCoroutine(PotionRoutine());
    }

    /// <summary>Stores the charges (at most the cap, rounded to 2 decimals); reports them unless the server set them.</summary>
    public void SetHealthPotionsAmount(float amount, bool setByServer)
    {
        healthPotionsAmount = Math.Min(amount, maxHealthPotionsAmount);
        healthPotionsAmount = (float)Math.Round((double)healthPotionsAmount, 2, MidpointRounding.ToEven);
        if (!setByServer)
        {
            wire.Clear().Append("health_pots:").Append(healthPotionsAmount).SendTo(sc);
        }
    }

    // ---- aggro slots and chase spots ----

    public void SetMobAsAggroingPlayer(Component mob)
    {
        var free = GetIndexOfMob(null, mobsAggroingMe);
        if (free >= 0)
        {
            mobsAggroingMe[free] = mob;
        }
    }

    public void UnsetMobAsAggroingPlayer(Component mob)
    {
        var i = GetIndexOfMob(mob, mobsAggroingMe);
        if (i >= 0)
        {
            mobsAggroingMe[i] = null;
        }

        FreeMobChaseSpot(mob);
    }

    /// <summary>The first slot holding the mob, or −1; for no mob, the first free slot (empty or destroyed).</summary>
    public static int GetIndexOfMob(Component? mob, Component?[] slots)
    {
        ArgumentNullException.ThrowIfNull(slots);
        for (var i = 0; i < slots.Length; i++)
        {
            if (mob == null ? IsFree(slots[i]) : ReferenceEquals(slots[i], mob) && !IsFree(slots[i]))
            {
                return i;
            }
        }

        return -1;
    }

    public bool CanDrawAggro() => GetIndexOfMob(null, mobsAggroingMe) >= 0 && canDrawAggro && !IsInDialogue();

    public void ToggleHiddenFromAggro(bool hiddenFromAggro) => canDrawAggro = !hiddenFromAggro;

    /// <summary>Reserves the free chase spot nearest the mob (giving up its old one) and answers where it is.</summary>
    public Vector3 GetNearestEmptyChaseSpotAndSetMob(Component mob, Vector3 mobPosition, float distance)
    {
        FreeMobChaseSpot(mob);
        var position = Transform.Position;
        var best = -1;
        var bestDistance = float.PositiveInfinity;
        for (var i = 0; i < MobSlots; i++)
        {
            if (!IsFree(mobChaseSpots[i]))
            {
                continue;
            }

            var d = Vector3.Distance(position + (ChaseSpotDirections[i] * distance), mobPosition);
            if (d < bestDistance)
            {
                best = i;
                bestDistance = d;
            }
        }

        if (best < 0)
        {
            return position;
        }

        mobChaseSpots[best] = mob;
        return position + (ChaseSpotDirections[best] * distance);
    }

    public void FreeMobChaseSpot(Component mob)
    {
        var i = GetIndexOfMob(mob, mobChaseSpots);
        if (i >= 0)
        {
            mobChaseSpots[i] = null;
        }
    }

    // ---- position ----

    /// <summary>Places the player (re-grounded, facing a heading in degrees) and starts the position reports.</summary>
    public void ForcePositionAndRotation(Vector3 position, float rotation)
    {
        mover?.ForceAndAdjustPosition(position, rotation);
        if (mover == null)
        {
            Transform.SetPositionAndRotation(Navmesh_PathCalculator.adjustYPosition(position), Rotations.Euler(0f, rotation, 0f));
        }

        positionUpdater?.Enable();
    }

    public void ForcePositionAndRotation(float x, float y, float z, float rotation) => ForcePositionAndRotation(new Vector3(x, y, z), rotation);

    /// <summary>Called after the server has placed the player (the world's camera rig snaps to it).</summary>
    public Action? PlacedByServer;

    private LocalPlayerCommands? commands;

    // ---- life cycle ----

    protected override void Awake()
    {
        if (instance.IsAlive() && instance != this)
        {
            Destroy(this);
            return;
        }

        instance = this;
        commands = new LocalPlayerCommands(this, ServerCommandHandlers.Current);
        ServerCommandHandlers.Current.LocalPlayer.Register(commands);
        mover = GetComponent<NavmeshAgentMover>();
        positionUpdater = GetComponent<PositionUpdater>();
        interactionDetector = GetComponent<LocalPlayer_InteractionDetector>();
    }

    protected override void Start()
    {
        healthbar = GetComponentInChildren<ILocalPlayerHealthbarAnchor>();
        sc = ServerConnector_PlayerServerConnector.Instance ?? FindObjectOfType<ServerConnector_PlayerServerConnector>();
        state = new LocalPlayer_IdleState(this, sc);
        animator = GetComponent<PlayerAnimationManager>();
        adsController = FindObjectOfType<IRespawnAdvertisements>();
        UIHpExpUsername = FindObjectOfType<ILocalPlayerHitPointsBar>();
        VFXController = GetComponentInChildren<Presentation.VFX_OnPlayerVFXController>(true);
        StatusEffects = new Status_PlayerStatusEffects(this);
        chatController = FindObjectOfType<IPlayerDialogueWindow>();
        SkillsLoadout = new Skills_LocalPlayerLoadout();
        SkillsLoadout.UpdateLoadout();
    }

    /// <summary>Reads the skills of the worn weapon and amulet into the loadout's slots again (after what is worn changed).</summary>
    public void RefreshSkillLoadout() => SkillsLoadout?.UpdateLoadout();

    protected override void Update()
    {
        var next = state.Update();
        if (next != null)
        {
            state.OnExit();
            state = next;
            next.OnEntry();
        }

        var input = IN_InputController.Instance;
        if (input != null)
        {
            var loadout = SkillsLoadout;
            if (input.GetSkill1Button() && loadout.skill1 != null && loadout.Skill1IsReady())
            {
                new LocalPlayer_ActiveSkillAction(loadout.skill1).GetActionFor(this);
            }

            if (input.GetSkill2Button() && loadout.skill2 != null && loadout.Skill2IsReady())
            {
                new LocalPlayer_ActiveSkillAction(loadout.skill2).GetActionFor(this);
            }

            if (input.GetAttackButton())
            {
                attackAction.GetActionFor(this);
            }

            if (input.IsInputtingValidMovementVector())
            {
                padAction.GetActionFor(this);
            }

            if (input.GetInteractionButtonDown())
            {
                interactionDetector?.ExecuteInteraction();
            }
        }

        var dt = Time.DeltaTime;
        Regenerate(dt);
        StatusEffects.AdvanceTimers(dt);
        SkillsLoadout.AdvanceSkillCooldownTimers(dt);
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }

        if (commands != null)
        {
            ServerCommandHandlers.Current.LocalPlayer.Unregister(commands);
        }
    }

    /// <summary>
    /// Once the delay after a hit (or after reaching full health) has run out, ticks follow each other
    /// every half second of real time until the maximum is reached; at the maximum the delay restarts.
    /// </summary>
    private void Regenerate(float dt)
    {
        HPRegenTimer -= dt;
        if (HPRegenTimer > 0f || IsDead() || IsInPvPMap || IsInDialogue() || MUDPlayerStats.max_hp <= 0)
        {
            return;
        }

        var now = Time.UnscaledElapsed;
        if (now < regenPausedUntil)
        {
            return;
        }

        regenPausedUntil = now + RegenTickPause;
        MUDPlayerStats.hp = (int)Math.Min(MUDPlayerStats.hp + RegenValue(), MUDPlayerStats.max_hp);
        ShowHitPoints();
        healthbar?.DestroyHealthbar();
        if (MUDPlayerStats.hp >= MUDPlayerStats.max_hp)
        {
            HPRegenTimer = HPRegenCooldown;
        }
    }

    /// <summary>Ends the running potion routine (the player died): the heals still owed are dropped.</summary>
    public void StopHealthPotion()
    {
        if (healthPotionHealingCoroutine != null)
        {
            StopCoroutine(healthPotionHealingCoroutine);
        }

        healthPotionHealingCoroutine = null;
        healthPotionTicksToPerform = 0;
    }

    /// <summary>Heals now and then every tick time of real time, on a fixed schedule (frames do not add up to drift); a death ends it.</summary>
    private IEnumerator PotionRoutine()
    {
        var start = Time.UnscaledElapsed;
        for (var i = 0; ; i++)
        {
            if (i >= healthPotionTicksToPerform || IsDead())
            {
                healthPotionTicksToPerform = 0;
                healthPotionHealingCoroutine = null;
                yield break;
            }

            Heal((int)MathF.Ceiling(6f / 100f * MUDPlayerStats.max_hp));
            yield return new WaitForSecondsRealtime(start + ((i + 1) * healthPotionTickTime) - Time.UnscaledElapsed);
        }
    }

    private void ShowHitPoints()
    {
        if (UIHpExpUsername is EngineObject bar && !bar.IsAlive())
        {
            UIHpExpUsername = FindObjectOfType<ILocalPlayerHitPointsBar>();
        }

        UIHpExpUsername?.setHP(MUDPlayerStats.hp);
    }

    private static bool IsFree(Component? slot) => slot == null || slot.IsDestroyed;
}
