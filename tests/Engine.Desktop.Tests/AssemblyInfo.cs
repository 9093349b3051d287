// Real-time clock checks and window runs must not share the CPU with each other.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
