using System.Runtime.CompilerServices;

namespace Engine.Assets;

/// <summary>
/// The engine's instance id of any object: a scene object or component answers its own
/// <see cref="EngineObject.InstanceId"/>; any other object (a loaded asset) gets a negative number on first
/// ask and keeps it while it lives, so asset ids never meet scene-object ids.
/// </summary>
public static class InstanceIds
{
    private static readonly ConditionalWeakTable<object, StrongBox<int>> Ids = new();
    private static int _lastAssetId;

    /// <summary>The instance id of <paramref name="obj"/>; the same object always answers the same number.</summary>
    public static int Of(object obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj is EngineObject engineObject) return engineObject.InstanceId;
        return Ids.GetValue(obj, static _ => new StrongBox<int>(Interlocked.Decrement(ref _lastAssetId))).Value;
    }
}
