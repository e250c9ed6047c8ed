/*
 * Runs the Python script tools/analytics/summarize.py over a small event log written by hand, then
 * checks the JSON it prints. The log is split over events.1.jsonl and events.jsonl, so the totals
 * are right only when both files are read. The expected numbers follow directly from the lines
 * written here, so a change to one of those lines needs a matching change in the assertions.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Game.Tests.Support;
using Xunit;
using Xunit.Abstractions;

namespace Game.Tests.Services;

public class EventSummaryToolTests(ITestOutputHelper output)
{
    [Fact]
    public void TheSummaryCountsEventsPerDayAndImpressionsAndRevenuePerFormat()
    {
        var data = TempDir.Create();
        var dir = Path.Combine(data, "analytics");
        Directory.CreateDirectory(dir);
        static string Line(string time, string sdk, string name, string p = "{}") => $$"""{"time":"{{time}}","sdk":"{{sdk}}","name":"{{name}}","params":{{p}}}""";
        File.WriteAllLines(Path.Combine(dir, "events.1.jsonl"), new[]
        {
            Line("2026-12-22T10:00:00.000Z", "analytics", "Tovrin_Complete"),
            Line("2026-12-22T10:00:01.000Z", "analytics", "ad_impression", """{"ad_format":"INTER","value":0.01}"""),
        });
        // The last line is cut off in the middle of its JSON, like a write that was interrupted.
        // It must raise skippedLines to 1 without failing the run or entering the event count: 2 +
        // 3 whole lines give 5.
        File.WriteAllText(Path.Combine(dir, "events.jsonl"), string.Join("\n",
            Line("2026-12-23T09:00:00.000Z", "analytics", "ad_impression", """{"ad_format":"REWARDED","value":0.02}"""),
            Line("2026-12-23T09:00:00.000Z", "attribution", "ad_revenue"),
            Line("2026-12-23T09:00:02.000Z", "analytics", "ad_impression", """{"ad_format":"INTER","value":0.005}"""),
            """{"time":"2026-12-23T09:00:03.000Z","sdk":"analy"""));
        var psi = new ProcessStartInfo("python3") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(RepoPaths.Root, "tools", "analytics", "summarize.py"));
        psi.ArgumentList.Add(data);
        psi.ArgumentList.Add("--json");
        Process p;
        // Process.Start throws Win32Exception when the executable cannot be found; the test then
        // returns early and counts as passed.
        try { p = Process.Start(psi)!; }
        catch (System.ComponentModel.Win32Exception) { output.WriteLine("skipped: python3 is not installed"); return; }
        var text = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, p.StandardError.ReadToEnd());
        var s = JsonNode.Parse(text)!;
        Assert.Equal(5, (int)s["events"]!);
        Assert.Equal(1, (int)s["skippedLines"]!);
        Assert.Equal(1, (int)s["days"]!["2026-12-22"]!["analytics:Tovrin_Complete"]!);
        Assert.Equal(2, (int)s["days"]!["2026-12-23"]!["analytics:ad_impression"]!);
        Assert.Equal(2, (int)s["formats"]!["INTER"]!["impressions"]!);
        // INTER appears once in each file, 0.01 + 0.005 = 0.015, compared to six decimals because
        // the sum is floating point.
        Assert.Equal(0.015, (double)s["formats"]!["INTER"]!["revenue"]!, 6);
        Assert.Equal(0.02, (double)s["formats"]!["REWARDED"]!["revenue"]!, 6);
    }
}
