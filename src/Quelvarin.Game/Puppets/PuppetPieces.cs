/*
 * Builds a fixed catalogue that describes, for a jointed figure, the meshes of its body, clothes,
 * gear and pets. The first read of All runs BuildAll, whose group methods append definitions to
 * one list; On, OnExtras, Both and Join make the objects, and Piece gives them their mesh keys. No
 * geometry is made at that point: a definition stores delegates that draw when they are handed a
 * MeshBuilder. Inside a delegate, SubMesh picks a material by its position in the object's
 * Materials, and Matrix places the shapes that follow. Both settings stay in force until
 * reassigned, so the order of statements in a delegate matters. The face looks along +z, +y is up,
 * and a side of -1 or 1 mirrors x.
 */
using Quelvarin.Engine.Rendering;
using static Quelvarin.Game.Puppets.PuppetJoint;
using static Quelvarin.Game.Puppets.PuppetShapes;

namespace Quelvarin.Game.Puppets;

/// <summary>
/// Values are powers of two so that a piece can carry several at once: the living eyes are Face |
/// NakedEyes, which is 4 + 64 = 68. A new flag needs the next unused bit, 2048, or it would read as
/// a mix of existing ones.
/// </summary>
[Flags]
public enum PieceFlags
{
    /// <summary>
    /// Carried by pieces that claim none of the slots below, such as the shirt, the plate armour,
    /// the gauntlets, the cape and the pets.
    /// </summary>
    None = 0,
    Hair = 1,
    Beard = 2,
    /// <summary>
    /// Shared by the living eyes and the dead eyes. NakedEyes is set on the living ones alone,
    /// which is what tells the two apart.
    /// </summary>
    Face = 4,
    /// <summary>
    /// Set on the boots and on the greaves, both of which enclose the bare foot drawn by the body
    /// piece.
    /// </summary>
    Feet = 8,
    WeaponHand = 16,
    Shield = 32,
    NakedEyes = 64,
    /// <summary>
    /// Set on the helmets. Their dome is a shell grown 0.055 beyond the scalp, while ponytails,
    /// buns and spikes reach well past that and would stick out through it.
    /// </summary>
    HidesHair = 128,
    HidesBeard = 256,
    HidesFace = 512,
    HidesFeet = 1024,
}

/// <summary>
/// One object of a piece: where it hangs (a <see cref="PuppetJoint"/> index, or <see cref="HeadExtras"/>),
/// its mesh and the material of each sub-mesh ("Base", "Detail" or a fixed palette colour).
/// </summary>
public sealed record PuppetPiecePart(int Mount, string MeshKey, IReadOnlyList<string> Materials, Action<MeshBuilder> Build)
{
    /// <summary>Mount of the head extras' container instead of a joint.</summary>
    public const int HeadExtras = -1;

    /// <summary>Mount of the pet follower: the piece walks beside the figure, in world units.</summary>
    public const int PetFollower = -2;
}

/// <summary>A wearable piece: its detail id, its slot flags and its objects.</summary>
public sealed record PuppetPieceDefinition(string Id, PieceFlags Flags, IReadOnlyList<PuppetPiecePart> Parts);

/// <summary>
/// Every wearable piece of the puppet: the body (body, head, hands, eyes 1–20 and the dead eyes,
/// hair 1–25, beards 1–4, head extras 1–15, shirt, pants, boots), the class gear, more weapons and
/// armour, a cape, wings, auras and pets, and one generic piece per slot for detail ids the puppet does not carry.
/// </summary>
public static class PuppetPieces
{
    /// <summary>
    /// Bounds the loop that creates hair1 to hair25. HairStyle has cases 1 to 24 and its default
    /// draws 25, so raising this number without adding a case gives further copies of the very long
    /// hair.
    /// </summary>
    public const int HairStyles = 25;
    /// <summary>
    /// Four eye shapes times five iris colours. Eyes wraps its arithmetic, so a number 21 would
    /// come out the same as number 1 instead of failing.
    /// </summary>
    public const int EyeStyles = 20;
    /// <summary>
    /// Beard draws styles 1 to 3 by case and style 4 by its default, so a fifth style needs its own
    /// case to look different.
    /// </summary>
    public const int BeardStyles = 4;
    /// <summary>
    /// HeadExtra has arms for 1 to 14 and draws 15 through its discard arm. A sixteenth would
    /// repeat that last pair of horns until it has an arm of its own.
    /// </summary>
    public const int HeadExtraStyles = 15;

    /// <summary>
    /// Material name of the main colour. In pieces that use both names it is passed first, so it
    /// answers to sub-mesh 0 and Detail to sub-mesh 1; swapping them in a call swaps the colours of
    /// the mesh.
    /// </summary>
    private const string B = "Base";
    private const string D = "Detail";

    // Built on first use, after the other tables of this class.
    private static readonly Lazy<PuppetPieceDefinition[]> Definitions = new(BuildAll);

    /// <summary>
    /// The first read builds the list and later reads return the same array. Lazy's default mode
    /// lets one thread build while others wait, and if BuildAll throws, the same exception is
    /// thrown again on later reads.
    /// </summary>
    public static IReadOnlyList<PuppetPieceDefinition> All => Definitions.Value;

    /// <summary>
    /// Runs once, through Definitions. It reads static tables such as IrisColours, WingIds and
    /// PetIds, so it must not run while the fields of this class are still being initialised.
    /// </summary>
    private static PuppetPieceDefinition[] BuildAll()
    {
        var list = new List<PuppetPieceDefinition>();
        Body(list);
        Clothes(list);
        // Styles count from 1, because the number is part of the id (eyes1, eyes2 and so on) and
        // the style switches start at 1 too.
        for (var n = 1; n <= EyeStyles; n++)
        {
            list.Add(Eyes("eyes" + n, n));
        }

        // The fallback id gets style 1 of its family under a name of its own. Hair, beards and
        // head extras repeat this pattern, so changing style 1 of a family changes its fallback as
        // well.
        list.Add(Eyes(PuppetDetailFallback.Eyes, 1));
        // DeadEyes does not choose a sub-mesh, so it draws into the one the builder starts with,
        // and a single material is enough.
        list.Add(Piece("eyes_dead", PieceFlags.Face, On(Head, DeadEyes, "pupil")));
        for (var n = 1; n <= HairStyles; n++)
        {
            list.Add(Hair("hair" + n, n));
        }

        list.Add(Hair(PuppetDetailFallback.Hair, 1));
        for (var n = 1; n <= BeardStyles; n++)
        {
            list.Add(Beard("beard" + n, n));
        }

        list.Add(Beard(PuppetDetailFallback.Beard, 1));
        for (var n = 1; n <= HeadExtraStyles; n++)
        {
            list.Add(HeadExtra("head_extra_" + n, n));
        }

        list.Add(HeadExtra(PuppetDetailFallback.HeadExtra, 1));
        Helmets(list);
        Armour(list);
        Weapons(list);
        Shields(list);
        Cosmetics(list);
        return list.ToArray();
    }

    /// <summary>
    /// Completes objects that On, OnExtras and the pet constructors leave with an empty mesh key.
    /// When the caller passes a ready array, as the results of Both and Join are, params hands over
    /// that same array, and its elements are replaced in place. It then becomes the definition's
    /// Parts, so two pieces must not be given one array: the second call would rename the meshes of
    /// the first.
    /// </summary>
    private static PuppetPieceDefinition Piece(string id, PieceFlags flags, params PuppetPiecePart[] parts)
    {
        for (var i = 0; i < parts.Length; i++)
        {
            // Keys are the id plus the position, such as "head/0" for the skull and "head/1" for
            // the neck. Inserting an object in the middle therefore renames those after it, and
            // two pieces with one id would end up with equal keys.
            parts[i] = parts[i] with { MeshKey = id + "/" + i };
        }

        return new PuppetPieceDefinition(id, flags, parts);
    }

    /// <summary>
    /// The order of the materials is the contract with the delegate: setting SubMesh to n draws in
    /// materials[n], so the delegate must stay below the number of names passed here.
    /// </summary>
    private static PuppetPiecePart On(PuppetJoint joint, Action<MeshBuilder> build, params string[] materials) =>
        new((int)joint, string.Empty, materials, build);

    /// <summary>
    /// Lets a head extra use the same head coordinates as hair and helmets although it hangs on a
    /// container with another origin: the wrapper shifts the drawing back by HeadExtrasOrigin
    /// before the delegate runs.
    /// </summary>
    private static PuppetPiecePart OnExtras(Action<MeshBuilder> build, params string[] materials) =>
        new(PuppetPiecePart.HeadExtras, string.Empty, materials, b =>
        {
            // Drawn in the head's space, then moved into the container's.
            b.Matrix = System.Numerics.Matrix4x4.CreateTranslation(-HeadExtrasOrigin);
            // The shift lives in b.Matrix, so a delegate that assigns Matrix itself discards it.
            // Such a delegate has to subtract HeadExtrasOrigin from its pose, as the scar,
            // freckles, war paint and third eye do.
            build(b);
        });

    /// <summary>
    /// Returns the left object first and the right one second, so the left gets the lower mesh key.
    /// One delegate serves both: it receives -1 for the left and 1 for the right, and an x offset
    /// multiplied by that value is mirrored. Delegates for symmetric shapes ignore it.
    /// </summary>
    private static PuppetPiecePart[] Both(PuppetJoint left, PuppetJoint right, Action<MeshBuilder, float> build, params string[] materials) =>
        new[] { On(left, b => build(b, -1f), materials), On(right, b => build(b, 1f), materials) };

    /// <summary>
    /// Flattens single objects from On and pairs from Both into a fresh array, keeping the order of
    /// the arguments, which in turn decides the mesh keys. The object parameter is what allows the
    /// two kinds to be mixed in one call.
    /// </summary>
    private static PuppetPiecePart[] Join(params object[] parts)
    {
        var list = new List<PuppetPiecePart>();
        foreach (var p in parts)
        {
            // There is no default case, so an argument of another type, or null, is skipped
            // silently and the compiler does not object. A missing limb can come from here.
            switch (p)
            {
                case PuppetPiecePart one:
                    list.Add(one);
                    break;
                case PuppetPiecePart[] many:
                    list.AddRange(many);
                    break;
            }
        }

        return list.ToArray();
    }

    // ---- The body ----

