// The engine is a process-wide singleton; test classes run one at a time so they never share it mid-test.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
