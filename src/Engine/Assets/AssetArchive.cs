using System.IO.Compression;
using System.Runtime.CompilerServices;

namespace Engine.Assets;

/// <summary>
/// An open asset archive: a zip file whose table of contents lists named assets of typed kinds (see
/// <see cref="AssetKinds"/>). Opening reads and checks the table only; each asset is read, checked and
/// decoded on its first load and then shared until the archive is unloaded. Archives belong to the engine
/// that was current when they were opened; their names are unique among its open archives.
/// Everything runs on the main thread.
/// </summary>
public sealed class AssetArchive
{
    private static readonly ConditionalWeakTable<GameEngine, OpenArchives> ByEngine = new();
    private static readonly OpenArchives WithoutEngine = new();

    private readonly Stream _stream;
    private readonly ZipArchive _zip;
    private readonly ArchiveToc _toc;
    private readonly Dictionary<string, int> _byName;
    private readonly Dictionary<(int Index, Type Type), LoadedAsset> _loaded = new();
    private readonly HashSet<(int Index, Type Type)> _decoding = new();
    private readonly OpenArchives _owner;

    private AssetArchive(Stream stream, ZipArchive zip, ArchiveToc toc, string source, ArchiveLimits limits, OpenArchives owner)
    {
        _stream = stream;
        _zip = zip;
        _toc = toc;
        Source = source;
        Limits = limits;
        _owner = owner;
        _byName = new Dictionary<string, int>(toc.Assets.Count, StringComparer.OrdinalIgnoreCase);
        for (var i = 0; i < toc.Assets.Count; i++) _byName[toc.Assets[i].Name] = i;
    }

    /// <summary>The archive's name as its table of contents gives it (for example "ui/image/common.ab").</summary>
    public string Name => _toc.Name;

    /// <summary>Where the archive was opened from: its file path, or "memory".</summary>
    public string Source { get; }

    /// <summary>The caps the archive is read with.</summary>
    public ArchiveLimits Limits { get; }

    /// <summary>True once <see cref="Unload"/> has run; nothing more can be loaded.</summary>
    public bool IsUnloaded { get; private set; }

    /// <summary>The number of assets the archive lists.</summary>
    public int AssetCount => _toc.Assets.Count;

