namespace FourCorners.Engine;

/// <summary>The physics world an engine steps in its fixed step.</summary>
public interface IPhysicsWorld
{
    /// <summary>Advances the simulation by one fixed step.</summary>
    void Step(float dt);

    /// <summary>Calls OnTriggerStay once for every collider that stays inside each trigger volume.</summary>
    void DispatchTriggerStays();

    /// <summary>Forgets every body (scene change).</summary>
    void Clear();
}

/// <summary>Base of every collider component; trigger volumes report the colliders inside them.</summary>
public abstract class Collider : Behaviour
{
    public bool isTrigger { get; set; }
}
