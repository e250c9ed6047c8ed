// Engine hosting: frame-cost statistics for --bench (logic and drawing apart, allocation per frame,
// collections per generation, peak working set).
using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Engine;

public sealed class FrameStats
{
    private readonly List<double> _logic = new(MeasuredCapacity), _draw = new(MeasuredCapacity), _total = new(MeasuredCapacity);
    private readonly List<long> _alloc = new(MeasuredCapacity);
    private long _frames;
    private int _gc0, _gc1, _gc2;
    private bool _warm;

    /// <summary>Frames ignored at first while the JIT settles.</summary>
    public int WarmupFrames { get; set; } = 120;
    /// <summary>When set, measuring starts once this much unscaled game time has passed (instead of after the warm-up frames).</summary>
    public double? FromSeconds { get; set; }
    private double _game0 = double.NaN, _real0 = double.NaN, _gameLast = double.NaN, _realLast = double.NaN;
    public long Frames => _frames;
    /// <summary>Seconds from the start of the process to the first picture presented (or, without a window, the first step done).</summary>
    public double? FirstFrameSeconds { get; private set; }

    /// <summary>Notes that the first frame is out; later calls change nothing.</summary>
    public void MarkFirstFrame()
    {
        if (FirstFrameSeconds is not null) return;
        FirstFrameSeconds = SecondsSinceProcessStart();
    }

    /// <summary>Seconds since the operating system started this process.</summary>
    public static double SecondsSinceProcessStart()
    {
        try { return Math.Max(0, (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds); }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception) { return double.NaN; }
    }
    /// <summary>Extra figures a benchmark scene adds (a bare baseline loop, query counts...).</summary>
    public Dictionary<string, double> Extra { get; } = new();
    private readonly Dictionary<string, List<double>> _series = new();

    /// <summary>Adds a value to a named series reported with min/median/p95/max (benchmark scenes use it).</summary>
    public void AddSample(string series, double value)
    {
        if (!_warm) return;
        if (!_series.TryGetValue(series, out var l)) _series[series] = l = new(MeasuredCapacity);
        l.Add(value);
    }

    // Room for twenty minutes of steps from the start: the series are not grown (and their old arrays left
    // to the collector) in the middle of a measured run.
    private const int MeasuredCapacity = 72_000;

    /// <summary>
    /// Records one frame (a drawn frame in a window, a step headless). <paramref name="gameSeconds"/> is the
    /// unscaled game time stepped so far, <paramref name="realSeconds"/> the host's real clock (NaN headless).
    /// </summary>
    public void Record(double logicMs, double drawMs, long allocBytes, double gameSeconds = double.NaN, double realSeconds = double.NaN)
    {
        _frames++;
        if (FromSeconds is { } from ? !(gameSeconds + 1e-9 >= from) : _frames <= WarmupFrames) return;
        if (!_warm)
        {
            _warm = true;
            _gc0 = GC.CollectionCount(0); _gc1 = GC.CollectionCount(1); _gc2 = GC.CollectionCount(2);
            _game0 = gameSeconds; _real0 = realSeconds;
        }
        _gameLast = gameSeconds; _realLast = realSeconds;
        _logic.Add(logicMs); _draw.Add(drawMs); _total.Add(logicMs + drawMs); _alloc.Add(allocBytes);
    }

    public JsonObject ToJson()
    {
        var o = new JsonObject
        {
            ["frames"] = _frames,
            ["measuredFrames"] = _logic.Count,
            ["warmupFrames"] = FromSeconds is null ? WarmupFrames : null,
            ["fromSeconds"] = FromSeconds,
            ["logic"] = Summary(_logic),
            ["draw"] = Summary(_draw),
            ["total"] = Summary(_total),
            ["alloc"] = new JsonObject { ["median"] = Percentile(_alloc.Select(x => (double)x).ToList(), 0.5), ["max"] = _alloc.Count == 0 ? 0 : _alloc.Max(), ["unit"] = "bytes per frame" },
            ["gc"] = new JsonObject
            {
                ["gen0"] = GC.CollectionCount(0) - _gc0,
                ["gen1"] = GC.CollectionCount(1) - _gc1,
                ["gen2"] = GC.CollectionCount(2) - _gc2,
            },
            ["peakWorkingSetBytes"] = Process.GetCurrentProcess().PeakWorkingSet64,
            ["firstFrameSeconds"] = FirstFrameSeconds is { } ff && double.IsFinite(ff) ? Math.Round(ff, 4) : null,
        };
        foreach (var (k, v) in _series) o[k] = Summary(v, null);
        if (!double.IsNaN(_game0))
        {
            // game time against the real clock over the measured frames: 1 means the game kept real time
            var clock = new JsonObject { ["gameSeconds"] = Math.Round(_gameLast - _game0, 6) };
            if (!double.IsNaN(_real0) && _realLast > _real0)
            {
                clock["realSeconds"] = Math.Round(_realLast - _real0, 6);
                clock["ratio"] = Math.Round((_gameLast - _game0) / (_realLast - _real0), 5);
                clock["framesPerSecond"] = Math.Round((_logic.Count - 1) / (_realLast - _real0), 2);
            }
            o["clock"] = clock;
        }
        if (Extra.Count > 0)
        {
            var e = new JsonObject();
            foreach (var (k, v) in Extra) e[k] = v;
            o["extra"] = e;
        }
        return o;
    }

    private static JsonObject Summary(List<double> v, string? unit = "ms")
    {
        var s = v.ToList();
        s.Sort();
        var o = new JsonObject
        {
            ["min"] = s.Count == 0 ? 0 : s[0],
            ["median"] = Percentile(s, 0.5),
            ["p95"] = Percentile(s, 0.95),
            ["p99"] = Percentile(s, 0.99),
            ["max"] = s.Count == 0 ? 0 : s[^1],
        };
        if (unit is not null) o["unit"] = unit;
        return o;
    }

    private static double Percentile(List<double> v, double p)
    {
        if (v.Count == 0) return 0;
        var s = v.OrderBy(x => x).ToList();
        var i = (int)Math.Ceiling(p * s.Count) - 1;
        return s[Math.Clamp(i, 0, s.Count - 1)];
    }
}
