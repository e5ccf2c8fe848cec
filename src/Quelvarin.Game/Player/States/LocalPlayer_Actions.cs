using Quelvarin.Engine;
using Quelvarin.Engine.Physics;

using Quelvarin.Game.Player.Skills;
namespace Quelvarin.Game.Player.States;

/// <summary>
/// A request to the local player. It is offered by double dispatch: <see cref="GetActionFor"/> calls
/// the handler of the player's current state for this kind of action, and the state answers whether
/// it took the action.
/// </summary>
public abstract class LocalPlayer_Action
{
    /// <summary>The tint of the click marker drawn for an accepted pointer click.</summary>
    public abstract Color GetPointerClickColor(LocalPlayerPointer? pointer);

    public abstract bool GetActionFor(LocalPlayerController controller);
}

/// <summary>A request to walk somewhere.</summary>
public abstract class LocalPlayer_MovementAction : LocalPlayer_Action
{
    public Vector3 destinationPosition;

    protected LocalPlayer_MovementAction(Vector3 destination) => destinationPosition = destination;

    public Vector3 GetDestinationPosition() => destinationPosition;
}

/// <summary>A walk to one chosen point (click to walk, pick up, interact, greet, talk).</summary>
public abstract class LocalPlayer_SingleMovementAction : LocalPlayer_MovementAction
{
    protected LocalPlayer_SingleMovementAction(Vector3 destination)
        : base(destination)
    {
    }

    public override bool GetActionFor(LocalPlayerController controller) => controller.ExecuteSingleMovementAction(this);
}

/// <summary>Just walk there.</summary>
public sealed class LocalPlayer_OnlyMovementAction : LocalPlayer_SingleMovementAction
{
    public LocalPlayer_OnlyMovementAction(Vector3 destination)
        : base(destination)
    {
    }

    public override Color GetPointerClickColor(LocalPlayerPointer? pointer) => new(0, 0, 0, 0);
}

/// <summary>Walk to a dropped item and take it.</summary>
public sealed class LocalPlayer_PickUpItemAction : LocalPlayer_SingleMovementAction
{
    public DroppedItemInfo? item;

    public LocalPlayer_PickUpItemAction(Vector3 destination, DroppedItemInfo? item)
        : base(destination) => this.item = item;

    public DroppedItemInfo? GetItem() => item;

    public override Color GetPointerClickColor(LocalPlayerPointer? pointer) => new(1, 235 / 255f, 4 / 255f, 1);
}

/// <summary>Walk to an interactable object and use it.</summary>
public sealed class LocalPlayer_BeginInteractionWithEntityAction : LocalPlayer_SingleMovementAction
{
    public InteractableEntity? entity;
    public UseWithItem? usingWithItem;
    public string interactionAnimationName;

    public LocalPlayer_BeginInteractionWithEntityAction(Vector3 destination, InteractableEntity? entity, UseWithItem? usingWithItem, string interactionAnimationName)
        : base(destination)
    {
        this.entity = entity;
        this.usingWithItem = usingWithItem;
        this.interactionAnimationName = interactionAnimationName ?? string.Empty;
    }

    public override Color GetPointerClickColor(LocalPlayerPointer? pointer) => new(1, 0, 1, 1);
}

/// <summary>Walk up to an NPC and talk to it; the destination is in front of the NPC.</summary>
public class LocalPlayer_TalkToNPCAction : LocalPlayer_SingleMovementAction
{
    /// <summary>How far in front of the NPC's collider the player stops.</summary>
    public const float distanceToNPC = 1.5f;

    public GameObject NPC;
    public bool createdWithMouseClick;

    /// <param name="position">A point near the NPC, normally its position.</param>
    public LocalPlayer_TalkToNPCAction(Vector3 position, GameObject npc, bool createdWithMouseClick)
        : base(DestinationInFrontOf(position, npc))
    {
        NPC = npc;
        this.createdWithMouseClick = createdWithMouseClick;
    }

    public virtual bool CreatedWithMouseClick() => createdWithMouseClick;

    public override Color GetPointerClickColor(LocalPlayerPointer? pointer) => new(0, 0, 1, 1);

    /// <summary>1.5 units in front of the NPC's collider along its facing (from the point one unit ahead of p).</summary>
    public static Vector3 DestinationInFrontOf(Vector3 p, GameObject npc)
    {
        ArgumentNullException.ThrowIfNull(npc);
        var facing = Vectors.NormalizedOrZero(npc.Transform.Forward);
        var q = Vectors.MoveTowards(p, p + facing, distanceToNPC);
        var collider = npc.GetComponent<Collider>();
        var c = collider != null && collider.IsActiveAndEnabled ? collider.ClosestPoint(q) : q;
        return c + (facing * distanceToNPC);
    }
}

