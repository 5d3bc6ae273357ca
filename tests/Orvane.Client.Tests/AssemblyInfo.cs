// The client's state (frame loop, process clock, engine host, settings, client events) is process-wide: one test at a time.
[assembly: Xunit.v3.Parallelization(Mode = Xunit.Sdk.ParallelMode.None)]
