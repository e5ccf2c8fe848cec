using Quelvarin.Engine;
using Quelvarin.Game.Net;
namespace Quelvarin.Game.Player.States;

/// <summary>
/// What the local player is doing. A state decides which offered actions it takes (the handlers,
/// refusing by default), and its <see cref="Update"/> returns the next state or null to stay; the
/// controller then runs the old state's exit and the new state's entry. Every state but death and
/// respawn first applies the dead-and-stun rule.
/// </summary>
public abstract class LocalPlayer_State
{
    public const string AlreadyAnimatingMessage = "You are already performing an animation.";

    public LocalPlayerController player;
    public ServerConnector_PlayerServerConnector? sc;

    protected LocalPlayer_State(LocalPlayerController player, ServerConnector_PlayerServerConnector? sc)
    {
        this.player = player ?? throw new ArgumentNullException(nameof(player));
        this.sc = sc;
    }

    public abstract void OnEntry();

    /// <summary>The next state, or null to stay. The base is the dead-and-stun rule.</summary>
    public virtual LocalPlayer_State? Update() => DeadAndStunRule();

    public abstract void OnExit();

    public virtual bool OnSingleMovementAction(LocalPlayer_SingleMovementAction action) => false;

    public virtual bool OnInteractWithEntityAction(LocalPlayer_InteractWithEntityAction action) => false;

    public virtual bool OnRepeatInteractWithEntityAction(RepeatInteractWithEntityAction action) => false;

    public virtual bool OnStopInteractingWithEntityAction(StopInteractingWithEntityAction action) => false;

    /// <summary>Emotes are refused with a grey chat line, except where a state takes them.</summary>
    public virtual bool OnMiscAnimationAction(LocalPlayer_MiscAnimationAction action)
    {
        player.ChatLine(AlreadyAnimatingMessage, "grey");
        return false;
    }

    public virtual bool OnWASDMovementAction(LocalPlayer_WASDMovementAction action) => false;

    public virtual bool OnAttackAction(LocalPlayer_AttackAction action) => false;

    public virtual bool OnActiveSkillAction(LocalPlayer_ActiveSkillAction action) => false;

    public virtual bool CanOpenOverlay() => false;

    public virtual bool DrawPointerClickForIncomingActions() => true;

    public virtual bool CanBeAttackedDuringThisState() => true;

    public virtual bool IsFighting() => false;

    /// <summary>Death interrupts everything, then a stun (unless already stunned).</summary>
    protected LocalPlayer_State? DeadAndStunRule()
    {
        if (player.IsDead())
        {
            return new LocalPlayer_DeathState(player, sc);
        }

        if (this is not LocalPlayer_StunState && player.StatusEffects != null && player.StatusEffects.IsStunned())
        {
            return new LocalPlayer_StunState(player, sc);
        }

        return null;
    }

    protected static float FrameTime => Time.DeltaTime;

    protected NavmeshAgentMover? Mover => player.mover;

    protected PlayerAnimationManager? Anim => player.Animator();

    protected LocalPlayer_InteractionDetector? Detector => player.interactionDetector;

    protected void Send(WireCommandText command) => command.SendTo(sc);

    protected void Send(string command) => sc?.send_message_to_server(command);

    /// <summary>Sets a path to an action's destination and reports it; a plain click may be corrected to a reachable point.</summary>
    protected bool CanMoveToDestination(LocalPlayer_SingleMovementAction action) =>
        Mover != null && Navmesh_PathCalculator.Instance.CalculateAndSetPathToDestination(
            Mover, action.GetDestinationPosition(), action is LocalPlayer_OnlyMovementAction, true);
}

/// <summary>Turns the action that drove a walk into the state that follows it.</summary>
public static class LocalPlayer_StateFactory
{
    public static LocalPlayer_State buildStateForAction(LocalPlayerController player, ServerConnector_PlayerServerConnector? sc, LocalPlayer_Action action) => action switch
    {
        LocalPlayer_OnlyMovementAction => new LocalPlayer_IdleState(player, sc),
        LocalPlayer_AttackMoveAction a => new LocalPlayer_ChasingForAttackState(player, sc, a.attackTarget),
        LocalPlayer_PickUpItemAction a => new LocalPlayer_PickUpItemState(player, sc, a.item),
        LocalPlayer_SayHiToNPCAction a => new LocalPlayer_SayHiToNPCState(player, sc, a.NPC, a.CreatedWithMouseClick()),
        LocalPlayer_TalkToNPCAction a => new LocalPlayer_TalkToNPCState(player, sc, a.NPC, a.CreatedWithMouseClick()),
        LocalPlayer_BeginInteractionWithEntityAction a => new LocalPlayer_BeginInteractionWithEntityState(player, sc, a.entity, a.usingWithItem, a.interactionAnimationName),
        LocalPlayer_WASDMovementAction => new LocalPlayer_WASDMovementState(player, sc),
        _ => throw new InvalidOperationException("Transition to action " + (action?.GetType().Name ?? "null") + " not set"),
    };
}
