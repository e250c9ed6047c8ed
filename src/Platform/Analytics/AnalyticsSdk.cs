// Stand-in for the analytics SDK that game events go to. Events of the running game are appended to the
// run's event log (ServiceEventLog) under the sdk name "analytics", and the latest names are kept in a
// short history. Event names follow the usual rules of analytics services (1 to 40 characters, letters,
// digits and underscores, starting with a letter); a name that breaks them is refused with an exception.
using Engine;

namespace Platform.Analytics;

public sealed class AnalyticsSdk : EngineSystem
{
    public const string SdkName = "analytics";
    private const int HistoryLength = 64;
    private readonly Queue<string> _history = new();

    private static AnalyticsSdk Current => GameRuntime.Running.Subsystem<AnalyticsSdk>();

    public static AnalyticsSdk Of(GameRuntime runtime) => runtime.Subsystem<AnalyticsSdk>();

    /// <summary>What the dependency check reports (tests set other states).</summary>
    public DependencyStatus CheckResult { get; set; } = DependencyStatus.Available;
    /// <summary>Collection is on by default; switched off, events are refused silently.</summary>
    public bool CollectionEnabled { get => _collection; set => _collection = value; }
    private volatile bool _collection = true;
    /// <summary>When set, the next events fail with this exception (tests of the callers' handling).</summary>
    public Exception? FailWith { get; set; }

    private Action<string>? _logged;

    /// <summary>Receives every event name the running game logs (a collector, or a test).</summary>
    public static event Action<string>? EventLogged { add => Current._logged += value; remove => Current._logged -= value; }

    /// <summary>The most recent event names of the running game, oldest first.</summary>
    public static IReadOnlyCollection<string> History => Current._history;

    public static void ClearHistory() => Current._history.Clear();

    /// <summary>Logs the named event without parameters.</summary>
    public static void LogEvent(string name) => Current.Send(name, null);

    /// <summary>Logs the named event with parameters (text or numbers).</summary>
    public static void LogEvent(string name, params AnalyticsParameter[] parameters) => Current.Send(name, parameters);

    /// <summary>Checks and repairs what the SDK needs; completes on a worker thread.</summary>
    public static Task<DependencyStatus> CheckAndFixDependenciesAsync() => Current.CheckDependenciesAsync();

    /// <summary>The check of this run's SDK; its continuation may only touch <see cref="CollectionEnabled"/>.</summary>
    public Task<DependencyStatus> CheckDependenciesAsync()
    {
        var result = CheckResult;
        return Task.Run(() => result);
    }

    public static void SetAnalyticsCollectionEnabled(bool on) => Current.CollectionEnabled = on;

    private void Send(string name, AnalyticsParameter[]? parameters)
    {
        ValidateName(name);
        if (FailWith is { } e) throw e;
        if (!CollectionEnabled) return;
        if (_history.Count == HistoryLength) _history.Dequeue();
        _history.Enqueue(name);
        if (Runtime is not null)
        {
            var ps = new List<KeyValuePair<string, object?>>();
            if (parameters is not null) foreach (var p in parameters) ps.Add(new(p.Name, p.Value));
            ServiceEventLog.Of(Runtime).Append(SdkName, name, ps);
        }
        _logged?.Invoke(name);
    }

    public static void ValidateName(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (name.Length > 40 || !char.IsAsciiLetter(name[0])) throw new ArgumentException($"'{name}' is not a valid event name", nameof(name));
        foreach (var c in name)
            if (!char.IsAsciiLetterOrDigit(c) && c != '_') throw new ArgumentException($"'{name}' is not a valid event name", nameof(name));
    }
}

