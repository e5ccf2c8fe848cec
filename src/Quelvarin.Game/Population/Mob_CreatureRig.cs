/*
 * Poses a creature made of separate body parts by laying computed turns and shifts over the rest
 * place that AddPart records for each part. A pose runs in a fixed order: BeginPose moves the
 * stride on and clears the totals, SampleMotion adds one weighted motion at a time to the open
 * layer, and EndPose folds in the last layer and writes the transforms. Evaluate picks the
 * function of a motion, which answers for one part by its role and the rig's gait. The per-part
 * arrays share one index, so they must keep equal lengths.
 */
using Quelvarin.Engine;
using Quelvarin.Engine.Animation;
using Quelvarin.Game.Puppets;

namespace Quelvarin.Game.Population;

/// <summary>What a part of a creature's body does in its poses.</summary>
public enum Mob_PartRole
{
    /// <summary>The trunk: bobs, leans, falls; every other part hangs under it.</summary>
    Body,
    Head,
    ArmL,
    ArmR,
    /// <summary>
    /// The walk multiplies a biped leg's swing by its side, so a leg added with side 0 stays still.
    /// </summary>
    LegL,
    LegR,
    /// <summary>
    /// In the walk this leg moves with the back right one and against the other two; the side given
    /// to AddPart plays no part in it.
    /// </summary>
    FrontLegL,
    FrontLegR,
    BackLegL,
    BackLegR,
    Tail,
    WingL,
    WingR,

    /// <summary>One of a spider's eight legs (its side and phase set per leg).</summary>
    SpiderLeg,
}

/// <summary>How a creature moves as a whole.</summary>
public enum Mob_Gait
{
    /// <summary>
    /// The value of a rig whose gait was not set; the gait switches reach it through their fallback
    /// arm.
    /// </summary>
    Biped,
    Quadruped,
    Blob,
    Spider,
    Flyer,
    Floater,
}

/// <summary>
/// The pose target of a procedural creature: its parts (each a transform under the model with its
/// rest place) are turned and moved per playing state of the mob graph — idle breathing, the walk
/// cycle of its gait, the attack wind-up and strike, the flinch of a hit, the fall of death — blended
/// by the states' weights. Allocates nothing per frame.
/// </summary>
public sealed class Mob_CreatureRig : Component, IAnimatorPoseTarget
{
    private Transform[] parts = Array.Empty<Transform>();
    private Mob_PartRole[] roles = Array.Empty<Mob_PartRole>();
    /// <summary>
    /// Mirrors turns between left and right: with 0 the mirrored terms drop out of the pose.
    /// </summary>
    private float[] sides = Array.Empty<float>();
    /// <summary>
    /// Read for spider legs alone, in Idle and Walk.
    /// </summary>
    private float[] phases = Array.Empty<float>();
    /// <summary>
    /// Read by Attack alone, to tell a spider's front pair from its other legs.
    /// </summary>
    private int[] ranks = Array.Empty<int>();
    /// <summary>
    /// EndPose starts from these and not from the last frame's pose, so offsets do not pile up from
    /// frame to frame.
    /// </summary>
    private Vector3[] restPosition = Array.Empty<Vector3>();
    private Quaternion[] restRotation = Array.Empty<Quaternion>();

    // Per part: the euler offset (degrees) and position offset being blended, for the whole pose and the layer being sampled.
    private Vector3[] totalEuler = Array.Empty<Vector3>();
    private Vector3[] totalOffset = Array.Empty<Vector3>();
    private Vector3[] layerEuler = Array.Empty<Vector3>();
    private Vector3[] layerOffset = Array.Empty<Vector3>();
    /// <summary>
    /// Squash is summed as a difference from 1, so 0 means no change; EndPose adds the 1.
    /// </summary>
    private float totalSquash;
    private float layerSquash;
    /// <summary>
    /// The layer whose samples are being summed, or -1 while none is open.
    /// </summary>
    private int currentLayer = -1;
    private float currentLayerWeight;
    private AnimatorLayerBlending currentBlending;
    /// <summary>
    /// The controller the two parameter indices below were looked up in; another one makes
    /// BeginPose look them up again.
    /// </summary>
    private AnimatorController? indexedFor;
    private int walkIndex = -1;
    private int speedIndex = -1;
    /// <summary>
    /// Radians into the stride, kept between poses. It stands still while the mob does not walk, so
    /// a walk that is fading out holds its last step.
    /// </summary>
    private float stridePhase;
    private bool walking;

