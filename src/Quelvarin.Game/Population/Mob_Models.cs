/*
 * Builds the bodies of mobs out of simple coloured shapes and hands their parts to the rig that
 * animates them. Build makes the model's root with animator and rig, wraps them in a Kit and
 * passes it to the function of the body plan, which sets the rig's gait and sizes and then adds
 * parts, the body first because the others hang under it. Kit.Part creates the object, fetches its
 * mesh through Shared and registers it with the rig. Meshes and materials are made on first use
 * and kept per thread until Reset; the bandit skips all this and gets a humanoid puppet.
 */
using Quelvarin.Engine;
using Quelvarin.Engine.Animation;
using Quelvarin.Engine.Rendering;
using Quelvarin.Game.Puppets;

namespace Quelvarin.Game.Population;

/// <summary>
/// The procedural low-poly bodies of the mob kinds, each a set of parts under a "Model" object that
/// a <see cref="Mob_CreatureRig"/> animates through the mob graph; the bandit wears the humanoid
/// puppet instead. Meshes are built once per host and shared by every mob of a kind. Models face +z.
/// </summary>
public static class Mob_Models
{
    /// <summary>
    /// Both the bandit's puppet and the built models get this name, so code can find either kind
    /// under the mob in the same way.
    /// </summary>
    public const string ModelName = "Model";

    /// <summary>The models there are a builder for.</summary>
    public static readonly string[] Models = { "imp", "slime", "goblin", "goblin_king", "wolf", "spider", "bat", "bandit", "troll", "wraith", "ember_drake" };

    /// <summary>How the bandit is dressed: a dark-clad robber with a curved dagger.</summary>
    public static readonly string[] BanditLook =
    {
        "0", "4", "head", "", "", "0", "hands", "", "", "0", "eyes2", "", "", "0", "hair2", "black", "", "0",
        "beard2", "black", "", "0", "shirt", "charcoal", "dark_red", "0", "pants", "leather", "plain_black", "0",
        "boots", "plain_black", "", "0", "curved_dagger", "tin", "grip", "0",
    };

    /// <summary>
    /// Kept per thread, and so created where they are used: an initialiser on a thread-static field
    /// would run for one thread alone. The key is the model's name, a slash and the part's name.
    /// </summary>
    [ThreadStatic] private static Dictionary<string, Mesh>? meshes;
    [ThreadStatic] private static Material? opaque;
    [ThreadStatic] private static Material? ghostly;
    [ThreadStatic] private static Material? marker;

    /// <summary>
    /// Drops the caches of the thread that runs it; the next use there builds them afresh.
    /// </summary>
    [HostReset]
    private static void Reset()
    {
        meshes = null;
        opaque = null;
        ghostly = null;
        marker = null;
    }

    /// <summary>
    /// Compares exactly, case included. Build does not reject an unknown name but makes a slime, so
    /// this is the way to tell the two apart.
    /// </summary>
    public static bool Exists(string model) => Array.IndexOf(Models, model) >= 0;

    /// <summary>The shared material of the creatures (vertex colours, lit).</summary>
    public static Material Opaque => opaque ??= new Material("Mob bodies", ShaderKind.Lit);

    /// <summary>
    /// The alpha of 0.62 lets the background show through while the vertex colours are kept, as the
    /// tint itself is white.
    /// </summary>
    private static Material Ghostly => ghostly ??= new Material("Mob ghosts", ShaderKind.Transparent) { Color = new Color(1f, 1f, 1f, 0.62f) };

    private static Material MarkerMaterial => marker ??= new Material("Mob aggro marks", ShaderKind.Unlit);

