namespace Quelvarin.Game.Puppets;

/// <summary>Joint angles (Euler degrees, on top of the rest pose) and a hips offset: one pose of the rig.</summary>
public sealed class PuppetPose
{
    public readonly Vector3[] Angles = new Vector3[PuppetSkeleton.JointCount];

    public Vector3 HipsOffset;

    public void Clear()
    {
        Array.Clear(Angles);
        HipsOffset = Vector3.Zero;
    }

    public void CopyFrom(PuppetPose other)
    {
        Array.Copy(other.Angles, Angles, Angles.Length);
        HipsOffset = other.HipsOffset;
    }

    /// <summary>this += other × weight.</summary>
    public void Add(PuppetPose other, float weight)
    {
        for (var i = 0; i < Angles.Length; i++)
        {
            Angles[i] += other.Angles[i] * weight;
        }

        HipsOffset += other.HipsOffset * weight;
    }

    /// <summary>this = this + (toward − this) × t.</summary>
    public void LerpTo(PuppetPose toward, float t)
    {
        for (var i = 0; i < Angles.Length; i++)
        {
            Angles[i] += (toward.Angles[i] - Angles[i]) * t;
        }

        HipsOffset += (toward.HipsOffset - HipsOffset) * t;
    }

    public void Rot(PuppetJoint joint, float x, float y, float z) => Angles[(int)joint] += new Vector3(x, y, z);

    public void Rot(PuppetJoint joint, Vector3 euler) => Angles[(int)joint] += euler;
}

/// <summary>One joint's angles at a key of a clip.</summary>
public readonly record struct PoseJointKey(PuppetJoint Joint, Vector3 Euler);

/// <summary>A key of a clip: at a normalised time, angles for some joints (the others 0) and a hips offset.</summary>
public sealed class PoseKey
{
    public PoseKey(float time, Vector3 hips, PoseJointKey[] joints)
    {
        Time = time;
        Hips = hips;
        Joints = joints;
    }

    public float Time { get; }

    public Vector3 Hips { get; }

    public PoseJointKey[] Joints { get; }
}

/// <summary>
/// A procedural pose over normalised time: keys of joint angles joined by eased interpolation.
/// The angles are added to whatever pose they are applied on, so a clip is written as changes
/// from a stance.
/// </summary>
public sealed class PoseClip
{
    private readonly PoseKey[] keys;

    public PoseClip(params PoseKey[] keys)
    {
        if (keys.Length == 0)
        {
            throw new ArgumentException("A clip needs at least one key.", nameof(keys));
        }

        for (var i = 1; i < keys.Length; i++)
        {
            if (keys[i].Time < keys[i - 1].Time)
            {
                throw new ArgumentException("The keys of a clip go forward in time.", nameof(keys));
            }
        }

        this.keys = keys;
    }

    /// <summary>Adds the clip at normalised time t, scaled by weight, to the pose.</summary>
    public void AddTo(PuppetPose pose, float t, float weight = 1f)
    {
        if (t <= keys[0].Time || keys.Length == 1)
        {
            AddKey(pose, keys[0], weight);
            return;
        }

        for (var i = 1; i < keys.Length; i++)
        {
            if (t <= keys[i].Time)
            {
                var a = keys[i - 1];
                var b = keys[i];
                var span = b.Time - a.Time;
                var s = span <= 1e-6f ? 1f : (t - a.Time) / span;
                s = s * s * (3f - (2f * s));
                AddKey(pose, a, weight * (1f - s));
                AddKey(pose, b, weight * s);
                return;
            }
        }

        AddKey(pose, keys[^1], weight);
    }

    private static void AddKey(PuppetPose pose, PoseKey key, float weight)
    {
        if (weight == 0f)
        {
            return;
        }

        var joints = key.Joints;
        for (var i = 0; i < joints.Length; i++)
        {
            pose.Angles[(int)joints[i].Joint] += joints[i].Euler * weight;
        }

        pose.HipsOffset += key.Hips * weight;
    }

    /// <summary>A key: time, then (joint, x, y, z) angles in degrees.</summary>
    public static PoseKey K(float time, params (PuppetJoint Joint, float X, float Y, float Z)[] joints) => K(time, Vector3.Zero, joints);

    /// <summary>A key with a hips offset.</summary>
    public static PoseKey K(float time, Vector3 hips, params (PuppetJoint Joint, float X, float Y, float Z)[] joints)
    {
        var list = new PoseJointKey[joints.Length];
        for (var i = 0; i < joints.Length; i++)
        {
            list[i] = new PoseJointKey(joints[i].Joint, new Vector3(joints[i].X, joints[i].Y, joints[i].Z));
        }

        return new PoseKey(time, hips, list);
    }
}
