using Quelvarin.Engine.Animation;

namespace Quelvarin.Game.Puppets;

/// <summary>The joints of the puppet rig, parents before children.</summary>
public enum PuppetJoint
{
    Hips,
    Spine,
    Chest,
    Neck,
    Head,
    ShoulderL,
    UpperArmL,
    ForearmL,
    HandL,
    ShoulderR,
    UpperArmR,
    ForearmR,
    HandR,
    ThighL,
    ShinL,
    FootL,
    ThighR,
    ShinR,
    FootR,
}

/// <summary>
/// A skeleton definition of the puppet rig: where each joint sits in its parent's space at rest.
/// The puppet is built at twice its size in the world (a male body type scales it by one half),
/// standing on its root with the head near 2.5 units and facing +z.
/// </summary>
public sealed class PuppetSkeleton : AnimatorAvatar
{
    public const int JointCount = 19;

    private static readonly PuppetJoint?[] ParentTable =
    {
        null, PuppetJoint.Hips, PuppetJoint.Spine, PuppetJoint.Chest, PuppetJoint.Neck,
        PuppetJoint.Chest, PuppetJoint.ShoulderL, PuppetJoint.UpperArmL, PuppetJoint.ForearmL,
        PuppetJoint.Chest, PuppetJoint.ShoulderR, PuppetJoint.UpperArmR, PuppetJoint.ForearmR,
        PuppetJoint.Hips, PuppetJoint.ThighL, PuppetJoint.ShinL,
        PuppetJoint.Hips, PuppetJoint.ThighR, PuppetJoint.ShinR,
    };

    private readonly Vector3[] rest;

    private PuppetSkeleton(string name, float shoulderX, float thighX, float hipsY)
        : base(name)
    {
        rest = new Vector3[JointCount];
        rest[(int)PuppetJoint.Hips] = new Vector3(0, hipsY, 0);
        rest[(int)PuppetJoint.Spine] = new Vector3(0, 0.12f, 0);
        rest[(int)PuppetJoint.Chest] = new Vector3(0, 0.26f, 0);
        rest[(int)PuppetJoint.Neck] = new Vector3(0, 0.36f, 0);
        rest[(int)PuppetJoint.Head] = new Vector3(0, 0.09f, 0);
        rest[(int)PuppetJoint.ShoulderL] = new Vector3(-shoulderX, 0.3f, 0);
        rest[(int)PuppetJoint.UpperArmL] = new Vector3(-0.09f, 0, 0);
        rest[(int)PuppetJoint.ForearmL] = new Vector3(0, -UpperArmLength, 0);
        rest[(int)PuppetJoint.HandL] = new Vector3(0, -ForearmLength, 0);
        rest[(int)PuppetJoint.ThighL] = new Vector3(-thighX, -0.05f, 0);
        rest[(int)PuppetJoint.ShinL] = new Vector3(0, -ThighLength, 0);
        rest[(int)PuppetJoint.FootL] = new Vector3(0, -ShinLength, 0);
        for (var i = (int)PuppetJoint.ShoulderL; i <= (int)PuppetJoint.HandL; i++)
        {
            rest[i + 4] = rest[i] with { X = -rest[i].X };
        }

        for (var i = (int)PuppetJoint.ThighL; i <= (int)PuppetJoint.FootL; i++)
        {
            rest[i + 3] = rest[i] with { X = -rest[i].X };
        }
    }

    public const float UpperArmLength = 0.34f;
    public const float ForearmLength = 0.3f;
    public const float ThighLength = 0.43f;
    public const float ShinLength = 0.42f;

    public static PuppetSkeleton Male { get; } = new("male", 0.2f, 0.13f, 1.02f);

    public static PuppetSkeleton Female { get; } = new("female", 0.185f, 0.14f, 1.02f);

    public static PuppetJoint? ParentOf(PuppetJoint joint) => ParentTable[(int)joint];

    public Vector3 RestPosition(PuppetJoint joint) => rest[(int)joint];
}
