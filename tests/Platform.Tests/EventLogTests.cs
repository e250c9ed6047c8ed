/*
 * Pins down how ServiceEventLog stores events as JSON lines in analytics/events.jsonl: their
 * format, reading past damaged lines, rotation by size and age, and behaviour when the path cannot
 * be written. Each test has its own temporary data folder and stepped host, with the log's clock
 * taken from _now. Events go in through EventLog and come back through the static ReadAll, which
 * needs only the folder, so the comparison is with what is on disk. Tests that plant something at
 * LivePath do so before their first append.
 */
using System.Runtime.InteropServices;
using Engine;
using Platform.Analytics;
using Xunit;

namespace Platform.Tests;

public sealed class EventLogTests : IDisposable
{
    private readonly string _data = TestSupport.TempDir.Create();
    private readonly StepByStepHost _host;
    /// <summary>
    /// Fixed, so the time in the expected JSON is exact: 17:00:00 UTC is written as 17:00:00.000Z.
    /// </summary>
    private DateTime _now = new(2026, 12, 23, 17, 0, 0, DateTimeKind.Utc);

    public EventLogTests()
    {
        _host = new StepByStepHost(new RuntimeOptions { Systems = PlatformSystems.AddTo(SystemSet.Engine()), DataDir = _data });
        ServiceEventLog.Of(_host.Runtime).UtcNow = () => _now;
    }

    private ServiceEventLog EventLog => ServiceEventLog.Of(_host.Runtime);
    private string LivePath => Path.Combine(_data, "analytics", "events.jsonl");

    [Fact]
    public void EachEventIsOneFlushedJsonLineWithTimeSdkNameAndParams()
    {
        AnalyticsSdk.Of(_host.Runtime);
        // LogEvent is static and takes no runtime, so the event reaches this test's log only if
        // its runtime is the current one.
        _host.Runtime.MakeCurrent();
        AnalyticsSdk.LogEvent("ad_impression", new AnalyticsParameter("ad_platform", "AppLovin"), new AnalyticsParameter("value", 0.5));
        EventLog.Append("attribution", "ad_revenue", new List<KeyValuePair<string, object?>> { new("params", new List<KeyValuePair<string, string>> { new("ad_unit", "u1"), new("ad_type", "INTER") }) });
        // flushed: readable while the log is still open
        var lines = File.ReadAllLines(LivePath);
        Assert.Equal(2, lines.Length);
        Assert.Equal("""{"time":"2026-12-23T17:00:00.000Z","sdk":"analytics","name":"ad_impression","params":{"ad_platform":"AppLovin","value":0.5}}""", lines[0]);
        // A list of pairs used as a value becomes a nested JSON object. The inner "params" is the
        // event's own key, so the word appears twice.
        Assert.Equal("""{"time":"2026-12-23T17:00:00.000Z","sdk":"attribution","name":"ad_revenue","params":{"params":{"ad_unit":"u1","ad_type":"INTER"}}}""", lines[1]);
        var back = ServiceEventLog.ReadAll(_data);
        Assert.Equal(new[] { "ad_impression", "ad_revenue" }, back.Select(r => r.Name));
        Assert.Equal(0.5, back[0].Param("value"));
    }

