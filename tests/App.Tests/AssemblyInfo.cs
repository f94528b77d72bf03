// The engine and the framework registry are process-wide, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
