using Engine;

namespace Launch;

/// <summary>
/// The launch screen. The version check leaves two process-wide values here: the chosen version's address
/// and its version code.
/// </summary>
public sealed partial class LaunchUI : Behaviour
{
    /// <summary>The chosen version's address (for a package update, the one opened for the user).</summary>
    public static string? apk_url;

    /// <summary>The chosen version's code; empty until one is chosen.</summary>
    public static string? lastVersion = "";

    /// <summary>Forgets the chosen version, as a new run would.</summary>
    internal static void ResetVersionForTests()
    {
        apk_url = null;
        lastVersion = "";
    }
}
