namespace Engine;

/// <summary>A piece of work that finishes over later frames (a scene or asset load); completion listeners receive it.</summary>
public class AsyncOperation
{
    /// <summary>True once the work has finished.</summary>
    public bool IsDone { get; protected set; }

    /// <summary>How far the work has come, from 0 to 1.</summary>
    public float Progress { get; protected set; }
}
