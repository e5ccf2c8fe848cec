/*
 * Holds an object's place in a tree of parents and children, storing only local values and working
 * out world values on demand. Setters write the local fields and call MarkDirty, which raises
 * Version, informs physics and passes the mark down to clean children. World getters call Refresh,
 * which brings the parent up to date first and then caches the matrix and rotation. World setters
 * convert the value into the parent's space and go through the local setters. SetParent moves a
 * transform between ChildList and the scene's roots and can recompute the local values so that the
 * object keeps its place.
 */
namespace Quelvarin.Engine;

/// <summary>
/// Position, rotation and scale in a parent's space, with the children in sibling order.
/// The game's convention: y up, x right, z forward (left-handed), angles in degrees.
/// </summary>
public sealed class Transform : Component
{
    /// <summary>
    /// Order here is the sibling order. AttachTo and DetachInternal change this list together with
    /// the child's parent field, and the two must agree.
    /// </summary>
    internal readonly List<Transform> ChildList = new();

    /// <summary>Colliders of this object registered with the physics world, which hears of every move.</summary>
    internal int RegisteredColliders;
    /// <summary>
    /// Null for a root, which is then listed in its scene's Roots instead of a ChildList.
    /// </summary>
    private Transform? parent;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    /// <summary>
    /// Starts true so that the first world read computes the two cached fields below, which hold no
    /// valid pose until then.
    /// </summary>
    private bool worldDirty = true;
    private Matrix4x4 localToWorld;
    /// <summary>
    /// Cached apart from the matrix, which mixes rotation with scale.
    /// </summary>
    private Quaternion worldRotation;

    /// <summary>Bumped whenever this transform or an ancestor moves; renderers and colliders watch it.</summary>
    public int Version { get; private set; }

    public Transform? Parent
    {
        get => parent;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent != null)
            {
                t = t.parent;
            }

