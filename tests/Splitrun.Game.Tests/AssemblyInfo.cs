// Game components register static instances; tests that build scenes must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
