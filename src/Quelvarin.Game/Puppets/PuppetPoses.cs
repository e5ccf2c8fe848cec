/*
 * Turns a motion id and a playback time into joint angles by layering stances and keyed clips.
 * Evaluate first matches the exact ids, then splits other numbers into a family (hundreds) and an
 * index into that family's clip table. Base layers come from Idle, Battle and Walk, which compute
 * angles from sines of time or stride phase; a PoseClip is then added on top as a change from that
 * base. Blends build the second stance in the caller's scratch pose and move the main pose toward
 * it. The clip tables are static and built once, in textual order, which matters because one table
 * reads another.
 */
using Quelvarin.Engine;
using static Quelvarin.Game.Puppets.PoseClip;
using static Quelvarin.Game.Puppets.PuppetJoint;

namespace Quelvarin.Game.Puppets;

/// <summary>What a pose may depend on besides its own time: the animator's blend values and the figure's gear.</summary>
public struct PoseContext
{
    /// <summary>0 standing to 1 walking.</summary>
    public float Walking;

    /// <summary>0 relaxed to 1 battle-ready.</summary>
    public float Battle;

    /// <summary>Walking speed in world units a second, for walk against run.</summary>
    public float MoveSpeed;

    /// <summary>Phase of the stride in radians (advanced by the rig).</summary>
    public float StridePhase;

    /// <summary>A weapon is in the right hand.</summary>
    public bool Armed;

    /// <summary>A shield is on the left arm.</summary>
    public bool Shield;
}

/// <summary>
/// The procedural poses of the puppet rig, one per motion id of <see cref="PuppetMotions"/>. Angles
/// follow the rig's conventions: limbs hang along −y from their joint; a negative x swings an arm or
/// a thigh forward and bends an elbow; a positive x bends a knee and leans the spine forward; a
/// positive z raises the right arm sideways (negative the left); a positive y turns to the right.
/// Evaluation allocates nothing.
/// </summary>
public static class PuppetPoses
{
    /// <summary>Writes the pose of a motion at normalised time t (seconds: time played in the state) into the cleared pose.</summary>
    public static void Evaluate(int motion, float t, float seconds, in PoseContext ctx, PuppetPose pose, PuppetPose scratch)
    {
        // Exact ids are tested before the number is split, so an id named here never reaches the
        // family tables, whatever its value. The layers below add to the pose and never clear it,
        // so the caller must pass it in cleared. The scratch pose must be a different object,
        // since it is cleared partway through some branches.
        switch (motion)
        {
            // Nothing is added, so the pose stays as the caller passed it; a cleared one is the
            // rest pose with the limbs hanging straight.
            case PuppetMotions.None:
                return;
            // The normalised time t plays no part here: breathing and bounce run on seconds, and
            // the legs run on the stride phase held in the context.
            case PuppetMotions.Locomotion:
                Locomotion(pose, seconds, ctx, scratch);
                return;
            // A fixed mix, 60% of the way from standing at ease to the battle stance, whatever
            // ctx.Battle says. For an unarmed figure the right upper arm has x = 3 in Idle and -40
            // in Battle, which gives 3 + (-43 × 0.6) = -22.8.
            case PuppetMotions.MobIdle:
                Idle(pose, seconds, ctx.Armed, ctx.Shield);
                // Battle adds its angles, so anything a previous evaluation left in scratch would
                // be summed into the stance without this clear.
                scratch.Clear();
                Battle(scratch, seconds, ctx.Armed, ctx.Shield);
                pose.LerpTo(scratch, 0.6f);
                return;
            // Walk goes straight into the pose at full strength with no idle under it, so
            // ctx.Walking and ctx.Battle have no effect on this motion; the speed and the phase
            // alone shape it, along with the gear flags.
            case PuppetMotions.MobWalk:
                Walk(pose, ctx.StridePhase, RunMix(ctx.MoveSpeed), ctx.Armed, ctx.Shield);
                return;
            // The clip's numbers are changes from an empty-handed idle, hence the two false flags:
            // gear offsets would add to the arm angles and spoil the fall. Idle still runs on
            // seconds, so its small breathing sway goes on after the clip has reached its last
            // key.
            case PuppetMotions.Death:
                Idle(pose, seconds, false, false);
                DeathClip.AddTo(pose, t);
                return;
            case PuppetMotions.Respawn:
                Idle(pose, seconds, false, false);
                RespawnClip.AddTo(pose, t);
                return;
            case PuppetMotions.PickUp:
                Idle(pose, seconds, false, false);
                PickUpClip.AddTo(pose, t);
                return;
            // No stance is laid under this clip or the level-up one, so the pose holds just the
            // change itself. It is all zero at t = 0 and again from t = 1, so that whatever it is
            // combined with is left undisturbed at both ends.
            case PuppetMotions.Hit:
                HitClip.AddTo(pose, t);
                return;
            case PuppetMotions.LevelUp:
                LevelUpClip.AddTo(pose, t);
                return;
        }

        // Example: motion 112 gives family 1 and index 12. Integer division truncates toward zero,
        // so numbers from -99 to 99 give family 0 and lower ones a negative family; both fall to
        // the default case. A family from 1 to 5 therefore has an index between 0 and 99, and the
        // guards below need to check just the upper bound.
        var family = motion / 100;
        var index = motion % 100;
        switch (family)
        {
            // For attacks the tens digit of the index is the combo (0 to 3) and the units digit
            // the swing (0 to 2). Both digits need their own check: motion 113 has swing 3, and
            // without the test it would work out as 1 × 3 + 3 = 6 and play the first swing of
            // combo 2.
            case 1 when index / 10 < 4 && index % 10 < 3:
                Battle(pose, seconds, ctx.Armed, ctx.Shield);
                // Three swings to a combo make the flat index. Motion 121 has index 21, so 2 × 3 +
                // 1 = 7, the second heavy swing. The Battle call before it must stay, because the
                // clip angles are changes from that stance.
                AttackClips[((index / 10) * 3) + (index % 10)].AddTo(pose, t);
                return;
            // Covers 200 to 207 with the eight clips in the table. Appending a clip extends the
            // range by itself, because the guard reads the array length; inserting one in the
            // middle renumbers those after it.
            case 2 when index < SkillClips.Length:
                Battle(pose, seconds, ctx.Armed, ctx.Shield);
                SkillClips[index].AddTo(pose, t);
                return;
            // Numbers 300 to 320 select emotes. Gear is left out of the idle on purpose: with a
            // weapon the right forearm would start 38 degrees further bent, and gestures written
            // from relaxed arms, such as the clap, would no longer be symmetrical.
            case 3 when index < EmoteClips.Length:
                Idle(pose, seconds, false, false);
                EmoteClips[index].AddTo(pose, t);
                return;
            // Numbers 400 to 406 select interactions, again laid over an idle without gear
            // offsets, so a figure holding a weapon moves its arms just as an unarmed one does.
            case 4 when index < InteractionClips.Length:
                Idle(pose, seconds, false, false);
                InteractionClips[index].AddTo(pose, t);
                return;
            // Numbers 500 to 514 select NPC resting poses. Index 0 is a clip with one empty key,
            // which adds nothing and so leaves the plain idle.
            case 5 when index < NpcClips.Length:
                Idle(pose, seconds, false, false);
                NpcClips[index].AddTo(pose, t);
                return;
            // A guarded case whose index is out of range lands here too, so an unknown number such
            // as 250 shows a standing figure and does not throw. Gear flags are kept, as no clip
            // follows that expects relaxed arms.
            default:
                Idle(pose, seconds, ctx.Armed, ctx.Shield);
                return;
        }
    }

    /// <summary>0 for a walk, 1 for a full run, from the walking speed in world units a second.</summary>
    public static float RunMix(float moveSpeed) => Mathf.InverseLerp(2.2f, 4.6f, moveSpeed);

    /// <summary>World units one stride (two steps) covers at a run mix, for a figure of scale 1 in the world.</summary>
    public static float StrideLength(float runMix) => Mathf.Lerp(1.9f, 3.3f, runMix);

    /// <summary>
    /// Layers go in a fixed order: idle, then battle stance, then walk. Each blend moves the result
    /// so far toward the next layer, so a later layer covers the earlier ones in proportion to its
    /// weight.
    /// </summary>
    private static void Locomotion(PuppetPose pose, float seconds, in PoseContext ctx, PuppetPose scratch)
    {
        // The base is laid at full strength, because the blends below need a complete pose to
        // start from and both are skipped when their weights are zero.
        Idle(pose, seconds, ctx.Armed, ctx.Shield);
        // At zero the blend would leave the pose as it is, so skipping it merely saves the work.
        if (ctx.Battle > 0f)
        {
            // Scratch may still hold a pose from an earlier evaluation, and Battle adds to what it
            // finds.
            scratch.Clear();
            Battle(scratch, seconds, ctx.Armed, ctx.Shield);
            // With Battle = 0.5 an unarmed right forearm goes halfway from -14 to -100, which is
            // -57. The weight is not clamped here, so a value above 1 would overshoot the stance.
            pose.LerpTo(scratch, ctx.Battle);
        }

        if (ctx.Walking > 0f)
        {
            // This second clear is needed even though scratch was cleared above: after the battle
            // blend it still holds the full battle stance, and the walk would be added to it.
            scratch.Clear();
            Walk(scratch, ctx.StridePhase, RunMix(ctx.MoveSpeed), ctx.Armed, ctx.Shield);
            // At full walking weight the battle stance blended in earlier is covered completely.
            // Raising the arms inside the walk pose keeps some sign of readiness while the figure
            // moves.
            if (ctx.Battle > 0f)
            {
                // Walking ready for battle keeps the guard a little higher.
                scratch.Rot(UpperArmR, -12f * ctx.Battle, 0, 0);
                // These go into scratch before the blend, so they scale with Walking as well as
                // Battle. At walking pace with Battle = 1 an unarmed forearm goes from -18 to -43;
                // a right one holding a weapon goes from -48 to -73.
                scratch.Rot(ForearmR, -25f * ctx.Battle, 0, 0);
                scratch.Rot(UpperArmL, -12f * ctx.Battle, 0, 0);
                scratch.Rot(ForearmL, -25f * ctx.Battle, 0, 0);
            }

            // This blend has to come last, once scratch holds both the walk and the raised guard.
            // At Walking = 1 the pose ends equal to scratch; at lower weights the standing layers
            // show through.
            pose.LerpTo(scratch, ctx.Walking);
        }
    }

