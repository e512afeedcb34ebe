// Test classes run one after another. The engine keeps its state per instance, but the physics
// library pools its contact arbiters in one process-wide stack that is not safe to share between
// worlds stepping on different threads, and most tests here step a world.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