    private static void Body(List<PuppetPieceDefinition> list)
    {
        // The materials are skin, mouth and blush, drawn as sub-meshes 0, 1 and 2. The neck is a
        // second object on its own joint, so it can move separately from the skull.
        list.Add(Piece("head", PieceFlags.None,
            On(Head, b =>
            {
                b.SubMesh = 0;
                b.Ellipsoid(HeadCenter, HeadRadii, 12, 9);
                b.Frustum(new Vector3(0, 0.19f, 0.27f), new Vector2(0.06f, 0.05f), new Vector2(0.035f, 0.02f), 0.08f, new Vector3(0, 0, 0.025f));
                // A step of 2 visits -1 and 1 and skips 0, which gives one ear on either side of
                // the head. The same loop is used for mirrored pairs throughout.
                for (var side = -1; side <= 1; side += 2)
                {
                    b.Ellipsoid(new Vector3(side * 0.305f, 0.27f, -0.01f), new Vector3(0.045f, 0.075f, 0.06f), 6, 4);
                }

                b.SubMesh = 1;
                b.Box(new Vector3(0, 0.125f, 0.255f), new Vector3(0.09f, 0.018f, 0.03f));
                b.SubMesh = 2;
                for (var side = -1; side <= 1; side += 2)
                {
                    // After this assignment coordinates are relative to the pose, which is why the
                    // box sits at zero. The yaw has the sign of the side, so the two patches turn
                    // away from each other and follow the curve of the cheeks.
                    b.Matrix = MeshBuilder.Pose(new Vector3(side * 0.19f, 0.2f, 0.225f), new Vector3(0, side * 40f, 0));
                    b.Box(Vector3.Zero, new Vector3(0.07f, 0.035f, 0.02f));
                }
            }, B, "mouth", "blush"),
            On(Neck, b => b.Prism(new Vector3(0, -0.05f, 0), 0.095f, 0.09f, 0.2f, 8), B)));

        list.Add(Piece("hands", PieceFlags.None, Both(HandL, HandR, Hand, B)));

        // Join mixes three central objects with five mirrored pairs, 13 in total: chest, spine and
        // hips are body/0 to body/2, the arms body/3 to body/6, the legs body/7 to body/10 and the
        // feet body/11 and body/12. Limb segments start 0.02 above their joint, so neighbouring
        // pieces overlap there and a bent joint does not open a gap.
        list.Add(Piece("body", PieceFlags.None, Join(
            On(Chest, b =>
            {
                // The lower block runs from y -0.04 to 0.30, and the shoulder block begins at 0.30
                // with the same 0.52 by 0.27 outline, so they meet without a step. Changing the
                // height or the top size of one means changing the other.
                b.Frustum(new Vector3(0, -0.04f, 0), new Vector2(0.46f, 0.27f), new Vector2(0.52f, 0.27f), 0.34f);
                b.Frustum(new Vector3(0, 0.3f, 0), new Vector2(0.52f, 0.27f), new Vector2(0.28f, 0.2f), 0.08f);
            }, B),
            On(Spine, b => b.Frustum(new Vector3(0, -0.08f, 0), new Vector2(0.42f, 0.25f), new Vector2(0.46f, 0.27f), 0.36f), B),
            On(Hips, b => b.Frustum(new Vector3(0, -0.17f, 0), new Vector2(0.43f, 0.26f), new Vector2(0.43f, 0.26f), 0.3f), "underwear"),
            Both(UpperArmL, UpperArmR, (b, _) => { b.Segment(new Vector3(0, 0.02f, 0), new Vector3(0, -0.34f, 0), 0.07f, 0.062f, 7); b.Ellipsoid(Vector3.Zero, new Vector3(0.08f), 7, 4); }, B),
            Both(ForearmL, ForearmR, (b, _) => b.Segment(new Vector3(0, 0.02f, 0), new Vector3(0, -0.31f, 0), 0.062f, 0.052f, 7), B),
            Both(ThighL, ThighR, (b, _) => b.Segment(new Vector3(0, 0.02f, 0), new Vector3(0, -0.44f, 0), 0.095f, 0.075f, 7), B),
            Both(ShinL, ShinR, (b, _) => b.Segment(new Vector3(0, 0.02f, 0), new Vector3(0, -0.42f, 0), 0.072f, 0.06f, 7), B),
            Both(FootL, FootR, (b, _) => b.Frustum(new Vector3(0, -0.12f, 0.05f), new Vector2(0.13f, 0.26f), new Vector2(0.11f, 0.2f), 0.1f, new Vector3(0, 0, -0.03f)), B))));
    }

    /// <summary>
    /// Draws a palm, rounded knuckles and a thumb, hanging down from the wrist at y 0. It is passed
    /// to Both as it stands and receives the side from there.
    /// </summary>
    private static void Hand(MeshBuilder b, float side)
    {
        b.SubMesh = 0;
        b.Frustum(new Vector3(0, -0.14f, 0.005f), new Vector2(0.1f, 0.08f), new Vector2(0.115f, 0.09f), 0.15f);
        b.Ellipsoid(new Vector3(0, -0.135f, 0.01f), new Vector3(0.05f, 0.03f, 0.04f), 6, 3);
        // The minus sign puts the thumb on the opposite side of the hand from the arm's own side:
        // at x 0.025 for the left hand and -0.025 for the right.
        b.Segment(new Vector3(-side * 0.025f, -0.04f, 0.04f), new Vector3(-side * 0.03f, -0.1f, 0.065f), 0.024f, 0.02f, 5);
    }

    /// <summary>
    /// Garments are the body's shapes made a little larger, so the skin stays inside. The chest,
    /// for example, is 0.46 by 0.27 at its base on the body and 0.50 by 0.30 on the shirt, a margin
    /// of 0.02 at the sides and 0.015 front and back. Enlarging a body shape means checking the
    /// garment over it.
    /// </summary>
    private static void Clothes(List<PuppetPieceDefinition> list)
    {
        list.Add(Piece("shirt", PieceFlags.None, Join(
            On(Chest, b =>
            {
                b.SubMesh = 0;
                b.Frustum(new Vector3(0, -0.04f, 0), new Vector2(0.5f, 0.3f), new Vector2(0.56f, 0.3f), 0.34f);
                b.Frustum(new Vector3(0, 0.3f, 0), new Vector2(0.56f, 0.3f), new Vector2(0.3f, 0.22f), 0.09f);
                b.SubMesh = 1;
                b.Frustum(new Vector3(0, 0.37f, 0), new Vector2(0.3f, 0.235f), new Vector2(0.25f, 0.2f), 0.05f);
                for (var i = 0; i < 3; i++)
                {
                    // The three buttons sit at y 0.04, 0.13 and 0.22. The front of the shirt is at
                    // z 0.15, half its depth, so a centre at 0.152 leaves about half of the button
                    // showing.
                    b.Box(new Vector3(0, 0.04f + (i * 0.09f), 0.152f), new Vector3(0.035f, 0.035f, 0.02f));
                }
            }, B, D),
            On(Spine, b => b.Frustum(new Vector3(0, -0.06f, 0), new Vector2(0.47f, 0.29f), new Vector2(0.5f, 0.3f), 0.34f), B),
            Both(UpperArmL, UpperArmR, (b, _) =>
            {
                b.Ellipsoid(new Vector3(0, -0.01f, 0), new Vector3(0.1f, 0.095f, 0.1f), 8, 5);
                b.Segment(new Vector3(0, 0.02f, 0), new Vector3(0, -0.35f, 0), 0.083f, 0.074f, 8);
            }, B),
            Both(ForearmL, ForearmR, (b, _) =>
            {
                b.SubMesh = 0;
                b.Segment(new Vector3(0, 0.03f, 0), new Vector3(0, -0.25f, 0), 0.074f, 0.066f, 8);
                b.SubMesh = 1;
                // The cuff spans y -0.29 to -0.23 and the sleeve ends at -0.25, so they overlap by
                // 0.02 and the arm does not show between them.
                b.Prism(new Vector3(0, -0.29f, 0), 0.072f, 0.076f, 0.06f, 8);
            }, B, D))));

        list.Add(Piece("pants", PieceFlags.None, Join(
            On(Hips, b =>
            {
                b.SubMesh = 0;
                b.Frustum(new Vector3(0, -0.18f, 0), new Vector2(0.46f, 0.28f), new Vector2(0.47f, 0.29f), 0.3f);
                b.SubMesh = 1;
                // The belt is wider and deeper than the trousers (0.495 by 0.315 against 0.47 by
                // 0.29), and it covers y 0.06 to 0.135, which hides their upper edge at 0.12.
                b.Frustum(new Vector3(0, 0.06f, 0), new Vector2(0.495f, 0.315f), new Vector2(0.49f, 0.31f), 0.075f);
                b.SubMesh = 2;
                // Centred on the height of the belt, and at z 0.16 just in front of the belt's
                // face at 0.1575.
                b.Box(new Vector3(0, 0.097f, 0.16f), new Vector3(0.08f, 0.06f, 0.02f));
            }, B, D, "buckle"),
            Both(ThighL, ThighR, (b, _) =>
            {
                b.Segment(new Vector3(0, 0.04f, 0), new Vector3(0, -0.43f, 0), 0.108f, 0.088f, 8);
                b.Ellipsoid(new Vector3(0, -0.43f, 0.005f), new Vector3(0.088f), 8, 4);
            }, B),
            Both(ShinL, ShinR, (b, _) => b.Segment(new Vector3(0, 0f, 0), new Vector3(0, -0.32f, 0), 0.085f, 0.076f, 8), B))));

        list.Add(Piece("boots", PieceFlags.Feet, Join(
            Both(ShinL, ShinR, (b, _) =>
            {
                // The shaft starts at y -0.22, above the end of the trouser leg at -0.32, and is
                // wider (0.092 against about 0.079 there), so the trousers appear tucked into the
                // boot.
                b.Segment(new Vector3(0, -0.22f, 0), new Vector3(0, -0.44f, 0), 0.092f, 0.09f, 8);
                b.Prism(new Vector3(0, -0.24f, 0), 0.1f, 0.104f, 0.05f, 8);
            }, B),
            Both(FootL, FootR, (b, _) =>
            {
                b.SubMesh = 0;
                // The top is smaller than the base and shifted back by 0.035, so the slope falls
                // on the toe side while the heel stays steep. The ellipsoid that follows rounds
                // off the toe.
                b.Frustum(new Vector3(0, -0.105f, 0.055f), new Vector2(0.165f, 0.3f), new Vector2(0.15f, 0.22f), 0.13f, new Vector3(0, 0, -0.035f));
                b.Ellipsoid(new Vector3(0, -0.07f, 0.17f), new Vector3(0.083f, 0.05f, 0.07f), 8, 4);
                b.SubMesh = 1;
                b.Box(new Vector3(0, -0.11f, 0.065f), new Vector3(0.175f, 0.025f, 0.33f));
            }, B, "sole"))));
    }

    // ---- Face ----

    private static readonly string[] IrisColours = { "iris_brown", "iris_blue", "iris_green", "iris_grey", "iris_amber" };

    /// <summary>
    /// Splits the number into a shape and an iris colour: the colour changes with every step and
    /// the shape after every fifth. Number 8 gives 7 / 5 = 1 and 7 % 5 = 2, so shape 1 in green;
    /// number 20 gives shape 3 in amber.
    /// </summary>
    private static PuppetPieceDefinition Eyes(string id, int number)
    {
        // Integer division, so 1 to 5 give shape 0 and 6 to 10 give shape 1. The remainder by 4
        // keeps larger numbers within the four shapes.
        var style = (number - 1) / 5 % 4;
        var iris = IrisColours[(number - 1) % 5];
        return Piece(id, PieceFlags.Face | PieceFlags.NakedEyes, On(Head, b =>
        {
            for (var side = -1; side <= 1; side += 2)
            {
                var c = new Vector3(side * 0.112f, 0.285f, 0.262f);
                // Turns the eye outward by 18 degrees to lie along the curve of the face. The
                // shapes below are flat layers in this local frame, stacked along z.
                b.Matrix = MeshBuilder.Pose(c, new Vector3(0, side * 18f, 0));
                switch (style)
                {
                    case 0:
                        // This shape is a plain dark oval without an iris. The material list binds
                        // sub-mesh 1 to "pupil" for it, so the iris colour picked above has no
                        // effect here.
                        b.SubMesh = 1;
                        b.Ellipsoid(Vector3.Zero, new Vector3(0.036f, 0.05f, 0.02f), 7, 4);
                        b.SubMesh = 0;
                        // The opposite sign of the side moves the glint towards the nose in both
                        // eyes. Its z places it at the front of the oval, where it remains
                        // visible.
                        b.Box(new Vector3(side * -0.01f, 0.018f, 0.018f), new Vector3(0.015f, 0.015f, 0.01f));
                        break;
                    case 1:
                        b.SubMesh = 0;
                        // The layers must come forward in order or the inner ones vanish inside
                        // the white: the white reaches z 0.016, the iris 0.010 + 0.012 = 0.022 and
                        // the pupil 0.018 + 0.008 = 0.026.
                        b.Ellipsoid(Vector3.Zero, new Vector3(0.055f, 0.05f, 0.016f), 8, 4);
                        b.SubMesh = 1;
                        b.Ellipsoid(new Vector3(0, -0.004f, 0.01f), new Vector3(0.032f, 0.038f, 0.012f), 7, 4);
                        b.SubMesh = 2;
                        b.Ellipsoid(new Vector3(0, -0.004f, 0.018f), new Vector3(0.016f, 0.02f, 0.008f), 6, 3);
                        break;
                    case 2:
                        b.SubMesh = 0;
                        b.Ellipsoid(Vector3.Zero, new Vector3(0.058f, 0.032f, 0.016f), 8, 4);
                        b.SubMesh = 1;
                        b.Ellipsoid(new Vector3(0, -0.002f, 0.01f), new Vector3(0.028f, 0.026f, 0.012f), 7, 4);
                        b.SubMesh = 2;
                        // Here sub-mesh 2 draws a dark lid instead of a pupil. It is 0.12 wide,
                        // slightly more than the 0.116 of the white, so it covers the eye from
                        // corner to corner.
                        b.Box(new Vector3(0, 0.03f, 0.012f), new Vector3(0.12f, 0.016f, 0.02f));
                        break;
                    // Shape 3, the largest eyes, used by numbers 16 to 20.
                    default:
                        b.SubMesh = 0;
                        b.Ellipsoid(Vector3.Zero, new Vector3(0.064f, 0.066f, 0.016f), 8, 4);
                        b.SubMesh = 1;
                        b.Ellipsoid(new Vector3(0, -0.008f, 0.01f), new Vector3(0.042f, 0.05f, 0.012f), 8, 4);
                        b.SubMesh = 2;
                        b.Ellipsoid(new Vector3(0, -0.008f, 0.018f), new Vector3(0.02f, 0.026f, 0.008f), 6, 3);
                        // Returns to the white material for a glint drawn last. Its front lies at
                        // 0.024 + 0.003 = 0.027, just ahead of the pupil at 0.026.
                        b.SubMesh = 0;
                        b.Box(new Vector3(side * -0.016f, 0.014f, 0.024f), new Vector3(0.018f, 0.018f, 0.006f));
                        break;
                }
            }
        }, "eye_white", style == 0 ? "pupil" : iris, "pupil"));
    }

