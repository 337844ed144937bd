namespace Engine.Services;

/// <summary>The engine's memory counters, read now.</summary>
public static class EngineMemory
{
    /// <summary>Bytes the process has reserved from the system (its working set).</summary>
    public static long ReservedBytes => Environment.WorkingSet;

    /// <summary>Bytes in use by the engine's managed heap and the process's committed memory.</summary>
    public static long AllocatedBytes => GC.GetGCMemoryInfo().TotalCommittedBytes;

    /// <summary>The managed heap's size in bytes.</summary>
    public static long ManagedHeapSize => GC.GetGCMemoryInfo().HeapSizeBytes;

    /// <summary>The managed heap's bytes in use.</summary>
    public static long ManagedHeapUsed => GC.GetTotalMemory(forceFullCollection: false);
}