            return t;
        }
    }

    public int ChildCount => ChildList.Count;

    public Transform GetChild(int index) => ChildList[index];

    /// <summary>
    /// A live view of the list, not a copy, so reparenting a child while enumerating it breaks the
    /// enumeration.
    /// </summary>
    public IReadOnlyList<Transform> Children => ChildList;

    /// <summary>
    /// Reads as true and ignores writes, so a transform cannot be switched off by itself.
    /// </summary>
    public override bool Enabled
    {
        get => true;
        set { }
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            // Kept at unit length so that rounding error from repeated products, as in Rotate,
            // does not build up.
            localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(localRotation);
        set => LocalRotation = Rotations.Euler(value);
    }

    public Vector3 Position
    {
        get
        {
            Refresh();
            return localToWorld.Translation;
        }

        set
        {
            // With an unrotated parent at x = 10 and scale 2, a world x of 14 is stored as local x
            // = 2.
            LocalPosition = parent == null ? value : parent.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return worldRotation;
        }

        set
        {
            // Refresh builds world rotation as parent * local, so local is the parent's inverse *
            // world, in that order.
            LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.Euler(value);
    }

    /// <summary>
    /// Multiplies the scales up the parent chain axis by axis on every read. Rotations are left
    /// out, so under a rotated parent with uneven scale this only approximates the true shape.
    /// </summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = localScale;
            for (var p = parent; p != null; p = p.parent)
            {
                s *= p.localScale;
            }

            return s;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Rotations.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Row-vector matrix: a local point p maps to p * LocalToWorld.</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            return localToWorld;
        }
    }

    public Matrix4x4 WorldToLocal
    {
        // Inverted anew on each read, so keep the result when converting many points.
        get
        {
            Matrix4x4.Invert(LocalToWorld, out var inverse);
            return inverse;
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    /// <summary>
    /// Applies rotation only: position and scale play no part, and the vector keeps its length.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>
    /// Each assignment marks the subtree separately, so Version rises by two.
    /// </summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void Translate(Vector3 delta, bool worldSpace = false)
    {
        // A local delta is turned but not scaled: (0, 0, 1) moves one world unit along Forward
        // whatever the scale.
        Position += worldSpace ? delta : TransformDirection(delta);
    }

    /// <summary>Rotates by Euler angles in degrees, about the local axes (or the world axes).</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var delta = Rotations.Euler(eulerDegrees);
        if (worldSpace)
        {
            // In a quaternion product the right factor acts first. Delta on the left therefore
            // turns about world axes, and on the right, as below, about the object's own.
            Rotation = delta * Rotation;
        }
        else
        {
            LocalRotation = localRotation * delta;
        }
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 up)
    {
        var dir = worldTarget - Position;
        // A target within about a millionth of a unit gives no usable direction, so the rotation
        // is left alone.
        if (dir.LengthSquared() > 1e-12f)
        {
            Rotation = Rotations.LookRotation(dir, up);
        }
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        // Becoming its own parent is silently ignored, whereas a descendant as parent throws
        // below.
        if (newParent == parent || newParent == this || IsDestroyed)
        {
            return;
        }

        // A cycle would make upward walks such as Root endless. The check comes before any change,
        // so a throw leaves the tree as it was.
        if (newParent != null && newParent.IsChildOf(this))
        {
            throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{newParent.Name}'.");
        }

        var host = GameObject.HostOf;
        // Read before detaching, because LossyScale walks the parent chain and a dirty transform
        // would otherwise refresh without its old parent.
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        DetachInternal();
        // A destroyed new parent counts as none, and the object becomes a root.
        if (newParent != null && !newParent.IsDestroyed)
        {
            AttachTo(newParent);
            if (GameObject.Survivor != newParent.GameObject.Survivor || GameObject.Scene != newParent.GameObject.Scene)
            {
                host.Scenes.AdoptScene(GameObject, newParent.GameObject.Scene, newParent.GameObject.Survivor);
            }
        }
        else
        {
            host.Scenes.AddRoot(GameObject);
        }

        if (worldPositionStays)
        {
            // From here parent is the new one. The fields are written directly so that the single
            // MarkDirty below covers all three. A world scale of 6 under a parent scale of 3
            // becomes a local 2. Without worldPositionStays the local values are kept and the
            // object may jump.
            var parentScale = parent?.LossyScale ?? Vector3.One;
            localPosition = parent == null ? worldPos : parent.InverseTransformPoint(worldPos);
            localRotation = parent == null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
            localScale = new Vector3(
                SafeDivide(worldScale.X, parentScale.X),
                SafeDivide(worldScale.Y, parentScale.Y),
                SafeDivide(worldScale.Z, parentScale.Z));
        }

        // DetachInternal does not mark anything, so a new root relies on this call. It also
        // precedes the notifications, which then find the final pose.
        MarkDirty();
        host.Objects.RefreshActivation(GameObject);
        host.Objects.NotifyParentChanged(GameObject);
    }

    /// <summary>
    /// A transform counts as a child of itself here.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parent)
        {
            if (t == other)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A direct child by name, or a path of names separated by "/".</summary>
    public Transform? Find(string path) => Find(path.AsSpan());

    /// <summary>A direct child by name, or a path of names separated by "/" (nothing is allocated).</summary>
    public Transform? Find(ReadOnlySpan<char> path)
    {
        // Each turn resolves one name: "Body/Arm" finds "Body", then looks for "Arm" below it. The
        // first live child with the exact name wins, and there is no going back to a later sibling
        // of the same name if the rest of the path fails.
        var current = this;
        while (true)
        {
            var slash = path.IndexOf('/');
            var part = slash < 0 ? path : path[..slash];
            Transform? next = null;
            var children = current.ChildList;
            for (var i = 0; i < children.Count; i++)
            {
                var child = children[i];
                if (!child.IsDestroyed && part.SequenceEqual(child.Name))
                {
                    next = child;
                    break;
                }
            }

            if (next == null)
            {
                return null;
            }

            current = next;
            if (slash < 0)
            {
                return current;
            }

            path = path[(slash + 1)..];
        }
    }

    public int GetSiblingIndex() => parent?.ChildList.IndexOf(this) ?? GameObject.Scene.RootIndexOf(GameObject);

    public void SetSiblingIndex(int index)
    {
        GameObject.HostOf.Objects.StructureChanged();
        if (parent != null)
        {
            var list = parent.ChildList;
            list.Remove(this);
            // Clamped after the removal, when Count is one smaller, so int.MaxValue appends.
            // Moving A to 2 in A, B, C gives B, C, A.
            list.Insert(Math.Clamp(index, 0, list.Count), this);
        }
        else
        {
            GameObject.Scene.MoveRoot(GameObject, index);
        }
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>
    /// Expects a transform that is already detached: it neither leaves an old list nor checks for
    /// cycles.
    /// </summary>
    internal void AttachTo(Transform newParent)
    {
        GameObject.HostOf.Objects.StructureChanged();
        parent = newParent;
        newParent.ChildList.Add(this);
        MarkDirty();
    }

    /// <summary>Takes this transform out of its parent's children or its scene's roots.</summary>
    internal void DetachInternal()
    {
        // The cached world pose is left as it is, so a caller that keeps the transform in use must
        // mark it dirty afterwards.
        GameObject.HostOf.Objects.StructureChanged();
        if (parent != null)
        {
            parent.ChildList.Remove(this);
            parent = null;
        }
        else
        {
            GameObject.Scene.Roots.Remove(GameObject);
        }
    }

    /// <summary>
    /// Marks this transform and its subtree as moved. A child that is dirty already is passed over with
    /// its subtree: a transform is made clean only after its parent (see <see cref="Refresh"/>), so
    /// everything below a dirty transform is dirty too, and nobody has read its place since its version
    /// last moved.
    /// </summary>
    private void MarkDirty()
    {
        Version++;
        worldDirty = true;
        // Comes after the flag is set, so a pose read in response is computed afresh.
        if (RegisteredColliders > 0)
        {
            GameObject.HostOf.PhysicsWorld.TransformMoved(this);
        }

        var children = ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            if (!children[i].worldDirty)
            {
                children[i].MarkDirty();
            }
        }
    }

    private void Refresh()
    {
        if (!worldDirty)
        {
            return;
        }

        // Row vectors apply the leftmost matrix first: scale, then rotation, then translation.
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (parent == null)
        {
            localToWorld = local;
            worldRotation = localRotation;
        }
        else
        {
            // Reading the parent's properties refreshes it first, recursively up to the nearest
            // clean ancestor. That keeps the rule MarkDirty relies on, that no clean transform
            // sits below a dirty one.
            localToWorld = local * parent.LocalToWorld;
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
        }

        worldDirty = false;
    }

    /// <summary>
    /// A divisor near zero returns a undivided, so a flattened parent does not put infinity into
    /// the local scale.
    /// </summary>
    private static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;
}