    /// <summary>
    /// Draws a cross over each eye: two bars share one centre and are rolled by -45 and 45 degrees.
    /// They take the same x, y and yaw as the living eyes, so moving the eyes means changing both
    /// methods.
    /// </summary>
    private static void DeadEyes(MeshBuilder b)
    {
        for (var side = -1; side <= 1; side += 2)
        {
            for (var stroke = -1; stroke <= 1; stroke += 2)
            {
                b.Matrix = MeshBuilder.Pose(new Vector3(side * 0.112f, 0.285f, 0.27f), new Vector3(0, side * 18f, stroke * 45f));
                b.Box(Vector3.Zero, new Vector3(0.085f, 0.018f, 0.02f));
            }
        }
    }

    /// <summary>
    /// The one material means that brows, scalp and ornaments such as buns or ties share the hair
    /// colour.
    /// </summary>
    private static PuppetPieceDefinition Hair(string id, int style) => Piece(id, PieceFlags.Hair, On(Head, b => HairStyle(b, style), B));

    /// <summary>
    /// Draws the brows, then one hairstyle. Most styles start from a shell over the scalp whose
    /// lower edge comes from Hairline, in degrees down from the crown, with the front angle first;
    /// locks, buns or spikes are then added in head coordinates. Several cases leave Matrix posed,
    /// which is harmless while nothing is drawn after them.
    /// </summary>
    private static void HairStyle(MeshBuilder b, int style)
    {
        // Multiples of three (3, 6, 9 and so on up to 24) get the steeper brows, the rest the
        // flatter ones.
        var browTilt = style % 3 == 0 ? 14f : 7f;
        // The brows belong to the hair mesh, so they take its colour and disappear together with
        // it, for instance when a piece that hides hair removes it.
        Brows(b, 0, browTilt);
        b.SubMesh = 0;
        switch (style)
        {
            case 1: // short crop
                Cap(b, 0, Hairline(56, 90, 112));
                break;
            case 2: // side-swept fringe
                Cap(b, 0, Hairline(52, 90, 116));
                b.Matrix = MeshBuilder.Pose(new Vector3(0.05f, 0.52f, 0.25f), new Vector3(12, 0, -16));
                b.Frustum(new Vector3(0, -0.06f, 0), new Vector2(0.42f, 0.1f), new Vector2(0.3f, 0.08f), 0.1f);
                break;
            case 3: // spiky
                Cap(b, 0, Hairline(60, 90, 112));
                for (var i = 0; i < 11; i++)
                {
                    // Polar angles cycle through 12, 34 and 56 degrees while the azimuth advances
                    // by 137.5, the golden angle, so the 11 spikes spread without forming rows.
                    // Spike 4, for example, stands at polar 34 and azimuth 550 - 360 = 190.
                    var polar = 12f + (i % 3 * 22f);
                    Spike(b, polar, (i * 137.5f) % 360f, 0.2f, 0.07f, new Vector3(0, 0.5f, -0.2f));
                }

                break;
            case 4: // mohawk: a crest from the brow to the nape over a shaved head
                b.SpherePatch(HeadCenter + new Vector3(0, 0.01f, -0.012f), HeadRadii + new Vector3(0.025f), 24, 12, 0f, az =>
                {
                    // Folds the azimuth into the distance from the front, so 350 becomes 10 and
                    // both sides are treated alike. Within 16 degrees of the front the shell
                    // reaches down to 58, within 16 of the back to 118, and elsewhere it stops at
                    // 18, which leaves the sides bare.
                    var d = az > 180f ? 360f - az : az;
                    return d < 16f ? 58f : d > 164f ? 118f : 18f;
                });
                for (var i = 0; i < 7; i++)
                {
                    // Walks over the head from -48 to 96 degrees in steps of 24. A negative value
                    // stands for the front half, so the next lines turn it into a positive angle
                    // at azimuth 0, and the rest into azimuth 180.
                    var polar = -48f + (i * 24f);
                    var azimuth = polar < 0 ? 0f : 180f;
                    var p = OnHead(MathF.Abs(polar), azimuth, -0.02f);
                    var n = HeadNormal(MathF.Abs(polar), azimuth);
                    // The fins are longest near 10 degrees and shrink away from it: 0.248 at the
                    // crown, 0.190 at the brow end and 0.157 at the nape. Their roots are sunk
                    // 0.02 into the head so that no gap shows, and the 0.28 squash makes them
                    // thin.
                    b.Segment(p, p + (n * (0.26f - (MathF.Abs(polar - 10f) * 0.0012f))), 0.11f, 0.01f, 4, new Vector2(0.28f, 1f));
                }

                break;
            case 5: // long and straight
                Cap(b, 0, Hairline(52, 96, 120));
                // The sheet of hair runs from y -0.22 to 0.36 behind the head, and the strands at
                // the sides end at about the same height, so their tops are covered by the cap.
                b.Frustum(new Vector3(0, -0.22f, -0.2f), new Vector2(0.58f, 0.12f), new Vector2(0.6f, 0.16f), 0.58f);
                for (var side = -1; side <= 1; side += 2)
                {
                    b.Frustum(new Vector3(side * 0.3f, -0.05f, 0.02f), new Vector2(0.08f, 0.16f), new Vector2(0.09f, 0.2f), 0.42f);
                }

                break;
            case 6: // ponytail
                Cap(b, 0, Hairline(54, 92, 116));
                b.Ellipsoid(new Vector3(0, 0.4f, -0.34f), new Vector3(0.07f), 6, 4);
                // The tail thins from 0.085 to 0.02 along its points. The first point lies inside
                // the ball that serves as the tie, so the two look joined; pigtails and the high
                // ponytail are made the same way.
                Chain(b, 0, 0.085f, 0.02f, 6, new Vector3(0, 0.4f, -0.36f), new Vector3(0, 0.22f, -0.45f), new Vector3(0, -0.02f, -0.43f), new Vector3(0, -0.2f, -0.38f));
                break;
            case 7: // pigtails
                Cap(b, 0, Hairline(54, 92, 116));
                for (var side = -1; side <= 1; side += 2)
                {
                    b.Ellipsoid(new Vector3(side * 0.31f, 0.38f, -0.08f), new Vector3(0.065f), 6, 4);
                    Chain(b, 0, 0.075f, 0.02f, 6, new Vector3(side * 0.34f, 0.36f, -0.1f), new Vector3(side * 0.44f, 0.16f, -0.12f), new Vector3(side * 0.42f, -0.08f, -0.1f));
                }

                break;
            case 8: // bun
                Cap(b, 0, Hairline(56, 92, 116));
                b.Ellipsoid(new Vector3(0, 0.58f, -0.22f), new Vector3(0.14f, 0.13f, 0.14f), 8, 5);
                break;
            case 9: // bob
                Cap(b, 0, Hairline(42, 118, 124));
                // The fringe is a separate slab, posed at the forehead and pitched to follow it.
                // The cap above it is drawn first because it needs the head's own coordinates.
                b.Matrix = MeshBuilder.Pose(new Vector3(0, 0.5f, 0.255f), new Vector3(18, 0, 0));
                b.Frustum(new Vector3(0, -0.07f, 0), new Vector2(0.48f, 0.09f), new Vector2(0.44f, 0.08f), 0.13f);
                break;
            case 10: // curls: a thick cap seated on the scalp, ringlets all over it
                Cap(b, 0, Hairline(58, 108, 150), grow: 0.035f);
                for (var i = 0; i < 16; i++)
                {
                    var polar = 8f + (i % 4 * 24f);
                    var azimuth = ((i * 67.5f) + 20f) % 360f;
                    // Polar angles cycle through 8, 32, 56 and 80, so this can apply to the lowest
                    // ring alone. Of its four ringlets, number 11 at azimuth 42.5 and number 15 at
                    // 312.5 fall in front of the face and move up to 50; numbers 3 and 7 are
                    // behind and stay at 80.
                    if (polar > 60f && (azimuth < 60f || azimuth > 300f))
                    {
                        polar = 50f; // clear of the face
                    }

                    b.Ellipsoid(OnHead(polar, azimuth, 0.045f), new Vector3(0.075f, 0.065f, 0.075f), 6, 4);
                }

                break;
            case 11: // middle part
                Cap(b, 0, Hairline(52, 95, 118));
                for (var side = -1; side <= 1; side += 2)
                {
                    b.Matrix = MeshBuilder.Pose(new Vector3(side * 0.13f, 0.5f, 0.25f), new Vector3(14, 0, side * 28f));
                    b.Frustum(new Vector3(0, -0.08f, 0), new Vector2(0.22f, 0.08f), new Vector2(0.16f, 0.07f), 0.14f);
                }

                break;
            case 12: // long and wavy
                Cap(b, 0, Hairline(50, 100, 122));
                for (var i = 0; i < 4; i++)
                {
                    var y = 0.28f - (i * 0.17f);
                    b.Ellipsoid(new Vector3(0, y, -0.26f), new Vector3(0.32f - (i * 0.02f), 0.11f, 0.1f), 8, 4);
                    for (var side = -1; side <= 1; side += 2)
                    {
                        // The back has four waves, at y 0.28, 0.11, -0.06 and -0.23, but the locks
                        // at the sides stop after three, so the hair ends lower behind than beside
                        // the face.
                        if (i < 3)
                        {
                            b.Ellipsoid(new Vector3(side * (0.31f + (i % 2 * 0.03f)), y + 0.04f, -0.03f), new Vector3(0.07f, 0.1f, 0.12f), 6, 4);
                        }
                    }
                }

                break;
            case 13: // topknot
                Cap(b, 0, Hairline(58, 90, 112));
                b.Ellipsoid(new Vector3(0, 0.67f, -0.06f), new Vector3(0.085f), 7, 4);
                b.Prism(new Vector3(0, 0.6f, -0.05f), 0.05f, 0.05f, 0.05f, 6);
                break;
            case 14: // braids
                Cap(b, 0, Hairline(52, 94, 116));
                for (var side = -1; side <= 1; side += 2)
                {
                    for (var i = 0; i < 5; i++)
                    {
                        // Five beads make a braid. From first to last they move down by 0.4,
                        // forward by 0.1 and slightly outward, while the radius falls from 0.055
                        // to 0.039; the spacing of about 0.1 stays under two radii for the upper
                        // beads, so they touch.
                        b.Ellipsoid(new Vector3(side * (0.27f + (i * 0.012f)), 0.18f - (i * 0.1f), 0.04f + (i * 0.025f)), new Vector3(0.055f - (i * 0.004f)), 6, 4);
                    }
                }

                break;
            case 15: // messy
                Cap(b, 0, Hairline(56, 92, 114));
                for (var i = 0; i < 9; i++)
                {
                    // Multiplication and remainder run from left to right, so the polar angle is
                    // 20 + ((i * 31) % 60): 20, 51, 22, 53 and so on. The lean cycles through
                    // left, none and right, which keeps neighbouring tufts from matching.
                    Spike(b, 20f + (i * 31f % 60f), (i * 97f) % 360f, 0.11f, 0.085f, new Vector3(0.2f * ((i % 3) - 1), 0.1f, 0), 4);
                }

                break;
            case 16: // quiff
                Cap(b, 0, Hairline(62, 90, 112));
                b.Segment(new Vector3(0, 0.52f, 0.18f), new Vector3(0, 0.71f, 0.3f), 0.15f, 0.05f, 6, new Vector2(1.4f, 0.7f));
                break;
            case 17: // shaved on one side
                Cap(b, 0, OneSided(Hairline(50, 112, 118), -1f, 40f));
                b.Matrix = MeshBuilder.Pose(new Vector3(-0.1f, 0.5f, 0.25f), new Vector3(20, 0, 24));
                b.Frustum(new Vector3(0, -0.07f, 0), new Vector2(0.3f, 0.09f), new Vector2(0.2f, 0.07f), 0.14f);
                break;
            case 18: // two buns
                Cap(b, 0, Hairline(54, 92, 116));
                for (var side = -1; side <= 1; side += 2)
                {
                    b.Ellipsoid(new Vector3(side * 0.22f, 0.6f, -0.06f), new Vector3(0.11f), 7, 5);
                }

                break;
            case 19: // high ponytail
                Cap(b, 0, Hairline(56, 92, 114));
                b.Ellipsoid(new Vector3(0, 0.6f, -0.2f), new Vector3(0.075f), 6, 4);
                Chain(b, 0, 0.12f, 0.03f, 7, new Vector3(0, 0.62f, -0.22f), new Vector3(0, 0.5f, -0.44f), new Vector3(0, 0.22f, -0.5f), new Vector3(0, -0.06f, -0.42f));
                break;
            case 20: // bowl cut
                Cap(b, 0, Hairline(74, 100, 112));
                break;
            case 21: // bald crown with a fringe round the back
                Band(b, 0, Hairline(180, 62, 60), Hairline(0, 108, 118), 0.03f);
                break;
            case 22: // shoulder length with bangs
                Cap(b, 0, Hairline(46, 112, 126));
                b.Frustum(new Vector3(0, -0.06f, -0.18f), new Vector2(0.56f, 0.14f), new Vector2(0.6f, 0.18f), 0.4f);
                b.Matrix = MeshBuilder.Pose(new Vector3(0, 0.5f, 0.255f), new Vector3(16, 0, 0));
                b.Frustum(new Vector3(0, -0.06f, 0), new Vector2(0.46f, 0.09f), new Vector2(0.42f, 0.08f), 0.12f);
                break;
            case 23: // wild spikes
                Cap(b, 0, Hairline(54, 94, 116));
                for (var i = 0; i < 9; i++)
                {
                    // Nine spikes cover azimuths 120 to 240, centred on the back of the head at
                    // 180, with polar angles cycling through 40, 60 and 80.
                    var azimuth = 120f + (i * 15f);
                    Spike(b, 40f + (i % 3 * 20f), azimuth, 0.34f, 0.1f, new Vector3(0, 0.2f, -0.6f));
                }

                // This spike and the next are a mirrored pair near the front: 320 is 360 - 40, and
                // the x of the lean changes sign with it. Change both together.
                Spike(b, 30f, 40f, 0.2f, 0.08f, new Vector3(0.3f, 0.3f, 0));
                Spike(b, 30f, 320f, 0.2f, 0.08f, new Vector3(-0.3f, 0.3f, 0));
                break;
            case 24: // warrior's knot
                // Takes an upper and a lower edge instead of covering the whole crown; at the
                // front the strip runs from 45 to 58 degrees, leaving the top of the head bare
                // around the knot.
                Band(b, 0, Hairline(45, 50, 40), Hairline(58, 92, 112), 0.03f);
                b.Ellipsoid(new Vector3(0, 0.64f, -0.12f), new Vector3(0.07f), 6, 4);
                b.Segment(new Vector3(0, 0.64f, -0.12f), new Vector3(0, 0.72f, -0.3f), 0.06f, 0.03f, 6);
                break;
            // Draws style 25, and also whatever number has no case above. The sheet is 1.2 high
            // and runs from y -0.86 to 0.34.
            default: // very long
                Cap(b, 0, Hairline(50, 96, 122));
                b.Frustum(new Vector3(0, -0.86f, -0.24f), new Vector2(0.3f, 0.1f), new Vector2(0.6f, 0.2f), 1.2f, new Vector3(0, 0, 0.03f));
                for (var side = -1; side <= 1; side += 2)
                {
                    b.Frustum(new Vector3(side * 0.31f, -0.08f, 0.02f), new Vector2(0.08f, 0.16f), new Vector2(0.09f, 0.2f), 0.45f);
                }

                break;
        }
    }

