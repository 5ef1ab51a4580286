using System.Diagnostics;

namespace Cubrio.Platform.Systems;

/// <summary>
/// The desktop's answers to <see cref="ISystemServices"/>. Addresses are opened with the system opener,
/// passed as one argument (never through a shell), and only for http and https.
/// </summary>
public sealed class DesktopSystemServices(Logger log, bool offline = false) : ISystemServices
{
    /// <summary>Every address that was asked for, allowed or not; for tests and diagnostics.</summary>
    public List<string> OpenedUrls { get; } = [];

    /// <summary>When false the address is checked and recorded but no browser is started (tests, headless).</summary>
    public bool LaunchBrowser { get; set; } = true;

    public bool QuitRequested { get; private set; }

    public NetworkReachability Reachability => offline ? NetworkReachability.NotReachable : NetworkReachability.ReachableViaLocalAreaNetwork;

    public int SystemMemoryMb => (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));

    public void Quit() => QuitRequested = true;

    public static bool IsWebAddress(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    public bool OpenUrl(string url)
    {
        OpenedUrls.Add(url);
        if (!IsWebAddress(url))
        {
            log.Warn($"open address refused (only http and https are opened): '{url}'");
            return false;
        }
        log.Info($"open address {url}");
        if (!LaunchBrowser) return true;
        try
        {
            var psi = new ProcessStartInfo { UseShellExecute = false };
            if (OperatingSystem.IsWindows())
            {
                psi.FileName = "rundll32";
                psi.ArgumentList.Add("url.dll,FileProtocolHandler");
            }
            else if (OperatingSystem.IsMacOS())
            {
                psi.FileName = "open";
            }
            else
            {
                psi.FileName = "xdg-open";
            }
            psi.ArgumentList.Add(new Uri(url).AbsoluteUri);
            using var p = Process.Start(psi);
            return p is not null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Warn($"open address failed: {ex.Message}");
            return false;
        }
    }
}