    /// <summary>Standing at ease, breathing.</summary>
    private static void Idle(PuppetPose p, float seconds, bool armed, bool shield)
    {
        // A sine between -1 and 1 at 0.32 cycles a second, so one breath takes about 3.1 seconds.
        // It runs on seconds, not normalised time, which keeps the rate the same whatever the
        // length of the clip laid over it.
        var breath = MathF.Sin(seconds * MathF.PI * 2f * 0.32f);
        p.Rot(Spine, 1.5f, 0, 0);
        // The chest moves between -2.2 and 0.2 degrees. Everything in this method is added to the
        // pose, so calling it twice on one pose would double the stance.
        p.Rot(Chest, -1f + (breath * 1.2f), 0, 0);
        p.Rot(Head, breath * 1.2f, 0, 0);
        // The legs spread by 2.5 degrees each. Left and right have opposite z signs because a
        // positive z moves the right side outward and a negative z the left.
        p.Rot(ThighL, 0, 0, -2.5f);
        p.Rot(ThighR, 0, 0, 2.5f);
        // The feet turn back by the same angle as the thighs, so the two z rotations sum to zero
        // and the soles stay level. Change both together.
        p.Rot(FootL, 0, 0, 2.5f);
        p.Rot(FootR, 0, 0, -2.5f);
        // The arms stand 9 degrees off the body and widen or narrow by 1.5 with the breath,
        // between 7.5 and 10.5. The breath term changes sign with the side, so both arms move
        // outward at the same moment.
        p.Rot(UpperArmL, 3f, 0, -9f - (breath * 1.5f));
        p.Rot(UpperArmR, 3f, 0, 9f + (breath * 1.5f));
        p.Rot(ForearmL, -14f, 0, 0);
        p.Rot(ForearmR, -14f, 0, 0);
        p.Rot(HandL, -4f, 0, 0);
        p.Rot(HandR, -4f, 0, 0);
        // The gear offsets come on top of the relaxed arm and do not replace it: the right forearm
        // ends at -14 - 38 = -52 and the hand at -4 - 22 = -26.
        if (armed)
        {
            p.Rot(UpperArmR, -8f, -6f, 4f);
            p.Rot(ForearmR, -38f, 0, 0);
            p.Rot(HandR, -22f, 0, 0);
        }

        // The shield arm is handled the same way and independently of the weapon, so all four
        // combinations work; the left forearm ends at -14 - 45 = -59.
        if (shield)
        {
            p.Rot(UpperArmL, -6f, 8f, -4f);
            p.Rot(ForearmL, -45f, 0, 0);
        }
    }

    /// <summary>Knees bent, guard up, a slight bounce.</summary>
    private static void Battle(PuppetPose p, float seconds, bool armed, bool shield)
    {
        // 1.3 cycles a second, about four times the rate of the idle breath. It feeds the hips
        // height and the chest, and the rest of the stance stays still.
        var bounce = MathF.Sin(seconds * MathF.PI * 2f * 1.3f);
        // The hips sink by 0.07 to match the bent knees and move 0.012 either way, so the offset
        // stays between -0.082 and -0.058. If the leg angles change, this drop has to change with
        // them or the feet leave the ground level.
        p.HipsOffset += new Vector3(0, -0.07f + (bounce * 0.012f), 0);
        // Left leg forward, right leg back. Along x the left leg sums to -26 + 30 - 4 = 0, which
        // leaves that foot level, while the right one sums to 16 + 26 - 12 = 30 and stays tilted.
        p.Rot(ThighL, -26f, 0, -6f);
        p.Rot(ShinL, 30f, 0, 0);
        p.Rot(FootL, -4f, 0, 6f);
        p.Rot(ThighR, 16f, 0, 6f);
        p.Rot(ShinR, 26f, 0, 0);
        p.Rot(FootR, -12f, 0, -6f);
        p.Rot(Spine, 8f, 0, 0);
        // The upper body turns 12 degrees to the left and the head turns 12 back, so the face
        // still points ahead. Attack clips add their chest turns to this -12.
        p.Rot(Chest, 4f + (bounce * 1.2f), -12f, 0);
        p.Rot(Head, -6f, 12f, 0);
        // Unlike in Idle, the two branches are complete alternatives, not a base plus an offset.
        // Attack and skill clips are changes from these numbers, so altering an angle here shifts
        // those clips as well.
        if (armed)
        {
            // The blade clips are measured from this bend: the first slash adds 52 to the forearm
            // at its strike, and -58 + 52 = -6 leaves the arm almost straight.
            p.Rot(UpperArmR, -34f, 0, 24f);
            p.Rot(ForearmR, -58f, 0, 0);
            p.Rot(HandR, -20f, 0, 0);
        }
        else
        {
            // Empty hands are held up as fists. The right straight adds 92 to the forearm at its
            // strike, so -100 + 92 = -8 and the punch reaches nearly full length.
            p.Rot(UpperArmR, -40f, 0, 14f);
            p.Rot(ForearmR, -100f, 0, 0);
            p.Rot(HandR, 8f, 0, 0);
        }

        // The left arm is chosen by the shield alone, whatever the right hand holds. With a shield
        // the left hand gets no angle here and keeps what the pose already had.
        if (shield)
        {
            p.Rot(UpperArmL, -44f, 24f, -6f);
            p.Rot(ForearmL, -88f, 0, 0);
        }
        else
        {
            p.Rot(UpperArmL, -48f, 0, -10f);
            p.Rot(ForearmL, -104f, 0, 0);
            p.Rot(HandL, 8f, 0, 0);
        }
    }

    /// <summary>A walk (run mix 0) or a run (1) at a stride phase.</summary>
    private static void Walk(PuppetPose p, float phase, float run, bool armed, bool shield)
    {
        // The sine gives the swing of the limbs. The cosine is its rate of change, so it is
        // positive while the left leg travels forward and negative while the right one does; the
        // knees use it to bend on the leg that is swinging through.
        var s = MathF.Sin(phase);
        var c = MathF.Cos(phase);
        // Each amplitude runs from its walking value at mix 0 to its running value at mix 1, so
        // one set of formulas serves both gaits and speeds in between have no jump.
        var thigh = Mathf.Lerp(26f, 44f, run);
        var knee = Mathf.Lerp(38f, 85f, run);
        var arm = Mathf.Lerp(22f, 44f, run);
        // This is an angle and not an amplitude: the elbow's resting bend, slight in a walk and
        // close to a right angle in a run.
        var elbow = Mathf.Lerp(-18f, -82f, run);
        var lean = Mathf.Lerp(3f, 13f, run);
        var bob = Mathf.Lerp(0.018f, 0.05f, run);

        // The body rises twice in one stride, once for each step, hence the doubled phase. It is
        // highest at phase 0 and π, when the legs pass each other, and lowest when they are
        // furthest apart. Walking keeps the offset between -0.033 and 0.003, running between -0.1
        // and 0.
        p.HipsOffset += new Vector3(0, -Mathf.Lerp(0.015f, 0.05f, run) + (bob * MathF.Cos(2f * phase)), 0);
        // The twists along the body nearly cancel: -5 + 3 + 5 - 4 = -1 times the sine. Hips and
        // chest turn against each other while the head stays almost steady, so a change to one of
        // these four needs a matching change in another.
        p.Rot(Hips, 0, -5f * s, 0);
        p.Rot(Spine, lean, 3f * s, 0);
        p.Rot(Chest, 0, 5f * s, 0);
        // The head takes back 60% of the forward lean. In a full run that is 13 - 7.8 = 5.2
        // degrees, so the figure still looks ahead.
        p.Rot(Head, -lean * 0.6f, -4f * s, 0);

        // Left leg leads with the phase, the right leg half a stride behind.
        p.Rot(ThighL, (-thigh * s) - (run * 8f), 0, -2f);
        // The constant 6 keeps the knee from locking straight. The rest counts only while the left
        // leg swings forward and peaks at phase 0, as the thigh passes under the body: 44 degrees
        // in a walk, 91 in a run. Without the Max the knee would bend backward in the other half
        // of the stride.
        p.Rot(ShinL, 6f + (knee * MathF.Max(0f, c)), 0, 0);
        // The foot undoes 35% of the thigh's swing and gives way by a quarter of the extra knee
        // bend. In a walk it is 9.1 at the furthest forward swing (sine 1) and -9.5 at phase 0.
        p.Rot(FootL, (thigh * s * 0.35f) - (knee * MathF.Max(0f, c) * 0.25f), 0, 2f);
        // Negating sine and cosine is the same as adding π to the phase, which puts this leg half
        // a stride behind. The run term keeps its sign, because it carries both thighs 8 degrees
        // forward at full run.
        p.Rot(ThighR, (thigh * s) - (run * 8f), 0, 2f);
        p.Rot(ShinR, 6f + (knee * MathF.Max(0f, -c)), 0, 0);
        p.Rot(FootR, (-thigh * s * 0.35f) - (knee * MathF.Max(0f, -c) * 0.25f), 0, -2f);

        // An arm with gear swings at 35% of the normal range, for example 7.7 degrees instead of
        // 22 in a walk, so a weapon or shield is not thrown about.
        var armR = armed ? 0.35f : 1f;
        var armL = shield ? 0.35f : 1f;
        // Each arm swings against the leg on its own side: when the sine is 1 the left thigh is
        // forward and the left arm is back.
        p.Rot(UpperArmL, arm * s * armL, 0, -8f);
        p.Rot(UpperArmR, -arm * s * armR, 0, 8f);
        // A shield arm holds a fixed bend. A free elbow closes by up to 8 degrees more while its
        // arm is in front, which for the left arm is when the sine is negative and for the right
        // when it is positive.
        p.Rot(ForearmL, shield ? -55f : elbow - (8f * MathF.Max(0f, -s)), 0, 0);
        p.Rot(ForearmR, armed ? -48f : elbow - (8f * MathF.Max(0f, s)), 0, 0);
        // The hand is tilted just when it holds a weapon; otherwise this adds zero.
        p.Rot(HandR, armed ? -24f : 0f, 0, 0);
    }