    /// <summary>
    /// A single mesh in the hair's main colour slot. Styles 1 and 4 share the same jaw shell and
    /// differ in what hangs from the chin.
    /// </summary>
    private static PuppetPieceDefinition Beard(string id, int style) => Piece(id, PieceFlags.Beard, On(Head, b =>
    {
        b.SubMesh = 0;
        switch (style)
        {
            case 1: // full
                // The first function gives the upper edge and the second the lower one, which is
                // 180, the underside of the head. Between azimuths 100 and 260 the upper edge is
                // 180 too, so the shell has no height at the back; in front it covers the jaw from
                // 118 downwards.
                b.SpherePatch(HeadCenter + new Vector3(0, -0.02f, 0.005f), HeadRadii + new Vector3(0.025f), 12, 12, az => (az > 100f && az < 260f) ? 180f : 118f, _ => 180f);
                b.Ellipsoid(new Vector3(0, 0.04f, 0.2f), new Vector3(0.16f, 0.1f, 0.1f), 8, 4);
                break;
            case 2: // goatee
                b.Ellipsoid(new Vector3(0, 0.03f, 0.22f), new Vector3(0.07f, 0.085f, 0.07f), 7, 4);
                Moustache(b);
                break;
            case 3: // moustache
                Moustache(b);
                break;
            // Draws style 4 and other numbers without a case: the jaw shell of the full beard plus
            // a wedge that narrows from 0.3 at y 0.06 to 0.06 at y -0.3.
            default: // long
                b.SpherePatch(HeadCenter + new Vector3(0, -0.02f, 0.005f), HeadRadii + new Vector3(0.025f), 12, 12, az => (az > 100f && az < 260f) ? 180f : 118f, _ => 180f);
                b.Frustum(new Vector3(0, -0.3f, 0.2f), new Vector2(0.06f, 0.05f), new Vector2(0.3f, 0.14f), 0.36f, new Vector3(0, 0, 0.02f));
                break;
        }
    }, B));

    /// <summary>
    /// Two mirrored ellipsoids under the nose, shared by the goatee and the plain moustache. It
    /// draws into the sub-mesh the caller has selected.
    /// </summary>
    private static void Moustache(MeshBuilder b)
    {
        for (var side = -1; side <= 1; side += 2)
        {
            b.Matrix = MeshBuilder.Pose(new Vector3(side * 0.055f, 0.16f, 0.262f), new Vector3(0, side * 20f, side * -14f));
            b.Ellipsoid(Vector3.Zero, new Vector3(0.068f, 0.026f, 0.028f), 6, 3);
        }

        // Puts the builder back into head coordinates so that a caller can go on drawing. For the
        // same reason it does not suit an OnExtras delegate, which would lose its shift.
        b.Matrix = System.Numerics.Matrix4x4.Identity;
    }

