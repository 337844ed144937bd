// Reading packed archives uses the process-wide current engine, so tests of this assembly never run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
