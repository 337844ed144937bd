namespace Launch;

/// <summary>
/// The rule every path of a listing must pass before it names a file: listings arrive from the network, and
/// their paths are joined to the persistent resource folder, so none may reach outside it.
/// </summary>
internal static class ListingPath
{
    /// <summary>
    /// True for a relative path with "/" separators only, no empty, "." or ".." segment and no control
    /// character, which stays inside any folder it is joined to.
    /// </summary>
    public static bool IsSafe(string? path)
    {
        if (string.IsNullOrEmpty(path)) return false;
        foreach (var c in path)
            if (c == '\\' || char.IsControl(c)) return false;
        foreach (var segment in path.Split('/'))
            if (segment.Length == 0 || segment == "." || segment == "..") return false;
        return true;
    }

    /// <summary>
    /// The full path of <paramref name="path"/> below <paramref name="root"/>, or none when the path is unsafe,
    /// would, after normalisation, leave the root, or passes through a folder below the root that is a link:
    /// writing or deleting through one would reach wherever it points.
    /// </summary>
    public static string? Resolve(string root, string? path)
    {
        if (!IsSafe(path)) return null;
        var fullRoot = Path.GetFullPath(root).Replace('\\', '/').TrimEnd('/') + "/";
        var full = Path.GetFullPath(fullRoot + path).Replace('\\', '/');
        if (!full.StartsWith(fullRoot, StringComparison.Ordinal) || full.Length <= fullRoot.Length) return null;
        for (var slash = full.IndexOf('/', fullRoot.Length); slash >= 0; slash = full.IndexOf('/', slash + 1))
            if (new DirectoryInfo(full[..slash]).LinkTarget is not null) return null;
        return full;
    }

    /// <summary>The path quoted for a log line, control characters escaped.</summary>
    public static string Describe(string? path)
    {
        if (path is null) return "(none)";
        var sb = new System.Text.StringBuilder(path.Length + 2).Append('"');
        foreach (var c in path)
        {
            if (char.IsControl(c)) sb.Append("\\u").Append(((int)c).ToString("x4"));
            else sb.Append(c);
        }
        return sb.Append('"').ToString();
    }
}