    /// <summary>
    /// Picks one object by style and wraps it as a piece without slot flags. Delegates that leave
    /// Matrix alone use plain head coordinates; those that pose their shapes subtract
    /// HeadExtrasOrigin themselves, since a pose replaces the shift set by OnExtras.
    /// </summary>
    private static PuppetPieceDefinition HeadExtra(string id, int style)
    {
        PuppetPiecePart part = style switch
        {
            1 => OnExtras(b => Ears(b, 0.14f, 0.14f), B),
            2 => OnExtras(b => Ears(b, 0.26f, 0.2f), B),
            3 => OnExtras(b =>
            {
                // Azimuths 28 and 332 mirror each other about the front. The lean has no x
                // component, so the same vector serves both horns.
                Spike(b, 28f, 28f, 0.14f, 0.05f, new Vector3(0, 0.6f, 0.3f), 6);
                Spike(b, 28f, 332f, 0.14f, 0.05f, new Vector3(0, 0.6f, 0.3f), 6);
            }, "horn_ivory"),
            4 => OnExtras(b =>
            {
                for (var side = -1; side <= 1; side += 2)
                {
                    // Five points lead the horn out, back, down and forward again, which gives the
                    // curl; the radius falls from 0.075 to 0.025 along the way.
                    Chain(b, 0, 0.075f, 0.025f, 6, new Vector3(side * 0.22f, 0.55f, 0.05f), new Vector3(side * 0.36f, 0.58f, -0.06f), new Vector3(side * 0.42f, 0.42f, -0.08f), new Vector3(side * 0.38f, 0.3f, 0.04f), new Vector3(side * 0.32f, 0.34f, 0.12f));
                }
            }, "horn_dark"),
            5 => OnExtras(b =>
            {
                for (var side = -1; side <= 1; side += 2)
                {
                    Chain(b, 0, 0.065f, 0.0f, 6, new Vector3(side * 0.16f, 0.56f, 0.1f), new Vector3(side * 0.22f, 0.76f, 0.02f), new Vector3(side * 0.24f, 0.9f, -0.14f));
                }
            }, "horn_dark"),
            6 => OnExtras(b => AnimalEars(b, 0.2f, 0.12f), B, "inner_ear"),
            7 => OnExtras(b =>
            {
                for (var side = -1; side <= 1; side += 2)
                {
                    b.Segment(new Vector3(side * 0.07f, 0.1f, 0.23f), new Vector3(side * 0.085f, 0.2f, 0.27f), 0.022f, 0f, 5);
                }
            }, "horn_ivory"),
            8 => OnExtras(b =>
            {
                b.Matrix = MeshBuilder.Pose(new Vector3(0.115f, 0.29f, 0.275f) - HeadExtrasOrigin, new Vector3(0, 18, 70));
                b.Box(Vector3.Zero, new Vector3(0.17f, 0.014f, 0.02f));
            }, "scar"),
            9 => OnExtras(b =>
            {
                for (var i = 0; i < 8; i++)
                {
                    var side = i < 4 ? -1 : 1;
                    var k = i % 4;
                    // Four freckles a cheek in a two by two grid: k % 2 picks the column and k /
                    // 2, an integer division, the row. For k = 3 that is x 0.18 and y 0.24.
                    b.Matrix = MeshBuilder.Pose(new Vector3(side * (0.14f + (k % 2 * 0.04f)), 0.21f + (k / 2 * 0.03f), 0.245f) - HeadExtrasOrigin, new Vector3(0, side * 35f, 0));
                    b.Box(Vector3.Zero, new Vector3(0.014f, 0.014f, 0.01f));
                }
            }, "freckle"),
            10 => OnExtras(b => b.Segment(new Vector3(0, 0.56f, 0.2f), new Vector3(0, 0.86f, 0.34f), 0.055f, 0f, 6), "pearl"),
            11 => OnExtras(b =>
            {
                for (var side = -1; side <= 1; side += 2)
                {
                    Chain(b, 0, 0.035f, 0.02f, 5, new Vector3(side * 0.14f, 0.58f, 0f), new Vector3(side * 0.3f, 0.8f, -0.04f), new Vector3(side * 0.38f, 0.98f, -0.02f));
                    // The outer branch starts exactly at the second point of the beam, and the
                    // inner one below starts at the midpoint of its first stretch, (0.22, 0.69,
                    // -0.02). Moving the beam's points means moving these starts, or the branches
                    // float.
                    b.Segment(new Vector3(side * 0.3f, 0.8f, -0.04f), new Vector3(side * 0.42f, 0.84f, 0.08f), 0.024f, 0.01f, 5);
                    b.Segment(new Vector3(side * 0.22f, 0.69f, -0.02f), new Vector3(side * 0.18f, 0.86f, 0.06f), 0.024f, 0.01f, 5);
                }
            }, "antler"),
            12 => OnExtras(b => AnimalEars(b, 0.28f, 0.15f), B, "inner_ear"),
            13 => OnExtras(b =>
            {
                for (var side = -1; side <= 1; side += 2)
                {
                    for (var i = 0; i < 2; i++)
                    {
                        b.Matrix = MeshBuilder.Pose(new Vector3(side * 0.19f, 0.23f - (i * 0.045f), 0.235f) - HeadExtrasOrigin, new Vector3(0, side * 38f, side * -8f));
                        b.Box(Vector3.Zero, new Vector3(0.1f, 0.018f, 0.012f));
                    }
                }
            }, "war_paint"),
            14 => OnExtras(b =>
            {
                b.SubMesh = 0;
                // The pose stays in force for the pupil too, so its offset of 0.01 in z is
                // measured along the tilted forehead and keeps it in front of the eye.
                b.Matrix = MeshBuilder.Pose(new Vector3(0, 0.46f, 0.262f) - HeadExtrasOrigin, new Vector3(-25, 0, 0));
                b.Ellipsoid(Vector3.Zero, new Vector3(0.032f, 0.045f, 0.014f), 7, 4);
                b.SubMesh = 1;
                b.Ellipsoid(new Vector3(0, 0, 0.01f), new Vector3(0.014f, 0.022f, 0.008f), 6, 3);
            }, "third_eye", "pupil"),
            _ => OnExtras(b =>
            {
                for (var side = -1; side <= 1; side += 2)
                {
                    Chain(b, 0, 0.07f, 0f, 6, new Vector3(side * 0.24f, 0.5f, 0.02f), new Vector3(side * 0.46f, 0.54f, 0.06f), new Vector3(side * 0.54f, 0.72f, 0.12f));
                }
            }, "horn_ivory"),
        };
        // Head extras carry no flags, so they claim no slot of the hair, beard or face.
        return Piece(id, PieceFlags.None, part);
    }

    /// <summary>
    /// Draws pointed ears that start inside the round ears of the head and end in a tip. length is
    /// measured sideways and rise upwards: 0.14 and 0.14 put the tip at x 0.45 and y 0.41, while
    /// 0.26 and 0.2 put it at 0.57 and 0.47.
    /// </summary>
    private static void Ears(MeshBuilder b, float length, float rise)
    {
        for (var side = -1; side <= 1; side += 2)
        {
            b.Segment(new Vector3(side * 0.29f, 0.27f, -0.01f), new Vector3(side * (0.31f + length), 0.27f + rise, -0.07f), 0.075f, 0f, 4, new Vector2(0.7f, 1f));
        }
    }

    /// <summary>
    /// Needs two materials, the fur and the inner ear. height and width scale the outer cone, and
    /// the inner one is derived from them so that it keeps its proportions.
    /// </summary>
    private static void AnimalEars(MeshBuilder b, float height, float width)
    {
        for (var side = -1; side <= 1; side += 2)
        {
            var start = new Vector3(side * 0.17f, 0.54f, -0.02f);
            var tip = start + new Vector3(side * 0.05f, height, 0);
            b.SubMesh = 0;
            b.Segment(start, tip, width, 0f, 3, new Vector2(1f, 0.4f));
            b.SubMesh = 1;
            // The inner ear starts 0.02 higher and 0.03 further forward, with 0.6 of the width and
            // 0.8 of the height. A 0.2 by 0.12 ear thus gets an inner cone 0.072 wide, and a
            // border of fur remains around it.
            b.Segment(start + new Vector3(0, 0.02f, 0.03f), start + new Vector3(side * 0.04f, height * 0.8f, 0.035f), width * 0.6f, 0f, 3, new Vector2(1f, 0.2f));
        }
    }

    // ---- Gear ----

    private static void Helmets(List<PuppetPieceDefinition> list)
    {
        list.Add(Piece("barbarian_helm", PieceFlags.HidesHair, On(Head, b =>
        {
            Dome(b, 68);
            // Dome finishes with its rim in the detail material, so the main one is selected again
            // before the nose guard is drawn.
            b.SubMesh = 0;
            b.Box(new Vector3(0, 0.36f, 0.33f), new Vector3(0.05f, 0.2f, 0.04f));
            for (var side = -1; side <= 1; side += 2)
            {
                b.Matrix = MeshBuilder.Pose(new Vector3(side * 0.27f, 0.24f, 0.12f), new Vector3(0, side * 30f, side * 6f));
                b.Box(Vector3.Zero, new Vector3(0.05f, 0.18f, 0.14f));
                b.SubMesh = 1;
                b.Matrix = MeshBuilder.Pose(new Vector3(side * 0.35f, 0.47f, 0), new Vector3(0, 0, side * -60f));
                b.Prism(Vector3.Zero, 0.045f, 0f, 0.1f, 5);
                // Goes back to the main material for the next pass of the loop; without it the
                // second cheek guard would take the detail colour of the first spike.
                b.SubMesh = 0;
            }
        }, B, D)));

        list.Add(Piece("winged_helm", PieceFlags.HidesHair, On(Head, b =>
        {
            Dome(b, 70);
            b.SubMesh = 1;
            b.Segment(new Vector3(0, 0.62f, 0.22f), new Vector3(0, 0.7f, -0.2f), 0.035f, 0.035f, 5, new Vector2(0.6f, 1.4f));
            for (var side = -1; side <= 1; side += 2)
            {
                for (var f = 0; f < 3; f++)
                {
                    // Three feathers fan out on each side. Later ones start slightly higher and
                    // further back, rise less (0.24, 0.19, 0.14) and sweep back more (0.14, 0.20,
                    // 0.26), so they do not cover one another.
                    var from = new Vector3(side * 0.34f, 0.44f + (f * 0.02f), 0.02f - (f * 0.03f));
                    var to = from + new Vector3(side * (0.1f + (f * 0.02f)), 0.24f - (f * 0.05f), -0.14f - (f * 0.06f));
                    b.Segment(from, to, 0.06f, 0.008f, 4, new Vector2(0.25f, 1f));
                }
            }
        }, B, D)));

        list.Add(Piece("horned_helm", PieceFlags.HidesHair, On(Head, b =>
        {
            Dome(b, 68);
            for (var side = -1; side <= 1; side += 2)
            {
                Chain(b, 1, 0.08f, 0.0f, 6, new Vector3(side * 0.28f, 0.5f, 0.04f), new Vector3(side * 0.45f, 0.6f, 0.04f), new Vector3(side * 0.52f, 0.8f, 0.08f), new Vector3(side * 0.48f, 0.95f, 0.14f));
            }
        }, B, D)));

        // Three ids share one plain helmet. They still become separate pieces, with mesh keys that
        // start with their own id.
        foreach (var id in new[] { "helmet", "helm", PuppetDetailFallback.Helmet })
        {
            list.Add(Piece(id, PieceFlags.HidesHair, On(Head, b =>
            {
                Dome(b, 70);
                b.SubMesh = 0;
                b.Box(new Vector3(0, 0.37f, 0.33f), new Vector3(0.05f, 0.18f, 0.04f));
            }, B, D)));
        }
    }

    /// <summary>A helmet's dome over the head, with a rim in the detail colour.</summary>
    private static void Dome(MeshBuilder b, float front)
    {
        // front is the angle from the crown at which the helmet ends over the forehead, so a
        // larger value covers more of the face: 68 for the barbarian and horned helms, 70 for the
        // others.
        Cap(b, 0, Hairline(front, 94, 104), grow: 0.055f, lift: 0.015f);
        // The rim straddles the lower edge of the dome. With a front of 70 it runs from 61 to 72
        // degrees, and it stands off the head by 0.075 against the dome's 0.055, so it shows as a
        // raised border. Changing the dome's side or back angles means changing the rim's as well.
        Band(b, 1, Hairline(front - 9, 84, 94), Hairline(front + 2, 97, 107), 0.075f, 0.015f);
    }

