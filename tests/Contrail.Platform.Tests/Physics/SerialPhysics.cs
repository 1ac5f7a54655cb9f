namespace Contrail.Platform.Tests.Physics;

/// <summary>
/// Tests that compare runs of a world bit for bit. Their results must not depend on other worlds in the process (the
/// library numbers bodies and shapes from one counter they all share, and only the order of the numbers may count);
/// they run apart from the rest so that a failure points at the physics, not at another test sharing the library's
/// worker threads.
/// </summary>
[CollectionDefinition(nameof(SerialPhysics), DisableParallelization = true)]
public sealed class SerialPhysics;
