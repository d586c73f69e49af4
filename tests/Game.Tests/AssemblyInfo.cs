// Managers register themselves in per-class statics, so game tests that build scenes must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
