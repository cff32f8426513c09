using System.Numerics;
using FourCorners.Engine;

namespace FourCorners.Engine.Tests.Physics;

/// <summary>Small scenes for the physics tests: a floor, boxes, trigger volumes, one fixed step per frame.</summary>
internal sealed class PhysicsFixture
{
    public readonly GameEngine engine = new();

    public PhysicsWorld world => PhysicsWorld.Of(engine);

    /// <summary>A static floor whose top is at y = 0.</summary>
    public BoxCollider Floor(float friction = 0.6f)
    {
        var floor = new GameObject(engine, "Floor");
        floor.transform.position = new Vector3(0, -0.5f, 0);
        var col = floor.AddComponent<BoxCollider>();
        col.size = new Vector3(20, 1, 20);
        col.friction = friction;
        return col;
    }

    public RigidBody Box(Vector3 position, float mass = 1f, bool gravity = true, bool colliderFirst = false, float size = 1f)
    {
        var obj = new GameObject(engine, "Box");
        obj.transform.position = position;
        RigidBody? rb = null;
        if (!colliderFirst) rb = obj.AddComponent<RigidBody>();
        obj.AddComponent<BoxCollider>().size = new Vector3(size);
        if (colliderFirst) rb = obj.AddComponent<RigidBody>();
        rb!.mass = mass;
        rb.useGravity = gravity;
        rb.drag = 0f;
        rb.angularDrag = 0f;
        return rb;
    }

    /// <summary>One frame holding exactly one fixed step.</summary>
    public void Step(int steps = 1)
    {
        for (int i = 0; i < steps; i++) engine.Frame(engine.Time.fixedDeltaTime);
    }

    public void Seconds(float seconds) => Step((int)MathF.Round(seconds / engine.Time.fixedDeltaTime));
}

/// <summary>Counts the stays its trigger reports, by collider.</summary>
internal sealed class StayCounter : Behaviour
{
    public readonly Dictionary<Collider, int> counts = new();
    public readonly List<long> steps = new();
    public int Of(Collider c) => counts.TryGetValue(c, out var n) ? n : 0;

    protected override void OnTriggerStay(Collider other)
    {
        counts[other] = Of(other) + 1;
        steps.Add(Time.fixedStepCount);
    }
}
