// Each case makes a fresh current runtime (EngineRuntime.Reset) that its objects and look-ups use, and reads
// the process-wide Log through a LogCapture, so test cases run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
