namespace Packing;

/// <summary>What one run of the packer works on and what it has written so far.</summary>
public sealed class PackContext
{
    private readonly HashSet<string> _written = new(StringComparer.Ordinal);

    internal PackContext(string contentRoot, string outputRoot, string contentServer)
    {
        ContentRoot = contentRoot;
        OutputRoot = outputRoot;
        ContentServer = contentServer;
    }

    /// <summary>The content server's address (no trailing "/"), whose versions file the listing names.</summary>
    public string ContentServer { get; }

    /// <summary>The content folder, full path.</summary>
    public string ContentRoot { get; }

    /// <summary>The resource tree "AllRes" being written, full path.</summary>
    public string OutputRoot { get; }

    /// <summary>Every file this run produced, as "/"-separated paths relative to <see cref="OutputRoot"/>, in the order written.</summary>
    public List<string> Files { get; } = new();

    /// <summary>How many files changed on disk (the others already held the same bytes).</summary>
    public int Changed { get; private set; }

    /// <summary>Lines for the run's summary, one per stage.</summary>
    public List<string> Notes { get; } = new();

    /// <summary>
    /// Writes one output file, leaving it untouched (timestamp included) when it already holds these bytes,
    /// so repeated builds do not look changed.
    /// </summary>
    public void WriteFile(string relativePath, byte[] bytes)
    {
        if (!_written.Add(relativePath)) throw new PackException("two outputs would be written to '" + relativePath + "'");
        var full = Path.Combine(OutputRoot, relativePath);
        Files.Add(relativePath);
        if (File.Exists(full) && new FileInfo(full).Length == bytes.Length && File.ReadAllBytes(full).AsSpan().SequenceEqual(bytes)) return;
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var temp = full + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, full, overwrite: true);
        Changed++;
    }

    /// <summary>Whether this run wrote the file at <paramref name="relativePath"/>.</summary>
    public bool WasWritten(string relativePath) => _written.Contains(relativePath);
}
