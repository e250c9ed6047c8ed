// Analytics SDK stand-in: a named value sent with an event.
namespace Platform.Analytics;

/// <summary>A named value sent with an event.</summary>
public readonly record struct AnalyticsParameter(string Name, object Value)
{
    public AnalyticsParameter(string name, string value) : this(name, (object)value) { }
    public AnalyticsParameter(string name, double value) : this(name, (object)value) { }
}