    /// <summary>
    /// Builds a model under the mob's root: the "Model" object with its animator (the mob graph) and
    /// pose target, scaled; colour is the kind's main colour.
    /// </summary>
    public static GameObject Build(string model, Transform parent, float scale, Color colour)
    {
        ArgumentNullException.ThrowIfNull(parent);
        // The bandit has no creature rig and takes no notice of the colour. Its scale is
        // multiplied in, which keeps the scale the factory gave the puppet.
        if (model == "bandit")
        {
            var puppet = PuppetFactory.Create(parent, Vector3.Zero, ModelName, PuppetAnimatorGraph.Mob);
            puppet.Transform.LocalScale *= scale;
            return puppet.GameObject;
        }

        var root = new GameObject(ModelName, parent);
        // The rig reads the world scale for its stride, so a model scaled to 2 also takes steps
        // twice as long.
        root.Transform.LocalScale = new Vector3(scale, scale, scale);
        var animator = root.AddComponent<Animator>();
        animator.Controller = PuppetAnimatorGraph.Mob;
        var rig = root.AddComponent<Mob_CreatureRig>();
        // Made after the rig, since the kit registers parts with it as they are built.
        var kit = new Kit(model, root.Transform, rig, colour);
        switch (model)
        {
            case "slime":
                Slime(kit);
                break;
            case "imp":
                // The sizes are those at scale 1. An imp comes to 0.42 + 0.36 + 2 × 0.17 = 1.12
                // high, without its horns.
                Biped(kit, new BipedShape(Hip: 0.42f, Torso: new Vector3(0.36f, 0.36f, 0.26f), HeadRadius: 0.17f, Arm: 0.34f, Limb: 0.07f, Horns: true, Tail: true));
                break;
            case "goblin":
                Biped(kit, new BipedShape(Hip: 0.5f, Torso: new Vector3(0.42f, 0.44f, 0.3f), HeadRadius: 0.19f, Arm: 0.46f, Limb: 0.08f, Ears: true, Club: true));
                break;
            case "goblin_king":
                Biped(kit, new BipedShape(Hip: 0.5f, Torso: new Vector3(0.5f, 0.46f, 0.36f), HeadRadius: 0.2f, Arm: 0.48f, Limb: 0.09f, Ears: true, Club: true, Crown: true, Cape: true));
                break;
            case "troll":
                Biped(kit, new BipedShape(Hip: 1f, Torso: new Vector3(0.95f, 1f, 0.62f), HeadRadius: 0.26f, Arm: 1.1f, Limb: 0.2f, Club: true, Hunch: true));
                break;
            case "wolf":
                Quadruped(kit, new QuadShape(Leg: 0.5f, Body: new Vector3(0.42f, 0.42f, 1.05f), Head: 0.3f, Neck: 0.15f, Tail: 0.5f));
                break;
            case "ember_drake":
                Quadruped(kit, new QuadShape(Leg: 0.5f, Body: new Vector3(0.62f, 0.5f, 1.3f), Head: 0.36f, Neck: 0.45f, Tail: 1.1f, Wings: true, Spikes: true));
                break;
            case "spider":
                Spider(kit);
                break;
            case "bat":
                Bat(kit);
                break;
            case "wraith":
                Wraith(kit);
                break;
            // An unknown name gives a slime whose mesh is cached under that unknown name, apart
            // from the real slime's.
            default:
                Slime(kit);
                break;
        }

        return root;
    }

    /// <summary>The marks that circle over a hostile mob: three small red diamonds, on a child of the object.</summary>
    public static GameObject AggroMarks(Transform parent)
    {
        var go = new GameObject("Aggro Marks", parent);
        go.AddComponent<MeshFilter>().Mesh = Shared("aggro/marks", b =>
        {
            var red = new Color(0.95f, 0.12f, 0.1f);
            for (var i = 0; i < 3; i++)
            {
                // Three marks a third of a turn apart on a circle of radius 0.28; for i = 1 the
                // centre is at x ≈ 0.24, z = -0.14.
                var a = i * MathF.PI * 2f / 3f;
                var c = new Vector3(MathF.Sin(a) * 0.28f, 0f, MathF.Cos(a) * 0.28f);
                b.Cone(c, 0.06f, 0.12f, 4, red);

                // The lower half: the same point mirrored below (both faces, as mirroring turns the winding).
                b.TwoSided = true;
                // The centre lies at y = 0, so the mirrored cone shares its base with the upper
                // one and the two close into a diamond.
                b.Transform = Matrix4x4.CreateScale(1f, -1f, 1f);
                b.Cone(c, 0.06f, 0.12f, 4, LowPolyBuilder.Shade(red, -0.15f));
                // The mirroring and the two-sided mode must be undone here, or the next mark's
                // upper half would be built upside down.
                b.Transform = Matrix4x4.Identity;
                b.TwoSided = false;
            }
        });
        go.AddComponent<MeshRenderer>().Material = MarkerMaterial;
        return go;
    }

    /// <summary>
    /// Hip is both the height of the body's pivot and the length of the legs, so changing it keeps
    /// the feet on the ground. The flags add pieces, and Horns also picks the eye colour.
    /// </summary>
    private readonly record struct BipedShape(float Hip, Vector3 Torso, float HeadRadius, float Arm, float Limb, bool Horns = false, bool Tail = false, bool Ears = false, bool Club = false, bool Crown = false, bool Cape = false, bool Hunch = false);

    /// <summary>
    /// Leg sets the height of the body's pivot and the length of the legs together. Wings also
    /// changes the head, the eyes and the slope of the tail.
    /// </summary>
    private readonly record struct QuadShape(float Leg, Vector3 Body, float Head, float Neck, float Tail, bool Wings = false, bool Spikes = false);

    /// <summary>
    /// Carries what the body functions share, so that they need to name just the parts; model is
    /// kept for the mesh keys.
    /// </summary>
    private sealed class Kit(string model, Transform root, Mob_CreatureRig rig, Color colour)
    {
        public Color Colour { get; } = colour;

        public Color Dark => LowPolyBuilder.Shade(Colour, -0.18f);

        public Color Light => LowPolyBuilder.Shade(Colour, 0.12f);

        public Mob_CreatureRig Rig => rig;

        /// <summary>
        /// Read as each part is made, so a change affects the parts added after it.
        /// </summary>
        public Material Material { get; set; } = Opaque;

        public Transform Root => root;

