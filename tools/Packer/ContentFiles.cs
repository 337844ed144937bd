namespace Packing;

/// <summary>The files of one content folder that are content: every file below it, leftovers of editors and version control excepted.</summary>
internal static class ContentFiles
{
    /// <summary>The "/"-separated paths relative to <paramref name="root"/>, in ordinal order; none when the folder does not exist.</summary>
    public static List<string> Under(string root)
    {
        if (!Directory.Exists(root)) return [];
        return Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
            .Where(f => !IsIgnored(f))
            .Order(StringComparer.Ordinal)
            .ToList();
    }

    private static bool IsIgnored(string relative) =>
        relative.Split('/').Any(part => part.StartsWith('.')) || relative.EndsWith('~');
}
