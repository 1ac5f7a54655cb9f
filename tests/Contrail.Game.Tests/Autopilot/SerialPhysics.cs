namespace Contrail.Game.Tests.Autopilot;

/// <summary>
/// Tests whose outcome hangs on how a heap of pieces lands. The physics library numbers bodies from one counter
/// shared by every world in the process, and those numbers order its contacts, so worlds built by tests running
/// alongside would make each run land the heap a little differently.
/// </summary>
[CollectionDefinition(nameof(SerialPhysics), DisableParallelization = true)]
public sealed class SerialPhysics;
