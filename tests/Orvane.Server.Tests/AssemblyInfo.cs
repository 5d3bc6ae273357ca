// The server keeps process-wide state (the config registry, the room configs, the actor storage, the
// framework's pools): the tests of this assembly run one at a time.
[assembly: Xunit.v3.Parallelization(Mode = Xunit.Sdk.ParallelMode.None)]
