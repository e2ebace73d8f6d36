// The engine's clocks, store and scene list are process-wide, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
