// The engine is one run of the process: its statics (Engine.Current, the game's static flags) are shared,
// so tests that build an engine never run in parallel with each other.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
