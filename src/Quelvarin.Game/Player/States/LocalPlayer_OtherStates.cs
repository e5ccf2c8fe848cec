/*
 * Carries the local player through what isn't walking or fighting: picking up, talking, using
 * entities, emotes, stun, death and respawn. OnEntry does the one-time work, such as sending
 * commands and starting animations; input handlers store what is wanted, and Update returns the
 * next state or null to stay. Some states form chains: greeting leads to talking, death to respawn
 * and then idle, and the two entity states can hand over to each other in a loop. Flags and timers
 * belong to one state object, so each new state starts counting from zero.
 */
using Quelvarin.Engine;
using Quelvarin.Game.Net;
using Quelvarin.Game.Puppets;
using Quelvarin.Game.Ui.Sound;
namespace Quelvarin.Game.Player.States;

/// <summary>Taking a dropped item: "take:" with its id and the pick-up animation, at least 0.3 s.</summary>
public sealed class LocalPlayer_PickUpItemState : LocalPlayer_State
{
    public float currentStateTime;
    /// <summary>
    /// The least time before the ordinary way out; a further pick-up within reach doesn't wait for
    /// it.
    /// </summary>
    public float animationTransitionTime = 0.3f;
    public LocalPlayer_Action? nextAction;
    public DroppedItemInfo? item;

    public LocalPlayer_PickUpItemState(LocalPlayerController player, ServerConnector_PlayerServerConnector? sc, DroppedItemInfo? item)
        : base(player, sc) => this.item = item;

    public override void OnEntry()
    {
        // The wire buffer is cleared before it is filled because it is shared through the player.
        // A missing item or id sends "take:" with nothing after it.
        Send(player.wire.Clear().Append("take:").Append(item?.dropped_item_id ?? string.Empty));
        Anim?.PlayPickUpAnimation();
    }

    public override void OnExit()
    {
    }

    /// <summary>
    /// Stored without a destination check, and the last one wins; Update decides when it is taken
    /// up.
    /// </summary>
    public override bool OnSingleMovementAction(LocalPlayer_SingleMovementAction action)
    {
        nextAction = action;
        return true;
    }

    public override LocalPlayer_State? Update()
    {
        var rule = base.Update();
        if (rule != null)
        {
            return rule;
        }

        currentStateTime += FrameTime;
        // Items lying close together are taken one after another: a queued item less than 1 unit
        // away starts a new pick-up at once, ahead of the time and animation checks. One at 2.5
        // units waits for them and is then walked to.
        if (nextAction is LocalPlayer_PickUpItemAction pick && pick.item.IsAlive()
            && Vector3.Distance(pick.item!.Transform.Position, player.Transform.Position) < 1f)
        {
            return new LocalPlayer_PickUpItemState(player, sc, pick.item);
        }

        // Both conditions have to be over: 0.3 s passed and the pick-up animation finished.
        // Without an animator only the time counts.
        if (currentStateTime < animationTransitionTime
            || (Anim?.IsPlayingTriggeredAnimation(PuppetAnimatorGraph.PickUpState, PuppetAnimatorGraph.PickingUp, true) ?? false))
        {
            return null;
        }

        return nextAction switch
        {
            LocalPlayer_SingleMovementAction single => new LocalPlayer_SingleMovementState(player, sc, single),
            LocalPlayer_AttackMoveAction move => new LocalPlayer_ChasingForAttackState(player, sc, move.attackTarget),
            _ => new LocalPlayer_IdleState(player, sc),
        };
    }
}

/// <summary>One frame of greeting an NPC: position report, the NPC's script loaded and "dialogue:" sent.</summary>
public sealed class LocalPlayer_SayHiToNPCState : LocalPlayer_State
{
    public GameObject NPC;
    public bool createdWithMouseClick;

    public LocalPlayer_SayHiToNPCState(LocalPlayerController player, ServerConnector_PlayerServerConnector? sc, GameObject npc, bool createdWithMouseClick)
        : base(player, sc)
    {
        NPC = npc;
        this.createdWithMouseClick = createdWithMouseClick;
    }

    /// <summary>
    /// The order matters: the window is set waiting before the script loads, and the position is
    /// sent ahead of "dialogue:", so the server has the current one when the request comes.
    /// </summary>
    public override void OnEntry()
    {
        var window = player.DialogueWindow();
        window?.SetWaitingForDialogue();
        player.positionUpdater?.forceSendPosition();
        var npc = NPC.IsAlive() ? NPC.GetComponent<INpcDialogueSource>() : null;
        var command = "dialogue:" + (npc?.dialogue_id ?? string.Empty);

        // A script that does not load opens no conversation: the window is back at rest and nothing is asked of the server.
        if (npc != null && npc.LoadDialogueScript())
        {
            Send(command);
        }
        else
        {
            window?.closeDialogue();
        }
    }

