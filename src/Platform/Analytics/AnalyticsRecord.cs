// Analytics on the player's machine: one event of the log.
namespace Platform.Analytics;

/// <summary>One event of the log.</summary>
public sealed record AnalyticsRecord(DateTime Time, string Sdk, string Name, IReadOnlyList<KeyValuePair<string, object?>> Params)
{
    public object? Param(string name)
    {
        foreach (var (k, v) in Params) if (k == name) return v;
        return null;
    }
}
