// Engine application services: open a web address, quit, network reachability, the application identifier,
// and web GET requests whose completion is handed to the main loop.
using System.Diagnostics;
using System.Net.NetworkInformation;

namespace Engine;

public sealed class AppServices
{
    private readonly GameRuntime _rt;
    internal AppServices(GameRuntime rt) { _rt = rt; }

    public IUrlOpener UrlOpener { get; set; } = new RecordingUrlOpener();
    /// <summary>Application identifier (store package name); the game's set-up fills it.</summary>
    public string Identifier { get; set; } = "";
    /// <summary>The product's name as the player sees it; the game's set-up fills it.</summary>
    public string ProductName { get; set; } = "";
    /// <summary>Overrides reachability (tests and headless runs set it; null asks the operating system).</summary>
    public bool? ReachabilityOverride { get; set; }
    /// <summary>Web requests fail at once without contacting a network (headless runs and replays), whatever the reachability says.</summary>
    public bool RequestsOffline { get; set; }
    /// <summary>Who makes the web requests: HTTP unless a test hands in its own.</summary>
    public IWebClient Web { get; set; } = new HttpWebClient();
    public bool QuitRequested { get; private set; }
    /// <summary>Exit code the host returns after a quit.</summary>
    public int ExitCode { get; set; }

    public bool IsNetworkReachable => ReachabilityOverride ?? SafeNetworkUp();

    private static bool SafeNetworkUp()
    {
        try { return NetworkInterface.GetIsNetworkAvailable(); } catch (NetworkInformationException) { return false; }
    }

    /// <summary>Opens an http or https address; anything else is refused with a log line. False when it was not handed to an opener.</summary>
    public bool OpenUrl(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"refused to open '{address}': only http and https addresses are opened");
            return false;
        }
        if (UrlOpener.Open(uri, () => _rt.Post(() => ReportNotOpened(uri.AbsoluteUri)))) return true;
        ReportNotOpened(uri.AbsoluteUri);
        return false;
    }

    /// <summary>
    /// A web address that the machine could not open (no opener, or one that gave up on it); raised on the
    /// main loop, so the game can tell the player where the link leads.
    /// </summary>
    public event Action<string>? LinkNotOpened;

    private void ReportNotOpened(string address)
    {
        try { LinkNotOpened?.Invoke(address); }
        catch (Exception e) { Log.Fault("link not opened", e); }
    }

    public void Quit(int exitCode = 0) { ExitCode = exitCode; QuitRequested = true; }

    /// <summary>Starts a GET request; <paramref name="done"/> runs on the main loop when it completes or fails.</summary>
    public void WebGet(string address, Action<WebResult> done)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            _rt.Post(() => done(new WebResult { Error = "only http and https requests are made" }));
            return;
        }
        if (ReachabilityOverride == false || RequestsOffline)
        {
            // A run told it has no network (headless runs, tests), or one that must not use it (replays), never contacts one.
            _rt.Post(() => done(new WebResult { Error = "no network" }));
            return;
        }
        Task<WebResult> request;
        try { request = Web.Get(uri); }
        catch (Exception e) { request = Task.FromResult(new WebResult { Error = e.Message }); }
        if (request.IsCompleted)
        {
            var r = Outcome(request);
            _rt.Post(() => done(r));
            return;
        }
        request.ContinueWith(t => { var r = Outcome(t); _rt.Post(() => done(r)); }, TaskScheduler.Default);
    }

    private static WebResult Outcome(Task<WebResult> t)
        => t.IsCompletedSuccessfully ? t.Result : new WebResult { Error = t.Exception?.GetBaseException().Message ?? "cancelled" };
}
