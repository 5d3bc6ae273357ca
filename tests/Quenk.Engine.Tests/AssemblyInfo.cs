// The frame loop, the process clock and the engine's current host are process-wide: engine tests run one at a time.
[assembly: Xunit.v3.Parallelization(Mode = Xunit.Sdk.ParallelMode.None)]
