// The log sink, the once-only log keys and the active scene are class-wide, so engine tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
