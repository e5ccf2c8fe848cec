using Quelvarin.Engine;
using Quelvarin.Engine.Animation;
using Quelvarin.Engine.Rendering;

namespace Quelvarin.Game.Puppets;

/// <summary>
/// Builds puppets: the joint hierarchy of the rig, every wearable piece hidden under its joint, the
/// head extras' container and the overhead anchor, an animator with the puppet graph, and the
/// <see cref="PuppetEquipmentManager"/> that dresses it. Meshes are built once per host and shared.
/// </summary>
public static class PuppetFactory
{
    public const string HeadExtrasName = "HeadExtras";
    public const string OverheadName = "OverheadAnchor";

    /// <summary>The object the pet pieces sit under; a pet follower component walks it after the figure.</summary>
    public const string PetFollowerName = "PetFollower";

    [ThreadStatic] private static Dictionary<string, Mesh>? meshes;
    [ThreadStatic] private static Dictionary<string, Material>? slotMaterials;

    [HostReset]
    private static void Reset()
    {
        meshes = null;
        slotMaterials = null;
    }

    /// <summary>Number of pieces (objects with a detail id) on every puppet.</summary>
    public static int PieceObjectCount
    {
        get
        {
            var n = 0;
            foreach (var d in PuppetPieces.All)
            {
                n += d.Parts.Count;
            }

            return n;
        }
    }

    /// <summary>
    /// Makes a puppet under <paramref name="parent"/> at a local position; it starts with every piece
    /// hidden, as the male body type, running the player graph unless another is given.
    /// </summary>
    public static PuppetEquipmentManager Create(Transform? parent = null, Vector3 localPosition = default, string name = "Puppet", AnimatorController? controller = null) =>
        Create<PuppetEquipmentManager>(parent, localPosition, name, controller);

    /// <summary>The same, dressed by a manager of another kind (an NPC's keeps what it was dressed in).</summary>
    public static TManager Create<TManager>(Transform? parent = null, Vector3 localPosition = default, string name = "Puppet", AnimatorController? controller = null)
        where TManager : PuppetEquipmentManager, new()
    {
        var root = new GameObject(name, parent);
        root.SetActive(false);
        root.Transform.LocalPosition = localPosition;
        root.Transform.LocalScale = BodyTypeSettings.For(body_types.male).Scale;

        var animator = root.AddComponent<Animator>();
        animator.Controller = controller ?? PuppetAnimatorGraph.Player;
        animator.Avatar = PuppetSkeleton.Male;
        var rig = root.AddComponent<PuppetRig>();

        var joints = new Transform[PuppetSkeleton.JointCount];
        for (var i = 0; i < joints.Length; i++)
        {
            var joint = (PuppetJoint)i;
            var parentJoint = PuppetSkeleton.ParentOf(joint);
            var go = new GameObject(joint.ToString(), parentJoint is { } p ? joints[(int)p] : root.Transform);
            go.Transform.LocalPosition = PuppetSkeleton.Male.RestPosition(joint);
            joints[i] = go.Transform;
        }

        rig.Bind(joints);
        var headExtras = new GameObject(HeadExtrasName, joints[(int)PuppetJoint.Head]).Transform;
        headExtras.LocalPosition = PuppetShapes.HeadExtrasOrigin;
        var overhead = new GameObject(OverheadName, root.Transform).Transform;
        overhead.LocalPosition = BodyTypeSettings.For(body_types.male).OverheadAnchor ?? new Vector3(0, 2.7f, 0);

        var pets = new GameObject(PetFollowerName, root.Transform).Transform;
        foreach (var definition in PuppetPieces.All)
        {
            for (var i = 0; i < definition.Parts.Count; i++)
            {
                var part = definition.Parts[i];
                var mount = part.Mount switch
                {
                    PuppetPiecePart.HeadExtras => headExtras,
                    PuppetPiecePart.PetFollower => pets,
                    _ => joints[part.Mount],
                };
                AddPiece(definition, part, mount, definition.Parts.Count == 1 ? definition.Id : definition.Id + "." + i);
            }
        }

        var relay = root.AddComponent<PuppetHandStateRelay>();
        var manager = root.AddComponent<TManager>();
        manager.maleAvatar = PuppetSkeleton.Male;
        manager.femaleAvatar = PuppetSkeleton.Female;
        manager.katalynAvatar = PuppetSkeleton.Female;
        manager.HeadExtrasContainer = headExtras;
        manager.overheadUIContainer = overhead;
        manager.AnimationManager = relay;
        root.SetActive(true);
        return manager;
    }

    /// <summary>The shared mesh of a piece's part, built on first use.</summary>
    public static Mesh MeshOf(PuppetPiecePart part)
    {
        meshes ??= new Dictionary<string, Mesh>(StringComparer.Ordinal);
        if (!meshes.TryGetValue(part.MeshKey, out var mesh))
        {
            var builder = new MeshBuilder(part.Materials.Count);
            part.Build(builder);
            mesh = builder.ToMesh(part.MeshKey);
            mesh.SetSubMeshCount(part.Materials.Count);
            meshes[part.MeshKey] = mesh;
        }

        return mesh;
    }

    private static void AddPiece(PuppetPieceDefinition definition, PuppetPiecePart part, Transform mount, string objectName)
    {
        var go = new GameObject(objectName, mount);
        go.SetActive(false);
        go.AddComponent<MeshFilter>().Mesh = MeshOf(part);
        var materials = new Material[part.Materials.Count];
        for (var i = 0; i < materials.Length; i++)
        {
            materials[i] = SlotMaterial(part.Materials[i]);
        }

        go.AddComponent<MeshRenderer>().Materials = materials;
        var detail = go.AddComponent<PuppetEquipmentDetail>();
        var f = definition.Flags;
        detail.equipment_id = definition.Id;
        detail.slot_is_hair = (f & PieceFlags.Hair) != 0;
        detail.slot_is_beard = (f & PieceFlags.Beard) != 0;
        detail.slot_is_face = (f & PieceFlags.Face) != 0;
        detail.slot_is_feet = (f & PieceFlags.Feet) != 0;
        detail.slot_is_weapon_hand = (f & PieceFlags.WeaponHand) != 0;
        detail.slot_is_shield = (f & PieceFlags.Shield) != 0;
        detail.is_naked_eyes = (f & PieceFlags.NakedEyes) != 0;
        detail.force_no_hair = (f & PieceFlags.HidesHair) != 0;
        detail.force_no_beard = (f & PieceFlags.HidesBeard) != 0;
        detail.force_no_face = (f & PieceFlags.HidesFace) != 0;
        detail.force_no_feet = (f & PieceFlags.HidesFeet) != 0;
    }

    /// <summary>
    /// The authoring material of a slot: "Base" and "Detail" are placeholders the dressing replaces
    /// with palette colours; any other name is a fixed palette colour of the piece.
    /// </summary>
    private static Material SlotMaterial(string name)
    {
        slotMaterials ??= new Dictionary<string, Material>(StringComparer.Ordinal);
        if (slotMaterials.TryGetValue(name, out var m))
        {
            return m;
        }

        m = name switch
        {
            PuppetEquipmentManager.BaseSlot => new Material(name) { Color = new Color(0.62f, 0.62f, 0.64f) },
            PuppetEquipmentManager.DetailSlot => new Material(name) { Color = new Color(0.8f, 0.8f, 0.82f) },
            _ => PuppetPalette.Find(name) ?? new Material(name) { Color = Color.Magenta },
        };
        slotMaterials[name] = m;
        return m;
    }
}
