namespace NineCalls.Engine;

/// <summary>Axes a rigid body may not move or turn along (world axes).</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>How AddForce and AddTorque read their argument.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, spread over the physics step (mass-dependent).</summary>
    Force = 0,
    /// <summary>A change of velocity per second of step, ignoring mass.</summary>
    Acceleration = 5,
    /// <summary>An instantaneous impulse (mass-dependent).</summary>
    Impulse = 1,
    /// <summary>An instantaneous change of velocity, ignoring mass.</summary>
    VelocityChange = 2,
}
