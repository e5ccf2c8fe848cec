/*
 * Builds one pose per frame from weighted motion samples and writes it to the joint transforms. A
 * frame runs BeginPose, which refreshes the skeleton, parameter indices and stride phase, then
 * SampleMotion for each motion, then EndPose. Samples of one layer must arrive together, because a
 * change of layer number folds the open layer into the total. Bind must have supplied the joints
 * before any of this shows; until then poses are computed but not applied.
 */
using Quelvarin.Engine;
using Quelvarin.Engine.Animation;

namespace Quelvarin.Game.Puppets;

/// <summary>
/// The joints of a puppet and the pose target of its animator: each frame it draws the poses of the
/// playing states (<see cref="PuppetPoses"/>), blends them by their weights and layers, and turns the
/// joints. The skeleton definition comes from the animator (set by the body type). Allocates nothing.
/// </summary>
public sealed class PuppetRig : Component, IAnimatorPoseTarget
{
    /// <summary>
    /// Indexed by PuppetJoint. The entries stay null until Bind, so a null first entry serves as
    /// the test for an unbound rig.
    /// </summary>
    private readonly Transform[] joints = new Transform[PuppetSkeleton.JointCount];
    /// <summary>
    /// Reused buffers: each motion is evaluated into sample, added to layer by its weight, and each
    /// finished layer is folded into total.
    /// </summary>
    private readonly PuppetPose total = new();
    private readonly PuppetPose layer = new();
    private readonly PuppetPose sample = new();
    private readonly PuppetPose scratch = new();
    private PuppetSkeleton skeleton = PuppetSkeleton.Male;
    private PuppetEquipmentManager? puppet;
    private AnimatorController? indexedFor;
    private int walkingIndex = -1;
    private int battleIndex = -1;
    private int holdingIndex = -1;
    private int speedIndex = -1;
    private int walkBoolIndex = -1;
    private int currentLayer;
    private float currentLayerWeight;
    private AnimatorLayerBlending currentBlending;
    private bool layerOpen;
    private float stridePhase;
    private PoseContext context;

    public PuppetSkeleton Skeleton => skeleton;

    /// <summary>The phase of the stride in radians, advanced by the walking speed.</summary>
    public float StridePhase => stridePhase;

    public Transform Joint(PuppetJoint joint) => joints[(int)joint];

    /// <summary>Takes the joint objects (the puppet builder calls it once) and puts them at rest.</summary>
    public void Bind(Transform[] jointTransforms)
    {
        if (jointTransforms.Length != PuppetSkeleton.JointCount)
        {
            throw new ArgumentException($"The rig has {PuppetSkeleton.JointCount} joints.", nameof(jointTransforms));
        }

        // The joints are copied before ApplySkeleton runs, since it places nothing while the first
        // joint is null.
        Array.Copy(jointTransforms, joints, joints.Length);
        ApplySkeleton(skeleton);
    }

