// The game keeps its screen state and controllers in statics, as one process runs one game; tests
// that build scenes therefore run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
