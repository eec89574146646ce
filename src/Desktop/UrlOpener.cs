using System.Diagnostics;

namespace Velmora.Desktop;

/// <summary>
/// Opens web pages in the user's browser through xdg-open, never through a shell: the URL is one argument,
/// and only absolute http and https addresses are passed on.
/// </summary>
static class UrlOpener
{
    public static bool IsOpenable(string url, out Uri? uri) =>
        Uri.TryCreate(url, UriKind.Absolute, out uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    public static ProcessStartInfo StartInfo(Uri uri)
    {
        var info = new ProcessStartInfo("xdg-open") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(uri.AbsoluteUri);
        return info;
    }

    public static void Open(string url, Action<string> report)
    {
        if (!IsOpenable(url, out var uri)) { report($"Refused to open '{url}': only http and https pages are opened."); return; }
        try
        {
            using var p = Process.Start(StartInfo(uri!));
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            report($"Could not open {uri} ({e.Message}).");
        }
    }
}