    public Mob_Gait Gait { get; set; }

    /// <summary>Metres one stride covers (two steps) at scale 1.</summary>
    public float StrideLength { get; set; } = 1.6f;

    /// <summary>How high the creature is (parts' motions scale with it).</summary>
    public float Height { get; set; } = 1f;

    /// <summary>The height a flyer or floater hovers at over its rest pose (it sinks to the ground on death).</summary>
    public float HoverHeight { get; set; }

    public int PartCount => parts.Length;

    public Transform Part(int index) => parts[index];

    public Mob_PartRole Role(int index) => roles[index];

    /// <summary>The squash of the body now (1 at rest; the blob flattens and stretches).</summary>
    public float Squash { get; private set; } = 1f;

    /// <summary>
    /// Adds a part at its rest place; side is −1 left, +1 right; phase offsets its step in the walk
    /// cycle (radians); rank counts legs from the front (0 the foremost).
    /// </summary>
    public void AddPart(Transform part, Mob_PartRole role, float side = 0f, float phase = 0f, int rank = 0)
    {
        // Checked before the first resize, so a null part leaves the arrays at equal lengths.
        ArgumentNullException.ThrowIfNull(part);
        var n = parts.Length + 1;
        Array.Resize(ref parts, n);
        Array.Resize(ref roles, n);
        Array.Resize(ref sides, n);
        Array.Resize(ref phases, n);
        Array.Resize(ref ranks, n);
        Array.Resize(ref restPosition, n);
        Array.Resize(ref restRotation, n);
        Array.Resize(ref totalEuler, n);
        Array.Resize(ref totalOffset, n);
        Array.Resize(ref layerEuler, n);
        Array.Resize(ref layerOffset, n);
        parts[n - 1] = part;
        roles[n - 1] = role;
        sides[n - 1] = side;
        phases[n - 1] = phase;
        ranks[n - 1] = rank;
        // The rest place is read here, once: a part must stand where it belongs before it is
        // added.
        restPosition[n - 1] = part.LocalPosition;
        restRotation[n - 1] = part.LocalRotation;
    }

    public void BeginPose(Animator animator)
    {
        // Looking parameters up by name is done once per controller; a negative index marks a
        // parameter the controller does not have.
        if (animator.Controller != indexedFor)
        {
            indexedFor = animator.Controller;
            walkIndex = animator.GetParameterIndex(LocalMob_MecanimAnimator.WalkParameter);
            speedIndex = animator.GetParameterIndex(PuppetAnimatorGraph.MoveSpeed);
        }

        walking = walkIndex >= 0 && animator.GetBool(walkIndex);
        // Without a speed parameter the stride runs as if at 3 units a second; a negative speed
        // counts as 0 so that the steps do not run backwards.
        var speed = speedIndex >= 0 ? MathF.Max(0f, animator.GetFloat(speedIndex)) : 3f;
        // Following the animator's clock and speed keeps the steps in time with its states, and an
        // animator speed of 0 freezes the stride.
        var dt = (animator.UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime) * animator.Speed;
        // A bigger creature covers more ground per stride, so its legs turn over more slowly. The
        // two floors keep the division below away from zero for a tiny scale or stride length.
        var stride = MathF.Max(0.1f, StrideLength * MathF.Max(0.05f, Transform.LossyScale.Y));
        if (walking)
        {
            // One stride is a full turn of the phase: with a stride of 1.6 and a speed of 3.2, a
            // second adds two turns, or four steps.
            stridePhase += dt * speed / stride * MathF.PI * 2f;
            // Walk uses the phase through sines and cosines that repeat after a full turn, so the
            // wrap does not show; it keeps the number small and so precise.
            if (stridePhase > MathF.PI * 2f)
            {
                stridePhase -= MathF.PI * 2f;
            }
        }

        Array.Clear(totalEuler);
        Array.Clear(totalOffset);
        totalSquash = 0f;
        currentLayer = -1;
    }

