// The client keeps its state in statics (the host of the frame, the log's sinks, the game's run state): the tests of
// this assembly run one at a time, so a host stepped by one never stands in for the client another is playing.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
