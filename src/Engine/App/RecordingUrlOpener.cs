// Engine application services: open a web address, quit, network reachability, the application identifier,
// and web GET requests whose completion is handed to the main loop.
using System.Diagnostics;
using System.Net.NetworkInformation;

namespace Engine;

/// <summary>Records addresses instead of opening them (headless runs and tests).</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();
    public void Open(Uri address) => Opened.Add(address.AbsoluteUri);
    public bool Open(Uri address, Action failedLater) { Open(address); return true; }
}
