namespace Contrail.Platform.Tests.Physics;

/// <summary>
/// Tests that compare two runs of a world. The physics library numbers bodies and shapes from one counter
/// shared by every world in the process, and those numbers order its pairs; worlds built by tests running
/// alongside would interleave the numbers and change the order of contacts between the two runs.
/// </summary>
[CollectionDefinition(nameof(SerialPhysics), DisableParallelization = true)]
public sealed class SerialPhysics;
