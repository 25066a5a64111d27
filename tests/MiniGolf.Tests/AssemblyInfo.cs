// The game's event hubs and the pause flag are static and live for the whole test run, so the
// tests of this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
