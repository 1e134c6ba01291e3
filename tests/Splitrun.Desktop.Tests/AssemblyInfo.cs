// The window tests start the game as separate processes and one test moves the working folder: run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