    /// <summary>
    /// The talk state follows even when no script loaded; there the player goes idle after 0.3 s if
    /// the window reports no dialogue.
    /// </summary>
    public override LocalPlayer_State? Update() => base.Update() ?? new LocalPlayer_TalkToNPCState(player, sc, NPC, createdWithMouseClick);

    public override void OnExit() => Detector?.DeactivateActiveDecal();
}

/// <summary>Talking to an NPC: turned towards it, unable to move, until the conversation window closes.</summary>
public sealed class LocalPlayer_TalkToNPCState : LocalPlayer_State
{
    public GameObject NPC;
    /// <summary>
    /// Decides on exit whether the detector is switched on again: it is left off after a
    /// conversation begun with the mouse.
    /// </summary>
    public bool createdWithMouseClick;
    public IPlayerDialogueWindow? chatController;
    public float currentStateTime;
    public float rotationTime = 0.3f;

    public LocalPlayer_TalkToNPCState(LocalPlayerController player, ServerConnector_PlayerServerConnector? sc, GameObject npc, bool createdWithMouseClick)
        : base(player, sc)
    {
        NPC = npc;
        this.createdWithMouseClick = createdWithMouseClick;
        chatController = player.DialogueWindow();
    }

    public override void OnEntry()
    {
        player.positionUpdater?.forceSendPosition();
        IN_InputController.Instance?.SetDialogueOpen();
        Detector?.DeactivateDetector();
    }

    /// <summary>
    /// Undoes SetDialogueOpen from OnEntry; the two calls have to stay paired, or the input
    /// controller would go on treating the dialogue as open.
    /// </summary>
    public override void OnExit()
    {
        IN_InputController.Instance?.SetDialogueClosed();
        if (!createdWithMouseClick)
        {
            Detector?.ActivateDetector();
        }
    }

    /// <summary>
    /// Refuses walks outright, so nothing is queued to happen when the window closes.
    /// </summary>
    public override bool OnSingleMovementAction(LocalPlayer_SingleMovementAction action) => false;

    public override bool DrawPointerClickForIncomingActions() => false;

    public override bool CanBeAttackedDuringThisState() => false;

    public override LocalPlayer_State? Update()
    {
        var rule = base.Update();
        if (rule != null)
        {
            return rule;
        }

        currentStateTime += FrameTime;
        // For the first 0.3 s the player only turns and the window isn't consulted, so a dialogue
        // that opens a little late doesn't end the state early.
        if (currentStateTime < rotationTime)
        {
            if (NPC.IsAlive())
            {
                var p = NPC.Transform.Position;
                Anim?.RotateTowardsPosition(new Vector3(p.X, 0f, p.Z), 15f);
            }

            return null;
        }

        // The interface alone can't tell whether the window object still exists, hence the cast to
        // EngineObject. A missing, destroyed or closed window leads to idle, so the player can't
        // be stuck here without one.
        return chatController is EngineObject window && window.IsAlive() && chatController.IsInDialogue() ? null : new LocalPlayer_IdleState(player, sc);
    }
}

/// <summary>
/// What the two states of using an entity share: the entity, the queued action (a walk is refused
/// while a talk is queued, and using the same entity again is refused with a grey line), the repeat
/// and stop flags, and what a queued action leads to.
/// </summary>
public abstract class LocalPlayer_EntityInteractionState : LocalPlayer_State
{
    public InteractableEntity? entity;
    public UseWithItem? usingWithItem;
    public string interactionAnimationName;
    public bool repeatInteraction;
    public float currentStateTime;
    /// <summary>
    /// Holds one action only. Walks are filtered before they get here, while an attack or a skill
    /// replaces whatever is queued, even a talk.
    /// </summary>
    public LocalPlayer_Action? nextAction;
    public bool stopInteraction;

    protected LocalPlayer_EntityInteractionState(LocalPlayerController player, ServerConnector_PlayerServerConnector? sc, InteractableEntity? entity, UseWithItem? usingWithItem, string interactionAnimationName)
        : base(player, sc)
    {
        this.entity = entity;
        this.usingWithItem = usingWithItem;
        this.interactionAnimationName = interactionAnimationName ?? string.Empty;
    }

