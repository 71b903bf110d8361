// Game scripts keep process-wide statics (the current selection, live-component statics),
// so game tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
