// The game reaches its single instances and the running scene through statics, as an engine's
// components do; tests therefore run one host at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
