namespace Contrail.Platform.Physics;

/// <summary>How a force given to a body is applied.</summary>
public enum ForceMode
{
    /// <summary>A continuous force in newtons, applied over the next physics step.</summary>
    Force,
    /// <summary>A continuous acceleration, independent of mass.</summary>
    Acceleration,
    /// <summary>An instant impulse in newton-seconds.</summary>
    Impulse,
    /// <summary>An instant change of velocity, independent of mass.</summary>
    VelocityChange,
}

/// <summary>Which world axes of a body may not move or turn.</summary>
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

/// <summary>Whether a query reports trigger volumes.</summary>
public enum TriggerQuery
{
    Collide,
    Ignore,
}

/// <summary>How the physics step uses threads.</summary>
public enum PhysicsThreading
{
    /// <summary>One thread for ordinary scenes (exactly repeatable); all cores once many bodies are awake.</summary>
    Automatic,
    /// <summary>Always one thread: the same inputs give the same results every run, in every process.</summary>
    SingleThreaded,
    /// <summary>Always all cores: fastest for big scenes; exactly repeatable only with <see cref="PhysicsWorld.RepeatableWhenThreaded"/>.</summary>
    MultiThreaded,
}
