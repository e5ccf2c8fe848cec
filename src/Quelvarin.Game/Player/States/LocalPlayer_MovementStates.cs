/*
 * Decides what the local player does while standing, walking to a chosen point, or walking by pad
 * or keys. An accepted input is stored as an action, and the change of state comes later from
 * Update, which returns the next state or null to stay. Update asks base.Update first, and a state
 * returned there wins over anything queued. A point walk ends when the mover calls OnArrival or a
 * pad input cuts it short; a pad walk ends in a queued action or in idle. Both walks drive the
 * NavmeshAgentMover held by the player.
 */
using Quelvarin.Engine;
using Quelvarin.Engine.Navigation;
using Quelvarin.Engine.Physics;
using Quelvarin.Engine.Rendering;
using Quelvarin.Game.Net;
namespace Quelvarin.Game.Player.States;

/// <summary>Standing, waiting for a request; one queued action decides the next state.</summary>
public sealed class LocalPlayer_IdleState : LocalPlayer_State
{
    /// <summary>
    /// Compared with a strict less-than, so at exactly 1 unit from the destination an attack-move
    /// still waits.
    /// </summary>
    public const float nextActionMaxDistance = 1.0f;

    public bool transitionReady;
    public LocalPlayer_Action? nextAction;

    public LocalPlayer_IdleState(LocalPlayerController player, ServerConnector_PlayerServerConnector? sc)
        : base(player, sc)
    {
    }

    public override void OnEntry()
    {
    }

    public override void OnExit()
    {
    }

    public override bool CanOpenOverlay() => true;

    /// <summary>
    /// Queue runs only after the destination check passes, so a refused walk leaves an action that
    /// is already queued untouched.
    /// </summary>
    public override bool OnSingleMovementAction(LocalPlayer_SingleMovementAction action) => CanMoveToDestination(action) && Queue(action);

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

        if (!transitionReady || nextAction == null)
        {
            return null;
        }

        // The order of the cases matters: a single movement is also a LocalPlayer_MovementAction,
        // so its case has to stand above the general one to be reachable.
        switch (nextAction)
        {
            case LocalPlayer_SingleMovementAction single:
                return new LocalPlayer_SingleMovementState(player, sc, single);
            // Returning null keeps nextAction and transitionReady set, so the distance is tested
            // again on the next Update: at 3 units the player stays idle, at 0.9 the factory is
            // asked for the next state.
            case LocalPlayer_MovementAction move:
                // An attack-move waits here until the player is almost at its destination.
                return Vector3.Distance(player.Transform.Position, move.GetDestinationPosition()) < nextActionMaxDistance
                    ? LocalPlayer_StateFactory.buildStateForAction(player, sc, move)
                    : null;
            case LocalPlayer_AttackAction:
                return new LocalPlayer_AttackState(player, sc);
            case LocalPlayer_ActiveSkillAction skill:
                return new LocalPlayer_CastSkillState(player, sc, skill.GetSkill());
            case LocalPlayer_MiscAnimationAction emote:
                return new LocalPlayer_MiscAnimationState(player, sc, emote.AnimationName());
            case LocalPlayer_WASDMovementAction:
                return new LocalPlayer_WASDMovementState(player, sc);
            default:
                return null;
        }
    }

    /// <summary>
    /// The last call wins: a second action queued before the next Update replaces the first.
    /// </summary>
    private bool Queue(LocalPlayer_Action action)
    {
        nextAction = action;
        transitionReady = true;
        return true;
    }
}

/// <summary>Walking a computed path to one chosen point; arrival hands the action to the state factory.</summary>
public sealed class LocalPlayer_SingleMovementState : LocalPlayer_State
{
    public NavmeshAgentMover? mover;
    public NavMeshAgent? agent;
    /// <summary>
    /// Goes to the factory when the walk ends. It can be replaced on the way, while
    /// initialMovementAction keeps the action that gave the path and the decal on entry.
    /// </summary>
    public LocalPlayer_Action currentAction;
    public LocalPlayer_MovementAction initialMovementAction;
    public bool transitionReady;

    public LocalPlayer_SingleMovementState(LocalPlayerController player, ServerConnector_PlayerServerConnector? sc, LocalPlayer_MovementAction action)
        : base(player, sc)
    {
        mover = player.mover;
        agent = mover?.agent;
        currentAction = action;
        initialMovementAction = action;
    }

