using System.Diagnostics;
using ReamRunner.Desktop.Host;

namespace ReamRunner.Desktop.Platform;

/// <summary>
/// Opens web pages in the user's browser. Only http and https are accepted, and the URL goes to
/// the platform's opener as one argument, never through a shell, so it cannot run anything else.
/// </summary>
internal static class UrlOpener
{
    public static bool IsWebUrl(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url) || url.Any(char.IsControl)) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }

    public static ProcessStartInfo StartInfo(Uri uri, DesktopOs os)
    {
        var info = new ProcessStartInfo
        {
            FileName = os switch
            {
                DesktopOs.Windows => "explorer.exe",
                DesktopOs.MacOs => "open",
                _ => "xdg-open",
            },
            UseShellExecute = false,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
        };
        info.ArgumentList.Add(uri.AbsoluteUri);
        return info;
    }

    public static void Open(string url)
    {
        if (!IsWebUrl(url, out var uri))
        {
            Debug.LogWarning($"[Platform] Not opening '{url}': only http and https addresses are opened");
            return;
        }
        try
        {
            using var process = Process.Start(StartInfo(uri, UserDataFolder.CurrentOs));
        }
        catch (Exception e)
        {
            Debug.LogWarning($"[Platform] Could not open {uri.AbsoluteUri}: {e.Message}");
        }
    }
}
