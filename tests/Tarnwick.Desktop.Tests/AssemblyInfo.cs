// The window tests plan their moves on a headless host, and so does the scene-art test; the game
// reaches its single instances and running scene through statics, so those runs must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