    /// <summary>
    /// Opens the archive file at <paramref name="path"/>, reading and checking its table of contents.
    /// Throws <see cref="AssetArchiveException"/> when the file is missing, is not an archive, is damaged or
    /// breaks a limit, or when an archive of the same name is already open.
    /// </summary>
    public static AssetArchive LoadFromFile(string path, ArchiveLimits? limits = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete, 4096, FileOptions.RandomAccess);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new AssetArchiveException(path + ": the archive file cannot be opened: " + e.Message, e);
        }
        return Open(stream, path, limits ?? ArchiveLimits.Default);
    }

    /// <summary>Opens an archive held in memory; the array is kept, not copied. Throws as <see cref="LoadFromFile"/>.</summary>
    public static AssetArchive LoadFromMemory(byte[] bytes, ArchiveLimits? limits = null)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return Open(new MemoryStream(bytes, writable: false), "memory", limits ?? ArchiveLimits.Default);
    }

    private static AssetArchive Open(Stream stream, string source, ArchiveLimits limits)
    {
        try
        {
            ZipArchive zip;
            try
            {
                zip = new ZipArchive(stream, ZipArchiveMode.Read, leaveOpen: true);
            }
            catch (Exception e)
            {
                throw new AssetArchiveException(source + ": not an asset archive (" + e.Message + ")", e);
            }
            try
            {
                var toc = ReadToc(zip, source, limits);
                var owner = Owners();
                var archive = new AssetArchive(stream, zip, toc, source, limits, owner);
                if (!owner.TryAdd(archive))
                    throw new AssetArchiveException(source + ": an archive named '" + toc.Name + "' is already open");
                return archive;
            }
            catch
            {
                zip.Dispose();
                throw;
            }
        }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    private static ArchiveToc ReadToc(ZipArchive zip, string source, ArchiveLimits limits)
    {
        try
        {
            var entries = zip.Entries;
            if (entries.Count > limits.MaxEntries)
                throw new AssetArchiveException(source + ": the archive holds " + entries.Count + " entries, more than the limit of " + limits.MaxEntries);
            var tocEntry = zip.GetEntry(ArchiveToc.EntryName)
                ?? throw new AssetArchiveException(source + ": not an asset archive (no table of contents)");
            var toc = ArchiveToc.Read(ReadEntry(tocEntry, limits.MaxTableBytes, source), limits, source);
            for (var i = 0; i < toc.Assets.Count; i++)
            {
                var data = zip.GetEntry(ArchiveToc.DataEntryName(i))
                    ?? throw new AssetArchiveException(source + ": the bytes of asset '" + toc.Assets[i].Name + "' are missing");
                if (data.Length > limits.MaxAssetBytes || data.Length < 0)
                    throw new AssetArchiveException(source + ": asset '" + toc.Assets[i].Name + "' declares " + data.Length + " bytes, more than the limit of " + limits.MaxAssetBytes);
            }
            return toc;
        }
        catch (Exception e) when (e is not AssetArchiveException)
        {
            throw new AssetArchiveException(source + ": the archive is damaged (" + e.Message + ")", e);
        }
    }

    // Reads one zip entry whole, trusting its declared length only up to the cap, and insisting that the
    // unpacked stream ends exactly there: a lying header can neither overrun the buffer nor go unnoticed.
    private static byte[] ReadEntry(ZipArchiveEntry entry, int cap, string source)
    {
        var length = entry.Length;
        if (length < 0 || length > cap)
            throw new AssetArchiveException(source + ": entry '" + entry.FullName + "' declares " + length + " bytes, more than the limit of " + cap);
        var bytes = new byte[length];
        try
        {
            using var s = entry.Open();
            s.ReadExactly(bytes);
            if (s.ReadByte() >= 0) throw new AssetArchiveException(source + ": entry '" + entry.FullName + "' is longer than it declares");
        }
        catch (EndOfStreamException e)
        {
            throw new AssetArchiveException(source + ": entry '" + entry.FullName + "' is truncated", e);
        }
        catch (Exception e) when (e is not AssetArchiveException)
        {
            throw new AssetArchiveException(source + ": entry '" + entry.FullName + "' is damaged (" + e.Message + ")", e);
        }
        return bytes;
    }

    /// <summary>Whether the archive lists an asset of this name (names compare without regard to letter case).</summary>
    public bool Contains(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return _byName.ContainsKey(name);
    }

    /// <summary>The names of every listed asset, in stored order.</summary>
    public string[] GetAllAssetNames() => _toc.Assets.Select(a => a.Name).ToArray();

    /// <summary>The kind tag of the named asset, or null when the archive does not list it.</summary>
    public string? KindOf(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return _byName.TryGetValue(name, out var i) ? _toc.Assets[i].Kind : null;
    }

    /// <summary>Loads the named asset as a <typeparamref name="T"/>; null when absent, of another kind, or unreadable (logged).</summary>
    public T? LoadAsset<T>(string name) where T : class => LoadAsset(name, typeof(T)) as T;

    /// <summary>
    /// Loads the named asset as <paramref name="type"/> (or a type derived from it). Answers null when the
    /// archive lists no such name, when the asset's kind cannot be loaded as that type, or when its bytes
    /// are damaged (then an error is logged). Loading the same asset as the same type again answers the same object.
    /// </summary>
    public object? LoadAsset(string name, Type type)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(type);
        ThrowIfUnloaded();
        return _byName.TryGetValue(name, out var index) ? LoadAsset(index, type) : null;
    }

    internal object? LoadAsset(int index, Type type)
    {
        ThrowIfUnloaded();
        var entry = _toc.Assets[index];
        var registration = AssetKinds.Find(entry.Kind, type);
        if (registration is null) return null;
        var key = (index, registration.AssetType);
        if (_loaded.TryGetValue(key, out var loaded)) return loaded.Asset;
        if (!_decoding.Add(key)) return null;
        try
        {
            var asset = registration.Decode(new AssetSource(this, index, entry, type));
            if (asset is null) return null;
            if (!registration.AssetType.IsInstanceOfType(asset))
                throw new InvalidOperationException("the decoder of kind '" + entry.Kind + "' made a " + asset.GetType().FullName + ", not a " + registration.AssetType.FullName);
            _loaded[key] = new LoadedAsset(asset, registration);
            AssetReferences.Remember(asset, Name, entry.Name);
            return asset;
        }
        catch (Exception e)
        {
            // Whatever a decoder meets in stored bytes is a fault of those bytes, not of the caller.
            LogError("archive '" + Name + "': asset '" + entry.Name + "' cannot be read as " + registration.AssetType.Name + ": " + e.GetType().Name + ": " + e.Message);
            return null;
        }
        finally
        {
            _decoding.Remove(key);
        }
    }

    internal byte[] ReadPayload(int index)
    {
        ThrowIfUnloaded();
        var entry = _zip.GetEntry(ArchiveToc.DataEntryName(index))
            ?? throw new AssetArchiveException(Source + ": the bytes of asset '" + _toc.Assets[index].Name + "' are missing");
        return ReadEntry(entry, Limits.MaxAssetBytes, Source);
    }

    /// <summary>
    /// Closes the archive. With <paramref name="unloadAllLoadedObjects"/> the assets loaded from it are
    /// unloaded too (each kind's release runs) and later loads make new objects; without it they stay usable.
    /// A second call does nothing.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (IsUnloaded) return;
        IsUnloaded = true;
        _owner.Remove(this);
        _zip.Dispose();
        _stream.Dispose();
        if (unloadAllLoadedObjects)
        {
            foreach (var loaded in _loaded.Values)
            {
                if (loaded.Registration.Release is not { } release) continue;
                try { release(loaded.Asset); }
                catch (Exception e) { GameEngine.CurrentOrNull?.Log.Exception(e); }
            }
        }
        _loaded.Clear();
    }

    /// <summary>Every open archive of the current engine.</summary>
    public static IReadOnlyCollection<AssetArchive> GetAllLoaded() => Owners().All;

    /// <summary>The open archive of the current engine with this name, or null.</summary>
    public static AssetArchive? FindLoaded(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return Owners().Find(name);
    }

    /// <summary>
    /// Forgets every loaded asset of the current engine's open archives that nothing else references any
    /// more, so its memory can be reclaimed; a later load of it makes a new object. Slow: it runs a full
    /// collection.
    /// </summary>
    public static void ReleaseUnusedAssets()
    {
        var weak = new List<(AssetArchive Archive, (int, Type) Key, WeakReference Asset, AssetKindRegistration Registration)>();
        foreach (var archive in Owners().All) archive.MoveToWeak(weak);
        CollectEverything();
        foreach (var (archive, key, asset, registration) in weak)
            if (asset.Target is { } alive) archive._loaded[key] = new LoadedAsset(alive, registration);
    }

    private void MoveToWeak(List<(AssetArchive, (int, Type), WeakReference, AssetKindRegistration)> into)
    {
        foreach (var (key, loaded) in _loaded) into.Add((this, key, new WeakReference(loaded.Asset), loaded.Registration));
        _loaded.Clear();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void CollectEverything()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    private void ThrowIfUnloaded()
    {
        if (IsUnloaded) throw new InvalidOperationException("the archive '" + Name + "' has been unloaded");
    }

    private static OpenArchives Owners()
    {
        var engine = GameEngine.CurrentOrNull;
        return engine is null ? WithoutEngine : ByEngine.GetValue(engine, static _ => new OpenArchives());
    }

    private static void LogError(string text) => GameEngine.CurrentOrNull?.Log.Error(text);

    /// <inheritdoc />
    public override string ToString() => Name + " (" + Source + ")";

    private readonly record struct LoadedAsset(object Asset, AssetKindRegistration Registration);

    private sealed class OpenArchives
    {
        private readonly Dictionary<string, AssetArchive> _byName = new(StringComparer.Ordinal);

        public IReadOnlyCollection<AssetArchive> All => _byName.Values.ToArray();

        public AssetArchive? Find(string name) => _byName.GetValueOrDefault(name);

        public bool TryAdd(AssetArchive archive) => _byName.TryAdd(archive.Name, archive);

        public void Remove(AssetArchive archive)
        {
            if (_byName.TryGetValue(archive.Name, out var found) && ReferenceEquals(found, archive)) _byName.Remove(archive.Name);
        }
    }
}
