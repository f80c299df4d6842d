// Saves and stores belong to each session now, but tests still share process-wide state: the scene
// singletons (GameManager.instance and the like), the static event hub, and the log sink and switch.
// Until those are per world, test classes run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
