namespace FourCorners.Engine;

/// <summary>How a force or torque added to a body is applied.</summary>
public enum ForceMode
{
    /// <summary>Continuous force (newtons, newton-metres), applied over the next physics step.</summary>
    Force = 0,
    /// <summary>Acceleration applied over the next physics step, whatever the mass.</summary>
    Acceleration = 1,
    /// <summary>Instant change of momentum (impulse).</summary>
    Impulse = 2,
    /// <summary>Instant change of velocity, whatever the mass.</summary>
    VelocityChange = 3,
}