    private static void Armour(List<PuppetPieceDefinition> list)
    {
        // PlateBody is called anew for each id instead of sharing one result, because Piece writes
        // the mesh keys into the array it receives and keeps it. The leg armour below follows the
        // same rule.
        list.Add(Piece("platemail", PieceFlags.None, PlateBody(spikes: false)));
        list.Add(Piece("platebody", PieceFlags.None, PlateBody(spikes: false)));
        list.Add(Piece(PuppetDetailFallback.Body, PieceFlags.None, PlateBody(spikes: false)));
        list.Add(Piece("spiked_platemail", PieceFlags.None, PlateBody(spikes: true)));
        list.Add(Piece("berserker_mail", PieceFlags.None, Join(
            On(Chest, b =>
            {
                b.SubMesh = 0;
                b.Frustum(new Vector3(0, -0.05f, 0), new Vector2(0.53f, 0.33f), new Vector2(0.59f, 0.33f), 0.36f);
                b.Frustum(new Vector3(0, 0.31f, 0), new Vector2(0.59f, 0.33f), new Vector2(0.32f, 0.24f), 0.09f);
                b.SubMesh = 1;
                // The front and back straps are rolled by 38 and -38 degrees and lie at z 0.17 and
                // -0.17, just outside the chest, whose faces are at 0.165.
                b.Matrix = MeshBuilder.Pose(new Vector3(0, 0.12f, 0.17f), new Vector3(0, 0, 38));
                b.Box(Vector3.Zero, new Vector3(0.68f, 0.07f, 0.025f));
                b.Matrix = MeshBuilder.Pose(new Vector3(0, 0.12f, -0.17f), new Vector3(0, 0, -38));
                b.Box(Vector3.Zero, new Vector3(0.68f, 0.07f, 0.025f));
                // The collar that follows is given in chest coordinates, so the pose of the strap
                // has to be cleared first.
                b.Matrix = System.Numerics.Matrix4x4.Identity;
                b.Ellipsoid(new Vector3(0, 0.4f, 0), new Vector3(0.27f, 0.07f, 0.2f), 10, 4);
            }, B, D),
            On(Spine, b =>
            {
                b.SubMesh = 0;
                b.Frustum(new Vector3(0, -0.08f, 0), new Vector2(0.5f, 0.32f), new Vector2(0.53f, 0.33f), 0.34f);
                b.SubMesh = 1;
                b.Frustum(new Vector3(0, -0.1f, 0), new Vector2(0.52f, 0.335f), new Vector2(0.52f, 0.335f), 0.07f);
            }, B, D),
            Both(UpperArmL, UpperArmR, (b, side) =>
            {
                b.SubMesh = 0;
                // The patch runs from the top down to 100 degrees, slightly past the widest point,
                // so it forms a cup over the shoulder that is open towards the arm.
                b.SpherePatch(new Vector3(0, -0.02f, 0), new Vector3(0.13f, 0.11f, 0.13f), 8, 6, 0f, 100f);
                b.SubMesh = 1;
                b.Segment(new Vector3(side * 0.06f, 0.06f, 0), new Vector3(side * 0.12f, 0.2f, -0.02f), 0.04f, 0f, 5);
            }, B, D),
            Both(ForearmL, ForearmR, (b, _) =>
            {
                b.SubMesh = 0;
                b.Segment(new Vector3(0, -0.08f, 0), new Vector3(0, -0.27f, 0), 0.08f, 0.076f, 7);
                b.SubMesh = 1;
                b.Prism(new Vector3(0, -0.14f, 0), 0.085f, 0.085f, 0.03f, 7);
            }, B, D))));

        list.Add(Piece("platelegs", PieceFlags.None, PlateLegs(spikes: false)));
        list.Add(Piece(PuppetDetailFallback.Legs, PieceFlags.None, PlateLegs(spikes: false)));
        list.Add(Piece("spiked_platelegs", PieceFlags.None, PlateLegs(spikes: true)));
        list.Add(Piece("berserker_platelegs", PieceFlags.None, Join(
            On(Hips, b =>
            {
                b.SubMesh = 1;
                b.Frustum(new Vector3(0, 0.05f, 0), new Vector2(0.5f, 0.32f), new Vector2(0.5f, 0.32f), 0.09f);
                b.SubMesh = 0;
                for (var i = 0; i < 6; i++)
                {
                    var az = 360f * i / 6f;
                    var rad = az * MathF.PI / 180f;
                    var c = new Vector3(MathF.Sin(rad) * 0.22f, -0.08f, MathF.Cos(rad) * 0.15f);
                    // Six plates hang 60 degrees apart. Sine gives x and cosine z, so the first is
                    // at the front, and a yaw of the same angle turns a plate to face outward. The
                    // radii of 0.22 and 0.15 follow hips that are wider than deep; the second
                    // plate is at x 0.19 and z 0.075.
                    b.Matrix = MeshBuilder.Pose(c, new Vector3(0, az, 0));
                    b.Frustum(new Vector3(0, -0.16f, 0.02f), new Vector2(0.13f, 0.03f), new Vector2(0.12f, 0.03f), 0.26f, new Vector3(0, 0, -0.02f));
                }
            }, B, D),
            Both(ThighL, ThighR, (b, _) =>
            {
                b.SubMesh = 0;
                b.Segment(new Vector3(0, -0.1f, 0), new Vector3(0, -0.4f, 0), 0.112f, 0.094f, 8);
                b.SubMesh = 1;
                b.Ellipsoid(new Vector3(0, -0.43f, 0.04f), new Vector3(0.08f, 0.07f, 0.07f), 7, 4);
            }, B, D))));

        // The glove is a hand drawn slightly larger, 0.12 by 0.10 at its base against 0.10 by
        // 0.08, so the bare hand can remain underneath. The cuff is a separate object on the
        // forearm, so it does not bend with the wrist.
        foreach (var id in new[] { "gauntlets", "gloves", PuppetDetailFallback.Hands })
        {
            list.Add(Piece(id, PieceFlags.None, Join(
                Both(HandL, HandR, (b, side) =>
                {
                    b.SubMesh = 0;
                    b.Frustum(new Vector3(0, -0.15f, 0.005f), new Vector2(0.12f, 0.1f), new Vector2(0.135f, 0.105f), 0.17f);
                    b.Segment(new Vector3(-side * 0.03f, -0.04f, 0.045f), new Vector3(-side * 0.035f, -0.11f, 0.075f), 0.03f, 0.026f, 5);
                    b.SubMesh = 1;
                    b.Box(new Vector3(0, -0.1f, 0.055f), new Vector3(0.14f, 0.04f, 0.02f));
                }, B, D),
                Both(ForearmL, ForearmR, (b, _) =>
                {
                    b.SubMesh = 0;
                    b.Prism(new Vector3(0, -0.3f, 0), 0.07f, 0.095f, 0.14f, 8);
                    b.SubMesh = 1;
                    // Placed at the wide end of the cuff, which reaches y -0.16; starting at -0.17
                    // makes the ring overlap the edge and hide it.
                    b.Prism(new Vector3(0, -0.17f, 0), 0.097f, 0.097f, 0.025f, 8);
                }, B, D))));
        }

        foreach (var id in new[] { "greaves", PuppetDetailFallback.Feet })
        {
            list.Add(Piece(id, PieceFlags.Feet, Join(
                Both(ShinL, ShinR, (b, _) =>
                {
                    b.SubMesh = 0;
                    b.Segment(new Vector3(0, -0.1f, 0), new Vector3(0, -0.44f, 0), 0.098f, 0.094f, 8);
                    b.Frustum(new Vector3(0, -0.36f, 0.06f), new Vector2(0.12f, 0.06f), new Vector2(0.1f, 0.05f), 0.26f);
                    b.SubMesh = 1;
                    b.Prism(new Vector3(0, -0.13f, 0), 0.105f, 0.105f, 0.04f, 8);
                    // The origin of the shin joint is at the knee, so a plate at y 0 and z 0.07
                    // sits on the kneecap.
                    b.Ellipsoid(new Vector3(0, 0.0f, 0.07f), new Vector3(0.075f, 0.07f, 0.05f), 6, 4);
                }, B, D),
                Both(FootL, FootR, (b, _) =>
                {
                    b.SubMesh = 0;
                    b.Frustum(new Vector3(0, -0.11f, 0.055f), new Vector2(0.18f, 0.32f), new Vector2(0.16f, 0.24f), 0.14f, new Vector3(0, 0, -0.035f));
                    b.SubMesh = 1;
                    b.Ellipsoid(new Vector3(0, -0.065f, 0.18f), new Vector3(0.09f, 0.055f, 0.075f), 7, 4);
                }, B, D))));
        }

        foreach (var id in new[] { "cape", PuppetDetailFallback.Cape })
        {
            list.Add(Piece(id, PieceFlags.None, On(Chest, b =>
            {
                b.SubMesh = 0;
                // Hangs the cloth from behind the shoulders with a tilt of -8 degrees. The pose
                // covers both sheets, so cloth and lining stay parallel.
                b.Matrix = MeshBuilder.Pose(new Vector3(0, 0.36f, -0.19f), new Vector3(-8, 0, 0));
                b.Frustum(new Vector3(0, -1.18f, 0), new Vector2(0.78f, 0.03f), new Vector2(0.5f, 0.03f), 1.2f);
                b.SubMesh = 1;
                // The lining lies 0.025 nearer the back than the cloth, exactly the sum of their
                // half thicknesses (0.015 and 0.01), so the two touch without crossing. It is
                // narrower, which leaves a border in the main colour.
                b.Frustum(new Vector3(0, -1.16f, 0.025f), new Vector2(0.72f, 0.02f), new Vector2(0.46f, 0.02f), 1.14f);
                // The collar goes round the neck in chest coordinates, so the tilt of the cloth is
                // cleared before it.
                b.Matrix = System.Numerics.Matrix4x4.Identity;
                b.Prism(new Vector3(0, 0.36f, 0), 0.2f, 0.17f, 0.06f, 10, squash: new Vector2(1.4f, 1f));
            }, B, D)));
        }
    }

    /// <summary>
    /// Shared by the plain and the spiked armour. The delegates capture spikes and read it when the
    /// mesh is drawn. The shapes are larger than the shirt's (0.54 by 0.34 at the chest against
    /// 0.50 by 0.30), so the armour encloses it.
    /// </summary>
    private static PuppetPiecePart[] PlateBody(bool spikes) => Join(
        On(Chest, b =>
        {
            b.SubMesh = 0;
            b.Frustum(new Vector3(0, -0.05f, 0), new Vector2(0.54f, 0.34f), new Vector2(0.6f, 0.34f), 0.36f);
            b.Frustum(new Vector3(0, 0.31f, 0), new Vector2(0.6f, 0.34f), new Vector2(0.34f, 0.25f), 0.09f);
            b.Ellipsoid(new Vector3(0, 0.14f, 0.12f), new Vector3(0.25f, 0.17f, 0.08f), 8, 5);
            b.SubMesh = 1;
            b.Frustum(new Vector3(0, 0.37f, 0), new Vector2(0.36f, 0.27f), new Vector2(0.28f, 0.22f), 0.07f);
            // The bulge of the breastplate reaches z 0.12 + 0.08 = 0.20, so the central ridge has
            // to sit at 0.205 to stand out from it.
            b.Box(new Vector3(0, 0.14f, 0.205f), new Vector3(0.05f, 0.26f, 0.02f));
        }, B, D),
        On(Spine, b =>
        {
            b.SubMesh = 0;
            b.Frustum(new Vector3(0, -0.1f, 0), new Vector2(0.5f, 0.32f), new Vector2(0.54f, 0.33f), 0.34f);
            b.SubMesh = 1;
            b.Frustum(new Vector3(0, -0.12f, 0), new Vector2(0.53f, 0.34f), new Vector2(0.53f, 0.34f), 0.06f);
            b.Frustum(new Vector3(0, 0.04f, 0), new Vector2(0.535f, 0.345f), new Vector2(0.54f, 0.345f), 0.035f);
        }, B, D),
        Both(UpperArmL, UpperArmR, (b, side) =>
        {
            b.SubMesh = 0;
            b.SpherePatch(new Vector3(0, -0.02f, 0), new Vector3(0.15f, 0.13f, 0.15f), 9, 6, 0f, 100f);
            b.Segment(new Vector3(0, -0.1f, 0), new Vector3(0, -0.33f, 0), 0.09f, 0.082f, 8);
            b.SubMesh = 1;
            b.Prism(new Vector3(0, -0.06f, 0), 0.15f, 0.145f, 0.035f, 9);
            if (spikes)
            {
                for (var i = -1; i <= 1; i++)
                {
                    // Three spikes stand in a row from front to back. Their tips are further apart
                    // than their roots (0.08 against 0.06), and the side makes them lean away from
                    // the body.
                    b.Segment(new Vector3(side * 0.05f, 0.06f, i * 0.06f), new Vector3(side * 0.1f, 0.22f, i * 0.08f), 0.035f, 0f, 5);
                }
            }
        }, B, D),
        Both(ForearmL, ForearmR, (b, side) =>
        {
            b.SubMesh = 0;
            b.Segment(new Vector3(0, -0.04f, 0), new Vector3(0, -0.27f, 0), 0.08f, 0.075f, 8);
            b.SubMesh = 1;
            b.Ellipsoid(new Vector3(0, 0f, -0.02f), new Vector3(0.075f, 0.07f, 0.075f), 7, 4);
            if (spikes)
            {
                b.Segment(new Vector3(side * 0.06f, -0.15f, 0), new Vector3(side * 0.15f, -0.12f, 0), 0.03f, 0f, 5);
            }
        }, B, D));

