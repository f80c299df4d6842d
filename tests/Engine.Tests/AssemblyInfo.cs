// The log sink and a few registries are process-wide; tests that capture them must not interleave.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
