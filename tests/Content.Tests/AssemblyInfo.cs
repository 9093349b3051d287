// Whole scenes hold the process-wide instances their components name (the sound player, the recorder,
// the age screen's event): two scenes must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