    /// <summary>
    /// The first and last keys are empty, so the flinch starts from nothing and fades to nothing.
    /// It peaks early, at 0.18, and takes the rest of the time to recover: at t = 0.59, halfway to
    /// the end, the chest is at -7 of its -14 degrees.
    /// </summary>
    private static readonly PoseClip HitClip = new(
        K(0f),
        K(0.18f, new Vector3(0, 0, -0.03f), (Spine, -6, 0, 0), (Chest, -14, 0, 0), (Head, -14, 0, 0), (UpperArmL, 8, 0, -14), (UpperArmR, 8, 0, 14), (ForearmL, -14, 0, 0), (ForearmR, -14, 0, 0)),
        K(1f));

    /// <summary>
    /// Crouch, leap, landing, then arms kept up until 0.8. A joint missing from a key counts as
    /// zero there and is not held over from the key before, which is how the legs straighten by
    /// 0.38 without being listed. Halfway up, at t = 0.28, the hips offset is 0.07.
    /// </summary>
    private static readonly PoseClip LevelUpClip = new(
        K(0f),
        K(0.18f, new Vector3(0, -0.08f, 0), (ThighL, -25, 0, 0), (ShinL, 45, 0, 0), (ThighR, -25, 0, 0), (ShinR, 45, 0, 0), (UpperArmL, 25, 0, 0), (UpperArmR, 25, 0, 0)),
        K(0.38f, new Vector3(0, 0.22f, 0), (UpperArmL, -165, 0, -22), (UpperArmR, -165, 0, 22), (ForearmL, 10, 0, 0), (ForearmR, 10, 0, 0), (Head, -22, 0, 0), (Chest, -10, 0, 0)),
        K(0.55f, new Vector3(0, 0.02f, 0), (UpperArmL, -160, 0, -26), (UpperArmR, -160, 0, 26), (ForearmL, 8, 0, 0), (ForearmR, 8, 0, 0), (Head, -18, 0, 0), (Chest, -8, 0, 0)),
        K(0.8f, (UpperArmL, -150, 0, -30), (UpperArmR, -150, 0, 30), (Head, -12, 0, 0)),
        K(1f));

    /// <summary>
    /// The last key is not empty, and a clip keeps its last key for later times, so the body stays
    /// down after t = 1. The hips carry the fall: they tip back to -90 degrees while the offset
    /// lowers them by 0.87. At t = 0.3 they are halfway to the second stage, at -19.
    /// </summary>
    private static readonly PoseClip DeathClip = new(
        K(0f),
        K(0.15f, (Chest, -16, 0, 0), (Head, -20, 0, 0), (UpperArmL, 10, 0, -20), (UpperArmR, 10, 0, 20)),
        K(0.45f, new Vector3(0, -0.42f, -0.08f), (Hips, -38, 0, 0), (ThighL, -30, 0, 0), (ShinL, 55, 0, 0), (ThighR, -20, 0, 0), (ShinR, 45, 0, 0), (UpperArmL, -40, 0, -45), (UpperArmR, -40, 0, 45), (Head, -10, 0, 0)),
        K(0.78f, new Vector3(0, -0.86f, -0.22f), (Hips, -88, 0, 0), (ThighL, -6, 0, -8), (ShinL, 12, 0, 0), (ThighR, 4, 0, 8), (ShinR, 6, 0, 0), (UpperArmL, -60, 0, -70), (UpperArmR, -60, 0, 70), (ForearmL, 10, 0, 0), (ForearmR, 10, 0, 0), (Head, 0, 25, 0)),
        K(1f, new Vector3(0, -0.87f, -0.22f), (Hips, -90, 0, 0), (ThighL, -6, 0, -8), (ShinL, 10, 0, 0), (ThighR, 4, 0, 8), (ShinR, 6, 0, 0), (UpperArmL, -62, 0, -72), (UpperArmR, -62, 0, 72), (ForearmL, 12, 0, 0), (ForearmR, 12, 0, 0), (Head, 0, 28, 0)));

    /// <summary>
    /// The first key repeats the hips, upper arm and head values that end DeathClip, so going from
    /// one to the other shows no large jump; change them in both places. The empty last key hands
    /// over to plain idle.
    /// </summary>
    private static readonly PoseClip RespawnClip = new(
        K(0f, new Vector3(0, -0.87f, -0.22f), (Hips, -90, 0, 0), (UpperArmL, -62, 0, -72), (UpperArmR, -62, 0, 72), (Head, 0, 28, 0)),
        K(0.35f, new Vector3(0, -0.62f, -0.05f), (Hips, -10, 0, 0), (Spine, 20, 0, 0), (ThighL, -90, 0, 0), (ShinL, 80, 0, 0), (ThighR, -80, 0, 0), (ShinR, 120, 0, 0), (UpperArmL, 30, 0, -20), (UpperArmR, 30, 0, 20)),
        K(0.7f, new Vector3(0, -0.28f, 0), (Spine, 25, 0, 0), (ThighL, -60, 0, 0), (ShinL, 75, 0, 0), (ThighR, -20, 0, 0), (ShinR, 60, 0, 0), (UpperArmL, -20, 0, -10), (UpperArmR, -20, 0, 10)),
        K(1f));

    /// <summary>
    /// The body stays low between 0.4 and 0.6 while the right forearm goes from 8 to -30, drawing
    /// the hand in. InteractionClips has its own, slightly deeper pick-up from the ground with
    /// separate numbers, so an edit here does not reach it.
    /// </summary>
    private static readonly PoseClip PickUpClip = new(
        K(0f),
        K(0.4f, new Vector3(0, -0.2f, 0), (Spine, 45, 0, 0), (Chest, 15, 0, 0), (Head, -20, 0, 0), (ThighL, -50, 0, 0), (ShinL, 65, 0, 0), (ThighR, -25, 0, 0), (ShinR, 50, 0, 0), (FootL, -12, 0, 0), (UpperArmR, -55, 0, -5), (ForearmR, 8, 0, 0), (UpperArmL, -10, 0, -10)),
        K(0.6f, new Vector3(0, -0.18f, 0), (Spine, 40, 0, 0), (Chest, 12, 0, 0), (Head, -15, 0, 0), (ThighL, -46, 0, 0), (ShinL, 60, 0, 0), (ThighR, -22, 0, 0), (ShinR, 46, 0, 0), (UpperArmR, -45, 0, -5), (ForearmR, -30, 0, 0)),
        K(1f));

