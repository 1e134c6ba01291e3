// Game components register themselves in static `instance` members: one scene at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
