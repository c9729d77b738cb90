/*
 * Holds one scene object's place in the tree as a local position, rotation and scale, and works
 * out world values by recursing up the Parent chain at each read. World setters go the other way:
 * they convert the value into the parent's frame and store it through the local setters. Those
 * setters and SetParent call Touch, which raises Version here and throughout the subtree below.
 * SetParent alone edits Parent and the child lists, so both sides of a link change together.
 */
using System.Numerics;

namespace CubeRally.Platform.Scene;

public enum Space { Self, World }

/// <summary>
/// Position, rotation and scale of an object, local to its parent. World values are
/// computed on demand from the parent chain, so a moved parent never leaves stale children.
/// </summary>
public sealed class Transform
{
    /// <summary>
    /// Siblings stay in order of attachment; removing one shifts those after it, so an index given
    /// to GetChild holds only until the next reparenting.
    /// </summary>
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    /// <summary>Bumped on every change of this transform or an ancestor; physics uses it to spot moves made by game code.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; Touch(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        // Unit length keeps rotated vectors from being scaled, and stops rounding drift building
        // up over repeated Rotate calls.
        set { _localRotation = Quaternion.Normalize(value); Touch(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; Touch(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Mathx.ToEuler(_localRotation);
        set => LocalRotation = Mathx.Euler(value);
    }

    public Vector3 Position
    {
        get => Parent is null ? _localPosition : Parent.TransformPoint(_localPosition);
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => Parent is null ? _localRotation : Quaternion.Normalize(Parent.Rotation * _localRotation);
        // The product applies its right operand first, so the getter's parent * local is undone by
        // putting the parent's inverse on the left.
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Mathx.ToEuler(Rotation);
        set => Rotation = Mathx.Euler(value);
    }

    /// <summary>World scale as the product of the chain's scales (no shear).</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Matrix4x4 LocalToWorld
    {
        get
        {
            // Vectors are rows here, so factors apply left to right: scale, rotate, translate,
            // then the parent's matrix. TransformPoint follows the same order, and the two must
            // stay in step.
            var local = Matrix4x4.CreateScale(_localScale)
                * Matrix4x4.CreateFromQuaternion(_localRotation)
                * Matrix4x4.CreateTranslation(_localPosition);
            return Parent is null ? local : local * Parent.LocalToWorld;
        }
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == Parent) return;
        // Walks up from the new parent before anything is changed, so a throw leaves the tree
        // intact. A cycle would make the recursive world getters and Touch run without end.
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this) throw new InvalidOperationException("A transform cannot be its own ancestor.");
        }
        // The world pose must be read while the old parent is still linked, since both getters go
        // through Parent.
        Vector3 worldPos = Position;
        Quaternion worldRot = Rotation;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        // Only position and rotation are kept; the local scale stays as it is, so the world size
        // can change under a scaled parent. Without keepWorld the local values stand and the
        // object moves into the new parent's frame.
        if (keepWorld)
        {
            Position = worldPos;
            Rotation = worldRot;
        }
        // Needed when keepWorld is false, as no setter has run then. With it true Version rises by
        // three in all, so compare it for difference and don't read it as a count of moves.
        Touch();
        GameObject.World.HierarchyChanged();
        GameObject.OnParentChanged();
    }

    public Vector3 TransformPoint(Vector3 local) =>
        Parent is null
            ? Vector3.Transform(local * _localScale, _localRotation) + _localPosition
            : Parent.TransformPoint(Vector3.Transform(local * _localScale, _localRotation) + _localPosition);

    /// <summary>
    /// Undoes TransformPoint from the outermost ancestor inwards. With scale 2, position (10,0,0)
    /// and no rotation or parent, local (1,0,0) maps to (12,0,0), and back as (12 - 10) / 2 = 1.
    /// </summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Vector3 inParent = Parent is null ? world : Parent.InverseTransformPoint(world);
        Vector3 p = Vector3.Transform(inParent - _localPosition, Quaternion.Inverse(_localRotation));
        return new Vector3(SafeDiv(p.X, _localScale.X), SafeDiv(p.Y, _localScale.Y), SafeDiv(p.Z, _localScale.Z));
    }

    /// <summary>A direction out of this object's frame into the world (rotation only).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>A world direction into this object's frame (rotation only).</summary>
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>
    /// A Self delta is rotated but not scaled, so its length is in world units: moving 2 under a
    /// parent of scale 2 changes the local position by 1.
    /// </summary>
    public void Translate(Vector3 delta, Space space = Space.Self) =>
        Position += space == Space.Self ? TransformDirection(delta) : delta;

    /// <summary>Rotate by Euler angles in degrees, about this object's own axes or the world's.</summary>
    public void Rotate(Vector3 eulerDeg, Space space = Space.Self)
    {
        Quaternion delta = Mathx.Euler(eulerDeg);
        Rotation = space == Space.Self ? Rotation * delta : delta * Rotation;
    }

    public void LookAt(Vector3 worldTarget) => Rotation = Mathx.LookRotation(worldTarget - Position, Vector3.UnitY);

    /// <summary>
    /// Looks at direct children only and returns the first exact name match in attachment order,
    /// whether or not that child is active.
    /// </summary>
    public Transform? Find(string childName)
    {
        for (int i = 0; i < _children.Count; i++)
        {
            if (_children[i].GameObject.Name == childName) return _children[i];
        }
        return null;
    }

    /// <summary>
    /// An axis flattened by zero scale has no inverse; giving 0 keeps infinity and NaN out of
    /// stored positions.
    /// </summary>
    private static float SafeDiv(float a, float b) => b == 0f ? 0f : a / b;

    private void Touch()
    {
        Version++;
        for (int i = 0; i < _children.Count; i++) _children[i].Touch();
    }
}