    // Regular attacks by combo and swing (combo × 3 + swing), written as changes from the battle stance.
    // Their strikes land at the moments the attack table gives: 0.5 for punches; 0.2, 0.25, 0.4 for
    // blades; 0.2, 0.25, 0.3 for blunt weapons; 0.2, 0.25, 0.2 for daggers.
    private static readonly PoseClip[] AttackClips =
    {
        // Combo 0: right straight, left jab, right uppercut.
        new(
            K(0f),
            K(0.3f, (Chest, 0, 26, 0), (UpperArmR, 16, 0, 4), (ForearmR, -20, 0, 0)),
            K(0.5f, new Vector3(0, 0, 0.06f), (Spine, 4, -12, 0), (Chest, 0, -30, 0), (UpperArmR, -50, 0, -10), (ForearmR, 92, 0, 0), (HandR, -8, 0, 0), (ThighL, -8, 0, 0)),
            K(0.66f, new Vector3(0, 0, 0.05f), (Spine, 4, -10, 0), (Chest, 0, -26, 0), (UpperArmR, -46, 0, -8), (ForearmR, 84, 0, 0)),
            K(1f)),
        new(
            K(0f),
            K(0.3f, (Chest, 0, -22, 0), (UpperArmL, 14, 0, -4), (ForearmL, -16, 0, 0)),
            K(0.5f, new Vector3(0, 0, 0.05f), (Spine, 4, 10, 0), (Chest, 0, 26, 0), (UpperArmL, -42, 0, 10), (ForearmL, 96, 0, 0), (HandL, -8, 0, 0)),
            K(0.66f, new Vector3(0, 0, 0.04f), (Spine, 4, 8, 0), (Chest, 0, 22, 0), (UpperArmL, -38, 0, 8), (ForearmL, 88, 0, 0)),
            K(1f)),
        new(
            K(0f),
            K(0.3f, new Vector3(0, -0.06f, 0), (Chest, 6, 22, 0), (UpperArmR, 24, 0, 10), (ForearmR, -10, 0, 0), (ThighL, -8, 0, 0), (ShinL, 14, 0, 0)),
            K(0.5f, new Vector3(0, 0.05f, 0.04f), (Spine, -6, -10, 0), (Chest, -12, -24, 0), (UpperArmR, -90, 0, -12), (ForearmR, 30, 0, 0), (Head, -12, 0, 0)),
            K(0.68f, new Vector3(0, 0.03f, 0.03f), (Chest, -10, -20, 0), (UpperArmR, -84, 0, -10), (ForearmR, 26, 0, 0)),
            K(1f)),

        // Combo 1: blade slashes.
        new(
            K(0f),
            K(0.12f, (Chest, 0, 40, 0), (UpperArmR, -36, 10, 36), (ForearmR, 34, 0, 0), (HandR, 0, 30, 0)),
            K(0.2f, new Vector3(0, 0, 0.05f), (Spine, 4, -10, 0), (Chest, 0, -22, 0), (UpperArmR, -52, -40, -6), (ForearmR, 52, 0, 0), (HandR, 10, -20, 0)),
            K(0.42f, new Vector3(0, 0, 0.04f), (Spine, 4, -14, 0), (Chest, 0, -44, 0), (UpperArmR, -40, -62, -24), (ForearmR, 44, 0, 0), (HandR, 10, -30, 0)),
            K(1f)),
        new(
            K(0f),
            K(0.15f, (Chest, 0, -36, 0), (UpperArmR, -58, -56, -22), (ForearmR, 40, 0, 0), (HandR, 0, -30, 0)),
            K(0.25f, new Vector3(0, 0, 0.05f), (Chest, 0, 26, 0), (UpperArmR, -50, 20, 36), (ForearmR, 58, 0, 0), (HandR, 0, 20, 0)),
            K(0.46f, new Vector3(0, 0, 0.04f), (Chest, 0, 38, 0), (UpperArmR, -22, 30, 52), (ForearmR, 40, 0, 0), (HandR, 0, 30, 0)),
            K(1f)),
        new(
            K(0f),
            K(0.28f, new Vector3(0, 0.03f, -0.02f), (Spine, -8, 0, 0), (Chest, -14, 0, 0), (UpperArmR, -132, 0, -18), (ForearmR, 10, 0, 0), (HandR, 24, 0, 0), (Head, -8, 0, 0)),
            K(0.4f, new Vector3(0, -0.06f, 0.08f), (Spine, 12, 0, 0), (Chest, 22, -6, 0), (UpperArmR, -24, 0, -20), (ForearmR, 54, 0, 0), (HandR, -12, 0, 0), (ThighL, -12, 0, 0), (ShinL, 10, 0, 0)),
            K(0.6f, new Vector3(0, -0.06f, 0.07f), (Spine, 12, 0, 0), (Chest, 20, -6, 0), (UpperArmR, -22, 0, -18), (ForearmR, 50, 0, 0), (HandR, -12, 0, 0), (ThighL, -12, 0, 0), (ShinL, 10, 0, 0)),
            K(1f)),

        // Combo 2: heavy blunt swings.
        new(
            K(0f),
            K(0.12f, new Vector3(0, -0.03f, 0), (Hips, 0, 16, 0), (Chest, 0, 44, 0), (UpperArmR, -50, 14, 50), (ForearmR, 30, 0, 0), (HandR, 0, 20, 0)),
            K(0.2f, new Vector3(0, -0.05f, 0.06f), (Hips, 0, -12, 0), (Chest, 0, -30, 0), (UpperArmR, -62, -40, 0), (ForearmR, 56, 0, 0), (HandR, 10, -20, 0)),
            K(0.45f, new Vector3(0, -0.05f, 0.05f), (Hips, 0, -18, 0), (Chest, 0, -46, 0), (UpperArmR, -44, -60, -20), (ForearmR, 50, 0, 0)),
            K(1f)),
        new(
            K(0f),
            K(0.15f, new Vector3(0, -0.05f, 0), (Chest, 10, -24, 0), (UpperArmR, 34, 0, 22), (ForearmR, 44, 0, 0), (HandR, 20, 0, 0)),
            K(0.25f, new Vector3(0, 0.03f, 0.04f), (Chest, -14, 6, 0), (UpperArmR, -128, 0, 8), (ForearmR, 48, 0, 0), (HandR, -10, 0, 0), (Head, -10, 0, 0)),
            K(0.48f, new Vector3(0, 0.02f, 0.03f), (Chest, -10, 8, 0), (UpperArmR, -122, 0, 8), (ForearmR, 44, 0, 0)),
            K(1f)),
        new(
            K(0f),
            K(0.2f, new Vector3(0, 0.04f, -0.03f), (Spine, -10, 0, 0), (Chest, -18, 10, 0), (UpperArmR, -150, 0, -20), (ForearmR, 20, 0, 0), (HandR, 30, 0, 0), (UpperArmL, -108, 0, 30), (ForearmL, 40, 0, 0)),
            K(0.3f, new Vector3(0, -0.1f, 0.1f), (Spine, 18, 0, 0), (Chest, 26, 0, 0), (UpperArmR, -30, 0, -18), (ForearmR, 56, 0, 0), (HandR, -10, 0, 0), (UpperArmL, -4, 0, 30), (ForearmL, 40, 0, 0), (ThighL, -14, 0, 0), (ShinL, 16, 0, 0)),
            K(0.55f, new Vector3(0, -0.1f, 0.09f), (Spine, 18, 0, 0), (Chest, 24, 0, 0), (UpperArmR, -28, 0, -18), (ForearmR, 52, 0, 0), (UpperArmL, -4, 0, 30), (ForearmL, 40, 0, 0), (ThighL, -14, 0, 0), (ShinL, 16, 0, 0)),
            K(1f)),

        // Combo 3: quick dagger stabs and a turning cut.
        new(
            K(0f),
            K(0.12f, (Chest, 0, 16, 0), (UpperArmR, 22, 0, 0), (ForearmR, -18, 0, 0)),
            K(0.2f, new Vector3(0, -0.02f, 0.08f), (Spine, 6, -8, 0), (Chest, 0, -20, 0), (UpperArmR, -46, 0, -14), (ForearmR, 62, 0, 0), (HandR, 30, 0, 0), (ThighL, -10, 0, 0)),
            K(0.4f, new Vector3(0, -0.02f, 0.07f), (Spine, 6, -8, 0), (Chest, 0, -18, 0), (UpperArmR, -44, 0, -12), (ForearmR, 58, 0, 0), (HandR, 28, 0, 0), (ThighL, -10, 0, 0)),
            K(1f)),
        new(
            K(0f),
            K(0.15f, (Chest, 0, -18, 0), (UpperArmL, 20, 0, 0), (ForearmL, -14, 0, 0), (UpperArmR, 10, 0, 10)),
            K(0.25f, new Vector3(0, -0.02f, 0.07f), (Spine, 6, 8, 0), (Chest, 0, 22, 0), (UpperArmL, -40, 0, 12), (ForearmL, 70, 0, 0), (HandL, 20, 0, 0), (UpperArmR, 14, 0, 14)),
            K(0.45f, new Vector3(0, -0.02f, 0.06f), (Spine, 6, 8, 0), (Chest, 0, 20, 0), (UpperArmL, -38, 0, 10), (ForearmL, 66, 0, 0)),
            K(1f)),
        new(
            K(0f),
            K(0.1f, (Hips, 0, 20, 0), (Chest, 0, 28, 0), (UpperArmR, -40, 20, 50), (ForearmR, 40, 0, 0)),
            K(0.2f, new Vector3(0, -0.04f, 0.05f), (Hips, 0, -30, 0), (Chest, 0, -40, 0), (UpperArmR, -60, -30, 40), (ForearmR, 60, 0, 0), (HandR, 0, -20, 0)),
            K(0.45f, new Vector3(0, -0.04f, 0.04f), (Hips, 0, -24, 0), (Chest, 0, -34, 0), (UpperArmR, -54, -40, 30), (ForearmR, 54, 0, 0)),
            K(1f)),
    };

