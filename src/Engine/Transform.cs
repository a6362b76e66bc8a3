/*
 * Stores only local position, rotation and scale, and works out world values on each read by
 * recursing up Parent, so there is no cache to refresh. World setters run the other way, turning
 * their value into a local one through the parent. Each link is held on both sides, as Parent and
 * in the parent's _children, while SetParent hands parentless nodes to the runtime's root list.
 */
using System.Numerics;

namespace Engine;

/// <summary>Position, rotation and scale of a scene object relative to its parent; the parent-child tree lives here.</summary>
public class Transform : Component
{
    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => _children;

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public virtual Vector3 LocalPosition
    {
        get => _localPosition;
        set => _localPosition = value;
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set => _localRotation = Quaternion.Normalize(value);
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set => _localScale = value;
    }

    /// <summary>Local rotation as Euler angles in degrees (applied Z, then X, then Y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => EulerMath.ToEuler(_localRotation);
        set => LocalRotation = EulerMath.FromEuler(value);
    }

    /// <summary>
    /// Vectors multiply from the left, so scale applies first, then rotation, then translation. The
    /// position is read through the virtual property, so an override's value counts.
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(LocalPosition);

    /// <summary>Maps this transform's local coordinates to world (canvas) coordinates.</summary>
    public Matrix4x4 LocalToWorld => Parent is null ? LocalMatrix : LocalMatrix * Parent.LocalToWorld;

    /// <summary>
    /// Falls back to identity when a zero scale leaves no inverse, so points come back unchanged;
    /// TryInverseTransformPoint reports that case instead.
    /// </summary>
    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out Matrix4x4 inverse) ? inverse : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        // Under an unrotated, unscaled parent at (10, 0, 0), a world value of (12, 0, 0) is stored
        // as (2, 0, 0).
        set => LocalPosition = Parent is null ? value : Vector3.Transform(value, Parent.WorldToLocal);
    }

    /// <summary>
    /// The right-hand factor of a quaternion product applies first, so the parent stands on the
    /// left and the setter cancels it from that side.
    /// </summary>
    public Quaternion Rotation
    {
        get => Parent is null ? _localRotation : Parent.Rotation * _localRotation;
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => EulerMath.ToEuler(Rotation);
        set => Rotation = EulerMath.FromEuler(value);
    }

    /// <summary>World scale, ignoring rotation (the product of the local scales up the tree).</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : _localScale * Parent.LossyScale;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    /// <summary>Maps a world point into local coordinates; false when the transform is flattened (a zero scale) and has no inverse.</summary>
    internal bool TryInverseTransformPoint(Vector3 world, out Vector3 local)
    {
        if (!Matrix4x4.Invert(LocalToWorld, out Matrix4x4 inverse))
        {
            local = default;
            return false;
        }

        local = Vector3.Transform(world, inverse);
        return true;
    }

    /// <summary>Moves this transform under a new parent (null: a root), keeping its world placement unless asked not to.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent)
        {
            return;
        }

        // The walk starts at the new parent itself, so parenting a transform to itself is refused
        // too. It runs before anything changes, as a cycle would make the world getters recurse
        // without end.
        for (Transform? ancestor = parent; ancestor is not null; ancestor = ancestor.Parent)
        {
            if (ancestor == this)
            {
                throw new InvalidOperationException($"Cannot parent '{SceneObject.Name}' under its own descendant.");
            }
        }

        // Read before the links change, because these getters follow the old parent chain.
        Vector3 worldPosition = Position;
        Quaternion worldRotation = Rotation;
        Vector3 worldScale = LossyScale;
        bool wasActive = SceneObject.ActiveInHierarchy;

        Parent?._children.Remove(this);
        if (Parent is null)
        {
            SceneObject.Runtime.RemoveRoot(SceneObject);
        }

        Parent = parent;
        if (parent is null)
        {
            SceneObject.Runtime.AddRoot(SceneObject);
        }
        else
        {
            parent._children.Add(this);
        }

        if (worldPositionStays)
        {
            Rotation = worldRotation;
            Vector3 parentScale = parent?.LossyScale ?? Vector3.One;
            // Divides out the new parent's scale per axis: world scale 2 under parent scale 4
            // gives 0.5. A zero parent axis gives 0, avoiding a division by zero.
            LocalScale = new Vector3(
                parentScale.X == 0 ? 0 : worldScale.X / parentScale.X,
                parentScale.Y == 0 ? 0 : worldScale.Y / parentScale.Y,
                parentScale.Z == 0 ? 0 : worldScale.Z / parentScale.Z);
            Position = worldPosition;
        }

        SceneObject.Runtime.ActiveChanged(SceneObject, wasActive);
    }

    public int GetSiblingIndex() => Parent?._children.IndexOf(this) ?? SceneObject.Runtime.RootIndex(SceneObject);

    public void SetSiblingIndex(int index)
    {
        if (Parent is null)
        {
            SceneObject.Runtime.MoveRoot(SceneObject, index);
            return;
        }

        Parent._children.Remove(this);
        // The removal has already lowered Count, so it is a valid insertion point: with three
        // children, int.MaxValue clamps to 2, the last place.
        Parent._children.Insert(Math.Clamp(index, 0, Parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>The first child with this name, searched directly below this transform; "a/b" descends.</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        foreach (string part in path.Split('/'))
        {
            // A missing part leaves null for the remaining steps. The first match is followed
            // without backtracking, so a later sibling of the same name is not tried.
            current = current?.FindChild(part);
        }

        return current;
    }

    private Transform? FindChild(string name)
    {
        foreach (Transform child in _children)
        {
            if (child.SceneObject.Name == name)
            {
                return child;
            }
        }

        return null;
    }

    /// <summary>
    /// Cuts only the link to the parent: the node is not added to the root list, and its own
    /// children stay attached.
    /// </summary>
    internal void DetachForDestroy()
    {
        Parent?._children.Remove(this);
        Parent = null;
    }
}
