// The menus share the client's process-wide state (preferences, settings, the global clock): one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
