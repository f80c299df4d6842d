// Every test here measures the process as a whole, so none may run beside another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