    // Active skills by animation number: shield bash, whirlwind, slam, thrust, cast, heavy strike, sweep, lunge.
    private static readonly PoseClip[] SkillClips =
    {
        new(
            K(0f),
            K(0.22f, (Chest, 0, 28, 0), (UpperArmL, 22, -10, 0), (ForearmL, -6, 0, 0)),
            K(0.36f, new Vector3(0, -0.05f, 0.16f), (Spine, 10, -10, 0), (Chest, 0, -28, 0), (UpperArmL, -40, -20, 6), (ForearmL, 50, 0, 0), (ThighL, -22, 0, 0), (ShinL, 12, 0, 0), (ThighR, 14, 0, 0)),
            K(0.62f, new Vector3(0, -0.05f, 0.14f), (Spine, 10, -8, 0), (Chest, 0, -24, 0), (UpperArmL, -38, -20, 6), (ForearmL, 46, 0, 0), (ThighL, -20, 0, 0), (ShinL, 12, 0, 0)),
            K(1f)),
        new(
            K(0f),
            K(0.12f, new Vector3(0, -0.06f, 0), (Hips, 0, -30, 0), (UpperArmR, -56, 0, 60), (ForearmR, 60, 0, 0), (UpperArmL, -10, 0, -60)),
            K(0.45f, new Vector3(0, -0.08f, 0), (Hips, 0, 170, 0), (UpperArmR, -58, 0, 62), (ForearmR, 62, 0, 0), (UpperArmL, -10, 0, -62)),
            K(0.78f, new Vector3(0, -0.06f, 0), (Hips, 0, 360, 0), (UpperArmR, -56, 0, 60), (ForearmR, 60, 0, 0), (UpperArmL, -10, 0, -60)),
            K(1f, (Hips, 0, 360, 0))),
        new(
            K(0f),
            K(0.2f, new Vector3(0, -0.14f, 0), (ThighL, -36, 0, 0), (ShinL, 60, 0, 0), (ThighR, -40, 0, 0), (ShinR, 60, 0, 0), (Spine, 14, 0, 0), (UpperArmR, 30, 0, 0), (UpperArmL, 30, 0, 0)),
            K(0.42f, new Vector3(0, 0.42f, 0.05f), (Spine, -10, 0, 0), (Chest, -12, 0, 0), (UpperArmR, -140, 0, -10), (ForearmR, 30, 0, 0), (UpperArmL, -120, 0, 10), (ForearmL, 60, 0, 0), (ThighL, -20, 0, 0), (ShinL, 40, 0, 0), (ShinR, 40, 0, 0)),
            K(0.56f, new Vector3(0, -0.16f, 0.12f), (Spine, 24, 0, 0), (Chest, 24, 0, 0), (UpperArmR, -20, 0, -16), (ForearmR, 56, 0, 0), (UpperArmL, -10, 0, 16), (ForearmL, 60, 0, 0), (ThighL, -40, 0, 0), (ShinL, 60, 0, 0), (ThighR, -20, 0, 0), (ShinR, 60, 0, 0)),
            K(0.82f, new Vector3(0, -0.14f, 0.1f), (Spine, 22, 0, 0), (Chest, 20, 0, 0), (UpperArmR, -20, 0, -16), (ForearmR, 54, 0, 0), (ThighL, -36, 0, 0), (ShinL, 56, 0, 0), (ShinR, 50, 0, 0)),
            K(1f)),
        new(
            K(0f),
            K(0.2f, new Vector3(0, -0.02f, -0.05f), (Chest, 0, 24, 0), (UpperArmR, 24, 0, 6), (ForearmR, -20, 0, 0)),
            K(0.36f, new Vector3(0, -0.08f, 0.2f), (Spine, 12, -8, 0), (Chest, 0, -22, 0), (UpperArmR, -52, 0, -14), (ForearmR, 64, 0, 0), (HandR, 30, 0, 0), (ThighL, -34, 0, 0), (ShinL, 18, 0, 0), (ThighR, 26, 0, 0)),
            K(0.62f, new Vector3(0, -0.08f, 0.18f), (Spine, 12, -8, 0), (Chest, 0, -20, 0), (UpperArmR, -50, 0, -12), (ForearmR, 60, 0, 0), (HandR, 28, 0, 0), (ThighL, -32, 0, 0), (ShinL, 18, 0, 0), (ThighR, 24, 0, 0)),
            K(1f)),
        new(
            K(0f),
            K(0.25f, new Vector3(0, 0.02f, 0), (Chest, -8, 0, 0), (Head, -12, 0, 0), (UpperArmR, -20, 0, 60), (UpperArmL, -10, 0, -60), (ForearmR, 40, 0, 0), (ForearmL, 60, 0, 0)),
            K(0.5f, new Vector3(0, 0.04f, 0), (Chest, -14, 0, 0), (Head, -24, 0, 0), (UpperArmR, -150, 0, 10), (UpperArmL, -130, 0, -10), (ForearmR, 50, 0, 0), (ForearmL, 80, 0, 0)),
            K(0.78f, new Vector3(0, 0.04f, 0), (Chest, -12, 0, 0), (Head, -20, 0, 0), (UpperArmR, -146, 0, 12), (UpperArmL, -126, 0, -12), (ForearmR, 48, 0, 0), (ForearmL, 78, 0, 0)),
            K(1f)),
        new(
            K(0f),
            K(0.3f, new Vector3(0, 0.05f, -0.04f), (Spine, -12, 0, 0), (Chest, -16, 0, 0), (UpperArmR, -158, 0, -16), (ForearmR, 20, 0, 0), (HandR, 30, 0, 0), (UpperArmL, -120, 0, 24), (ForearmL, 50, 0, 0)),
            K(0.44f, new Vector3(0, -0.12f, 0.14f), (Spine, 22, 0, 0), (Chest, 26, 0, 0), (UpperArmR, -20, 0, -18), (ForearmR, 56, 0, 0), (HandR, -14, 0, 0), (UpperArmL, -10, 0, 24), (ForearmL, 50, 0, 0), (ThighL, -24, 0, 0), (ShinL, 26, 0, 0)),
            K(0.7f, new Vector3(0, -0.12f, 0.12f), (Spine, 20, 0, 0), (Chest, 24, 0, 0), (UpperArmR, -20, 0, -18), (ForearmR, 54, 0, 0), (ThighL, -22, 0, 0), (ShinL, 24, 0, 0)),
            K(1f)),
        new(
            K(0f),
            K(0.22f, new Vector3(0, -0.1f, 0), (Hips, 0, 30, 0), (Chest, 0, 40, 0), (UpperArmR, -40, 30, 70), (ForearmR, 40, 0, 0), (ThighL, -30, 0, 0), (ShinL, 40, 0, 0), (ShinR, 40, 0, 0)),
            K(0.42f, new Vector3(0, -0.14f, 0.06f), (Hips, 0, -40, 0), (Chest, 0, -60, 0), (UpperArmR, -64, -70, 20), (ForearmR, 60, 0, 0), (ThighL, -34, 0, 0), (ShinL, 46, 0, 0), (ShinR, 46, 0, 0)),
            K(0.7f, new Vector3(0, -0.12f, 0.05f), (Hips, 0, -36, 0), (Chest, 0, -54, 0), (UpperArmR, -60, -70, 16), (ForearmR, 56, 0, 0), (ThighL, -30, 0, 0), (ShinL, 40, 0, 0), (ShinR, 40, 0, 0)),
            K(1f)),
        new(
            K(0f),
            K(0.15f, new Vector3(0, -0.1f, -0.04f), (Spine, 14, 0, 0), (UpperArmR, 30, 0, 10), (ThighL, -20, 0, 0), (ShinL, 40, 0, 0), (ShinR, 40, 0, 0)),
            K(0.35f, new Vector3(0, -0.12f, 0.34f), (Spine, 20, -10, 0), (Chest, 0, -20, 0), (UpperArmR, -50, 0, -14), (ForearmR, 64, 0, 0), (HandR, 30, 0, 0), (ThighL, -44, 0, 0), (ShinL, 20, 0, 0), (ThighR, 34, 0, 0), (ShinR, 10, 0, 0)),
            K(0.65f, new Vector3(0, -0.12f, 0.3f), (Spine, 18, -8, 0), (Chest, 0, -18, 0), (UpperArmR, -48, 0, -12), (ForearmR, 60, 0, 0), (ThighL, -40, 0, 0), (ShinL, 20, 0, 0), (ThighR, 30, 0, 0)),
            K(1f)),
    };

