// Engine application services: open a web address, quit, network reachability, the application identifier,
// and web GET requests whose completion is handed to the main loop.
using System.Diagnostics;
using System.Net.NetworkInformation;

namespace Engine;

/// <summary>Application services of the current runtime.</summary>
public static class App
{
    private static AppServices S => GameRuntime.Running.App;
    public static bool OpenUrl(string address) => S.OpenUrl(address);
    public static void Quit() => S.Quit();
    public static bool IsNetworkReachable => S.IsNetworkReachable;
    public static string Identifier => S.Identifier;
    public static void WebGet(string address, Action<WebResult> done) => S.WebGet(address, done);
    /// <summary>True when the game runs in development mode (--dev), the desktop's stand-in for the editor.</summary>
    public static bool IsDevelopment => GameRuntime.Running.IsDevelopment;
}
