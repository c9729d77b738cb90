// Game statics are process-wide by design, so game tests never run in parallel.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