    // Emotes by number, as changes from standing at ease.
    private static readonly PoseClip[] EmoteClips =
    {
        // dance
        new(
            K(0f, new Vector3(-0.04f, -0.03f, 0), (Hips, 0, 0, 6), (ShinL, 20, 0, 0), (ShinR, 10, 0, 0), (UpperArmR, -150, 0, 20), (ForearmR, 20, 0, 0), (UpperArmL, -20, 0, -30), (Head, 0, 0, -8)),
            K(0.25f, new Vector3(0, 0.01f, 0), (UpperArmR, -80, 0, 40), (UpperArmL, -80, 0, -40), (ForearmR, -40, 0, 0), (ForearmL, -40, 0, 0)),
            K(0.5f, new Vector3(0.04f, -0.03f, 0), (Hips, 0, 0, -6), (ShinL, 10, 0, 0), (ShinR, 20, 0, 0), (UpperArmL, -150, 0, -20), (ForearmL, 20, 0, 0), (UpperArmR, -20, 0, 30), (Head, 0, 0, 8)),
            K(0.75f, new Vector3(0, 0.01f, 0), (UpperArmR, -80, 0, 40), (UpperArmL, -80, 0, -40), (ForearmR, -40, 0, 0), (ForearmL, -40, 0, 0)),
            K(1f, new Vector3(-0.04f, -0.03f, 0), (Hips, 0, 0, 6), (ShinL, 20, 0, 0), (ShinR, 10, 0, 0), (UpperArmR, -150, 0, 20), (ForearmR, 20, 0, 0), (UpperArmL, -20, 0, -30), (Head, 0, 0, -8))),

        // sit
        Seated(
            (ThighL, -88, 0, -6), (ShinL, 4, 0, 0), (ThighR, -88, 0, 6), (ShinR, 4, 0, 0), (FootL, -20, 0, 0), (FootR, -20, 0, 0),
            (Spine, -14, 0, 0), (UpperArmL, 40, 0, -16), (UpperArmR, 40, 0, 16), (ForearmL, 8, 0, 0), (ForearmR, 8, 0, 0)),

        // jump
        new(
            K(0f),
            K(0.18f, new Vector3(0, -0.14f, 0), (ThighL, -36, 0, 0), (ShinL, 64, 0, 0), (ThighR, -36, 0, 0), (ShinR, 64, 0, 0), (FootL, -26, 0, 0), (FootR, -26, 0, 0), (Spine, 14, 0, 0), (UpperArmL, 34, 0, 0), (UpperArmR, 34, 0, 0)),
            K(0.4f, new Vector3(0, 0.5f, 0), (ThighL, -14, 0, 0), (ShinL, 26, 0, 0), (ThighR, -8, 0, 0), (ShinR, 30, 0, 0), (FootL, 20, 0, 0), (FootR, 20, 0, 0), (UpperArmL, -150, 0, -20), (UpperArmR, -150, 0, 20)),
            K(0.55f, new Vector3(0, 0.58f, 0), (ThighL, -24, 0, 0), (ShinL, 40, 0, 0), (ThighR, -20, 0, 0), (ShinR, 44, 0, 0), (UpperArmL, -140, 0, -26), (UpperArmR, -140, 0, 26)),
            K(0.75f, new Vector3(0, -0.1f, 0), (ThighL, -30, 0, 0), (ShinL, 54, 0, 0), (ThighR, -30, 0, 0), (ShinR, 54, 0, 0), (FootL, -22, 0, 0), (FootR, -22, 0, 0), (Spine, 10, 0, 0), (UpperArmL, -30, 0, -20), (UpperArmR, -30, 0, 20)),
            K(1f)),

        // battlecry
        new(
            K(0f),
            K(0.22f, new Vector3(0, -0.08f, 0), (Spine, 16, 0, 0), (ThighL, -20, 0, -8), (ShinL, 30, 0, 0), (ThighR, -20, 0, 8), (ShinR, 30, 0, 0), (UpperArmL, 10, 0, -10), (UpperArmR, 10, 0, 10), (ForearmL, -60, 0, 0), (ForearmR, -60, 0, 0)),
            K(0.42f, new Vector3(0, -0.05f, 0), (Spine, -6, 0, 0), (Chest, -18, 0, 0), (Head, -26, 0, 0), (ThighL, -16, 0, -10), (ShinL, 22, 0, 0), (ThighR, -16, 0, 10), (ShinR, 22, 0, 0), (UpperArmL, -100, 0, -50), (UpperArmR, -100, 0, 50), (ForearmL, -50, 0, 0), (ForearmR, -50, 0, 0)),
            K(0.6f, new Vector3(0, -0.05f, 0), (Spine, -6, 0, 0), (Chest, -22, 0, 0), (Head, -30, 0, 0), (ThighL, -16, 0, -10), (ShinL, 22, 0, 0), (ThighR, -16, 0, 10), (ShinR, 22, 0, 0), (UpperArmL, -108, 0, -54), (UpperArmR, -108, 0, 54), (ForearmL, -44, 0, 0), (ForearmR, -44, 0, 0)),
            K(0.8f, new Vector3(0, -0.05f, 0), (Spine, -6, 0, 0), (Chest, -18, 0, 0), (Head, -24, 0, 0), (ThighL, -16, 0, -10), (ShinL, 22, 0, 0), (ThighR, -16, 0, 10), (ShinR, 22, 0, 0), (UpperArmL, -100, 0, -50), (UpperArmR, -100, 0, 50), (ForearmL, -50, 0, 0), (ForearmR, -50, 0, 0)),
            K(1f)),

        // dance2: a twist
        new(
            K(0f, new Vector3(0, -0.06f, 0), (Hips, 0, 25, 0), (Chest, 0, -30, 0), (ShinL, 30, 0, 0), (ShinR, 30, 0, 0), (ThighL, -16, 0, 0), (ThighR, -16, 0, 0), (UpperArmL, -20, 0, -70), (UpperArmR, -20, 0, 70), (ForearmL, -60, 0, 0), (ForearmR, -60, 0, 0)),
            K(0.5f, new Vector3(0, -0.02f, 0), (Hips, 0, -25, 0), (Chest, 0, 30, 0), (ShinL, 16, 0, 0), (ShinR, 16, 0, 0), (ThighL, -8, 0, 0), (ThighR, -8, 0, 0), (UpperArmL, -20, 0, -70), (UpperArmR, -20, 0, 70), (ForearmL, -60, 0, 0), (ForearmR, -60, 0, 0)),
            K(1f, new Vector3(0, -0.06f, 0), (Hips, 0, 25, 0), (Chest, 0, -30, 0), (ShinL, 30, 0, 0), (ShinR, 30, 0, 0), (ThighL, -16, 0, 0), (ThighR, -16, 0, 0), (UpperArmL, -20, 0, -70), (UpperArmR, -20, 0, 70), (ForearmL, -60, 0, 0), (ForearmR, -60, 0, 0))),

        // dance3: fists pumping
        new(
            K(0f, new Vector3(0, -0.04f, 0), (UpperArmR, -170, 0, 10), (ForearmR, -20, 0, 0), (UpperArmL, -40, 0, -10), (ForearmL, -90, 0, 0), (Head, 10, 0, 0), (ShinL, 20, 0, 0), (ShinR, 20, 0, 0)),
            K(0.5f, new Vector3(0, 0.02f, 0), (UpperArmL, -170, 0, -10), (ForearmL, -20, 0, 0), (UpperArmR, -40, 0, 10), (ForearmR, -90, 0, 0), (Head, -8, 0, 0)),
            K(1f, new Vector3(0, -0.04f, 0), (UpperArmR, -170, 0, 10), (ForearmR, -20, 0, 0), (UpperArmL, -40, 0, -10), (ForearmL, -90, 0, 0), (Head, 10, 0, 0), (ShinL, 20, 0, 0), (ShinR, 20, 0, 0))),

        // dance4: a spin
        new(
            K(0f, (UpperArmL, -30, 0, -80), (UpperArmR, -30, 0, 80), (ForearmL, -30, 0, 0), (ForearmR, -30, 0, 0)),
            K(0.5f, new Vector3(0, 0.04f, 0), (Hips, 0, 180, 0), (UpperArmL, -30, 0, -84), (UpperArmR, -30, 0, 84), (ForearmL, -30, 0, 0), (ForearmR, -30, 0, 0), (ThighL, -30, 0, 0), (ShinL, 60, 0, 0)),
            K(1f, (Hips, 0, 360, 0), (UpperArmL, -30, 0, -80), (UpperArmR, -30, 0, 80), (ForearmL, -30, 0, 0), (ForearmR, -30, 0, 0))),

        // laugh
        new(
            K(0f),
            K(0.2f, (Spine, -10, 0, 0), (Chest, -12, 0, 0), (Head, -22, 0, 0), (UpperArmL, -20, 40, 0), (ForearmL, -90, 0, 0), (UpperArmR, -24, -30, 0), (ForearmR, -80, 0, 0)),
            K(0.35f, (Spine, -12, 0, 0), (Chest, -6, 0, 0), (Head, -16, 0, 0), (UpperArmL, -20, 40, 0), (ForearmL, -92, 0, 0), (UpperArmR, -24, -30, 0), (ForearmR, -82, 0, 0)),
            K(0.5f, (Spine, -10, 0, 0), (Chest, -14, 0, 0), (Head, -24, 0, 0), (UpperArmL, -20, 40, 0), (ForearmL, -90, 0, 0), (UpperArmR, -24, -30, 0), (ForearmR, -80, 0, 0)),
            K(0.65f, (Spine, -12, 0, 0), (Chest, -6, 0, 0), (Head, -16, 0, 0), (UpperArmL, -20, 40, 0), (ForearmL, -92, 0, 0), (UpperArmR, -24, -30, 0), (ForearmR, -82, 0, 0)),
            K(0.82f, (Spine, 14, 0, 0), (Chest, 8, 0, 0), (Head, 10, 0, 0), (UpperArmL, -20, 40, 0), (ForearmL, -90, 0, 0), (UpperArmR, -24, -30, 0), (ForearmR, -80, 0, 0)),
            K(1f)),

        // cry
        new(
            K(0f),
            K(0.2f, (Spine, 10, 0, 0), (Head, 22, 0, 0), (UpperArmL, -62, 24, 8), (ForearmL, -124, 0, 0), (UpperArmR, -62, -24, -8), (ForearmR, -124, 0, 0)),
            K(0.4f, (Spine, 12, 0, 0), (Chest, 4, 0, 0), (Head, 26, 0, 0), (UpperArmL, -60, 24, 10), (ForearmL, -126, 0, 0), (UpperArmR, -60, -24, -10), (ForearmR, -126, 0, 0)),
            K(0.55f, (Spine, 10, 0, 0), (Chest, -2, 0, 0), (Head, 22, 0, 0), (UpperArmL, -62, 24, 8), (ForearmL, -124, 0, 0), (UpperArmR, -62, -24, -8), (ForearmR, -124, 0, 0)),
            K(0.7f, (Spine, 12, 0, 0), (Chest, 4, 0, 0), (Head, 26, 0, 0), (UpperArmL, -60, 24, 10), (ForearmL, -126, 0, 0), (UpperArmR, -60, -24, -10), (ForearmR, -126, 0, 0)),
            K(0.85f, (Spine, 10, 0, 0), (Head, 22, 0, 0), (UpperArmL, -62, 24, 8), (ForearmL, -124, 0, 0), (UpperArmR, -62, -24, -8), (ForearmR, -124, 0, 0)),
            K(1f)),

        // clap
        Clap(),

        // wave
        new(
            K(0f),
            K(0.18f, (UpperArmR, -10, 0, 140), (ForearmR, -20, 0, 20), (Head, 0, 10, 8)),
            K(0.34f, (UpperArmR, -10, 0, 140), (ForearmR, -20, 0, -25), (Head, 0, 10, 8)),
            K(0.5f, (UpperArmR, -10, 0, 140), (ForearmR, -20, 0, 20), (Head, 0, 10, 8)),
            K(0.66f, (UpperArmR, -10, 0, 140), (ForearmR, -20, 0, -25), (Head, 0, 10, 8)),
            K(0.82f, (UpperArmR, -10, 0, 140), (ForearmR, -20, 0, 20), (Head, 0, 10, 8)),
            K(1f)),

        // hello: a bow with a hand on the heart
        new(
            K(0f),
            K(0.3f, (UpperArmR, -30, -46, -4), (ForearmR, -104, 0, 0)),
            K(0.55f, (Spine, 26, 0, 0), (Chest, 14, 0, 0), (Head, 12, 0, 0), (UpperArmR, -30, -46, -4), (ForearmR, -104, 0, 0), (UpperArmL, 12, 0, -4)),
            K(0.75f, (Spine, 24, 0, 0), (Chest, 12, 0, 0), (Head, 10, 0, 0), (UpperArmR, -30, -46, -4), (ForearmR, -104, 0, 0), (UpperArmL, 12, 0, -4)),
            K(1f)),

        // victory
        new(
            K(0f),
            K(0.2f, new Vector3(0, -0.1f, 0), (ThighL, -30, 0, 0), (ShinL, 50, 0, 0), (ThighR, -30, 0, 0), (ShinR, 50, 0, 0), (UpperArmL, -20, 0, -10), (UpperArmR, -20, 0, 10), (ForearmL, -90, 0, 0), (ForearmR, -90, 0, 0)),
            K(0.38f, new Vector3(0, 0.26f, 0), (UpperArmL, -170, 0, -14), (UpperArmR, -170, 0, 14), (ForearmL, -30, 0, 0), (ForearmR, -30, 0, 0), (Head, -18, 0, 0), (ShinL, 20, 0, 0), (ShinR, 30, 0, 0)),
            K(0.55f, new Vector3(0, -0.02f, 0), (UpperArmL, -160, 0, -20), (UpperArmR, -160, 0, 20), (ForearmL, -40, 0, 0), (ForearmR, -40, 0, 0), (Head, -14, 0, 0)),
            K(0.7f, (UpperArmL, -110, 0, -20), (UpperArmR, -170, 0, 14), (ForearmL, -90, 0, 0), (ForearmR, -30, 0, 0), (Head, -14, 0, 0)),
            K(0.85f, (UpperArmL, -110, 0, -20), (UpperArmR, -140, 0, 14), (ForearmL, -90, 0, 0), (ForearmR, -80, 0, 0), (Head, -10, 0, 0)),
            K(1f)),

        // blow_kiss
        new(
            K(0f),
            K(0.3f, (UpperArmR, -58, -34, -10), (ForearmR, -136, 0, 0), (Head, 6, 0, -8)),
            K(0.45f, (UpperArmR, -60, -36, -10), (ForearmR, -140, 0, 0), (Head, 8, 0, -10)),
            K(0.65f, (UpperArmR, -95, 0, 30), (ForearmR, -8, 0, 0), (HandR, -30, 0, 0), (Head, -6, 0, 8), (Chest, 0, -10, 0)),
            K(0.82f, (UpperArmR, -92, 0, 34), (ForearmR, -10, 0, 0), (HandR, -30, 0, 0), (Head, -6, 0, 8)),
            K(1f)),

        // shake_fist
        new(
            K(0f),
            K(0.22f, (UpperArmR, -140, 0, 24), (ForearmR, -70, 0, 0), (Chest, -8, 0, 0), (Head, -12, 0, 0)),
            K(0.36f, (UpperArmR, -146, 0, 24), (ForearmR, -50, 0, 0), (Chest, -8, 0, 0), (Head, -14, 0, 0)),
            K(0.5f, (UpperArmR, -140, 0, 24), (ForearmR, -74, 0, 0), (Chest, -8, 0, 0), (Head, -12, 0, 0)),
            K(0.64f, (UpperArmR, -146, 0, 24), (ForearmR, -50, 0, 0), (Chest, -8, 0, 0), (Head, -14, 0, 0)),
            K(0.78f, (UpperArmR, -140, 0, 24), (ForearmR, -74, 0, 0), (Chest, -8, 0, 0), (Head, -12, 0, 0)),
            K(1f)),

        // sigh
        new(
            K(0f),
            K(0.3f, (ShoulderL, 0, 0, 8), (ShoulderR, 0, 0, -8), (Chest, -8, 0, 0), (Head, -10, 0, 0)),
            K(0.55f, (ShoulderL, 0, 0, -6), (ShoulderR, 0, 0, 6), (Spine, 8, 0, 0), (Chest, 10, 0, 0), (Head, 24, 0, 0), (UpperArmL, 4, 0, 4), (UpperArmR, 4, 0, -4)),
            K(0.8f, (ShoulderL, 0, 0, -6), (ShoulderR, 0, 0, 6), (Spine, 8, 0, 0), (Chest, 10, 0, 0), (Head, 22, 0, 0), (UpperArmL, 4, 0, 4), (UpperArmR, 4, 0, -4)),
            K(1f)),

        // punch
        new(
            K(0f),
            K(0.3f, new Vector3(0, -0.05f, -0.02f), (Chest, 0, 34, 0), (UpperArmR, 26, 0, 10), (ForearmR, -110, 0, 0), (UpperArmL, -50, 0, -10), (ForearmL, -100, 0, 0), (ThighL, -20, 0, 0), (ShinL, 30, 0, 0)),
            K(0.45f, new Vector3(0, -0.05f, 0.1f), (Spine, 8, -14, 0), (Chest, 0, -34, 0), (UpperArmR, -90, 0, -8), (ForearmR, -6, 0, 0), (UpperArmL, -40, 0, -10), (ForearmL, -110, 0, 0), (ThighL, -30, 0, 0), (ShinL, 30, 0, 0)),
            K(0.65f, new Vector3(0, -0.05f, 0.09f), (Spine, 8, -12, 0), (Chest, 0, -30, 0), (UpperArmR, -88, 0, -8), (ForearmR, -8, 0, 0), (UpperArmL, -40, 0, -10), (ForearmL, -110, 0, 0), (ThighL, -28, 0, 0), (ShinL, 28, 0, 0)),
            K(1f)),

        // drunk
        new(
            K(0f, new Vector3(-0.05f, -0.03f, 0), (Hips, 0, 0, 5), (Spine, 6, 0, -10), (Head, 10, 0, 16), (UpperArmL, 6, 0, -24), (UpperArmR, -10, 0, 10), (ShinL, 14, 0, 0)),
            K(0.5f, new Vector3(0.05f, -0.03f, 0), (Hips, 0, 0, -5), (Spine, 6, 0, 10), (Head, 10, 0, -16), (UpperArmL, -10, 0, -10), (UpperArmR, 6, 0, 24), (ShinR, 14, 0, 0)),
            K(1f, new Vector3(-0.05f, -0.03f, 0), (Hips, 0, 0, 5), (Spine, 6, 0, -10), (Head, 10, 0, 16), (UpperArmL, 6, 0, -24), (UpperArmR, -10, 0, 10), (ShinL, 14, 0, 0))),

        // sit2: cross-legged
        Seated(
            (ThighL, -80, 30, -48), (ShinL, 128, 0, 0), (ThighR, -80, -30, 48), (ShinR, 128, 0, 0), (FootL, 10, 0, 0), (FootR, 10, 0, 0),
            (Spine, 4, 0, 0), (UpperArmL, -30, 0, -12), (UpperArmR, -30, 0, 12), (ForearmL, -36, 0, 0), (ForearmR, -36, 0, 0)),

        // defeat: down on one knee
        new(
            K(0f),
            K(0.35f, new Vector3(0, -0.46f, 0), (ThighL, -92, 0, 0), (ShinL, 92, 0, 0), (ThighR, -2, 0, 0), (ShinR, 96, 0, 0), (FootR, 40, 0, 0), (Spine, 24, 0, 0), (Head, 26, 0, 0), (UpperArmL, -20, 0, 0), (UpperArmR, 0, 0, 4)),
            K(0.85f, new Vector3(0, -0.46f, 0), (ThighL, -92, 0, 0), (ShinL, 92, 0, 0), (ThighR, -2, 0, 0), (ShinR, 96, 0, 0), (FootR, 40, 0, 0), (Spine, 30, 0, 0), (Chest, 6, 0, 0), (Head, 30, 0, 0), (UpperArmL, -22, 0, 0), (UpperArmR, 0, 0, 4)),
            K(1f)),

        // stretch
        new(
            K(0f),
            K(0.3f, new Vector3(0, 0.03f, 0), (UpperArmL, -172, 0, 10), (UpperArmR, -172, 0, -10), (ForearmL, 10, 0, 0), (ForearmR, 10, 0, 0), (Chest, -14, 0, 0), (Head, -16, 0, 0), (FootL, 14, 0, 0), (FootR, 14, 0, 0)),
            K(0.55f, new Vector3(0, 0.01f, 0), (Spine, 0, 0, 14), (UpperArmL, -168, 0, 6), (UpperArmR, -172, 0, -8), (Chest, -6, 0, 8), (Head, -6, 0, 6)),
            K(0.8f, new Vector3(0, 0.01f, 0), (Spine, 0, 0, -14), (UpperArmL, -172, 0, 8), (UpperArmR, -168, 0, -6), (Chest, -6, 0, -8), (Head, -6, 0, -6)),
            K(1f)),
    };

