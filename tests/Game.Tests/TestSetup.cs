// The engine keeps process-wide state (the scene, the clock, the event table, the preference store), so test classes
// run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