    [Fact]
    public void ATornLastLineIsSkippedAndTheNextEventStartsOnItsOwnLine()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(LivePath)!);
        // The second line stops in the middle of a string and has no newline, as after a crash
        // during a write.
        File.WriteAllText(LivePath, """{"time":"2026-12-23T16:00:00.000Z","sdk":"analytics","name":"first","params":{}}""" + "\n" + """{"time":"2026-12-23T16:00:01.000Z","sdk":"anal""");
        Assert.Equal(new[] { "first" }, ServiceEventLog.ReadAll(_data).Select(r => r.Name));
        // Written straight after the torn text, this event would become part of the damaged line
        // and be lost with it. The log has to end that line first.
        EventLog.Append("analytics", "second");
        Assert.Equal(new[] { "first", "second" }, ServiceEventLog.ReadAll(_data).Select(r => r.Name));
    }

    // A damaged line, whatever is wrong with it, is skipped: it once threw in the reader, and as the log reads
    // its first line on opening, no event was appended in that run or any later one.
    [Theory]
    [InlineData("""{"time":null,"sdk":"analytics","name":"bad","params":{}}""")]
    [InlineData("""{"time":5,"sdk":"analytics","name":"bad","params":{}}""")]
    [InlineData("""{"time":"2026-12-23T16:00:00.000Z","sdk":null,"name":"bad","params":{}}""")]
    [InlineData("""{"time":"2026-12-23T16:00:00.000Z","sdk":"analytics","name":["bad"],"params":{}}""")]
    [InlineData("""{"time":"not a time","sdk":"analytics","name":"bad"}""")]
    [InlineData("""[1,2,3]""")]
    [InlineData("""null""")]
    [InlineData("""{"time":"2026-12-23T16:00:00.000Z","sdk":"analytics","name":"bad","params":{"deep":[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]}}""")]
    public void ADamagedFirstLineIsSkippedAndEventsAreAppendedAfterIt(string damaged)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(LivePath)!);
        File.WriteAllText(LivePath, damaged + "\n" + """{"time":"2026-12-23T16:00:01.000Z","sdk":"analytics","name":"first","params":{}}""" + "\n");
        EventLog.Append("analytics", "second");
        Assert.Equal(new[] { "first", "second" }, ServiceEventLog.ReadAll(_data).Select(r => r.Name));
        // and in the next run
        using var next = new StepByStepHost(new RuntimeOptions { Systems = PlatformSystems.AddTo(SystemSet.Engine()), DataDir = _data });
        // A second runtime opens the same folder, so its log meets the damaged first line anew.
        ServiceEventLog.Of(next.Runtime).Append("analytics", "third");
        Assert.Equal(new[] { "first", "second", "third" }, ServiceEventLog.ReadAll(_data).Select(r => r.Name));
    }

    [Fact]
    public void TheFilesAreBoundedBySizeAndAge()
    {
        // A line here takes at least 60 bytes, so 400 bytes hold at most six, and three files at
        // most 18 of the 40 events. The oldest must therefore have been dropped.
        EventLog.MaxFileBytes = 400;
        // Counts the rotated files only; the live file comes on top, which gives the three names
        // expected below.
        EventLog.KeptFiles = 2;
        for (var i = 0; i < 40; i++) EventLog.Append("analytics", "e" + i);
        var dir = Path.GetDirectoryName(LivePath)!;
        var files = Directory.GetFiles(dir).Select(Path.GetFileName).OrderBy(n => n).ToArray();
        Assert.Equal(new[] { "events.1.jsonl", "events.2.jsonl", "events.jsonl" }, files);
        Assert.All(Directory.GetFiles(dir), f => Assert.True(new FileInfo(f).Length <= 400));
        var kept = ServiceEventLog.ReadAll(_data).Select(r => r.Name).ToList();
        Assert.Equal("e39", kept[^1]);
        // Sorted by the number after the "e", because as text e10 would come before e9.
        Assert.Equal(kept.OrderBy(n => int.Parse(n[1..])).ToList(), kept); // oldest first

        // a live file that holds week-old events is rotated; rotated files past the age limit go
        _host.Runtime.Subsystem<ServiceEventLog>().Dispose();
        // The highest number marks the oldest file. The name is read now, as the file is expected
        // to be gone after the next append.
        var oldest = ServiceEventLog.ReadFile(Path.Combine(dir, "events.2.jsonl")).First().Name;
        // Age is set through the file's last write time, 40 days before _now and so 48 days before
        // the later log's clock.
        File.SetLastWriteTimeUtc(Path.Combine(dir, "events.2.jsonl"), _now.AddDays(-40));
        using var later = new StepByStepHost(new RuntimeOptions { Systems = PlatformSystems.AddTo(SystemSet.Engine()), DataDir = _data });
        var log2 = ServiceEventLog.Of(later.Runtime);
        log2.MaxFileBytes = 400;
        log2.KeptFiles = 2;
        // Eight days on, the events in the live file are more than a week old, so the next append
        // rotates it even if there is still room.
        var then = _now.AddDays(8);
        log2.UtcNow = () => then;
        log2.Append("analytics", "next-week");
        Assert.Equal(new[] { "next-week" }, ServiceEventLog.ReadFile(LivePath).Select(r => r.Name));
        Assert.DoesNotContain(ServiceEventLog.ReadAll(_data), r => r.Name == oldest);
    }

    /// <summary>
    /// .NET has no call of its own for making a named pipe. Returns 0 on success; the mode used
    /// below is binary for octal 644.
    /// </summary>
    [DllImport("libc", SetLastError = true)] private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);

    [Theory]
    [InlineData("link to /dev/full", true)]  // a full disk: every write fails
    [InlineData("link to /dev/zero", false)] // endless to read, swallows every write
    [InlineData("named pipe", true)]         // nobody at the other end
    public void ALogFileThatIsNoFileNeverStallsOrBreaksTheGame(string kind, bool refusesWrites)
    {
        if (!OperatingSystem.IsLinux()) return;
        Directory.CreateDirectory(Path.GetDirectoryName(LivePath)!);
        if (kind == "named pipe") Assert.Equal(0, mkfifo(LivePath, 0b110_100_100));
        else File.CreateSymbolicLink(LivePath, kind["link to ".Length..]);
        var lines = new List<(LogLevel level, string text)>();
        void OnLine(LogLevel l, string m) => lines.Add((l, m));
        // The event is static and outlives the test, so the handler is removed in the finally
        // block even when an assert fails.
        Log.LineWritten += OnLine;
        try
        {
            for (var i = 0; i < 5; i++) EventLog.Append("analytics", "e" + i);
            EventLog.Dispose(); // at exit: nothing left over to write again
            Assert.Empty(ServiceEventLog.ReadAll(_data)); // reads are bounded and never wait
        }
        finally { Log.LineWritten -= OnLine; }
        // Recent is filled whether or not the write succeeds, and still holds the events after the
        // log is disposed.
        Assert.Equal(5, EventLog.Recent.Count);
        if (!refusesWrites) { Assert.Empty(lines); return; }
        // Five appends were refused but one line was logged: the warning is for the start of the
        // failure, not for each lost event.
        var warning = Assert.Single(lines);
        Assert.Equal(LogLevel.Warning, warning.level);
        Assert.Contains("events are kept in memory", warning.text);
    }

    // After a full disk the log tries again at the next event, as the preferences do: once there is room,
    // events reach the file again in the same run.
    [Fact]
    public void WritingResumesWhenTheDiskHasRoomAgain()
    {
        if (!OperatingSystem.IsLinux()) return;
        Directory.CreateDirectory(Path.GetDirectoryName(LivePath)!);
        File.CreateSymbolicLink(LivePath, "/dev/full");
        var lines = new List<string>();
        void OnLine(LogLevel l, string m) => lines.Add(m);
        Log.LineWritten += OnLine;
        try
        {
            EventLog.Append("analytics", "lost1");
            EventLog.Append("analytics", "lost2");
            // Deletes the link and not the device, so the next append can create an ordinary file
            // at the same path.
            File.Delete(LivePath); // room again
            EventLog.Append("analytics", "kept");
        }
        finally { Log.LineWritten -= OnLine; }
        // The events refused earlier are not written afterwards; only those logged from now on
        // reach the file.
        Assert.Equal(new[] { "kept" }, ServiceEventLog.ReadAll(_data).Select(r => r.Name));
        Assert.Equal(2, lines.Count); // one warning for the failure, one when writing resumed
        Assert.Contains("again", lines[1]);
    }

    public void Dispose()
    {
        // The host goes first so that its log is closed before the folder is removed.
        _host.Dispose();
        TestSupport.TempDir.Remove(_data);
    }
}
