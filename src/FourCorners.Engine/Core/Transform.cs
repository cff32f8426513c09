/*
 * Keeps each object's pose relative to its parent and works out world values on every read by
 * walking up the parent chain. Nothing is cached, so moving a parent moves its descendants without
 * an update step, and deep hierarchies cost more per read. World setters go the other way: they
 * undo the parent's pose and store the local result. A parent link lives on both sides, in the
 * child's parent and in the parent's list, and SetParent and the detach method change the two
 * together.
 */
using System.Numerics;

namespace FourCorners.Engine;

/// <summary>Place of an object in its hierarchy: parent, ordered children, local and world pose.</summary>
public sealed class Transform
{
    private readonly List<Transform> children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    internal Transform(GameObject owner) => gameObject = owner;

    public GameObject gameObject { get; }
    public Transform? parent { get; private set; }
    public int childCount => children.Count;
    public string name => gameObject.name;
    public Transform root => parent == null ? this : parent.root;

    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    /// <summary>Direct child with this name, or a path "a/b/c" of names; null when missing.</summary>
    public Transform? Find(string path)
    {
        // A plain child name (the common case, often asked every frame) needs no splitting.
        if (path.IndexOf('/') < 0) return FindChild(path);
        // Walks one level per name and takes the first match without backtracking: if two children
        // are called "a" and just the second holds "b", "a/b" gives null.
        Transform node = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in node.children)
                if (c.gameObject.name == part) { next = c; break; }
            if (next == null) return null;
            node = next;
        }
        return node;
    }

    private Transform? FindChild(string name)
    {
        var list = children;
        for (int i = 0; i < list.Count; i++)
            if (list[i].gameObject.name == name) return list[i];
        return null;
    }

    public int GetSiblingIndex() => parent == null ? 0 : parent.children.IndexOf(this);

    /// <summary>
    /// By default the local pose is kept, so the object usually moves in the world. With
    /// worldPositionStays the local position and rotation are recomputed instead; the local scale
    /// stays as it was either way.
    /// </summary>
    public void SetParent(Transform newParent, bool worldPositionStays = false)
    {
        if (newParent == parent) return;
        // Climbs from the new parent to its root before anything changes, so a refused move leaves
        // the hierarchy intact. A cycle would make the recursive world getters never end.
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException("An object cannot become its own ancestor.");
        // Read while the old parent is still linked, because these getters depend on it.
        Vector3 worldPos = position;
        Quaternion worldRot = rotation;
        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        if (worldPositionStays) { position = worldPos; rotation = worldRot; }
        gameObject.OnParentChanged();
    }

    /// <summary>
    /// Unlinks without calling OnParentChanged and without converting the pose, so local values now
    /// count as world values.
    /// </summary>
    internal void SetParentInternalDetach()
    {
        parent?.children.Remove(this);
        parent = null;
    }

    public Vector3 localPosition { get => _localPosition; set => _localPosition = value; }
    public Quaternion localRotation { get => _localRotation; set => _localRotation = Quaternion.Normalize(value); }
    public Vector3 localScale { get => _localScale; set => _localScale = value; }

    public Vector3 localEulerAngles
    {
        get => EulerAngles.FromQuaternion(_localRotation);
        set => _localRotation = EulerAngles.ToQuaternion(value);
    }

    public Vector3 position
    {
        get => parent == null ? _localPosition : parent.TransformPoint(_localPosition);
        set => _localPosition = parent == null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        // The right-hand rotation applies first: the object's own, then its parent's.
        get => parent == null ? _localRotation : parent.rotation * _localRotation;
        set => _localRotation = parent == null ? value : Quaternion.Inverse(parent.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => EulerAngles.FromQuaternion(rotation);
        set => rotation = EulerAngles.ToQuaternion(value);
    }

    /// <summary>
    /// Multiplies scales axis by axis up the chain and takes no account of rotations between the
    /// levels.
    /// </summary>
    public Vector3 lossyScale => parent == null ? _localScale : parent.lossyScale * _localScale;

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Vector3 TransformPoint(Vector3 local)
    {
        // The order is scale, rotate, move, then the same in each ancestor. With scale 2, no
        // rotation and position (5,0,0), the local point (1,0,0) becomes (7,0,0).
        var p = Vector3.Transform(local * _localScale, _localRotation) + _localPosition;
        return parent == null ? p : parent.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        // Undoes the outermost ancestor first, then this level in reverse order: move, rotate,
        // scale. An axis with zero scale cannot be inverted and gives 0 rather than a division by
        // zero.
        var p = parent == null ? world : parent.InverseTransformPoint(world);
        p = Vector3.Transform(p - _localPosition, Quaternion.Inverse(_localRotation));
        return new Vector3(
            _localScale.X == 0 ? 0 : p.X / _localScale.X,
            _localScale.Y == 0 ? 0 : p.Y / _localScale.Y,
            _localScale.Z == 0 ? 0 : p.Z / _localScale.Z);
    }

    /// <summary>Matrix that takes local points to world points (row-vector convention of System.Numerics).</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            // With row vectors the leftmost matrix acts first, so the parent's matrix is
            // multiplied on the right.
            var m = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
            return parent == null ? m : m * parent.localToWorldMatrix;
        }
    }

    public void Rotate(Vector3 eulerDegrees, bool world = false)
    {
        var q = EulerAngles.ToQuaternion(eulerDegrees);
        // On the left, q turns about world axes after the current rotation; on the right, it turns
        // about the object's own axes.
        if (world) rotation = q * rotation; else _localRotation = _localRotation * q;
    }

    public void LookAt(Vector3 target, Vector3? worldUp = null)
    {
        var dir = target - position;
        // Closer than about 1e-6 units there is no usable direction to normalize, so the rotation
        // is kept.
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = EulerAngles.LookRotation(Vector3.Normalize(dir), worldUp ?? Vector3.UnitY);
    }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
}
