// The engine's global state lives in one current runtime, so test cases run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