    // Interactions by number: use, fishing, opening a chest, submerging, picking from the ground, picking at waist height, chopping wood.
    private static readonly PoseClip[] InteractionClips =
    {
        new(
            K(0f),
            K(0.4f, (Spine, 10, 0, 0), (UpperArmR, -76, 0, -6), (ForearmR, -6, 0, 0)),
            K(0.6f, (Spine, 10, 0, 0), (UpperArmR, -72, 0, -6), (ForearmR, -10, 0, 0)),
            K(1f)),
        new(
            K(0f, (UpperArmR, -50, -16, -8), (ForearmR, -50, 0, 0), (UpperArmL, -48, 24, 16), (ForearmL, -64, 0, 0), (Spine, 6, 0, 0)),
            K(0.5f, (UpperArmR, -58, -16, -8), (ForearmR, -56, 0, 0), (UpperArmL, -54, 24, 16), (ForearmL, -68, 0, 0), (Spine, 8, 0, 0), (Head, 6, 0, 0)),
            K(1f, (UpperArmR, -50, -16, -8), (ForearmR, -50, 0, 0), (UpperArmL, -48, 24, 16), (ForearmL, -64, 0, 0), (Spine, 6, 0, 0))),
        new(
            K(0f),
            K(0.35f, new Vector3(0, -0.34f, 0), (ThighL, -72, 0, -8), (ShinL, 110, 0, 0), (ThighR, -72, 0, 8), (ShinR, 110, 0, 0), (FootL, -30, 0, 0), (FootR, -30, 0, 0), (Spine, 30, 0, 0), (UpperArmL, -62, 0, -6), (UpperArmR, -62, 0, 6), (ForearmL, 8, 0, 0), (ForearmR, 8, 0, 0)),
            K(0.65f, new Vector3(0, -0.3f, 0), (ThighL, -68, 0, -8), (ShinL, 104, 0, 0), (ThighR, -68, 0, 8), (ShinR, 104, 0, 0), (FootL, -28, 0, 0), (FootR, -28, 0, 0), (Spine, 18, 0, 0), (Chest, -10, 0, 0), (UpperArmL, -110, 0, -8), (UpperArmR, -110, 0, 8)),
            K(1f)),
        new(
            K(0f),
            K(0.3f, new Vector3(0, -0.14f, 0), (ThighL, -30, 0, 0), (ShinL, 50, 0, 0), (ThighR, -30, 0, 0), (ShinR, 50, 0, 0), (UpperArmL, -170, 0, 6), (UpperArmR, -170, 0, -6)),
            K(1f, new Vector3(0, -1.6f, 0), (UpperArmL, -176, 0, 4), (UpperArmR, -176, 0, -4))),
        new(
            K(0f),
            K(0.4f, new Vector3(0, -0.22f, 0), (Spine, 46, 0, 0), (Chest, 16, 0, 0), (Head, -20, 0, 0), (ThighL, -52, 0, 0), (ShinL, 68, 0, 0), (ThighR, -26, 0, 0), (ShinR, 52, 0, 0), (FootL, -14, 0, 0), (UpperArmR, -56, 0, -5), (ForearmR, 8, 0, 0)),
            K(0.6f, new Vector3(0, -0.2f, 0), (Spine, 42, 0, 0), (Chest, 12, 0, 0), (Head, -16, 0, 0), (ThighL, -48, 0, 0), (ShinL, 62, 0, 0), (ThighR, -24, 0, 0), (ShinR, 48, 0, 0), (UpperArmR, -46, 0, -5), (ForearmR, -30, 0, 0)),
            K(1f)),
        new(
            K(0f),
            K(0.4f, (Spine, 14, 0, 0), (UpperArmR, -64, 0, -10), (ForearmR, -18, 0, 0), (Head, 8, 0, 0)),
            K(0.6f, (Spine, 12, 0, 0), (UpperArmR, -50, 0, -10), (ForearmR, -60, 0, 0)),
            K(1f)),
        new(
            K(0f, (UpperArmR, -60, 0, 4), (ForearmR, -30, 0, 0), (UpperArmL, -60, 0, 20), (ForearmL, -40, 0, 0)),
            K(0.4f, new Vector3(0, 0.02f, -0.02f), (Spine, -8, 0, 0), (Chest, -12, 0, 0), (UpperArmR, -160, 0, -10), (ForearmR, -10, 0, 0), (UpperArmL, -150, 0, 30), (ForearmL, -30, 0, 0)),
            K(0.55f, new Vector3(0, -0.06f, 0.04f), (Spine, 20, 0, 0), (Chest, 16, 0, 0), (UpperArmR, -50, 0, 4), (ForearmR, -20, 0, 0), (UpperArmL, -48, 0, 24), (ForearmL, -30, 0, 0)),
            K(1f, (UpperArmR, -60, 0, 4), (ForearmR, -30, 0, 0), (UpperArmL, -60, 0, 20), (ForearmL, -40, 0, 0))),
    };