    /// <summary>
    /// Covers hips and thighs; the shins are left to the greaves or boots. The skirt widens
    /// downwards from 0.5 to 0.6, which leaves room for the legs to swing.
    /// </summary>
    private static PuppetPiecePart[] PlateLegs(bool spikes) => Join(
        On(Hips, b =>
        {
            b.SubMesh = 0;
            b.Frustum(new Vector3(0, -0.28f, 0), new Vector2(0.6f, 0.38f), new Vector2(0.5f, 0.32f), 0.4f);
            b.SubMesh = 1;
            b.Frustum(new Vector3(0, 0.05f, 0), new Vector2(0.52f, 0.34f), new Vector2(0.52f, 0.34f), 0.08f);
            // The hem spans y -0.29 to -0.25 around the skirt's lower edge at -0.28 and is
            // slightly wider than the skirt, so it shows as a border.
            b.Frustum(new Vector3(0, -0.29f, 0), new Vector2(0.615f, 0.39f), new Vector2(0.6f, 0.385f), 0.04f);
        }, B, D),
        Both(ThighL, ThighR, (b, side) =>
        {
            b.SubMesh = 0;
            b.Segment(new Vector3(0, -0.12f, 0), new Vector3(0, -0.4f, 0), 0.115f, 0.098f, 8);
            b.SubMesh = 1;
            b.Ellipsoid(new Vector3(0, -0.43f, 0.045f), new Vector3(0.09f, 0.085f, 0.08f), 8, 4);
            if (spikes)
            {
                b.Segment(new Vector3(0, -0.43f, 0.1f), new Vector3(0, -0.43f, 0.22f), 0.035f, 0f, 5);
            }
        }, B, D));

    /// <summary>
    /// Weapons are drawn in the right hand's space with their length along +z at height GripY;
    /// negative z is the butt behind the hand. Sub-meshes 0, 1 and 2 are the main colour, the
    /// detail and the grip, in the order Weapon passes them.
    /// </summary>
    private static void Weapons(List<PuppetPieceDefinition> list)
    {
        Sword(list, "broadsword", 0.64f, 0.11f, 0.28f);
        Sword(list, "sword", 0.6f, 0.085f, 0.24f);
        // The fallback repeats the numbers of "sword" from the line above; they are not linked, so
        // a change to one must be made in the other as well.
        Sword(list, PuppetDetailFallback.Weapon, 0.6f, 0.085f, 0.24f);
        Sword(list, "longsword", 0.8f, 0.08f, 0.26f);
        Sword(list, "shortsword", 0.44f, 0.08f, 0.2f);
        Sword(list, "widesword", 0.68f, 0.16f, 0.32f);
        Sword(list, "claymore", 0.98f, 0.11f, 0.36f, grip: 0.26f);
        Sword(list, "dagger", 0.28f, 0.06f, 0.16f, grip: 0.13f);
        list.Add(Weapon("curved_dagger", b =>
        {
            Hilt(b, 2, 1, 0.13f, 0.16f);
            CurvedBlade(b, 0, 0.1f, 0.46f, 0.095f, 0.02f, 36f);
        }));
        list.Add(Weapon("warhammer", b =>
        {
            Shaft(b, 2, -0.22f, 0.6f);
            b.SubMesh = 0;
            b.Box(new Vector3(0, GripY, 0.6f), new Vector3(0.13f, 0.3f, 0.15f));
            b.SubMesh = 1;
            // The bands are a little larger than the hammer head in x and z (0.145 by 0.165
            // against 0.13 by 0.15), so their faces lie outside it and do not flicker against it.
            b.Box(new Vector3(0, GripY + 0.1f, 0.6f), new Vector3(0.145f, 0.045f, 0.165f));
            b.Box(new Vector3(0, GripY - 0.1f, 0.6f), new Vector3(0.145f, 0.045f, 0.165f));
            b.Segment(new Vector3(0, GripY + 0.15f, 0.6f), new Vector3(0, GripY + 0.3f, 0.6f), 0.04f, 0f, 5);
            b.Ellipsoid(new Vector3(0, GripY, -0.24f), new Vector3(0.04f), 6, 4);
        }));
        list.Add(Weapon("mace", b =>
        {
            Shaft(b, 2, -0.14f, 0.45f);
            b.SubMesh = 0;
            b.Ellipsoid(new Vector3(0, GripY, 0.5f), new Vector3(0.1f), 8, 5);
            b.SubMesh = 1;
            for (var i = 0; i < 6; i++)
            {
                var a = i * MathF.PI / 3f;
                // The shaft runs along z, so a circle in x and y surrounds it. Six spikes stand 60
                // degrees apart and start at 0.08, inside the ball of radius 0.1, so they look
                // rooted in it.
                var d = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
                b.Segment(new Vector3(0, GripY, 0.5f) + (d * 0.08f), new Vector3(0, GripY, 0.5f) + (d * 0.16f), 0.03f, 0f, 4);
            }

            b.Segment(new Vector3(0, GripY, 0.58f), new Vector3(0, GripY, 0.66f), 0.03f, 0f, 4);
        }));
        list.Add(Weapon("battleaxe", b =>
        {
            Shaft(b, 2, -0.2f, 0.62f);
            b.SubMesh = 0;
            b.Matrix = MeshBuilder.Pose(new Vector3(0, GripY + 0.12f, 0.52f), new Vector3(0, 0, 0));
            // The blade grows along +y, away from the shaft: 0.08 long at the shaft and 0.24 at
            // the cutting edge. The pose has no rotation and only moves the origin to the shaft.
            b.Frustum(new Vector3(0, -0.02f, 0), new Vector2(0.03f, 0.08f), new Vector2(0.025f, 0.24f), 0.22f, new Vector3(0, 0, 0.02f));
            b.Matrix = System.Numerics.Matrix4x4.Identity;
            b.SubMesh = 1;
            b.Box(new Vector3(0, GripY + 0.06f, 0.52f), new Vector3(0.07f, 0.14f, 0.09f));
        }));
        list.Add(Weapon("bardiche", b =>
        {
            Shaft(b, 2, -0.45f, 0.95f);
            b.SubMesh = 0;
            b.Matrix = MeshBuilder.Pose(new Vector3(0, GripY + 0.03f, 0.82f), new Vector3(0, 0, 0));
            b.Frustum(new Vector3(0, 0, 0), new Vector2(0.025f, 0.14f), new Vector2(0.02f, 0.3f), 0.26f, new Vector3(0, 0, 0.1f));
            b.Matrix = System.Numerics.Matrix4x4.Identity;
            b.SubMesh = 1;
            b.Box(new Vector3(0, GripY, 0.78f), new Vector3(0.07f, 0.07f, 0.08f));
        }));
        list.Add(Weapon("halberd", b =>
        {
            Shaft(b, 2, -0.45f, 1.0f);
            b.SubMesh = 0;
            b.Frustum(new Vector3(0, GripY, 0.78f), new Vector2(0.025f, 0.1f), new Vector2(0.02f, 0.22f), 0.2f, new Vector3(0, 0, 0.04f));
            // The spear point starts at z 0.98 while the shaft runs to 1.0, and this overlap joins
            // them. The hook below points to -y, opposite the axe blade.
            b.Segment(new Vector3(0, GripY, 0.98f), new Vector3(0, GripY, 1.22f), 0.04f, 0f, 4);
            b.SubMesh = 1;
            b.Segment(new Vector3(0, GripY, 0.82f), new Vector3(0, GripY - 0.12f, 0.86f), 0.03f, 0f, 4);
        }));
        list.Add(Weapon("trident", b =>
        {
            Shaft(b, 2, -0.4f, 0.95f);
            b.SubMesh = 1;
            b.Box(new Vector3(0, GripY, 0.95f), new Vector3(0.05f, 0.26f, 0.05f));
            b.SubMesh = 0;
            for (var i = -1; i <= 1; i++)
            {
                // The three prongs start at y offsets -0.11, 0 and 0.11, within the crossbar's
                // half width of 0.13. The middle one is longer (0.3 against 0.22), and the outer
                // two spread by 0.02.
                var start = new Vector3(0, GripY + (i * 0.11f), 0.96f);
                b.Segment(start, start + new Vector3(0, i * 0.02f, i == 0 ? 0.3f : 0.22f), 0.025f, 0f, 4);
            }
        }));
    }

    /// <summary>
    /// Draws the straight blades from four measures: length and width of the blade, width of the
    /// guard and length of the grip. The grip defaults to 0.16; the claymore sets a longer one and
    /// the dagger a shorter one.
    /// </summary>
    private static void Sword(List<PuppetPieceDefinition> list, string id, float length, float width, float guard, float grip = 0.16f) =>
        list.Add(Weapon(id, b =>
        {
            Hilt(b, 2, 1, grip, guard);
            // The blade begins where the hilt ends, which depends on the grip: 0.136 for the
            // default, 0.196 for the claymore and 0.118 for the dagger. The rib below repeats the
            // expression, so the two must be changed together.
            Blade(b, 0, (grip * 0.6f) + 0.04f, length, width, 0.022f, width * 1.2f);
            b.SubMesh = 1;
            // A frustum grows along y, so a pitch of 90 degrees lays it along the blade, which
            // points to +z.
            b.Matrix = MeshBuilder.Pose(new Vector3(0, GripY, (grip * 0.6f) + 0.04f), new Vector3(90, 0, 0));
            // The rib is 0.026 thick against the blade's 0.022, so it stands out by 0.002 on both
            // faces. It covers 55 percent of the length, 0.44 on the longsword, and stops well
            // before the point.
            b.Frustum(Vector3.Zero, new Vector2(0.026f, width * 0.25f), new Vector2(0.026f, width * 0.22f), length * 0.55f);
            b.Matrix = System.Numerics.Matrix4x4.Identity;
        }));

    /// <summary>
    /// Fixes the hand and the three materials for the whole group, so a weapon's delegate can rely
    /// on sub-meshes 0 to 2 and on the space of the right hand.
    /// </summary>
    private static PuppetPieceDefinition Weapon(string id, Action<MeshBuilder> build) =>
        Piece(id, PieceFlags.WeaponHand, On(HandR, build, B, D, "grip"));

    /// <summary>
    /// Shield delegates leave Matrix alone, because Shield has already set the frame that places
    /// the shape on the forearm. On the round shield the plate lies in x and z and its face points
    /// to +y, so studs and boss are raised in y.
    /// </summary>
    private static void Shields(List<PuppetPieceDefinition> list)
    {
        list.Add(Shield("round_shield", b =>
        {
            b.SubMesh = 0;
            b.Prism(Vector3.Zero, 0.3f, 0.28f, 0.05f, 12);
            b.SubMesh = 1;
            // The rim is wider than the plate but ends at y 0.03, below the face at 0.05, so the
            // detail colour appears round the edge and leaves the face free.
            b.Prism(new Vector3(0, -0.005f, 0), 0.315f, 0.31f, 0.035f, 12);
            b.Ellipsoid(new Vector3(0, 0.05f, 0), new Vector3(0.085f, 0.06f, 0.085f), 8, 4);
            for (var i = 0; i < 8; i++)
            {
                var a = i * MathF.PI / 4f;
                b.Box(new Vector3(MathF.Cos(a) * 0.22f, 0.05f, MathF.Sin(a) * 0.22f), new Vector3(0.03f, 0.02f, 0.03f));
            }
        }));
        list.Add(Shield("leaf_shield", b =>
        {
            b.SubMesh = 0;
            b.Ellipsoid(Vector3.Zero, new Vector3(0.22f, 0.05f, 0.38f), 10, 6);
            b.SubMesh = 1;
            b.Box(new Vector3(0, 0.045f, 0), new Vector3(0.04f, 0.03f, 0.62f));
            b.Ellipsoid(new Vector3(0, 0.055f, 0), new Vector3(0.06f, 0.04f, 0.06f), 6, 4);
        }, tilt: -35f));
        list.Add(Shield("spike_shield", b =>
        {
            b.SubMesh = 0;
            b.Prism(Vector3.Zero, 0.29f, 0.27f, 0.05f, 6);
            b.SubMesh = 1;
            b.Prism(new Vector3(0, 0.05f, 0), 0.07f, 0f, 0.2f, 6);
            for (var i = 0; i < 6; i++)
            {
                // Half a step, 30 degrees, is added to the angle, so the spikes stand at 30, 90,
                // 150 and so on. They start at 0.26, inside the plate's 0.29 radius, and end at
                // 0.38.
                var a = (i * MathF.PI / 3f) + (MathF.PI / 6f);
                var d = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
                b.Segment((d * 0.26f) + new Vector3(0, 0.025f, 0), (d * 0.38f) + new Vector3(0, 0.025f, 0), 0.035f, 0f, 4);
            }
        }));
        foreach (var id in new[] { "shield", "kite_shield", PuppetDetailFallback.Shield })
        {
            list.Add(Shield(id, b =>
            {
                b.SubMesh = 0;
                b.Frustum(new Vector3(0, 0, -0.32f), new Vector2(0.3f, 0.05f), new Vector2(0.48f, 0.05f), 0.42f);
                b.Prism(new Vector3(0, 0.0f, -0.32f), 0.15f, 0f, 0.22f, 4, squash: new Vector2(1f, 0.17f), turnDegrees: 45f);
                b.SubMesh = 1;
                b.Box(new Vector3(0, 0.04f, -0.05f), new Vector3(0.05f, 0.03f, 0.6f));
                b.Box(new Vector3(0, 0.04f, 0.02f), new Vector3(0.4f, 0.03f, 0.05f));
            }));
        }
    }

