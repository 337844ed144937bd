namespace Engine.Assets;

/// <summary>
/// The resources built into the application: one asset archive, <see cref="ArchiveName"/>, shipped in the
/// packaged folder beside the executable and never downloaded or replaced by an update. It is opened on the
/// first load and stays open; its templates refer to its own pictures as
/// <c>{"asset": "builtin_resources/Name.png"}</c>. Main thread only.
/// </summary>
public static class BuiltInResources
{
    /// <summary>The folder name that asset references into the built-in archive start with.</summary>
    public const string Folder = "builtin_resources";

    /// <summary>The built-in archive's name, which is also its file name in the packaged folder.</summary>
    public const string ArchiveName = Folder + AssetPaths.ArchiveExtension;

    /// <summary>
    /// The built-in asset <paramref name="name"/> as a <typeparamref name="T"/>: the asset of exactly that name,
    /// else the first whose name without its extension is <paramref name="name"/> ("InitView" finds
    /// "InitView.prefab"). Null, with a warning, when the archive cannot be opened or holds no such asset.
    /// </summary>
    public static T? Load<T>(string name) where T : class
    {
        ArgumentNullException.ThrowIfNull(name);
        var archive = Open();
        if (archive is null) return null;
        if (archive.LoadAsset<T>(name) is { } exact) return exact;
        foreach (var stored in archive.GetAllAssetNames())
            if (string.Equals(Path.GetFileNameWithoutExtension(stored), name, StringComparison.Ordinal) && archive.LoadAsset<T>(stored) is { } found)
                return found;
        GameEngine.Current.Log.Warning("built-in resource '" + name + "': no " + typeof(T).Name + " of that name in " + ArchiveName);
        return null;
    }

    /// <summary>The path of the built-in archive for the current engine's packaged folder.</summary>
    public static string ArchivePath => Path.Combine(GameEngine.Current.Services.Folders.PackagedDataPath, ArchiveName);

    private static AssetArchive? Open()
    {
        if (AssetArchive.FindLoaded(ArchiveName) is { IsUnloaded: false } open) return open;
        try
        {
            return AssetArchive.LoadFromFile(ArchivePath);
        }
        catch (AssetArchiveException e)
        {
            GameEngine.Current.Log.Warning("the built-in resources cannot be opened: " + e.Message);
            return null;
        }
    }
}