    public void SampleMotion(Animator animator, in AnimatorMotionSample motion)
    {
        // The samples of one layer must come one after another: a change of layer folds the
        // finished one into the totals. Weight and blending of a layer are taken from its first
        // sample.
        if (motion.Layer != currentLayer)
        {
            CloseLayer();
            Array.Clear(layerEuler);
            Array.Clear(layerOffset);
            layerSquash = 0f;
            currentLayer = motion.Layer;
            currentLayerWeight = motion.LayerWeight;
            currentBlending = motion.Blending;
        }

        var w = motion.Weight;
        for (var i = 0; i < parts.Length; i++)
        {
            var (euler, offset, squash) = Evaluate(i, motion.Motion, motion.NormalizedTime, motion.Seconds);
            // A weighted sum, so states that cross-fade with 0.25 and 0.75 give a pose a quarter
            // of the way from the second to the first.
            layerEuler[i] += euler * w;
            layerOffset[i] += offset * w;
            // Squash belongs to the creature as a whole; adding it for other parts would count it
            // several times.
            if (roles[i] == Mob_PartRole.Body)
            {
                layerSquash += squash * w;
            }
        }
    }

    public void EndPose(Animator animator)
    {
        // No later sample closes the last layer, so it has to be folded in here before the totals
        // are read.
        CloseLayer();
        // The floor keeps the square root below off zero and the body from turning inside out when
        // layers add up to -1 or less.
        Squash = MathF.Max(0.05f, 1f + totalSquash);
        for (var i = 0; i < parts.Length; i++)
        {
            var e = totalEuler[i];
            // The offset is multiplied on the right, so it turns the part about its own rest axes.
            parts[i].LocalRotation = restRotation[i] * Rotations.Euler(e.X, e.Y, e.Z);
            parts[i].LocalPosition = restPosition[i] + totalOffset[i];
            if (roles[i] == Mob_PartRole.Body && Gait == Mob_Gait.Blob)
            {
                // Widening by one over the root keeps the volume: at a squash of 0.25 the body is
                // 2 wide both ways, and 2 × 2 × 0.25 = 1. The scale is overwritten, so a blob
                // body's own rest scale is not kept.
                var wide = 1f / MathF.Sqrt(Squash);
                parts[i].LocalScale = new Vector3(wide, Squash, wide);
            }
        }
    }

    private void CloseLayer()
    {
        // Reached before the first sample of a pose, and at its end when no motion was sampled;
        // the totals then stay zero, which is the rest pose.
        if (currentLayer < 0)
        {
            return;
        }

        // An override layer replaces what lies below by its weight; an additive one adds to it.
        var w = currentLayerWeight;
        for (var i = 0; i < parts.Length; i++)
        {
            if (currentBlending == AnimatorLayerBlending.Override)
            {
                totalEuler[i] = Vector3.Lerp(totalEuler[i], layerEuler[i], w);
                totalOffset[i] = Vector3.Lerp(totalOffset[i], layerOffset[i], w);
            }
            else
            {
                totalEuler[i] += layerEuler[i] * w;
                totalOffset[i] += layerOffset[i] * w;
            }
        }

        // Unclamped like Vector3.Lerp above, so squash and limbs respond alike to a layer weight
        // outside 0 to 1.
        totalSquash = currentBlending == AnimatorLayerBlending.Override ? Mathf.LerpUnclamped(totalSquash, layerSquash, w) : totalSquash + (layerSquash * w);
        currentLayer = -1;
    }

    /// <summary>The euler offset (degrees), the position offset and the squash of part i in a motion at a time.</summary>
    private (Vector3 Euler, Vector3 Offset, float Squash) Evaluate(int i, int motion, float t, float seconds)
    {
        switch (motion)
        {
            case PuppetMotions.MobIdle:
                return Idle(i, seconds);
            case PuppetMotions.MobWalk:
                return Walk(i, seconds);
            case PuppetMotions.Death:
                return Death(i, t, seconds);
            case PuppetMotions.Hit:
                return Hit(i, t);
            // An empty state still takes its share of the weight, drawing the parts towards rest.
            case PuppetMotions.None:
                return (Vector3.Zero, Vector3.Zero, 0f);
            default:
                // Whole-number division makes ids 100 to 199 attacks, unless a case above names
                // them; other unknown ids, such as 250, fall back to idling.
                return motion / 100 == 1 ? Attack(i, t, seconds) : Idle(i, seconds);
        }
    }

