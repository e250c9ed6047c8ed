// Engine application services: open a web address, quit, network reachability, the application identifier,
// and web GET requests whose completion is handed to the main loop.
using System.Diagnostics;
using System.Net.NetworkInformation;

namespace Engine;

/// <summary>Starts the platform's opener with the address as a single argument; no shell is involved.</summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    /// <summary>
    /// An opener that gives up within this time (xdg-open without a browser exits at once with an error)
    /// could not open the address; one that runs longer is the browser itself, whatever it ends with.
    /// </summary>
    public static readonly TimeSpan FailureWindow = TimeSpan.FromSeconds(10);

    private readonly string? _program;

    /// <summary>The platform's opener, or <paramref name="program"/> in its place (called with the address alone).</summary>
    public DesktopUrlOpener(string? program = null) { _program = program; }

    public bool Open(Uri address, Action failedLater)
    {
        var psi = new ProcessStartInfo { UseShellExecute = false };
        if (_program is not null) psi.FileName = _program;
        else if (OperatingSystem.IsWindows()) { psi.FileName = "rundll32.exe"; psi.ArgumentList.Add("url.dll,FileProtocolHandler"); }
        else if (OperatingSystem.IsMacOS()) psi.FileName = "open";
        else psi.FileName = "xdg-open";
        psi.ArgumentList.Add(address.AbsoluteUri);
        Process? p;
        try { p = Process.Start(psi); }
        catch (Exception e)
        {
            Log.Warning($"could not open {address.AbsoluteUri}: {e.Message}");
            return false;
        }
        if (p is null) return false;
        var started = Stopwatch.GetTimestamp();
        _ = p.WaitForExitAsync().ContinueWith(_ =>
        {
            using (p)
            {
                int code;
                try { code = p.ExitCode; } catch (InvalidOperationException) { return; }
                if (code != 0 && Stopwatch.GetElapsedTime(started) < FailureWindow)
                {
                    Log.Warning($"could not open {address.AbsoluteUri}: {psi.FileName} exited with {code}");
                    failedLater();
                }
            }
        }, TaskScheduler.Default);
        return true;
    }
}