    public override void OnEntry()
    {
        // A target that fails IsAlive gets no decal, but the walk to the destination still starts
        // below.
        switch (initialMovementAction)
        {
            case LocalPlayer_BeginInteractionWithEntityAction interact when interact.entity.IsAlive():
                Detector?.ActivateInteractionDecal(interact.entity!.Transform);
                break;
            case LocalPlayer_TalkToNPCAction talk when talk.NPC.IsAlive():
                Detector?.ActivateTalkToNPCDecal(talk.NPC.Transform);
                break;
        }

        if (mover == null)
        {
            return;
        }

        // Subscribed before the path is set, so that an arrival raised while setting it would be
        // heard too.
        mover.onArrival += OnArrival;
        Navmesh_PathCalculator.Instance.CalculateAndSetPathToDestination(
            mover, initialMovementAction.GetDestinationPosition(), currentAction is LocalPlayer_OnlyMovementAction, true);
    }

    public override LocalPlayer_State? Update()
    {
        var rule = base.Update();
        if (rule != null)
        {
            return rule;
        }

        return transitionReady ? LocalPlayer_StateFactory.buildStateForAction(player, sc, currentAction) : null;
    }

    public override void OnExit() => Detector?.DeactivateActiveDecal();

    /// <summary>
    /// Changes what happens on arrival without calculating a new path. Once transitionReady is set
    /// the action is refused, so the one about to go to the factory can't be swapped.
    /// </summary>
    public override bool OnSingleMovementAction(LocalPlayer_SingleMovementAction action)
    {
        if (transitionReady || !CanMoveToDestination(action))
        {
            return false;
        }

        currentAction = action;
        return true;
    }

    /// <summary>
    /// Doesn't wait for arrival: the flag is set at once, and the WASD action replaces whatever the
    /// walk was meant to lead to.
    /// </summary>
    public override bool OnWASDMovementAction(LocalPlayer_WASDMovementAction action)
    {
        transitionReady = true;
        currentAction = action;
        return true;
    }

    /// <summary>
    /// Called through the mover's onArrival event. It only raises the flag; the next state is built
    /// in Update, after base.Update has had its say.
    /// </summary>
    public void OnArrival()
    {
        transitionReady = true;
        DestinationDecal.GetIntance()?.HideDecal();
    }
}

/// <summary>
/// Walking by the pad or the keys: a step one unit ahead every 0.05 s while the pad is pushed, the
/// positions passed reported as "path:" every 0.3 s, and idle once the pad has been still for 0.1 s.
/// </summary>
public sealed class LocalPlayer_WASDMovementState : LocalPlayer_State
{
    public const float StepReach = 1f;
    public const float StillTimeBeforeIdle = 0.1f;

    /// <summary>
    /// Half sizes, so the box is 0.5 wide, 20 high and 0.02 deep; the height lets it meet mobs
    /// standing well above or below the player's position.
    /// </summary>
    private static readonly Vector3 CastHalfExtents = new(0.25f, 10f, 0.01f);

    public NavmeshAgentMover? mover;
    public Camera? camera;
    public float minimumTimeBetweenInputs = 0.05f;
    /// <summary>
    /// Starts above minimumTimeBetweenInputs so that the first Update can step at once. It also
    /// starts above StillTimeBeforeIdle, so a pad that is still in that first Update leads straight
    /// to idle.
    /// </summary>
    public float timeSinceLastInput = 1f;
    public bool transitionReady;
    public LocalPlayer_Action? nextAction;
    public readonly List<Vector3> pathTaken = new();
    public float timeToSendPath = 0.3f;
    /// <summary>
    /// Starts above timeToSendPath, so the first Update runs the sending branch on an empty list,
    /// which sends nothing and starts the 0.3 s count from zero.
    /// </summary>
    public float timeSinceLastPathSent = 10f;

    public LocalPlayer_WASDMovementState(LocalPlayerController player, ServerConnector_PlayerServerConnector? sc)
        : base(player, sc)
    {
        mover = player.mover;
        camera = Camera.Main;
    }

    public override void OnEntry() => Detector?.ActivateDetector();

    /// <summary>
    /// Reports the points gathered since the last report, which would otherwise be lost with this
    /// state, and then ends the step still being walked.
    /// </summary>
    public override void OnExit()
    {
        SendPathToServer(pathTaken);
        mover?.EndPath();
    }

    /// <summary>
    /// A plain walk to a point is refused while the pad leads; other single movements, which have
    /// something to do on arrival, are queued.
    /// </summary>
    public override bool OnSingleMovementAction(LocalPlayer_SingleMovementAction action) =>
        action is not LocalPlayer_OnlyMovementAction && Queue(action);

