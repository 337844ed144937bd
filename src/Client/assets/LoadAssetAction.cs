namespace AssetLoad;

/// <summary>One queued request: the asset's name in its archive, the exact kind asked for, and the callback to hand it to.</summary>
public sealed class LoadAssetAction
{
    /// <summary>Makes a queued request.</summary>
    public LoadAssetAction(string assetName, Type assetType, Action<object> callback)
    {
        this.assetName = assetName;
        this.assetType = assetType;
        this.callback = callback;
    }

    /// <summary>The asset's name inside the archive, letter case as requested.</summary>
    public readonly string assetName;

    /// <summary>The kind the archive load is asked for.</summary>
    public readonly Type assetType;

    /// <summary>Receives the loaded asset; it passes it on to the requester as the requested kind.</summary>
    public readonly Action<object> callback;
}
