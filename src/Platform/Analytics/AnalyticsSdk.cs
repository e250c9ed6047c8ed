// Stand-in for the analytics SDK that game events go to. There is no collection service on the desktop
// yet: events are kept in a short in-memory history (newest last) and handed to a listener when one is set,
// which is where a real collector plugs in.
namespace Platform.Analytics;

public static class AnalyticsSdk
{
    private const int HistoryLength = 64;
    private static readonly Queue<string> s_history = new();

    /// <summary>Receives every event as it is logged (a collector, or a test).</summary>
    public static event Action<string>? EventLogged;

    /// <summary>The most recent events, oldest first.</summary>
    public static IReadOnlyCollection<string> History => s_history;

    /// <summary>Logs the named event without parameters.</summary>
    public static void LogEvent(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (s_history.Count == HistoryLength) s_history.Dequeue();
        s_history.Enqueue(name);
        EventLogged?.Invoke(name);
    }

    public static void ClearHistory() => s_history.Clear();
}
