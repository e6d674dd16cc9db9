// The program's services are process-wide (screens, singletons, the store), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
