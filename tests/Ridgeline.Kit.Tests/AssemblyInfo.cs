// Tests build worlds, and statics point into the current one: they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
