// Tests share process-wide state (the data folder, the log sink, save settings), so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