    public override bool OnAttackAction(LocalPlayer_AttackAction action) => Queue(action);

    public override bool OnActiveSkillAction(LocalPlayer_ActiveSkillAction action) => Queue(action);

    public override LocalPlayer_State? Update()
    {
        var rule = base.Update();
        if (rule != null)
        {
            return rule;
        }

        var dt = FrameTime;
        timeSinceLastInput += dt;
        timeSinceLastPathSent += dt;
        // Send first, then clear, since the same list is reused for the next batch.
        if (timeSinceLastPathSent > timeToSendPath)
        {
            SendPathToServer(pathTaken);
            timeSinceLastPathSent = 0f;
            pathTaken.Clear();
        }

        if (timeSinceLastInput >= minimumTimeBetweenInputs)
        {
            var position = player.Transform.Position;
            // Skips a point less than 0.00001 units from the last one (1e-10 is the squared
            // distance), so standing still doesn't fill the path with copies.
            if (pathTaken.Count == 0 || Vector3.DistanceSquared(position, pathTaken[^1]) >= 1e-10f)
            {
                pathTaken.Add(position);
            }

            var input = IN_InputController.Instance;
            if (input != null && input.IsInputtingValidMovementVector())
            {
                // Reset only when the pad is pushed, so the same timer spaces the steps and
                // measures how long the pad has been still.
                timeSinceLastInput = 0f;
                Step(position, PadDirection(input.GetMovementVector(), camera));
            }
        }

        if (transitionReady && nextAction != null)
        {
            switch (nextAction)
            {
                case LocalPlayer_SingleMovementAction single:
                    return new LocalPlayer_SingleMovementState(player, sc, single);
                case LocalPlayer_AttackAction:
                    return new LocalPlayer_AttackState(player, sc);
                case LocalPlayer_ActiveSkillAction skill:
                    return new LocalPlayer_CastSkillState(player, sc, skill.GetSkill());
            }
        }

        // Tested after the step above may have reset the timer: a slow frame of 0.2 s with the pad
        // pushed ends at 0 and keeps walking, while with the pad still it leads to idle.
        return timeSinceLastInput > StillTimeBeforeIdle ? new LocalPlayer_IdleState(player, sc) : null;
    }

    /// <summary>"path:" with x|z of each point; nothing for fewer than two points.</summary>
    public void SendPathToServer(List<Vector3> points)
    {
        if (points.Count < 2 || !sc.IsAlive())
        {
            return;
        }

        Send(NavmeshAgentMover.PathCommand(player.wire, points));
    }

    /// <summary>
    /// A pad vector (screen axes: x right, y up) as a walking direction on the ground, turned so that
    /// pushing up walks away from the camera. Zero for a zero vector.
    /// </summary>
    public static Vector3 PadDirection(Vector2 pad, Camera? camera)
    {
        var ground = NavmeshAgentMover.Normalized(new Vector3(pad.X, 0f, pad.Y));
        var forward = camera != null && camera.IsAlive() ? NavmeshAgentMover.Normalized(Vectors.Flat(camera.Transform.Forward)) : Vector3.UnitZ;
        // With the camera looking along +X, pad (0, 1) is first (0, 0, 1) on the ground; turning
        // it by the angle from +Z to +X makes the player walk along +X. Without a living camera,
        // forward is +Z and nothing is turned.
        var angle = Vectors.SignedAngle(Vector3.UnitZ, forward, Vector3.UnitY);
        return Vector3.Transform(ground, Rotations.AngleAxis(angle, Vector3.UnitY));
    }

    /// <summary>
    /// Sets a fresh path to a point StepReach ahead. Repeated every 0.05 s or so, it keeps the
    /// destination ahead of the player while the pad is pushed.
    /// </summary>
    private void Step(Vector3 position, Vector3 direction)
    {
        if (mover == null)
        {
            return;
        }

        // A mob right ahead: no new step; the last one is walked to its end.
        if (PhysicsQueries.BoxCast(position, CastHalfExtents, direction, out _, Quaternion.Identity, StepReach, LocalPlayer_Layers.MobsMask))
        {
            return;
        }

        Navmesh_PathCalculator.Instance.CalculateAndSetPathToDestination(mover, position + (direction * StepReach), false, false);
    }

    private bool Queue(LocalPlayer_Action action)
    {
        nextAction = action;
        transitionReady = true;
        return true;
    }
}