    /// <summary>The wings and pets worn on the cape's and pet's slots, and the auras round the feet.</summary>
    public static readonly string[] WingIds = { "wings_feather", "wings_bat" };

    /// <summary>
    /// Cosmetics picks ids by position: 0 gets the cat, 1 the owl, 2 the slimeling and 3 the fox.
    /// Reordering this array without changing that method gives the animals each other's names.
    /// </summary>
    public static readonly string[] PetIds = { "pet_cat", "pet_owl", "pet_slimeling", "pet_fox" };

    /// <summary>
    /// Also used by position: the first id gets the orange and yellow ring, the second the light
    /// blue and white one.
    /// </summary>
    public static readonly string[] AuraIds = { "aura_ember", "aura_frost" };

    /// <summary>
    /// These pieces name fixed palette colours instead of Base and Detail. Wings hang on the
    /// shoulders and auras on the hips, while pets use the PetFollower mount and are therefore
    /// built with the record's constructor, since On accepts a joint.
    /// </summary>
    private static void Cosmetics(List<PuppetPieceDefinition> list)
    {
        list.Add(Piece(WingIds[0], PieceFlags.None, Both(ShoulderL, ShoulderR, (b, side) =>
        {
            // Three layered feathers a side, fanned up and out from the shoulder blades.
            for (var i = 0; i < 3; i++)
            {
                // The first two feathers are white and the last one light blue. The sub-mesh is
                // set on each pass, so the other wing's drawing does not depend on what came
                // before.
                b.SubMesh = i == 2 ? 1 : 0;
                b.Matrix = MeshBuilder.Pose(new Vector3(side * 0.05f, 0.05f - (i * 0.06f), -0.22f), new Vector3(-10, side * (20 + (i * 12)), side * (55 - (i * 18))));
                // Length and centre shrink together, so the lower ends stay near the root: 0.42 -
                // 0.48 = -0.06 for the first feather, -0.03 for the second and 0 for the third.
                b.Ellipsoid(new Vector3(0, 0.42f - (i * 0.05f), 0), new Vector3(0.13f - (i * 0.015f), 0.48f - (i * 0.08f), 0.025f), 8, 4);
            }

            b.Matrix = System.Numerics.Matrix4x4.Identity;
        }, "white", "light_blue")));
        list.Add(Piece(WingIds[1], PieceFlags.None, Both(ShoulderL, ShoulderR, (b, side) =>
        {
            b.SubMesh = 0;
            b.Matrix = MeshBuilder.Pose(new Vector3(side * 0.05f, 0.05f, -0.22f), new Vector3(-10, side * 25, side * 50));
            b.Segment(Vector3.Zero, new Vector3(0, 0.75f, 0), 0.03f, 0.015f, 5);
            b.SubMesh = 1;
            // The membrane starts 0.05 along the bone and is 0.68 high, so it ends at 0.73 and the
            // tip of the bone at 0.75 shows beyond it.
            b.Frustum(new Vector3(side * -0.12f, 0.05f, 0), new Vector2(0.05f, 0.02f), new Vector2(0.42f, 0.02f), 0.68f);
            b.Matrix = System.Numerics.Matrix4x4.Identity;
        }, "charcoal", "dark_purple")));
        list.Add(Piece(AuraIds[0], PieceFlags.None, On(Hips, b => AuraRing(b), "orange", "yellow")));
        list.Add(Piece(AuraIds[1], PieceFlags.None, On(Hips, b => AuraRing(b), "light_blue", "white")));

        // Pets stand on the ground beside the figure, built in world units (about knee high).
        list.Add(Piece(PetIds[0], PieceFlags.None, new PuppetPiecePart(PuppetPiecePart.PetFollower, string.Empty, new[] { "ginger", "white" }, b => SmallBeast(b, 0.16f))));
        // The fox is the cat's shape with other colours and a larger tail value, 0.3 instead of
        // 0.16.
        list.Add(Piece(PetIds[3], PieceFlags.None, new PuppetPiecePart(PuppetPiecePart.PetFollower, string.Empty, new[] { "orange", "white" }, b => SmallBeast(b, 0.3f))));
        list.Add(Piece(PetIds[1], PieceFlags.None, new PuppetPiecePart(PuppetPiecePart.PetFollower, string.Empty, new[] { "brown", "yellow" }, b =>
        {
            b.SubMesh = 0;
            b.Ellipsoid(new Vector3(0, 0.22f, 0), new Vector3(0.13f, 0.18f, 0.12f), 8, 6);
            b.Ellipsoid(new Vector3(0, 0.44f, 0.01f), new Vector3(0.11f, 0.1f, 0.1f), 8, 5);
            b.Ellipsoid(new Vector3(-0.14f, 0.24f, -0.01f), new Vector3(0.03f, 0.12f, 0.08f), 6, 4);
            b.Ellipsoid(new Vector3(0.14f, 0.24f, -0.01f), new Vector3(0.03f, 0.12f, 0.08f), 6, 4);
            b.SubMesh = 1;
            b.Ellipsoid(new Vector3(-0.045f, 0.46f, 0.09f), new Vector3(0.035f, 0.035f, 0.02f), 6, 4);
            b.Ellipsoid(new Vector3(0.045f, 0.46f, 0.09f), new Vector3(0.035f, 0.035f, 0.02f), 6, 4);
            b.Frustum(new Vector3(0, 0.38f, 0.1f), new Vector2(0.03f, 0.03f), new Vector2(0.005f, 0.005f), 0.04f);
            // The legs stand on the ground at y 0 and reach 0.06, while the body's lowest point is
            // 0.22 - 0.18 = 0.04, so they end inside it.
            b.Segment(new Vector3(-0.05f, 0f, 0.02f), new Vector3(-0.05f, 0.06f, 0.02f), 0.015f, 0.015f, 4);
            b.Segment(new Vector3(0.05f, 0f, 0.02f), new Vector3(0.05f, 0.06f, 0.02f), 0.015f, 0.015f, 4);
        })));
        list.Add(Piece(PetIds[2], PieceFlags.None, new PuppetPiecePart(PuppetPiecePart.PetFollower, string.Empty, new[] { "green", "eye_white" }, b =>
        {
            b.SubMesh = 0;
            // Angles 0 to 90 give the upper half of an ellipsoid centred on the ground, so the
            // blob rests at y 0 with its widest part touching the floor.
            b.SpherePatch(Vector3.Zero, new Vector3(0.18f, 0.22f, 0.18f), 10, 6, 0f, 90f);
            b.SubMesh = 1;
            b.Ellipsoid(new Vector3(-0.06f, 0.12f, 0.15f), new Vector3(0.035f, 0.045f, 0.02f), 6, 4);
            b.Ellipsoid(new Vector3(0.06f, 0.12f, 0.15f), new Vector3(0.035f, 0.045f, 0.02f), 6, 4);
        })));
    }

    /// <summary>A small four-legged beast (a cat, or with a bushier tail a fox), knee high.</summary>
    private static void SmallBeast(MeshBuilder b, float tail)
    {
        b.SubMesh = 0;
        b.Ellipsoid(new Vector3(0, 0.2f, 0), new Vector3(0.12f, 0.1f, 0.22f), 8, 5);
        b.Ellipsoid(new Vector3(0, 0.33f, 0.2f), new Vector3(0.09f, 0.08f, 0.08f), 8, 5);
        b.Frustum(new Vector3(-0.05f, 0.39f, 0.2f), new Vector2(0.04f, 0.03f), new Vector2(0.005f, 0.005f), 0.06f);
        b.Frustum(new Vector3(0.05f, 0.39f, 0.2f), new Vector2(0.04f, 0.03f), new Vector2(0.005f, 0.005f), 0.06f);
        // tail affects the thickness, not the length: 0.16 gives radii of 0.041 and 0.034 from
        // root to tip, and 0.3 gives 0.055 and 0.051. The offsets keep some thickness even at
        // zero.
        b.Segment(new Vector3(0, 0.22f, -0.2f), new Vector3(0, 0.38f, -0.32f), 0.025f + (tail * 0.1f), 0.015f + (tail * 0.12f), 5);
        b.SubMesh = 1;
        foreach (var (x, z) in new[] { (-0.07f, 0.13f), (0.07f, 0.13f), (-0.07f, -0.13f), (0.07f, -0.13f) })
        {
            // The legs run from the ground to y 0.16, and the underside of the body is at 0.10, so
            // they reach well into it. They use the second material, which gives the animal pale
            // legs.
            b.Segment(new Vector3(x, 0f, z), new Vector3(x, 0.16f, z), 0.03f, 0.03f, 5);
        }
    }

    /// <summary>A low glowing ring of shards round the feet.</summary>
    private static void AuraRing(MeshBuilder b)
    {
        for (var i = 0; i < 12; i++)
        {
            // The same angle is used in two units: i * PI / 6 radians here and i * 30 degrees in
            // the pose below. Changing the number of shards means changing both.
            var a = i * MathF.PI / 6f;
            b.SubMesh = i % 2;
            // The mount is the hips, so y -0.95 lowers the ring to the feet. The yaw is negative
            // because a positive turn about y runs against the cosine and sine order used for x
            // and z; with the minus sign a shard's x axis points away from the centre.
            b.Matrix = MeshBuilder.Pose(new Vector3(MathF.Cos(a) * 0.75f, -0.95f, MathF.Sin(a) * 0.75f), new Vector3(0, -i * 30f, 12));
            // Heights cycle through 0.32, 0.40 and 0.48 while the colours alternate, so the
            // pattern repeats after six shards, twice round the ring.
            b.Frustum(Vector3.Zero, new Vector2(0.08f, 0.03f), new Vector2(0.01f, 0.01f), 0.32f + ((i % 3) * 0.08f));
        }

        b.Matrix = System.Numerics.Matrix4x4.Identity;
    }

    /// <summary>
    /// Straps the shield to the left forearm, so it follows the arm and not the hand. Two materials
    /// are passed, so the delegates have sub-meshes 0 and 1 to draw in.
    /// </summary>
    private static PuppetPieceDefinition Shield(string id, Action<MeshBuilder> build, float tilt = 0f) =>
        Piece(id, PieceFlags.Shield, On(ForearmL, b =>
        {
            // Must be set before build runs, because it is what carries the shape from its own
            // space to the arm. tilt is 0 unless given; the leaf shield passes -35.
            b.Matrix = ShieldFrame(tilt);
            build(b);
        }, B, D));
}
