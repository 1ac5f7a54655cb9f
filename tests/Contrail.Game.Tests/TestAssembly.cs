// Game code keeps its state in statics (instance slots, the stick's deflection), as its scripts expect;
// tests run one after another so they never share them.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
