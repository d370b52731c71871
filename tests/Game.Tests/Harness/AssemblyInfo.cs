// The game keeps class-wide flags (one table, one set of screens), so its tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