    private (Vector3, Vector3, float) Idle(int i, float seconds)
    {
        // One breath lasts 1.8 s: at 0.45 s the sine is 1 and a biped's body leans by its full 1.5
        // degrees.
        var breath = MathF.Sin(seconds * MathF.PI * 2f / 1.8f);
        var hover = HoverOffset(seconds);
        switch (roles[i])
        {
            case Mob_PartRole.Body:
                return Gait switch
                {
                    Mob_Gait.Blob => (Vector3.Zero, Vector3.Zero, 0.06f * breath),
                    Mob_Gait.Flyer or Mob_Gait.Floater => (new Vector3(3f * breath, 0f, 0f), hover, 0f),
                    _ => (new Vector3(1.5f * breath, 0f, 0f), new Vector3(0f, 0.015f * Height * breath, 0f), 0f),
                };
            case Mob_PartRole.Head:
                // The head looks around at its own slower rate, about 7 s for a turn to both
                // sides, so it does not move in step with the breath.
                return (new Vector3(-3f * breath, 6f * MathF.Sin(seconds * 0.9f), 0f), Vector3.Zero, 0f);
            case Mob_PartRole.ArmL or Mob_PartRole.ArmR:
                // The arms hang 3 to 9 degrees out from the body, mirrored by side, and so do not
                // swing into it.
                return (new Vector3(4f * breath, 0f, sides[i] * (6f + (3f * breath))), Vector3.Zero, 0f);
            case Mob_PartRole.Tail:
                return (new Vector3(0f, 18f * MathF.Sin(seconds * 2.4f), 0f), Vector3.Zero, 0f);
            case Mob_PartRole.WingL or Mob_PartRole.WingR:
                return (new Vector3(0f, 0f, sides[i] * Flap(seconds, Gait == Mob_Gait.Flyer ? 7f : 1.2f, Gait == Mob_Gait.Flyer ? 45f : 10f)), Vector3.Zero, 0f);
            case Mob_PartRole.SpiderLeg:
                return (new Vector3(0f, 0f, sides[i] * 4f * MathF.Sin((seconds * 3f) + phases[i])), Vector3.Zero, 0f);
            default:
                return (Vector3.Zero, Vector3.Zero, 0f);
        }
    }

    private (Vector3, Vector3, float) Walk(int i, float seconds)
    {
        var p = stridePhase;
        var swing = MathF.Sin(p);
        // The absolute value peaks twice per stride, so the body rises once for each of the two
        // steps.
        var bob = MathF.Abs(MathF.Sin(p));
        switch (roles[i])
        {
            case Mob_PartRole.Body:
                return Gait switch
                {
                    Mob_Gait.Blob => (new Vector3(6f * swing, 0f, 0f), new Vector3(0f, 0.28f * Height * bob, 0f), (0.22f * bob) - 0.12f),
                    Mob_Gait.Flyer => (new Vector3(12f, 0f, 0f), HoverOffset(seconds) + new Vector3(0f, 0.1f * swing, 0f), 0f),
                    Mob_Gait.Floater => (new Vector3(10f, 0f, 4f * swing), HoverOffset(seconds), 0f),
                    Mob_Gait.Spider => (Vector3.Zero, new Vector3(0f, 0.03f * Height * bob, 0f), 0f),
                    _ => (new Vector3(4f, 0f, 3f * swing), new Vector3(0f, 0.05f * Height * bob, 0f), 0f),
                };
            case Mob_PartRole.Head:
                return (new Vector3(4f * MathF.Sin(2f * p), 0f, 0f), Vector3.Zero, 0f);
            case Mob_PartRole.LegL or Mob_PartRole.LegR:
                return (new Vector3(32f * swing * sides[i], 0f, 0f), Vector3.Zero, 0f);
            case Mob_PartRole.ArmL or Mob_PartRole.ArmR:
                // The sign is the reverse of the legs', so each arm swings against the leg on its
                // own side.
                return (new Vector3(-26f * swing * sides[i], 0f, sides[i] * 6f), Vector3.Zero, 0f);
            case Mob_PartRole.FrontLegL or Mob_PartRole.BackLegR:
                return (new Vector3(30f * swing, 0f, 0f), Vector3.Zero, 0f);
            case Mob_PartRole.FrontLegR or Mob_PartRole.BackLegL:
                return (new Vector3(-30f * swing, 0f, 0f), Vector3.Zero, 0f);
            case Mob_PartRole.Tail:
                return (new Vector3(0f, 22f * MathF.Sin(p * 2f), 0f), Vector3.Zero, 0f);
            case Mob_PartRole.WingL or Mob_PartRole.WingR:
                return (new Vector3(0f, 0f, sides[i] * Flap(seconds, Gait == Mob_Gait.Flyer ? 9f : 2f, Gait == Mob_Gait.Flyer ? 50f : 14f)), Vector3.Zero, 0f);
            case Mob_PartRole.SpiderLeg:
                // The leg is tilted while the cosine is positive, which is while its sideways turn
                // grows; for the other half of the cycle the tilt is 0. Legs half a turn apart in
                // phase therefore take turns.
                var s = MathF.Sin(p + phases[i]);
                return (new Vector3(0f, 22f * s, sides[i] * 14f * MathF.Max(0f, MathF.Cos(p + phases[i]))), Vector3.Zero, 0f);
            default:
                return (Vector3.Zero, Vector3.Zero, 0f);
        }
    }