    public void BeginPose(Animator animator)
    {
        if (animator.Avatar is PuppetSkeleton wanted && wanted != skeleton)
        {
            ApplySkeleton(wanted);
        }

        // Parameter indices are looked up again only when the controller changes. An index below
        // zero means no such parameter, and the reads below then use a default.
        if (animator.Controller != indexedFor)
        {
            indexedFor = animator.Controller;
            walkingIndex = animator.GetParameterIndex(PuppetAnimatorGraph.WalkingBlend);
            battleIndex = animator.GetParameterIndex(PuppetAnimatorGraph.BattleIdle);
            holdingIndex = animator.GetParameterIndex(PuppetAnimatorGraph.HoldingWeapon);
            speedIndex = animator.GetParameterIndex(PuppetAnimatorGraph.MoveSpeed);
            walkBoolIndex = animator.GetParameterIndex("Walk");
        }

        puppet ??= GetComponent<PuppetEquipmentManager>();
        var walking = walkingIndex >= 0 ? Mathf.Clamp01(animator.GetFloat(walkingIndex)) : 0f;
        // A true Walk parameter overrides the blend value with full walking.
        if (walkBoolIndex >= 0 && animator.GetBool(walkBoolIndex))
        {
            walking = 1f;
        }

        var speed = speedIndex >= 0 ? MathF.Max(0f, animator.GetFloat(speedIndex)) : PuppetAnimatorGraph.DefaultMoveSpeed;
        var weapon = puppet?.currentlyEquippedWeaponDetail;
        var shield = puppet?.currentlyEquippedShieldDetail;
        // Armed holds if the holding parameter exceeds 0.5 or the equipped weapon's object is
        // active, so either one is enough.
        context = new PoseContext
        {
            Walking = walking,
            Battle = battleIndex >= 0 ? Mathf.Clamp01(animator.GetFloat(battleIndex)) : 0f,
            MoveSpeed = speed,
            Armed = (holdingIndex >= 0 && animator.GetFloat(holdingIndex) > 0.5f) || (weapon != null && weapon.GameObject.ActiveSelf),
            Shield = shield != null && shield.GameObject.ActiveSelf,
        };

        // One stride covers a length that grows with the figure's size in the world.
        var dt = (animator.UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime) * animator.Speed;
        // The floor keeps a zero or negative scale from making the stride length, a divisor below,
        // zero or negative.
        var size = MathF.Max(0.05f, Transform.LossyScale.Y);
        var stride = PuppetPoses.StrideLength(PuppetPoses.RunMix(speed)) * size;
        // Standing still freezes the phase, so walking resumes mid-stride where it stopped.
        if (walking > 0f)
        {
            // Distance covered over stride length gives the fraction of a turn: speed 2 for 0.25 s
            // with a stride of 1 is half a stride, adding π.
            stridePhase += dt * speed / stride * MathF.PI * 2f;
            if (stridePhase > MathF.PI * 2f)
            {
                stridePhase -= MathF.PI * 2f;
            }
        }

        context.StridePhase = stridePhase;
        total.Clear();
        layerOpen = false;
    }

    public void SampleMotion(Animator animator, in AnimatorMotionSample motion)
    {
        // Opens a layer on the frame's first sample or on a new layer number. Layer weight and
        // blending are taken from that first sample only.
        if (!layerOpen || motion.Layer != currentLayer)
        {
            CloseLayer();
            layer.Clear();
            currentLayer = motion.Layer;
            currentLayerWeight = motion.LayerWeight;
            currentBlending = motion.Blending;
            layerOpen = true;
        }

        sample.Clear();
        PuppetPoses.Evaluate(motion.Motion, motion.NormalizedTime, motion.Seconds, in context, sample, scratch);
        layer.Add(sample, motion.Weight);
    }

    public void EndPose(Animator animator)
    {
        // No later sample arrives to close the last layer, so it is folded in here before the
        // total is applied.
        CloseLayer();
        Apply(total);
    }

    /// <summary>Turns the joints to a pose at once (for tools and tests).</summary>
    public void Apply(PuppetPose pose)
    {
        if (joints[0] == null)
        {
            return;
        }

        for (var i = 0; i < joints.Length; i++)
        {
            var a = pose.Angles[i];
            joints[i].LocalRotation = Rotations.Euler(a.X, a.Y, a.Z);
        }

        // Only the hips are moved by a pose; the other joints keep the rest positions
        // ApplySkeleton gave them.
        joints[(int)PuppetJoint.Hips].LocalPosition = skeleton.RestPosition(PuppetJoint.Hips) + pose.HipsOffset;
    }

    private void CloseLayer()
    {
        if (!layerOpen)
        {
            return;
        }

        layerOpen = false;
        // Layer 0 replaces the total and its weight is ignored, so it has to come before the
        // layers that blend on top of it.
        if (currentLayer == 0)
        {
            total.CopyFrom(layer);
        }
        else if (currentBlending == AnimatorLayerBlending.Additive)
        {
            total.Add(layer, currentLayerWeight);
        }
        else
        {
            total.LerpTo(layer, currentLayerWeight);
        }
    }

    private void ApplySkeleton(PuppetSkeleton definition)
    {
        // Stored even when no joints are bound, so that a later Bind places them by this
        // definition.
        skeleton = definition;
        if (joints[0] == null)
        {
            return;
        }

        for (var i = 0; i < joints.Length; i++)
        {
            joints[i].LocalPosition = skeleton.RestPosition((PuppetJoint)i);
        }
    }
}