    public override bool OnSingleMovementAction(LocalPlayer_SingleMovementAction action)
    {
        if (nextAction is LocalPlayer_TalkToNPCAction)
        {
            return false;
        }

        // The entity is compared by identity with the one in use; a different entity is queued
        // like any other walk.
        if (action is LocalPlayer_BeginInteractionWithEntityAction again && again.entity == entity)
        {
            player.ChatLine(LocalPlayer_BeginInteractionWithEntityState.CantDoThatMessage, "grey");
            return false;
        }

        return Queue(action);
    }

    public override bool OnAttackAction(LocalPlayer_AttackAction action) => Queue(action);

    public override bool OnActiveSkillAction(LocalPlayer_ActiveSkillAction action) => Queue(action);

    /// <summary>
    /// The assignment has the value true, so this one expression sets the flag and also reports the
    /// action as accepted. The same holds for the stop flag below.
    /// </summary>
    public override bool OnRepeatInteractWithEntityAction(RepeatInteractWithEntityAction action) => repeatInteraction = true;

    public override bool OnStopInteractingWithEntityAction(StopInteractingWithEntityAction action) => stopInteraction = true;

    /// <summary>The dead-and-stun rule, then idle (the animation broken off) when asked to stop.</summary>
    protected LocalPlayer_State? RuleOrStop()
    {
        // Death and stun come before a stop request: when the rule gives a state, that state is
        // returned and the interaction animation isn't stopped here.
        var rule = DeadAndStunRule();
        if (rule != null || !stopInteraction)
        {
            return rule;
        }

        Anim?.StopInteractionAnimation();
        return new LocalPlayer_IdleState(player, sc);
    }

    /// <summary>The state a queued action leads to; a queued talk is taken up where the player stands, without walking or greeting.</summary>
    protected LocalPlayer_State FollowUp(LocalPlayer_Action next) => next switch
    {
        LocalPlayer_TalkToNPCAction talk => new LocalPlayer_TalkToNPCState(player, sc, talk.NPC, talk.CreatedWithMouseClick()),
        LocalPlayer_SingleMovementAction single => new LocalPlayer_SingleMovementState(player, sc, single),
        LocalPlayer_AttackAction => new LocalPlayer_AttackState(player, sc),
        LocalPlayer_InteractWithEntityAction use when this is LocalPlayer_BeginInteractionWithEntityState =>
            new LocalPlayer_InteractWithEntityState(player, sc, entity, usingWithItem, use.interactionAnimationName, use.interactionAnimationPuppetItem, repeatInteraction),
        LocalPlayer_ActiveSkillAction skill => new LocalPlayer_CastSkillState(player, sc, skill.GetSkill()),
        _ => new LocalPlayer_IdleState(player, sc),
    };

    /// <summary>
    /// Sets no ready flag, unlike the walking states: a non-null nextAction is enough, and the
    /// Update of the concrete state decides when to use it.
    /// </summary>
    protected bool Queue(LocalPlayer_Action action)
    {
        nextAction = action;
        return true;
    }
}

/// <summary>Using an interactable object on arrival; what follows is taken up between 0.5 s and 1 s.</summary>
public sealed class LocalPlayer_BeginInteractionWithEntityState : LocalPlayer_EntityInteractionState
{
    public const string CantDoThatMessage = "You can't do that right now.";

    /// <summary>
    /// Together with maxWaitForInteractionTime this gives the window for follow-ups. An action
    /// queued at 0.2 s waits until 0.5 s, and one queued at 0.7 s is taken up on the next Update.
    /// </summary>
    public float rotationTime = 0.5f;
    public float maxWaitForInteractionTime = 1.0f;

    public LocalPlayer_BeginInteractionWithEntityState(LocalPlayerController player, ServerConnector_PlayerServerConnector? sc, InteractableEntity? entity, UseWithItem? usingWithItem, string interactionAnimationName)
        : base(player, sc, entity, usingWithItem, interactionAnimationName)
    {
    }

    /// <summary>
    /// The detector and its decal are switched off before Interact is called; an entity that is
    /// gone is simply not used, and the state runs out its time.
    /// </summary>
    public override void OnEntry()
    {
        Detector?.DeactivateDetector();
        Detector?.DeactivateActiveDecal();
        if (entity.IsAlive())
        {
            entity!.Interact();
        }
    }

    public override void OnExit()
    {
        // After using a warp the detector stays off; in all other cases, including an entity that
        // no longer exists, it comes back on.
        if (entity.IsAlive() && entity!.type == InteractableEntity.InteractableType.Warp)
        {
            Detector?.DeactivateDetector();
        }
        else
        {
            Detector?.ActivateDetector();
        }
    }

