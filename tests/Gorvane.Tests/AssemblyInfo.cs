// Game services are process-wide singletons; test classes run one at a time so they never share them mid-test.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
