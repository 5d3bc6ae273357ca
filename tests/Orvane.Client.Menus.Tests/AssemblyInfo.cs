// The menus share the client's process-wide state (preferences, settings, the global clock): one test at a time.
[assembly: Xunit.v3.Parallelization(Mode = Xunit.Sdk.ParallelMode.None)]
