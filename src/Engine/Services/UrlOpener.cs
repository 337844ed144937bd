using System.Diagnostics;

namespace Engine.Services;

/// <summary>Opens an address in the user's browser.</summary>
public interface IUrlOpener
{
    /// <summary>Opens <paramref name="url"/>; answers false (and opens nothing) unless it is an absolute http or https address.</summary>
    bool OpenUrl(string url);
}

/// <summary>Checks what may be opened: only absolute http and https addresses.</summary>
public static class UrlPolicy
{
    /// <summary>True when <paramref name="url"/> is an absolute http or https address.</summary>
    public static bool IsOpenable(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
}

/// <summary>
/// Opens addresses with the desktop's "xdg-open", started directly with the address as one argument
/// (never through a shell), so nothing in the address can become a command.
/// </summary>
public sealed class DesktopUrlOpener(EngineLog? log = null) : IUrlOpener
{
    /// <summary>The program that opens addresses.</summary>
    public string Opener { get; init; } = "xdg-open";

    /// <inheritdoc />
    public bool OpenUrl(string url)
    {
        if (!UrlPolicy.IsOpenable(url))
        {
            log?.Warning("OpenUrl refused (only absolute http/https addresses are opened): " + url);
            return false;
        }
        try
        {
            var start = new ProcessStartInfo(Opener) { UseShellExecute = false };
            start.ArgumentList.Add(new Uri(url).AbsoluteUri);
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log?.Error("OpenUrl failed for " + url + ": " + e.Message);
            return false;
        }
    }
}

/// <summary>Records the addresses it is asked to open, with the same policy (test double).</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    /// <summary>Every address opened, in order.</summary>
    public List<string> Opened { get; } = new();

    /// <inheritdoc />
    public bool OpenUrl(string url)
    {
        if (!UrlPolicy.IsOpenable(url)) return false;
        Opened.Add(url);
        return true;
    }
}