    /// <summary>
    /// Only this state queues the animated interaction, and FollowUp accepts it only from here. It
    /// is the way into LocalPlayer_InteractWithEntityState.
    /// </summary>
    public override bool OnInteractWithEntityAction(LocalPlayer_InteractWithEntityAction action) => Queue(action);

    public override LocalPlayer_State? Update()
    {
        var early = RuleOrStop();
        if (early != null)
        {
            return early;
        }

        currentStateTime += FrameTime;
        // During the turn a queued action is kept but not acted on.
        if (currentStateTime < rotationTime)
        {
            if (entity.IsAlive())
            {
                player.TurnTowards(entity!.Transform.Position, FrameTime * 10f);
            }

            return null;
        }

        // Tested before the queued action, so past 1 s idle wins. This also ends the wait when no
        // interaction action ever arrives.
        if (currentStateTime > maxWaitForInteractionTime)
        {
            return new LocalPlayer_IdleState(player, sc);
        }

        // Null here means still waiting, between 0.5 s and 1 s, for something to be queued.
        return nextAction == null ? null : FollowUp(nextAction);
    }
}

/// <summary>Using an entity with an animation (and an item in the hand), repeated every 0.5 s when asked.</summary>
public sealed class LocalPlayer_InteractWithEntityState : LocalPlayer_EntityInteractionState
{
    public string? interactionAnimationPuppetItem;
    /// <summary>
    /// Time spent here before going back to the begin state, which itself turns for 0.5 s, so a
    /// full round of repeating takes at least about 1 s.
    /// </summary>
    public float repeatInteractionTime = 0.5f;

    public LocalPlayer_InteractWithEntityState(LocalPlayerController player, ServerConnector_PlayerServerConnector? sc, InteractableEntity? entity, UseWithItem? usingWithItem, string interactionAnimationName, string? interactionAnimationPuppetItem, bool repeatInteraction)
        : base(player, sc, entity, usingWithItem, interactionAnimationName)
    {
        // An empty item name is stored as null, so that "no item" has one form when the animation
        // is played.
        this.interactionAnimationPuppetItem = string.IsNullOrEmpty(interactionAnimationPuppetItem) ? null : interactionAnimationPuppetItem;
        // Carried over from the begin state, where the request may already have come in. The way
        // back doesn't pass it on, so each round needs a new repeat action to go on repeating.
        this.repeatInteraction = repeatInteraction;
    }

    public override void OnEntry()
    {
        var anim = Anim;
        // On a repeat round the animation may still be running from the round before; it is then
        // left to run and not started again.
        if (anim != null && !anim.IsPlayingInteractionAnimation())
        {
            anim.PlayInteractionAnimation(interactionAnimationName, interactionAnimationPuppetItem);
        }
    }

    public override void OnExit()
    {
    }

    public override LocalPlayer_State? Update()
    {
        var early = RuleOrStop();
        if (early != null)
        {
            return early;
        }

        currentStateTime += FrameTime;
        // With nothing queued and no repeat asked for, the state lasts until a stop request, death
        // or stun ends it.
        if (nextAction == null)
        {
            return repeatInteraction && currentStateTime >= repeatInteractionTime
                ? new LocalPlayer_BeginInteractionWithEntityState(player, sc, entity, usingWithItem, interactionAnimationName)
                : null;
        }

        // A queued action is taken up at once, with no least time as in the begin state.
        return FollowUp(nextAction);
    }
}

/// <summary>An emote: played and sent as "misc_anim:" on entry, "unset_misc_anim" on exit.</summary>
public sealed class LocalPlayer_MiscAnimationState : LocalPlayer_State
{
    public string animationName;
    public LocalPlayer_Action? nextAction;

    public LocalPlayer_MiscAnimationState(LocalPlayerController player, ServerConnector_PlayerServerConnector? sc, string animationName)
        : base(player, sc) => this.animationName = animationName ?? string.Empty;

    public override void OnEntry()
    {
        Anim?.PlayMiscAnimation(animationName);
        // Sent after the local animation has started. The name is never null, since the
        // constructor turns null into an empty string.
        Send(player.wire.Clear().Append("misc_anim:").Append(animationName));
    }

    /// <summary>
    /// Runs however the emote ends, be it finished, replaced or broken off by a rule, so the
    /// "misc_anim:" from entry is always followed by its counterpart.
    /// </summary>
    public override void OnExit() => Send("unset_misc_anim");

    public override bool OnSingleMovementAction(LocalPlayer_SingleMovementAction action) => Queue(action);

    public override bool OnAttackAction(LocalPlayer_AttackAction action) => Queue(action);

