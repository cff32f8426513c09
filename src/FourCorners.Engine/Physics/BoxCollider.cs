using System.Numerics;

namespace FourCorners.Engine;

/// <summary>A box collider: <see cref="size"/> and <see cref="center"/> in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;
    private Vector3 _center;

    public Vector3 size
    {
        get => _size;
        set { _size = Vector3.Abs(value); Changed(); }
    }

    public Vector3 center
    {
        get => _center;
        set { _center = value; Changed(); }
    }

    internal override OrientedBox ComputeWorldBox()
    {
        var t = transform;
        return new OrientedBox(t.TransformPoint(_center), t.rotation, _size * Vector3.Abs(t.lossyScale) * 0.5f);
    }
}
