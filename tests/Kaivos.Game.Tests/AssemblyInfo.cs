// The game's managers publish class-wide instances, so each test builds its own scene and they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
