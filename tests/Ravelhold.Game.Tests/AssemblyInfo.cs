// The game's class-level state is shared by the whole process, so its tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