    /// <summary>
    /// The attack (normalised over the state's 0.9 s): a wind-up until the hit lands at 0.6 s (t ≈ 0.67),
    /// then the strike and the recovery.
    /// </summary>
    private (Vector3, Vector3, float) Attack(int i, float t, float seconds)
    {
        const float strikeAt = 0.6f / 0.9f;
        // Eases from 0 to 1 by the moment of the strike and stays at 1 after it.
        var windUp = Mathf.SmoothStep(0f, 1f, Math.Clamp(t / strikeAt, 0f, 1f));
        // A single hump over the last third: 0 at the strike, 1 halfway through the recovery at t
        // ≈ 0.83, and 0 at the end.
        var strike = t <= strikeAt ? 0f : MathF.Sin(Math.Clamp((t - strikeAt) / (1f - strikeAt), 0f, 1f) * MathF.PI);
        // The wind-up pose, let go evenly after the strike. At t ≈ 0.83 it is 0.5 with strike at
        // 1, so the right arm has come from -150 degrees to -35.
        var hold = windUp * (1f - Math.Clamp((t - strikeAt) / (1f - strikeAt), 0f, 1f));
        switch (roles[i])
        {
            case Mob_PartRole.Body:
                return Gait switch
                {
                    Mob_Gait.Blob => (Vector3.Zero, new Vector3(0f, 0f, 0.45f * strike * Height), (-0.3f * hold) + (0.25f * strike)),
                    Mob_Gait.Flyer or Mob_Gait.Floater => (new Vector3((-15f * hold) + (30f * strike), 0f, 0f), HoverOffset(seconds) + new Vector3(0f, -0.5f * strike, 0.5f * strike), 0f),
                    Mob_Gait.Quadruped => (new Vector3((-10f * hold) + (8f * strike), 0f, 0f), new Vector3(0f, -0.08f * Height * hold, (-0.15f * hold) + (0.5f * strike)), 0f),
                    Mob_Gait.Spider => (new Vector3(-18f * hold, 0f, 0f), new Vector3(0f, 0f, 0.3f * strike), 0f),
                    _ => (new Vector3((-12f * hold) + (18f * strike), (-20f * hold) + (25f * strike), 0f), Vector3.Zero, 0f),
                };
            case Mob_PartRole.ArmR:
                return (new Vector3((-150f * hold) + (40f * strike), 0f, 10f), Vector3.Zero, 0f);
            case Mob_PartRole.ArmL:
                return (new Vector3((-40f * hold) + (20f * strike), 0f, -15f), Vector3.Zero, 0f);
            case Mob_PartRole.Head:
                return (new Vector3((-15f * hold) + (20f * strike), 0f, 0f), Vector3.Zero, 0f);
            case Mob_PartRole.FrontLegL or Mob_PartRole.FrontLegR:
                return (new Vector3((-25f * hold) - (35f * strike), 0f, 0f), Vector3.Zero, 0f);
            case Mob_PartRole.SpiderLeg when ranks[i] == 0:
                // The front pair rears up, then stabs.
                return (new Vector3((-50f * hold) + (30f * strike), 0f, 0f), Vector3.Zero, 0f);
            case Mob_PartRole.WingL or Mob_PartRole.WingR:
                return (new Vector3(0f, 0f, sides[i] * ((60f * hold) - (40f * strike) + Flap(seconds, 8f, 20f))), Vector3.Zero, 0f);
            case Mob_PartRole.Tail:
                return (new Vector3(25f * hold, 0f, 0f), Vector3.Zero, 0f);
            // Biped legs, back legs and a spider's other legs have no attack motion and go on
            // idling.
            default:
                return Idle(i, seconds);
        }
    }