    public override bool OnActiveSkillAction(LocalPlayer_ActiveSkillAction action) => Queue(action);

    public override bool OnMiscAnimationAction(LocalPlayer_MiscAnimationAction action) => Queue(action);

    public override bool OnWASDMovementAction(LocalPlayer_WASDMovementAction action) => Queue(action);

    public override LocalPlayer_State? Update()
    {
        var rule = base.Update();
        if (rule != null)
        {
            return rule;
        }

        // A queued action cuts the emote short. Only without one does the animation count: the
        // state stays while it plays and goes idle when it is over or there is no animator.
        return nextAction switch
        {
            LocalPlayer_SingleMovementAction single => new LocalPlayer_SingleMovementState(player, sc, single),
            LocalPlayer_AttackAction => new LocalPlayer_AttackState(player, sc),
            LocalPlayer_MiscAnimationAction emote => new LocalPlayer_MiscAnimationState(player, sc, emote.AnimationName()),
            LocalPlayer_WASDMovementAction => new LocalPlayer_WASDMovementState(player, sc),
            LocalPlayer_ActiveSkillAction skill => new LocalPlayer_CastSkillState(player, sc, skill.GetSkill()),
            _ => Anim != null && Anim.IsPlayingMiscAnimation() ? null : new LocalPlayer_IdleState(player, sc),
        };
    }

    private bool Queue(LocalPlayer_Action action)
    {
        nextAction = action;
        return true;
    }
}

/// <summary>Stunned for 2.5 s; nothing is accepted.</summary>
public sealed class LocalPlayer_StunState : LocalPlayer_State
{
    public const float stunDuration = 2.5f;

    /// <summary>
    /// Counts up from zero in Update; the stun ends on the first frame where the sum is above 2.5
    /// s, so exactly 2.5 still holds.
    /// </summary>
    public float stateDuration;

    public LocalPlayer_StunState(LocalPlayerController player, ServerConnector_PlayerServerConnector? sc)
        : base(player, sc)
    {
    }

    /// <summary>The detector goes off and the walk the player was on ends where it stands.</summary>
    public override void OnEntry()
    {
        Detector?.DeactivateDetector();
        Mover?.EndPath();
    }

    /// <summary>
    /// Gives back the detector that OnEntry switched off, whichever state comes next.
    /// </summary>
    public override void OnExit() => Detector?.ActivateDetector();

    public override LocalPlayer_State? Update()
    {
        var rule = base.Update();
        if (rule != null)
        {
            return rule;
        }

        stateDuration += FrameTime;
        return stateDuration > stunDuration ? new LocalPlayer_IdleState(player, sc) : null;
    }
}

/// <summary>Dead until the server's hit points are above 0 again.</summary>
public sealed class LocalPlayer_DeathState : LocalPlayer_State
{
    public LocalPlayer_DeathState(LocalPlayerController player, ServerConnector_PlayerServerConnector? sc)
        : base(player, sc)
    {
    }

    /// <summary>
    /// Ends everything that could go on acting on a dead player, such as status effects, the health
    /// potion and the current path, and sends "died" once, as OnEntry isn't repeated while the
    /// state lasts.
    /// </summary>
    public override void OnEntry()
    {
        player.StatusEffects?.RemoveAllStatusEffects();
        player.StopHealthPotion();
        Anim?.PlayDeathAnimation();
        Mover?.EndPath();
        Audio_SFXJukeBox.Instance?.PlayPlayerDeath();
        player.GetComponentInChildren<PuppetEquipmentManager>()?.ShowDeadEyes();
        Send("died");
    }

    /// <summary>
    /// Asks IsDead alone and leaves out base.Update, so no shared rule can replace this state while
    /// the player is dead.
    /// </summary>
    public override LocalPlayer_State? Update() => player.IsDead() ? null : new LocalPlayer_RespawnState(player, sc);

    public override void OnExit()
    {
    }
}

/// <summary>One frame back to life: the respawn animation, then idle.</summary>
public sealed class LocalPlayer_RespawnState : LocalPlayer_State
{
    public LocalPlayer_RespawnState(LocalPlayerController player, ServerConnector_PlayerServerConnector? sc)
        : base(player, sc)
    {
    }

    public override void OnEntry()
    {
        player.adsController?.ShowAdOnRespawn();
        Anim?.PlayRespawnAnimation();
    }

    /// <summary>
    /// Goes idle on the first Update without waiting for the respawn animation, which was only
    /// started on entry.
    /// </summary>
    public override LocalPlayer_State? Update() => new LocalPlayer_IdleState(player, sc);

    public override void OnExit()
    {
    }
}
