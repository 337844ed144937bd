using Engine;

namespace Launch;

/// <summary>
/// The hot-update downloader. Only the question the asset loader asks of it exists so far; until the
/// downloader does, no file is ever in its hands.
/// </summary>
public class DownLoadManager : Behaviour
{
    /// <summary>Whether the file "assetbundle/" + <paramref name="abName"/> is still queued, failed or downloading: false while there is no downloader.</summary>
    public static bool IsLoadingAssetBundle(string abName)
    {
        _ = abName;
        return false;
    }
}