        /// <summary>A part at a local place under a parent, its mesh built around its own pivot.</summary>
        public Transform Part(string name, Transform parent, Vector3 local, Mob_PartRole role, Action<LowPolyBuilder> build, float side = 0f, float phase = 0f, int rank = 0)
        {
            var go = new GameObject(name, parent);
            // The place must be set before AddPart below, which records it as the rest pose.
            go.Transform.LocalPosition = local;
            // The part's name is half of the mesh key: two parts of one model with the same name
            // would show the same mesh.
            go.AddComponent<MeshFilter>().Mesh = Shared(model + "/" + name, build);
            go.AddComponent<MeshRenderer>().Material = Material;
            rig.AddPart(go.Transform, role, side, phase, rank);
            return go.Transform;
        }
    }

    /// <summary>
    /// Runs the build callback for the first request of a key and hands out the same mesh
    /// afterwards. The key must therefore stand for all that the callback reads, sizes and colours
    /// included, and a shared mesh must not be altered for one mob.
    /// </summary>
    private static Mesh Shared(string key, Action<LowPolyBuilder> build)
    {
        meshes ??= new Dictionary<string, Mesh>(StringComparer.Ordinal);
        if (!meshes.TryGetValue(key, out var mesh))
        {
            var b = new LowPolyBuilder();
            build(b);
            mesh = b.ToMesh(key);
            meshes[key] = mesh;
        }

        return mesh;
    }

