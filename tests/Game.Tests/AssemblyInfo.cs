// The game keeps process-wide static state (stores, single instances), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
