// The game's client tests share the game's process-wide state, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