    /// <summary>A limb of square section from one point to another.</summary>
    private static void Limb(LowPolyBuilder b, Vector3 from, Vector3 to, float thickness, Color colour, float taper = 1f)
    {
        var d = to - from;
        var length = d.Length();
        // Two points that nearly coincide give no direction to build along; drawing nothing avoids
        // a division by zero.
        if (length < 1e-5f)
        {
            return;
        }

        var dir = d / length;
        // The axis that turns the prism's upright direction onto the limb's. For a limb along +x
        // it is -z, and the angle below is 90 degrees.
        var axis = Vector3.Cross(Vector3.UnitY, dir);
        // A limb that runs straight up or down has no such axis, as the cross product is zero: up
        // needs no turn, and down takes a half turn about x.
        var q = axis.LengthSquared() < 1e-8f
            ? (dir.Y > 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI))
            : Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(Math.Clamp(dir.Y, -1f, 1f)));
        var keep = b.Transform;
        // The leftmost step applies first: turn the prism about its base, move it to the start
        // point, then apply the transform the caller had set.
        b.Transform = Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(from) * keep;
        // The far end is thickness times taper, so 0.1 gives a near point, as for horns, and 1.9 a
        // club that grows heavier outwards.
        b.Prism(Vector3.Zero, thickness, thickness * taper, length, 5, colour);
        b.Transform = keep;
    }

    /// <summary>
    /// The centre is the point between the eyes, and apart is the distance from there to each one,
    /// not the gap between them.
    /// </summary>
    private static void Eyes(LowPolyBuilder b, Vector3 centre, float apart, float size, Color colour)
    {
        b.Box(centre + new Vector3(-apart, 0f, 0f), new Vector3(size, size, size * 0.5f), colour);
        b.Box(centre + new Vector3(apart, 0f, 0f), new Vector3(size, size, size * 0.5f), colour);
    }

    private static readonly Color Black = new(0.06f, 0.05f, 0.05f);
    private static readonly Color Bone = new(0.9f, 0.86f, 0.74f);
    private static readonly Color Cloth = new(0.42f, 0.3f, 0.18f);
    private static readonly Color Wood = new(0.45f, 0.3f, 0.16f);
    private static readonly Color Gold = new(0.95f, 0.76f, 0.2f);
    private static readonly Color Ember = new(1f, 0.78f, 0.2f);

    private static void Slime(Kit k)
    {
        k.Rig.Gait = Mob_Gait.Blob;
        k.Rig.Height = 0.8f;
        k.Rig.StrideLength = 1.4f;
        var c = k.Colour;
        // The pivot is on the ground and the blob's underside is too (0.36 less half of 0.72), so
        // the rig's squash flattens the slime onto the floor instead of lifting it. The eyes are
        // in the same mesh and squash along with it.
        k.Part("Body", k.Root, Vector3.Zero, Mob_PartRole.Body, b =>
        {
            b.Blob(new Vector3(0f, 0.36f, 0f), new Vector3(0.9f, 0.72f, 0.9f), c, 1, 0.08f, 3);
            b.Blob(new Vector3(0.16f, 0.56f, 0.2f), new Vector3(0.16f, 0.1f, 0.12f), LowPolyBuilder.Shade(c, 0.3f));
            Eyes(b, new Vector3(0f, 0.46f, 0.43f), 0.13f, 0.09f, Black);
        });
    }

    private static void Biped(Kit k, BipedShape s)
    {
        k.Rig.Gait = Mob_Gait.Biped;
        // The rig multiplies many of its shifts by this, so a troll at 1 + 1 + 0.52 = 2.52 bobs
        // more than twice as far as an imp.
        k.Rig.Height = s.Hip + s.Torso.Y + (2f * s.HeadRadius);
        // Ties the stride to the length of the legs: 1.3 for a goblin's hip of 0.5, 2.6 for a
        // troll's of 1.
        k.Rig.StrideLength = 2.6f * s.Hip;
        var skin = k.Colour;
        var dark = k.Dark;
        var t = s.Torso;
        // The pivot is at the hips and the torso is built upwards from it, so the body leans from
        // the hips and takes the legs along.
        var body = k.Part("Body", k.Root, new Vector3(0f, s.Hip, 0f), Mob_PartRole.Body, b =>
        {
            if (s.Hunch)
            {
                // The hunched torso is two overlapping boxes: the lower ends at 0.9 of the height
                // and the broader upper one starts at about 0.68, which leaves no gap.
                b.Box(new Vector3(0f, t.Y * 0.45f, 0f), new Vector3(t.X * 0.85f, t.Y * 0.9f, t.Z), skin);
                b.Box(new Vector3(0f, t.Y * 0.85f, -t.Z * 0.1f), new Vector3(t.X, t.Y * 0.35f, t.Z * 1.1f), skin);
            }
            else
            {
                b.Box(new Vector3(0f, t.Y * 0.5f, 0f), t, skin);
            }

            // A belly, a belt and a loincloth.
            b.Blob(new Vector3(0f, t.Y * 0.35f, t.Z * 0.3f), new Vector3(t.X * 0.8f, t.Y * 0.6f, t.Z * 0.7f), LowPolyBuilder.Shade(skin, 0.05f));
            b.Box(new Vector3(0f, t.Y * 0.06f, 0f), new Vector3(t.X * 1.04f, t.Y * 0.12f, t.Z * 1.04f), Cloth);
            b.Box(new Vector3(0f, -t.Y * 0.12f, t.Z * 0.45f), new Vector3(t.X * 0.5f, t.Y * 0.32f, 0.03f), LowPolyBuilder.Shade(Cloth, -0.08f));
            if (s.Cape)
            {
                // The cape reaches from 0.9 of the torso's height down to 0.4 of it below the
                // hips, just behind the back.
                b.Box(new Vector3(0f, t.Y * 0.25f, -t.Z * 0.56f), new Vector3(t.X * 1.1f, t.Y * 1.3f, 0.04f), new Color(0.62f, 0.1f, 0.12f));
            }
        });

        var r = s.HeadRadius;
        // The pivot is the neck, at the top of the torso, with the skull a radius above it, so
        // nods turn about the neck. A hunched body carries its head further forward.
        k.Part("Head", body, new Vector3(0f, t.Y, s.Hunch ? t.Z * 0.35f : 0f), Mob_PartRole.Head, b =>
        {
            b.Blob(new Vector3(0f, r, 0f), new Vector3(2f * r, 1.9f * r, 1.9f * r), skin, 0, 0.06f, 7);
            Eyes(b, new Vector3(0f, r * 1.15f, r * 0.92f), r * 0.38f, r * 0.28f, s.Horns ? Ember : Black);
            b.Cone(new Vector3(0f, r * 0.8f, r * 0.9f), r * 0.18f, r * 0.2f, 4, dark);
            if (s.Horns)
            {
                Limb(b, new Vector3(-r * 0.5f, r * 1.7f, 0f), new Vector3(-r * 0.8f, r * 2.5f, -r * 0.2f), r * 0.14f, Bone, 0.1f);
                Limb(b, new Vector3(r * 0.5f, r * 1.7f, 0f), new Vector3(r * 0.8f, r * 2.5f, -r * 0.2f), r * 0.14f, Bone, 0.1f);
            }

            if (s.Ears)
            {
                Limb(b, new Vector3(-r * 0.9f, r * 1.2f, 0f), new Vector3(-r * 2.1f, r * 1.6f, -r * 0.3f), r * 0.22f, skin, 0.15f);
                Limb(b, new Vector3(r * 0.9f, r * 1.2f, 0f), new Vector3(r * 2.1f, r * 1.6f, -r * 0.3f), r * 0.22f, skin, 0.15f);
            }

            if (s.Crown)
            {
                b.Prism(new Vector3(0f, r * 1.75f, 0f), r * 0.75f, r * 0.8f, r * 0.35f, 8, Gold);
                for (var i = 0; i < 5; i++)
                {
                    var a = i * MathF.PI * 2f / 5f;
                    // Five points, 72 degrees apart, set on the upper rim of the gold band.
                    b.Cone(new Vector3(MathF.Sin(a) * r * 0.7f, r * 2.1f, MathF.Cos(a) * r * 0.7f), r * 0.16f, r * 0.35f, 4, Gold);
                }
            }
        });

        var shoulder = t.Y * 0.9f;
        // Half the torso's width plus the limb's thickness brings the arm beside the body: 0.21 +
        // 0.08 = 0.29 for a goblin.
        var sx = (t.X * 0.5f) + s.Limb;
        k.Part("ArmL", body, new Vector3(-sx, shoulder, 0f), Mob_PartRole.ArmL, b =>
        {
            Limb(b, Vector3.Zero, new Vector3(-s.Limb * 0.4f, -s.Arm, 0f), s.Limb, skin, 0.85f);
            // The hand is part of the arm's mesh, as there is no joint at the wrist.
            b.Blob(new Vector3(-s.Limb * 0.4f, -s.Arm, 0f), new Vector3(s.Limb * 2.4f), dark);
        }, -1f);
        k.Part("ArmR", body, new Vector3(sx, shoulder, 0f), Mob_PartRole.ArmR, b =>
        {
            Limb(b, Vector3.Zero, new Vector3(s.Limb * 0.4f, -s.Arm, 0f), s.Limb, skin, 0.85f);
            b.Blob(new Vector3(s.Limb * 0.4f, -s.Arm, 0f), new Vector3(s.Limb * 2.4f), dark);
            if (s.Club)
            {
                // Built into the right arm's mesh, so it follows that arm, which has the widest
                // swing in the rig's attack. It points forward from the hand and thickens towards
                // its end.
                Limb(b, new Vector3(s.Limb * 0.4f, -s.Arm, -s.Arm * 0.1f), new Vector3(s.Limb * 0.4f, -s.Arm * 0.8f, s.Arm * 0.9f), s.Limb * 0.55f, Wood, 1.9f);
            }
        }, 1f);
        var lx = t.X * 0.24f;
        k.Part("LegL", body, new Vector3(-lx, 0f, 0f), Mob_PartRole.LegL, b =>
        {
            // The leg stops a little above the ground and the foot's box covers the end; the
            // underside of that box lies exactly Hip below the pivot.
            Limb(b, Vector3.Zero, new Vector3(0f, -s.Hip + (s.Limb * 0.6f), 0f), s.Limb * 1.1f, dark, 0.8f);
            b.Box(new Vector3(0f, -s.Hip + (s.Limb * 0.5f), s.Limb * 0.6f), new Vector3(s.Limb * 2.2f, s.Limb, s.Limb * 3.2f), dark);
        }, -1f);
        k.Part("LegR", body, new Vector3(lx, 0f, 0f), Mob_PartRole.LegR, b =>
        {
            Limb(b, Vector3.Zero, new Vector3(0f, -s.Hip + (s.Limb * 0.6f), 0f), s.Limb * 1.1f, dark, 0.8f);
            b.Box(new Vector3(0f, -s.Hip + (s.Limb * 0.5f), s.Limb * 0.6f), new Vector3(s.Limb * 2.2f, s.Limb, s.Limb * 3.2f), dark);
        }, 1f);
        if (s.Tail)
        {
            // The tail pivots where it meets the back, so the rig's sway turns it from its root.
            k.Part("Tail", body, new Vector3(0f, t.Y * 0.1f, -t.Z * 0.5f), Mob_PartRole.Tail, b =>
            {
                Limb(b, Vector3.Zero, new Vector3(0f, 0.1f, -0.3f), 0.03f, skin, 0.6f);
                b.Cone(new Vector3(0f, 0.1f, -0.32f), 0.06f, 0.1f, 3, dark);
            });
        }
    }

    private static void Quadruped(Kit k, QuadShape s)
    {
        k.Rig.Gait = Mob_Gait.Quadruped;
        // Leaves out the neck: a wolf gives 0.5 + 0.42 + 0.3 = 1.22.
        k.Rig.Height = s.Leg + s.Body.Y + s.Head;
        k.Rig.StrideLength = 3f * s.Leg;
        var c = k.Colour;
        var dark = k.Dark;
        var light = k.Light;
        var v = s.Body;
        var body = k.Part("Body", k.Root, new Vector3(0f, s.Leg, 0f), Mob_PartRole.Body, b =>
        {
            b.Box(new Vector3(0f, v.Y * 0.5f, 0f), v, c, 0f, light);
            b.Box(new Vector3(0f, v.Y * 0.12f, 0.05f), new Vector3(v.X * 0.8f, v.Y * 0.3f, v.Z * 0.8f), dark);
            b.Box(new Vector3(0f, v.Y * 0.55f, v.Z * 0.42f), new Vector3(v.X * 1.1f, v.Y * 1.05f, v.Z * 0.3f), c);
            if (s.Spikes)
            {
                for (var i = 0; i < 5; i++)
                {
                    // Five spikes from front to back along the spine, from 0.4 of the length
                    // before the middle to 0.4 behind it; for the drake that is a step of 0.26.
                    b.Cone(new Vector3(0f, v.Y, (v.Z * 0.4f) - (i * v.Z * 0.2f)), v.X * 0.12f, v.Y * 0.35f, 4, Ember);
                }
            }
        });
        var h = s.Head;
        // The pivot is at the front of the trunk where the neck begins, and neck and head are one
        // mesh, so they turn as one piece.
        k.Part("Head", body, new Vector3(0f, v.Y * 0.75f, v.Z * 0.5f), Mob_PartRole.Head, b =>
        {
            Limb(b, Vector3.Zero, new Vector3(0f, s.Neck, s.Neck * 0.6f), v.X * 0.22f, c);
            // The middle of the head, placed from the upper end of the neck: y = 0.24 and z = 0.15
            // for a wolf. The snout, eyes and ears are measured from it, so they follow when the
            // neck changes.
            var at = new Vector3(0f, s.Neck + (h * 0.3f), (s.Neck * 0.6f) + (h * 0.2f));
            b.Box(at, new Vector3(h * 0.9f, h * 0.8f, h), c, 0f, light);
            b.Box(at + new Vector3(0f, -h * 0.12f, h * 0.7f), new Vector3(h * 0.55f, h * 0.45f, h * 0.6f), light);
            b.Box(at + new Vector3(0f, -h * 0.05f, h * 1.02f), new Vector3(h * 0.2f, h * 0.15f, h * 0.06f), Black);
            Eyes(b, at + new Vector3(0f, h * 0.18f, h * 0.5f), h * 0.24f, h * 0.14f, s.Wings ? Ember : new Color(0.95f, 0.82f, 0.25f));
            // Winged beasts get swept-back horns, the others a pair of ears.
            if (s.Wings)
            {
                Limb(b, at + new Vector3(-h * 0.3f, h * 0.35f, -h * 0.2f), at + new Vector3(-h * 0.45f, h * 0.8f, -h * 0.8f), h * 0.1f, Bone, 0.1f);
                Limb(b, at + new Vector3(h * 0.3f, h * 0.35f, -h * 0.2f), at + new Vector3(h * 0.45f, h * 0.8f, -h * 0.8f), h * 0.1f, Bone, 0.1f);
            }
            else
            {
                b.Cone(at + new Vector3(-h * 0.28f, h * 0.4f, -h * 0.2f), h * 0.16f, h * 0.4f, 3, dark);
                b.Cone(at + new Vector3(h * 0.28f, h * 0.4f, -h * 0.2f), h * 0.16f, h * 0.4f, 3, dark);
            }
        });
        var lx = v.X * 0.36f;
        var lz = v.Z * 0.36f;
        // The roles matter for the gait: the rig pairs the legs diagonally by them, so a swapped
        // role would break the trot.
        var legs = new (string Name, Mob_PartRole Role, float X, float Z)[]
        {
            ("FrontLegL", Mob_PartRole.FrontLegL, -lx, lz), ("FrontLegR", Mob_PartRole.FrontLegR, lx, lz),
            ("BackLegL", Mob_PartRole.BackLegL, -lx, -lz), ("BackLegR", Mob_PartRole.BackLegR, lx, -lz),
        };
        foreach (var (name, role, x, z) in legs)
        {
            k.Part(name, body, new Vector3(x, v.Y * 0.2f, z), role, b =>
            {
                // The leg starts inside the trunk, at 0.2 of its height, and so is longer than
                // Leg. For a wolf the underside of the paw ends less than 0.01 above the ground.
                Limb(b, Vector3.Zero, new Vector3(0f, -s.Leg - (v.Y * 0.1f), 0f), v.X * 0.13f, c, 0.75f);
                b.Box(new Vector3(0f, -s.Leg - (v.Y * 0.12f), v.X * 0.06f), new Vector3(v.X * 0.26f, v.Y * 0.12f, v.X * 0.36f), dark);
            }, x < 0f ? -1f : 1f);
        }

        k.Part("Tail", body, new Vector3(0f, v.Y * 0.7f, -v.Z * 0.5f), Mob_PartRole.Tail, b =>
        {
            // A winged beast's tail slopes down by 0.1, any other's rises by 0.15.
            Limb(b, Vector3.Zero, new Vector3(0f, s.Wings ? -0.1f : 0.15f, -s.Tail), v.X * (s.Wings ? 0.2f : 0.15f), c, 0.3f);
            if (s.Spikes)
            {
                // Sits at the end of the sloping tail, so its y of -0.1 must match the winged
                // value above; the drake is the one shape with spikes, and it has wings too.
                b.Cone(new Vector3(0f, -0.1f, -s.Tail), v.X * 0.15f, v.X * 0.4f, 4, Ember);
            }
        });
        if (s.Wings)
        {
            // The span follows the length of the trunk, 1.43 for the drake, and the wings are
            // rooted high on its flanks.
            Wing(k, body, "WingL", new Vector3(-v.X * 0.5f, v.Y * 0.9f, v.Z * 0.15f), -1f, v.Z * 1.1f, dark);
            Wing(k, body, "WingR", new Vector3(v.X * 0.5f, v.Y * 0.9f, v.Z * 0.15f), 1f, v.Z * 1.1f, dark);
        }
    }

    /// <summary>A membrane wing spreading to one side from a shoulder (two-sided).</summary>
    private static void Wing(Kit k, Transform body, string name, Vector3 at, float side, float span, Color colour)
    {
        // The sign of side picks the role, mirrors the points of the mesh and goes on to the rig,
        // which beats both wings up together by it.
        k.Part(name, body, at, side < 0f ? Mob_PartRole.WingL : Mob_PartRole.WingR, b =>
        {
            // The membrane is a single sheet seen from above and below, and mirroring it by side
            // turns the winding, so both faces are drawn.
            b.TwoSided = true;
            var tip = new Vector3(side * span, span * 0.25f, -span * 0.1f);
            var back = new Vector3(side * span * 0.75f, -span * 0.05f, -span * 0.45f);
            var inner = new Vector3(side * span * 0.25f, 0f, -span * 0.35f);
            var front = new Vector3(0f, 0f, span * 0.12f);
            // Three triangles fan out from the shoulder, so the membrane stays joined to the pivot
            // while it flaps.
            b.Triangle(Vector3.Zero, tip, back, colour);
            b.Triangle(Vector3.Zero, back, inner, LowPolyBuilder.Shade(colour, -0.05f));
            b.Triangle(Vector3.Zero, front, tip, LowPolyBuilder.Shade(colour, 0.05f));
            // Switched back before the wing's bone, which is a closed shape and does not need both
            // faces.
            b.TwoSided = false;
            Limb(b, Vector3.Zero, tip, span * 0.03f, Black, 0.3f);
        }, side);
    }

    private static void Spider(Kit k)
    {
        k.Rig.Gait = Mob_Gait.Spider;
        k.Rig.Height = 0.8f;
        k.Rig.StrideLength = 1.2f;
        var c = k.Colour;
        // The pivot is 0.42 up, the same as the drop of the feet below; change the two together,
        // or the spider floats or sinks.
        var body = k.Part("Body", k.Root, new Vector3(0f, 0.42f, 0f), Mob_PartRole.Body, b =>
        {
            b.Blob(new Vector3(0f, 0.12f, -0.38f), new Vector3(0.68f, 0.55f, 0.8f), c, 1, 0.06f, 5);
            b.Blob(new Vector3(0f, 0.18f, -0.35f), new Vector3(0.22f, 0.1f, 0.35f), new Color(0.55f, 0.08f, 0.08f));
            b.Blob(new Vector3(0f, 0.02f, 0.12f), new Vector3(0.4f, 0.3f, 0.42f), LowPolyBuilder.Shade(c, 0.06f), 0, 0.05f, 2);
            Eyes(b, new Vector3(0f, 0.1f, 0.31f), 0.06f, 0.045f, new Color(0.9f, 0.1f, 0.1f));
            Eyes(b, new Vector3(0f, 0.05f, 0.32f), 0.11f, 0.035f, new Color(0.9f, 0.1f, 0.1f));
            Limb(b, new Vector3(-0.05f, -0.05f, 0.3f), new Vector3(-0.04f, -0.18f, 0.38f), 0.025f, Bone, 0.3f);
            Limb(b, new Vector3(0.05f, -0.05f, 0.3f), new Vector3(0.04f, -0.18f, 0.38f), 0.025f, Bone, 0.3f);
        });
        for (var rank = 0; rank < 4; rank++)
        {
            // The legs are set from front to back at z = 0.2, 0.1, 0 and -0.1.
            var z = 0.2f - (rank * 0.1f);
            foreach (var side in new[] { -1f, 1f })
            {
                // Neighbouring legs and opposite legs are half a stride apart: left 0 and 2 step
                // with right 1 and 3, while the other four stay down.
                var phase = ((rank + (side > 0f ? 1 : 0)) % 2) * MathF.PI;
                // Fans the feet out: 0.35 forward for the front pair, then 0.13, -0.09 and -0.31
                // for the hindmost.
                var spread = 0.35f - (rank * 0.22f);
                // Rank and side letter make the name, and so the mesh key, different for all eight
                // legs, whose shapes differ. Rank 0 marks the pair that rears up in the attack.
                k.Part("Leg" + rank + (side < 0f ? "L" : "R"), body, new Vector3(side * 0.14f, 0f, z), Mob_PartRole.SpiderLeg, b =>
                {
                    // The knee is higher than both ends, which gives the bent leg; it is one rigid
                    // part, so the bend does not change as it steps.
                    var knee = new Vector3(side * 0.36f, 0.22f, spread * 0.5f);
                    var foot = new Vector3(side * 0.62f, -0.42f, spread);
                    Limb(b, Vector3.Zero, knee, 0.035f, c, 0.8f);
                    Limb(b, knee, foot, 0.03f, LowPolyBuilder.Shade(c, 0.05f), 0.4f);
                }, side, phase, rank);
            }
        }
    }

    private static void Bat(Kit k)
    {
        k.Rig.Gait = Mob_Gait.Flyer;
        k.Rig.Height = 1.9f;
        // Death lowers the body by this much: from its rest height of 1.5 to 0.15, where it lies
        // about on the ground.
        k.Rig.HoverHeight = 1.35f;
        k.Rig.StrideLength = 2f;
        var c = k.Colour;
        var dark = k.Dark;
        // The flying height is built into the body's rest place, and head and wings hang under it,
        // so the whole bat sinks with the body.
        var body = k.Part("Body", k.Root, new Vector3(0f, 1.5f, 0f), Mob_PartRole.Body, b =>
        {
            b.Blob(Vector3.Zero, new Vector3(0.3f, 0.36f, 0.32f), c, 1, 0.06f, 4);
            Limb(b, new Vector3(-0.06f, -0.16f, 0f), new Vector3(-0.07f, -0.3f, -0.02f), 0.02f, dark, 0.5f);
            Limb(b, new Vector3(0.06f, -0.16f, 0f), new Vector3(0.07f, -0.3f, -0.02f), 0.02f, dark, 0.5f);
        });
        k.Part("Head", body, new Vector3(0f, 0.16f, 0.06f), Mob_PartRole.Head, b =>
        {
            b.Blob(new Vector3(0f, 0.06f, 0.04f), new Vector3(0.22f, 0.2f, 0.22f), c, 0, 0.05f, 1);
            b.Cone(new Vector3(-0.07f, 0.13f, 0f), 0.05f, 0.16f, 3, dark);
            b.Cone(new Vector3(0.07f, 0.13f, 0f), 0.05f, 0.16f, 3, dark);
            Eyes(b, new Vector3(0f, 0.08f, 0.14f), 0.05f, 0.035f, new Color(1f, 0.35f, 0.1f));
            b.Box(new Vector3(-0.025f, -0.01f, 0.15f), new Vector3(0.015f, 0.04f, 0.015f), Bone);
            b.Box(new Vector3(0.025f, -0.01f, 0.15f), new Vector3(0.015f, 0.04f, 0.015f), Bone);
        });
        Wing(k, body, "WingL", new Vector3(-0.1f, 0.04f, 0f), -1f, 0.75f, dark);
        Wing(k, body, "WingR", new Vector3(0.1f, 0.04f, 0f), 1f, 0.75f, dark);
    }

    private static void Wraith(Kit k)
    {
        k.Rig.Gait = Mob_Gait.Floater;
        k.Rig.Height = 2f;
        k.Rig.HoverHeight = 0.3f;
        k.Rig.StrideLength = 2f;
        // Must come before the first part, as a part takes the kit's material when it is made.
        k.Material = Ghostly;
        var c = k.Colour;
        var dark = k.Dark;
        // The body rests at 0.35 and the hover height is 0.3, so in death it sinks to 0.05 and
        // does not go through the floor.
        var body = k.Part("Body", k.Root, new Vector3(0f, 0.35f, 0f), Mob_PartRole.Body, b =>
        {
            // The robe widens upwards from a narrow hem. The shoulder piece starts where it ends,
            // at 1.05 with the same 0.36, so no seam shows.
            b.Prism(Vector3.Zero, 0.08f, 0.36f, 1.05f, 7, c, 10f);
            b.Prism(new Vector3(0f, 1.05f, 0f), 0.36f, 0.28f, 0.25f, 7, LowPolyBuilder.Shade(c, 0.06f), 10f);
            for (var i = 0; i < 5; i++)
            {
                var a = i * MathF.PI * 2f / 5f;
                // Five tatters round the hem; each ends half a radian further round than it
                // starts, which gives a twist, and hangs 0.2 below the pivot, still 0.15 clear of
                // the ground.
                Limb(b, new Vector3(MathF.Sin(a) * 0.12f, 0.2f, MathF.Cos(a) * 0.12f), new Vector3(MathF.Sin(a + 0.5f) * 0.2f, -0.2f, MathF.Cos(a + 0.5f) * 0.2f), 0.05f, dark, 0.1f);
            }
        });
        // At 1.3 the hood sits on top of the shoulder piece, 1.05 + 0.25.
        k.Part("Head", body, new Vector3(0f, 1.3f, 0f), Mob_PartRole.Head, b =>
        {
            b.Cone(Vector3.Zero, 0.26f, 0.55f, 6, LowPolyBuilder.Shade(c, -0.06f));
            b.Box(new Vector3(0f, 0.16f, 0.15f), new Vector3(0.26f, 0.2f, 0.06f), Black);
            Eyes(b, new Vector3(0f, 0.18f, 0.19f), 0.06f, 0.05f, new Color(0.5f, 1f, 1f));
        });
        // The wraith has arms but no legs; its walk shows in the arms, the head and the lean of
        // the body.
        k.Part("ArmL", body, new Vector3(-0.34f, 1.0f, 0f), Mob_PartRole.ArmL, b =>
        {
            Limb(b, Vector3.Zero, new Vector3(-0.1f, -0.6f, 0.12f), 0.09f, c, 0.4f);
            // The bony hand starts at the point where the sleeve ends, so a change to one end
            // point has to be made in both.
            Limb(b, new Vector3(-0.1f, -0.6f, 0.12f), new Vector3(-0.12f, -0.78f, 0.2f), 0.03f, Bone, 0.2f);
        }, -1f);
        k.Part("ArmR", body, new Vector3(0.34f, 1.0f, 0f), Mob_PartRole.ArmR, b =>
        {
            Limb(b, Vector3.Zero, new Vector3(0.1f, -0.6f, 0.12f), 0.09f, c, 0.4f);
            Limb(b, new Vector3(0.1f, -0.6f, 0.12f), new Vector3(0.12f, -0.78f, 0.2f), 0.03f, Bone, 0.2f);
        }, 1f);
    }
}
