namespace Quelvarin.Game.Puppets;

/// <summary>The body types of puppets; the server's numbers are these values.</summary>
public enum body_types
{
    male = 0,
    female = 1,
    dwarf_male = 2,
    dwarf_female = 3,
    ice_warrior = 4,
    katalyn = 5,
    imp = 6,
    female_child = 7,
    kobold = 8,
    mako = 9,
}

/// <summary>
/// How a body type sizes a puppet: its own scale, its height offset from the recorded position
/// (null leaves the position alone), its skeleton, the head extras' scale and the overhead anchor
/// (null leaves them alone).
/// </summary>
public readonly record struct BodyTypeSettings(Vector3 Scale, float? HeightOffset, bool FemaleSkeleton, float? HeadExtrasScale, Vector3? OverheadAnchor)
{
    private static readonly BodyTypeSettings[] Table =
    {
        new(new Vector3(0.5f, 0.5f, 0.5f), 0f, false, 1f, new Vector3(0, 2.7f, 0)),
        new(new Vector3(0.54f, 0.54f, 0.54f), -0.078f, true, 0.8f, new Vector3(0, 2.55f, 0)),
        new(new Vector3(0.5f, 0.4f, 0.5f), 0.184f, false, 1f, new Vector3(0, 2.2f, 0)),
        new(new Vector3(0.54f, 0.44f, 0.54f), 0.134f, true, 0.8f, new Vector3(0, 2.2f, 0)),
        new(new Vector3(0.6f, 0.6f, 0.6f), 0f, false, 1f, null),
        new(new Vector3(0.57f, 0.57f, 0.57f), -0.12f, true, 0.8f, new Vector3(0, 2.55f, 0)),
        new(new Vector3(0.3f, 0.3f, 0.3f), 0f, false, 1f, null),
        new(new Vector3(0.45f, 0.45f, 0.45f), 0f, true, 0.8f, null),
        new(new Vector3(0.25f, 0.25f, 0.25f), 0f, false, 1f, null),
        new(new Vector3(0.56f, 0.56f, 0.56f), null, false, null, null),
    };

    public static bool IsKnown(int bodyType) => bodyType >= 0 && bodyType < Table.Length;

    public static BodyTypeSettings For(body_types bodyType) => Table[(int)bodyType];
}

/// <summary>
/// The three values a shine percent stands for: 0 to 1 is a plain upgrade level, above 1 up to 2 the
/// same level ascended, from 10 the excellent range (10 to 11 mapped onto 0.5 to 1), above 11 up to 12
/// excellent and ascended. Pieces read the raw value as it arrives from the server.
/// </summary>
public readonly record struct PuppetShine(float Upgrade, float Excellent, float Ascended)
{
    public static PuppetShine From(float shinePercent)
    {
        var s = shinePercent;
        var ascended = (s > 1f && s <= 2f) || (s > 11f && s <= 12f) ? 1f : 0f;
        var p = ascended == 1f ? s - 1f : s;
        var excellent = s >= 10f ? 1f : 0f;
        var upgrade = s >= 10f ? ((p - 10f) * 0.5f) + 0.5f : p;
        return new PuppetShine(upgrade, excellent, ascended);
    }
}