    // NPC resting emotes by value.
    private static readonly PoseClip[] NpcClips =
    {
        new(K(0f)),
        Held(new Vector3(0.03f, 0, 0), (Hips, 0, 0, 5), (Spine, 0, 0, -6), (UpperArmR, 10, -30, 36), (ForearmR, -100, 0, 0), (ThighL, 0, 0, -3), (ShinL, 12, 0, 0), (Head, 0, 0, 6)),
        Held(Vector3.Zero, (UpperArmL, -62, 20, -6), (ForearmL, -104, 0, 0), (Head, 16, -16, 0)),
        EmoteClipsFor(17),
        EmoteClipsFor(1),
        EmoteClipsFor(18),
        Held(Vector3.Zero, (UpperArmL, -36, 40, -4), (ForearmL, -100, 22, 0), (UpperArmR, -36, -40, 4), (ForearmR, -100, -22, 0), (Head, 6, 0, 0), (Chest, -4, 0, 0)),
        Held(Vector3.Zero, (Chest, 10, 0, 0), (Head, 26, 0, 0), (ShoulderL, 0, 0, -6), (ShoulderR, 0, 0, 6), (UpperArmL, 6, 0, 4), (UpperArmR, 6, 0, -4)),
        Held(Vector3.Zero, (UpperArmR, -42, -22, -6), (ForearmR, -138, 0, 0), (UpperArmL, -26, 38, 0), (ForearmL, -96, 0, 0), (Head, 8, 0, 6)),
        new(
            K(0f, (UpperArmL, -112, 0, -50), (ForearmL, -122, 0, 0), (UpperArmR, -112, 0, 50), (ForearmR, -122, 0, 0), (Head, 0, -10, 0)),
            K(0.5f, (UpperArmL, -112, 0, -50), (ForearmL, -122, 0, 0), (UpperArmR, -112, 0, 50), (ForearmR, -122, 0, 0), (Head, 6, 10, 0)),
            K(1f, (UpperArmL, -112, 0, -50), (ForearmL, -122, 0, 0), (UpperArmR, -112, 0, 50), (ForearmR, -122, 0, 0), (Head, 0, -10, 0))),
        Held(Vector3.Zero, (UpperArmL, 26, -30, -4), (ForearmL, -40, 0, 0), (UpperArmR, 26, 30, 4), (ForearmR, -40, 0, 0), (Chest, -4, 0, 0)),
        Held(Vector3.Zero, (UpperArmR, -112, 0, 10), (ForearmR, -44, 0, 0), (Head, -8, 8, 0)),
        Held(Vector3.Zero, (UpperArmL, 10, 30, -40), (ForearmL, -100, 0, 0), (UpperArmR, 10, -30, 40), (ForearmR, -100, 0, 0), (Chest, -6, 0, 0), (Head, -4, 0, 0)),
        Held(Vector3.Zero, (UpperArmL, -80, 0, 6), (ForearmL, -10, 0, 0), (UpperArmR, -80, 0, -6), (ForearmR, -10, 0, 0), (Spine, 6, 0, 0)),
        Held(Vector3.Zero, (UpperArmR, -174, 0, 4), (ForearmR, -4, 0, 0), (Head, -6, 0, 0)),
    };

    /// <summary>
    /// Called while the static fields are being initialised, which happens in textual order.
    /// EmoteClips must therefore stay declared above NpcClips; otherwise the array would still be
    /// null here and the whole class would fail to initialise. Both tables then share one clip
    /// object, which works because a clip keeps no playback state.
    /// </summary>
    private static PoseClip EmoteClipsFor(int emote) => EmoteClips[emote];

    /// <summary>A held pose that breathes a little over its loop.</summary>
    private static PoseClip Held(Vector3 hips, params (PuppetJoint Joint, float X, float Y, float Z)[] joints)
    {
        // One slot more than the pose itself, for the breathing entry. An empty joint list is fine
        // too and gives a clip that merely breathes.
        var breathing = new (PuppetJoint, float, float, float)[joints.Length + 1];
        joints.CopyTo(breathing, 0);
        // The entry is appended and not merged. If the pose already lists the chest, both entries
        // are added when the key is applied: a chest at 10 degrees becomes 10 - 2 = 8 in the
        // middle of the loop.
        breathing[^1] = (Chest, -2f, 0f, 0f);
        // The first and last keys are equal, so the clip can repeat without a jump. The hips
        // offset is the same in all three keys, which leaves the chest as the one thing that
        // moves; at t = 0.25 it is at -1.
        return new PoseClip(K(0f, hips, joints), K(0.5f, hips, breathing), K(1f, hips, joints));
    }

    /// <summary>Sitting on the ground, breathing.</summary>
    private static PoseClip Seated(params (PuppetJoint Joint, float X, float Y, float Z)[] joints) =>
        Held(new Vector3(0, -0.86f, -0.04f), joints);

    /// <summary>
    /// Builds its keys in a loop, since a clap is the same two arm poses taking turns. It runs
    /// once, while EmoteClips is being initialised, so the list costs nothing during evaluation.
    /// </summary>
    private static PoseClip Clap()
    {
        // The palms are brought together mainly by the y turn of the upper arms, 30 degrees when
        // open and 46 when shut, with the sign reversed between left and right.
        var open = new (PuppetJoint, float, float, float)[] { (UpperArmL, -64, 30, 0), (UpperArmR, -64, -30, 0), (ForearmL, -54, 0, 0), (ForearmR, -54, 0, 0) };
        var shut = new (PuppetJoint, float, float, float)[] { (UpperArmL, -66, 46, 0), (UpperArmR, -66, -46, 0), (ForearmL, -58, 0, 0), (ForearmR, -58, 0, 0) };
        // The empty first key lets the arms rise from idle to the first open pose over the first
        // 0.12 of the clip.
        var keys = new List<PoseKey> { K(0f) };
        for (var i = 0; i < 6; i++)
        {
            // Times are 0.12, 0.25, 0.38, 0.51, 0.64 and 0.77; even steps are open and odd ones
            // shut, which makes three claps. The times must not pass 1: with eight steps the last
            // would be at 1.03, the closing key would go backward in time, and the PoseClip
            // constructor would throw.
            keys.Add(K(0.12f + (i * 0.13f), i % 2 == 0 ? open : shut));
        }

        // After the last clap at 0.77 the arms ease back to idle, so the clip also ends where it
        // began.
        keys.Add(K(1f));
        return new PoseClip(keys.ToArray());
    }
}
