// The client's services are static singletons on the process-wide current engine: tests never run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