/// <summary>Walk up to an NPC and greet it first.</summary>
public sealed class LocalPlayer_SayHiToNPCAction : LocalPlayer_TalkToNPCAction
{
    public LocalPlayer_SayHiToNPCAction(Vector3 position, GameObject npc, bool createdWithMouseClick)
        : base(position, npc, createdWithMouseClick)
    {
    }
}

/// <summary>Walk into reach of a target to attack it; never reaches a state.</summary>
public sealed class LocalPlayer_AttackMoveAction : LocalPlayer_MovementAction
{
    public Collider? attackTarget;

    public LocalPlayer_AttackMoveAction(Vector3 destination, Collider? attackTarget)
        : base(destination) => this.attackTarget = attackTarget;

    public Collider? Target() => attackTarget;

    public override bool GetActionFor(LocalPlayerController controller) => false;

    public override Color GetPointerClickColor(LocalPlayerPointer? pointer) => new(1, 0, 0, 1);
}

/// <summary>One frame of the attack input.</summary>
public sealed class LocalPlayer_AttackAction : LocalPlayer_Action
{
    public override bool GetActionFor(LocalPlayerController controller) => controller.ExecuteAttackAction(this);

    public override Color GetPointerClickColor(LocalPlayerPointer? pointer) => new(0, 0, 0, 0);
}

/// <summary>Cast an active skill.</summary>
public sealed class LocalPlayer_ActiveSkillAction : LocalPlayer_Action
{
    public Skills_ActivePlayerSkill skill;

    public LocalPlayer_ActiveSkillAction(Skills_ActivePlayerSkill skill) => this.skill = skill;

    public Skills_ActivePlayerSkill GetSkill() => skill;

    public override bool GetActionFor(LocalPlayerController controller) => controller.ExecuteActiveSkillAction(this);

    public override Color GetPointerClickColor(LocalPlayerPointer? pointer) => new(0, 0, 0, 0);
}

/// <summary>A pad (or key) push in the current frame; the walking state reads the pad itself.</summary>
public sealed class LocalPlayer_WASDMovementAction : LocalPlayer_Action
{
    public override bool GetActionFor(LocalPlayerController controller) => controller.ExecuteWASDMovementAction(this);

    public override Color GetPointerClickColor(LocalPlayerPointer? pointer) => new(0, 0, 0, 0);
}

/// <summary>Play an emote (or another named body animation).</summary>
public sealed class LocalPlayer_MiscAnimationAction : LocalPlayer_Action
{
    public string animationName;

    public LocalPlayer_MiscAnimationAction(string animationName) => this.animationName = animationName ?? string.Empty;

    public string AnimationName() => animationName;

    public override bool GetActionFor(LocalPlayerController controller) => controller.ExecuteMiscAnimationAction(this);

    public override Color GetPointerClickColor(LocalPlayerPointer? pointer) => throw new NotImplementedException();
}

/// <summary>Use the entity the player stands at, with an animation and an item in the hand.</summary>
public sealed class LocalPlayer_InteractWithEntityAction : LocalPlayer_Action
{
    public string interactionAnimationName;
    public string interactionAnimationPuppetItem;

    public LocalPlayer_InteractWithEntityAction(string interactionAnimationName, string interactionAnimationPuppetItem)
    {
        this.interactionAnimationName = interactionAnimationName ?? string.Empty;
        this.interactionAnimationPuppetItem = interactionAnimationPuppetItem ?? string.Empty;
    }

    public override bool GetActionFor(LocalPlayerController controller) => controller.ExecuteInteractWithEntityAction(this);

    public override Color GetPointerClickColor(LocalPlayerPointer? pointer) => new(0, 0, 0, 0);
}

/// <summary>Use the same entity again.</summary>
public sealed class RepeatInteractWithEntityAction : LocalPlayer_Action
{
    public override bool GetActionFor(LocalPlayerController controller) => controller.ExecuteRepeatInteractWithEntityAction(this);

    public override Color GetPointerClickColor(LocalPlayerPointer? pointer) => throw new NotImplementedException();
}

/// <summary>Stop using the entity.</summary>
public sealed class StopInteractingWithEntityAction : LocalPlayer_Action
{
    public override bool GetActionFor(LocalPlayerController controller) => controller.ExecuteStopInteractingWithEntityAction(this);

    public override Color GetPointerClickColor(LocalPlayerPointer? pointer) => new(0, 0, 0, 0);
}
