// Engine application services: open a web address, quit, network reachability, the application identifier,
// and web GET requests whose completion is handed to the main loop.
using System.Diagnostics;
using System.Net.NetworkInformation;

namespace Engine;

/// <summary>Hands an http(s) address to the desktop's opener.</summary>
public interface IUrlOpener
{
    /// <summary>
    /// False when there is nothing to hand the address to. An opener that takes it and reports only afterwards
    /// that it could not open it calls <paramref name="failedLater"/>, from any thread.
    /// </summary>
    bool Open(Uri address, Action failedLater);
}
