// Engine hosting: frame-cost statistics for --bench (logic and drawing apart, allocation per frame,
// collections per generation, peak working set).
using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Engine;

public sealed class FrameStats
{
    private readonly List<double> _logic = new(), _draw = new(), _total = new();
    private readonly List<long> _alloc = new();
    private long _frames;
    private int _gc0, _gc1, _gc2;
    private bool _warm;

    /// <summary>Frames ignored at first while the JIT settles.</summary>
    public int WarmupFrames { get; set; } = 120;
    public long Frames => _frames;
    /// <summary>Extra figures a benchmark scene adds (a bare baseline loop, query counts...).</summary>
    public Dictionary<string, double> Extra { get; } = new();
    private readonly Dictionary<string, List<double>> _series = new();

    /// <summary>Adds a value to a named series reported with min/median/p95/max (benchmark scenes use it).</summary>
    public void AddSample(string series, double value)
    {
        if (!_warm) return;
        if (!_series.TryGetValue(series, out var l)) _series[series] = l = new(4096);
        l.Add(value);
    }

    public void Record(double logicMs, double drawMs, long allocBytes)
    {
        _frames++;
        if (_frames <= WarmupFrames) return;
        if (!_warm)
        {
            _warm = true;
            _gc0 = GC.CollectionCount(0); _gc1 = GC.CollectionCount(1); _gc2 = GC.CollectionCount(2);
        }
        _logic.Add(logicMs); _draw.Add(drawMs); _total.Add(logicMs + drawMs); _alloc.Add(allocBytes);
    }

    public JsonObject ToJson()
    {
        var o = new JsonObject
        {
            ["frames"] = _frames,
            ["measuredFrames"] = _logic.Count,
            ["warmupFrames"] = WarmupFrames,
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
        };
        foreach (var (k, v) in _series) o[k] = Summary(v, null);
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
