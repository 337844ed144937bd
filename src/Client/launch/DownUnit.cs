using System.Collections;
using System.Security.Cryptography;
using Engine;
using Engine.Net;
using Engine.Services;

namespace Launch;

/// <summary>
/// One file's download: fetches the entry's path below <see cref="url"/> and writes it below
/// <see cref="saveRoot"/>. The body is checked against the entry's length and digest when the entry gives
/// them, written to a temporary name beside the target and moved over it only once whole, so the old copy
/// stays good until then. Every run of <see cref="DowonLoad"/> ends with exactly one <see cref="Finish"/>;
/// a failure raises <see cref="Error"/> first, with the entry's <c>errorMsg</c> set.
/// </summary>
public sealed class DownUnit
{
    /// <summary>The suffix of the temporary file ("NAME.N.~download") a download is written to before it replaces its target.</summary>
    public const string TempSuffix = ".~download";

    /// <summary>Raised when the file failed.</summary>
    public Action<ResFileInfo>? Error;

    /// <summary>Raised when the download ended, with whether it failed.</summary>
    public Action<ResFileInfo, bool>? Finish;

    /// <summary>Raised with the number of bytes written; may be absent.</summary>
    public Action<int>? Progress;

    /// <summary>The folder the file goes to.</summary>
    public string saveRoot;

    /// <summary>The base address the entry's path is appended to.</summary>
    public string url;

    private static int writeCount;

    private WebRequest? _request;

    /// <summary>Makes the download of one file; start <see cref="DowonLoad"/> as a routine.</summary>
    public DownUnit(string saveRoot, string url, Action<ResFileInfo>? error, Action<ResFileInfo, bool>? finish, Action<int>? progress)
    {
        this.saveRoot = saveRoot;
        this.url = url;
        Error = error;
        Finish = finish;
        Progress = progress;
    }

    /// <summary>The unscaled frame-clock time before which the request is not sent (a retry's back-off).</summary>
    internal double NotBefore { get; init; }

    /// <summary>A further check of the body; answers why it is unusable, or none.</summary>
    internal Func<byte[], string?>? Check { get; init; }

    /// <summary>Stops the request under way, if any; the routine is expected to be stopped with it.</summary>
    internal void Abort() => _request?.Dispose();

    /// <summary>The routine that downloads <paramref name="item"/>: waits for the network, fetches, checks and writes.</summary>
    public IEnumerator DowonLoad(ResFileInfo item)
    {
        var engine = GameEngine.Current;
        while (engine.Services.Network.Reachability == NetworkReachability.NotReachable) yield return null;
        while (engine.Clock.UnscaledTimeAsDouble < NotBefore) yield return null;
        var failed = false;
        var localPath = FileTool.PathCombine(saveRoot, item.path);
        var address = url + item.path;
        var target = ListingPath.Resolve(saveRoot, item.path);
        if (target is null)
        {
            // A listing with such a path is refused whole, so this is a direct caller's path or a folder of the
            // resource tree that links elsewhere; the file fails like any other and is tried again later.
            item.errorMsg = "下载路径不安全, path=" + ListingPath.Describe(item.path);
            Error?.Invoke(item);
            Finish?.Invoke(item, true);
            yield break;
        }

        // The digest and the disk write run in the background as soon as the body is in, costing the main thread nothing.
        var length = item.length;
        var md5 = item.md5;
        var check = Check;
        _request = WebRequest.Get(address);
        _request.BodyHandler = body => VerifyAndWrite(length, md5, body, check, target);
        _request.Send();
        yield return null;
        while (!_request.IsDone) yield return null;
        var request = _request;
        if (request.Result != WebResult.Success)
        {
            item.errorMsg = string.Format("下载异常, uri={0},error={1}, bundleReq.result = {2}", address, request.Error, request.Result);
            Error?.Invoke(item);
            Release();
            Finish?.Invoke(item, true);
            yield break;
        }

        var body = request.Data;
        var (unusable, writeError) = request.BodyResult as Written ?? new Written(null, "the body was not written: " + request.BodyResult);
        if (unusable is not null)
        {
            failed = true;
            item.errorMsg = "下载内容校验失败, uri=" + address + "," + unusable;
            Error?.Invoke(item);
        }
        else if (writeError is not null)
        {
            failed = true;
            item.errorMsg = "写入文件错误,filePath=" + localPath + ",msg=" + writeError;
            Error?.Invoke(item);
        }
        else
        {
            Progress?.Invoke(body.Length);
        }
        Release();
        Finish?.Invoke(item, failed);
    }

    /// <summary>Why a body was unusable, or why its write failed; neither for a file in place.</summary>
    private sealed record Written(string? Unusable, string? WriteError);

    /// <summary>Checks the body, then writes it; runs in the background, touching nothing but the file.</summary>
    private static Written VerifyAndWrite(long length, string md5, byte[] body, Func<byte[], string?>? check, string target)
    {
        var unusable = Verify(length, md5, body) ?? check?.Invoke(body);
        return unusable is not null ? new Written(unusable, null) : new Written(null, Write(target, body));
    }

    private void Release()
    {
        _request?.Dispose();
        _request = null;
    }

    /// <summary>Why the body does not match the length and digest the entry gives, or none.</summary>
    private static string? Verify(long length, string md5, byte[] body)
    {
        if (length > 0 && body.LongLength != length)
            return "length=" + body.LongLength + ", expected length=" + length;
        if (!string.IsNullOrEmpty(md5))
        {
            var actual = Convert.ToHexStringLower(MD5.HashData(body));
            if (!string.Equals(actual, md5, StringComparison.OrdinalIgnoreCase)) return "md5=" + actual + ", expected md5=" + md5;
        }
        return null;
    }

    /// <summary>Writes the body beside the target and moves it over the target; answers the failure's message, or none.</summary>
    private static string? Write(string target, byte[] body)
    {
        // Two downloads of one path (a listed switch file and its own fetch) may write at once: each has a name of its own.
        var temp = target + "." + Interlocked.Increment(ref writeCount).ToString(System.Globalization.CultureInfo.InvariantCulture) + TempSuffix;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.WriteAllBytes(temp, body);
            File.Move(temp, target, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); } catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
            return e.Message;
        }
    }
}
