using Quelvarin.Engine;
using Quelvarin.Engine.Animation;
using Quelvarin.Engine.Navigation;
using Quelvarin.Game.Puppets;
using Quelvarin.Game.Session;

namespace Quelvarin.Game.Population;

/// <summary>
/// A worn pet walking after its owner's figure. The pet pieces sit hidden under the puppet's follower
/// object; while the puppet dresses the follower is parked under it, and once dressing completes with a
/// pet shown the follower is released into the world and walks after the puppet on the navigation mesh.
/// </summary>
public sealed class PET_PuppetFollower : Behaviour, IPuppetPetFollower
{
    public const float FOLLOW_DISTANCE = 2f;
    public const float MAX_TP_DISTANCE = 50f;

    /// <summary>The owner's root: a released follower goes under its parent (the scene's root level when it has none).</summary>
    public Transform? UpmostParent;

    /// <summary>The puppet the pet follows, under which it is parked.</summary>
    public Transform? PuppetTransform;

    public NavMeshAgent? agent;
    public bool hasActivePet;
    public Animator? animator;
    public LocalMob_Animator? legacy_animator;
    public string _lastScene = string.Empty;

    private bool walking;

    /// <summary>
    /// Gives a puppet its pet follower: the component on the puppet's follower object, with a switched-off
    /// agent, following the puppet and released beside the owner's root. Null for a puppet without one.
    /// </summary>
    public static PET_PuppetFollower? Attach(PuppetEquipmentManager puppet, Transform owner)
    {
        ArgumentNullException.ThrowIfNull(puppet);
        var follower = puppet.Transform.Find(PuppetFactory.PetFollowerName);
        if (follower == null)
        {
            return null;
        }

        var go = follower.GameObject;
        var agent = go.GetComponent<NavMeshAgent>() ?? go.AddComponent<NavMeshAgent>();
        agent.Radius = 0.25f;
        agent.Height = 0.5f;
        agent.UpdateRotation = true;
        agent.ObstacleAvoidanceType = ObstacleAvoidanceType.NoObstacleAvoidance;
        agent.Enabled = false;
        var pet = go.GetComponent<PET_PuppetFollower>() ?? go.AddComponent<PET_PuppetFollower>();
        pet.agent = agent;
        pet.PuppetTransform = puppet.Transform;
        pet.UpmostParent = owner;
        puppet.PuppetPetController = pet;
        return pet;
    }

    protected override void Awake() => agent ??= GetComponent<NavMeshAgent>();

    /// <summary>Back under the puppet with the agent off, before the puppet hides its pieces.</summary>
    public void PreparePetForPuppetChange()
    {
        if (PuppetTransform.IsAlive())
        {
            // Parked where it stands: a redressing within the scene leaves the pet there.
            var at = Transform.Position;
            Transform.SetParent(PuppetTransform);
            Transform.Position = at;
        }

        if (agent != null)
        {
            agent.Enabled = false;
        }

        hasActivePet = false;
    }

    /// <summary>Dressing is done: with a pet shown, the follower walks off into the world.</summary>
    public void PuppetSettingComplete()
    {
        if (_lastScene != SceneManager.GetActiveScene().Name && PuppetTransform.IsAlive())
        {
            Transform.Position = PuppetTransform!.Position;
        }

        hasActivePet = HasShownPiece(Transform);
        if (hasActivePet)
        {
            var at = Transform.Position;
            Transform.SetParent(UpmostParent.IsAlive() ? UpmostParent!.Parent : null);
            Transform.Position = at;
            Transform.LocalScale = Vector3.One;
            animator = GetComponentInChildren<Animator>();
            legacy_animator = GetComponentInChildren<LocalMob_Animator>();
        }

        if (agent != null)
        {
            agent.Enabled = hasActivePet;
        }

        foreach (var simple in GetComponentsInChildren<PET_SimplyFollow>(true))
        {
            simple.PuppetSettingComplete();
        }
    }

    protected override void Update()
    {
        if (!hasActivePet)
        {
            return;
        }

        if (!PuppetTransform.IsAlive())
        {
            Destroy(GameObject);
            return;
        }

        _lastScene = SceneManager.GetActiveScene().Name;
        walking = PetStep.Follow(Transform, agent, PuppetTransform!.Position, FOLLOW_DISTANCE, MAX_TP_DISTANCE, true, animator, legacy_animator, walking);
    }

    internal static bool HasShownPiece(Transform t)
    {
        foreach (var piece in t.GetComponentsInChildren<PuppetEquipmentDetail>())
        {
            if (piece.GameObject.ActiveInHierarchy)
            {
                return true;
            }
        }

        return false;
    }
}

/// <summary>A simpler follower: walks after any object (a second creature following a pet, say).</summary>
public sealed class PET_SimplyFollow : Behaviour
{
    public Transform? ObjectToFollow;
    public NavMeshAgent? agent;
    public float FOLLOW_DISTANCE = 1f;
    public float MAX_TP_DISTANCE = 50f;
    public Animator? animator;
    public LocalMob_Animator? legacy_animator;
    public string _lastScene = string.Empty;

    private bool walking;

    protected override void Awake() => agent ??= GetComponent<NavMeshAgent>();

    public void PuppetSettingComplete()
    {
        if (_lastScene != SceneManager.GetActiveScene().Name && ObjectToFollow.IsAlive())
        {
            Transform.Position = ObjectToFollow!.Position;
        }

        animator = GetComponentInChildren<Animator>();
        legacy_animator = GetComponentInChildren<LocalMob_Animator>();
    }

    protected override void Update()
    {
        if (!ObjectToFollow.IsAlive())
        {
            return;
        }

        _lastScene = SceneManager.GetActiveScene().Name;
        walking = PetStep.Follow(Transform, agent, ObjectToFollow!.Position, FOLLOW_DISTANCE, MAX_TP_DISTANCE, false, animator, legacy_animator, walking);
    }
}

/// <summary>The followers' shared frame: back onto the mesh, walk or stop by the distance, jump when far behind.</summary>
internal static class PetStep
{
    public const string WalkParameter = "Walk";

    /// <returns>Whether the follower walks after this frame.</returns>
    public static bool Follow(Transform self, NavMeshAgent? agent, Vector3 target, float followDistance, float teleportDistance, bool agentOffToTeleport, Animator? animator, LocalMob_Animator? legacy, bool wasWalking)
    {
        if (agent == null)
        {
            return wasWalking;
        }

        if (!agent.IsOnNavMesh)
        {
            agent.Enabled = false;
            self.Position = target + new Vector3(0f, 0.1f, 0f);
            agent.Enabled = true;
            if (!agent.IsOnNavMesh)
            {
                return wasWalking;
            }
        }

        agent.Speed = MUDConstants.player_walk_speed;
        var distance = Vector3.Distance(self.Position, target);
        var walk = distance > followDistance;
        agent.SetDestination(walk ? target : self.Position);
        if (walk != wasWalking || animator != null)
        {
            if (animator != null && animator.HasParameter(WalkParameter))
            {
                animator.SetBool(WalkParameter, walk);
            }
            else if (walk)
            {
                legacy?.PlayWalkingAnimation();
            }
            else
            {
                legacy?.PlayIdleAnimation();
            }
        }

        if (distance > teleportDistance)
        {
            if (agentOffToTeleport)
            {
                agent.Enabled = false;
            }

            self.Position = target;
            if (agentOffToTeleport)
            {
                agent.Enabled = true;
            }
            else
            {
                agent.Warp(target);
            }
        }

        return walk;
    }
}
