// The engine, the containers and the contract lists are process-wide, as in the game itself,
// so test classes run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
