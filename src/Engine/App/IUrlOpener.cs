// Engine application services: open a web address, quit, network reachability, the application identifier,
// and web GET requests whose completion is handed to the main loop.
using System.Diagnostics;
using System.Net.NetworkInformation;

namespace Engine;

/// <summary>Hands an http(s) address to the desktop's opener.</summary>
public interface IUrlOpener { void Open(Uri address); }
