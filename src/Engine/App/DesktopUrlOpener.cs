// Engine application services: open a web address, quit, network reachability, the application identifier,
// and web GET requests whose completion is handed to the main loop.
using System.Diagnostics;
using System.Net.NetworkInformation;

namespace Engine;

/// <summary>Starts the platform's opener with the address as a single argument; no shell is involved.</summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    public void Open(Uri address)
    {
        var psi = new ProcessStartInfo { UseShellExecute = false };
        if (OperatingSystem.IsWindows()) { psi.FileName = "rundll32.exe"; psi.ArgumentList.Add("url.dll,FileProtocolHandler"); }
        else if (OperatingSystem.IsMacOS()) psi.FileName = "open";
        else psi.FileName = "xdg-open";
        psi.ArgumentList.Add(address.AbsoluteUri);
        try { using var _ = Process.Start(psi); }
        catch (Exception e) { Log.Warning($"could not open {address.AbsoluteUri}: {e.Message}"); }
    }
}
