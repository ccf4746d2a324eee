// The title screen's continue flag is process-wide, as in the game; tests that load screens must not overlap.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
