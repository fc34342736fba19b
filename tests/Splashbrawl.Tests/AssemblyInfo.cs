// The game keeps its services in static Instance fields: game tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