    private (Vector3, Vector3, float) Hit(int i, float t)
    {
        // Half a sine wave, so the flinch starts and ends at rest and is strongest halfway; the
        // clamp keeps it at rest past the end.
        var k = MathF.Sin(Math.Clamp(t, 0f, 1f) * MathF.PI);
        return roles[i] switch
        {
            Mob_PartRole.Body => (new Vector3(-12f * k, 0f, 0f), new Vector3(0f, 0f, -0.08f * Height * k), Gait == Mob_Gait.Blob ? -0.2f * k : 0f),
            Mob_PartRole.Head => (new Vector3(-18f * k, 0f, 0f), Vector3.Zero, 0f),
            Mob_PartRole.ArmL or Mob_PartRole.ArmR => (new Vector3(-20f * k, 0f, sides[i] * 20f * k), Vector3.Zero, 0f),
            _ => (Vector3.Zero, Vector3.Zero, 0f),
        };
    }

    /// <summary>Death over the state (held at its end): the body falls on its side (a blob melts, a flyer drops to the ground).</summary>
    private (Vector3, Vector3, float) Death(int i, float t, float seconds)
    {
        // Clamped at 1, so the fallen pose holds for as long as the state lasts.
        var k = Mathf.SmoothStep(0f, 1f, Math.Clamp(t, 0f, 1f));
        switch (roles[i])
        {
            case Mob_PartRole.Body:
                return Gait switch
                {
                    Mob_Gait.Blob => (Vector3.Zero, Vector3.Zero, -0.8f * k),
                    Mob_Gait.Spider => (new Vector3(0f, 0f, 180f * k), new Vector3(0f, 0.35f * Height * MathF.Sin(k * MathF.PI), 0f), 0f),
                    Mob_Gait.Flyer => (new Vector3(0f, 0f, 80f * k), new Vector3(0f, -HoverHeight * k, 0f), 0f),
                    Mob_Gait.Floater => (new Vector3(20f * k, 0f, 0f), new Vector3(0f, -HoverHeight * k, 0f), -0.5f * k),
                    Mob_Gait.Quadruped => (new Vector3(0f, 0f, 85f * k), new Vector3(0f, -0.25f * Height * k, 0f), 0f),
                    _ => (new Vector3(-85f * k, 0f, 0f), new Vector3(0f, -0.1f * Height * k, -0.1f * Height * k), 0f),
                };
            case Mob_PartRole.Head:
                return (new Vector3(-25f * k, 0f, 0f), Vector3.Zero, 0f);
            case Mob_PartRole.ArmL or Mob_PartRole.ArmR:
                return (new Vector3(-60f * k, 0f, sides[i] * 50f * k), Vector3.Zero, 0f);
            case Mob_PartRole.SpiderLeg:
                return (new Vector3(-70f * k, 0f, 0f), Vector3.Zero, 0f);
            case Mob_PartRole.WingL or Mob_PartRole.WingR:
                return (new Vector3(0f, 0f, sides[i] * -30f * k), Vector3.Zero, 0f);
            // Legs and tail keep their rest place and are carried along by the falling body they
            // hang under.
            default:
                return (Vector3.Zero, Vector3.Zero, 0f);
        }
    }

    /// <summary>
    /// Just the bob, up to 0.12 either way: the height of the flight is already in the body's rest
    /// position, and HoverHeight is what Death takes off it.
    /// </summary>
    private Vector3 HoverOffset(float seconds) => new(0f, 0.12f * MathF.Sin(seconds * 2.1f), 0f);

    /// <summary>
    /// A rate of 3 is one full beat a second, so an idling flyer's rate of 7 gives about 2.3.
    /// </summary>
    private static float Flap(float seconds, float rate, float amplitude) => amplitude * MathF.Sin(seconds * rate * MathF.PI * 2f / 3f);
}
