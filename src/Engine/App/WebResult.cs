// Engine application services: open a web address, quit, network reachability, the application identifier,
// and web GET requests whose completion is handed to the main loop.
using System.Diagnostics;
using System.Net.NetworkInformation;

namespace Engine;

public sealed class WebResult
{
    public bool Success { get; init; }
    public int StatusCode { get; init; }
    public string Text { get; init; } = "";
    public string Error { get; init; } = "";
}
