namespace Game;

/// <summary>
/// File operations for the scripts on the device's storage: whole text and byte files with their folders
/// made on demand, existence checks, deletion, a recursive folder copy, a save that can keep a backup, the
/// folder pack, and the clipboard. Every operation is static; paths are used unchanged (absolute, or
/// relative to the process's current folder). The class is split by concern over several files.
/// Main thread only; every operation blocks until its file work is done.
/// </summary>
public sealed partial class FileUtils
{
    private static FileUtils? _instance;

    /// <summary>The shared instance, created on the first call; the operations themselves are static.</summary>
    public static FileUtils getInstance() => _instance ??= new FileUtils();

    /// <summary>Forgets the shared instance, as a new run would.</summary>
    internal static void ResetForTests() => _instance = null;
}
