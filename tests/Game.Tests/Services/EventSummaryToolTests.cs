/*
 * Runs the Python summary script on log folders written by the tests and checks the JSON it
 * prints. Each test fills an analytics folder, passes the data directory to Summarize and compares
 * the totals with the lines it wrote. Summarize returns null when python3 cannot be started, and
 * the test then ends without checking anything.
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
        // With two dollar signs, single braces are literal JSON and double braces insert a value.
        // The params argument goes in unquoted, so it must already be valid JSON.
        static string Line(string time, string sdk, string name, string p = "{}") => $$"""{"time":"{{time}}","sdk":"{{sdk}}","name":"{{name}}","params":{{p}}}""";
        File.WriteAllLines(Path.Combine(dir, "events.1.jsonl"), new[]
        {
            Line("2026-12-22T10:00:00.000Z", "analytics", "Tovrin_Complete"),
            Line("2026-12-22T10:00:01.000Z", "analytics", "ad_impression", """{"ad_format":"INTER","value":0.01}"""),
        });
        // The last record is cut off in the middle and has no line end, like a log whose writing
        // was interrupted. It is the one skipped line; the five events are two from the older file
        // and three from here.
        File.WriteAllText(Path.Combine(dir, "events.jsonl"), string.Join("\n",
            Line("2026-12-23T09:00:00.000Z", "analytics", "ad_impression", """{"ad_format":"REWARDED","value":0.02}"""),
            Line("2026-12-23T09:00:00.000Z", "attribution", "ad_revenue"),
            Line("2026-12-23T09:00:02.000Z", "analytics", "ad_impression", """{"ad_format":"INTER","value":0.005}"""),
            """{"time":"2026-12-23T09:00:03.000Z","sdk":"analy"""));
        if (Summarize(data) is not { } s) return;
        Assert.Equal(5, (int)s["events"]!);
        Assert.Equal(1, (int)s["skippedLines"]!);
        Assert.Equal(1, (int)s["days"]!["2026-12-22"]!["analytics:Tovrin_Complete"]!);
        Assert.Equal(2, (int)s["days"]!["2026-12-23"]!["analytics:ad_impression"]!);
        Assert.Equal(2, (int)s["formats"]!["INTER"]!["impressions"]!);
        // 0.01 from the first file and 0.005 from the second, compared to six decimals because
        // binary fractions do not add up exactly.
        Assert.Equal(0.015, (double)s["formats"]!["INTER"]!["revenue"]!, 6);
        Assert.Equal(0.02, (double)s["formats"]!["REWARDED"]!["revenue"]!, 6);
    }

    // The tool copes where the game does: whatever sits in a log file's place and whatever a line holds.
    [Fact]
    public void DamagedLogsAreSkippedNeverHangOrCrashTheSummary()
    {
        // The named pipe and /dev/zero used below do not exist on Windows.
        if (OperatingSystem.IsWindows()) return;
        var data = TempDir.Create();
        var dir = Path.Combine(data, "analytics");
        Directory.CreateDirectory(dir);
        const string good = """{"time":"2026-12-23T09:00:00.000Z","sdk":"analytics","name":"ad_impression","params":{"ad_format":"INTER","value":0.01}}""";
        File.WriteAllText(Path.Combine(dir, "events.jsonl"), string.Join("\n",
            good,
            "{\"a\":" + new string('[', 100_000) + new string(']', 100_000) + "}",  // deeper than the parser goes
            "null",
            "[1,2]",
            """{"time":null,"sdk":"analytics","name":"x"}""",
            """{"time":"2026-12-23T09:00:00.000Z","sdk":"analytics","name":"ad_impression","params":[1]}""",
            """{"time":"2026-12-23T09:00:00.000Z","sdk":"analytics","name":"ad_impression","params":{"value":true}}""") + "\n");
        TempDir.MakeFifo(Path.Combine(dir, "events.1.jsonl"));                 // nobody writes: opening it the ordinary way waits for ever
        Directory.CreateDirectory(Path.Combine(dir, "events.2.jsonl"));
        File.CreateSymbolicLink(Path.Combine(dir, "events.3.jsonl"), Path.Combine(dir, "gone"));
        File.CreateSymbolicLink(Path.Combine(dir, "events.4.jsonl"), "/dev/zero");   // endless
        // a huge file is read up to the game's bound (sparse: no disk is filled)
        using (var big = new FileStream(Path.Combine(dir, "events.5.jsonl"), FileMode.CreateNew)) big.SetLength(64L << 20);
        if (Summarize(data) is not { } s) return;
        // The good line and the two with odd params count as events, since their time, sdk and
        // name are usable. The deeply nested line, null, the array and the null time are four of
        // the skipped ones.
        Assert.Equal(3, (int)s["events"]!);
        Assert.Equal(5, (int)s["skippedLines"]!);
        // The two damaged impressions name no format and belong under "?", so the sum is 1 + 2.
        Assert.Equal(3, (int)s["formats"]!["INTER"]!["impressions"]! + (int)s["formats"]!["?"]!["impressions"]!);
        // Stays at 0.01: a value of true must not be added as 1.
        Assert.Equal(0.01, (double)s["formats"]!["INTER"]!["revenue"]!, 6);
    }

    private JsonNode? Summarize(string data)
    {
        // Redirecting the output requires UseShellExecute to be false.
        var psi = new ProcessStartInfo("python3") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(RepoPaths.Root, "tools", "analytics", "summarize.py"));
        psi.ArgumentList.Add(data);
        psi.ArgumentList.Add("--json");
        Process p;
        // Process.Start throws this when the program cannot be found; the test is then skipped
        // with a note.
        try { p = Process.Start(psi)!; }
        catch (System.ComponentModel.Win32Exception) { output.WriteLine("skipped: python3 is not installed"); return null; }
        using (p)
        {
            // Both streams are read before the wait. A script that filled an unread pipe would
            // block, and the wait would run out.
            var stderr = p.StandardError.ReadToEndAsync();
            var text = p.StandardOutput.ReadToEndAsync();
            // Two minutes at most, so a script stuck on the pipe or the endless file becomes a
            // failure.
            if (!p.WaitForExit(120_000)) { p.Kill(); Assert.Fail("the summary did not finish"); }
            Assert.True(p.ExitCode == 0, stderr.Result);
            return JsonNode.Parse(text.Result)!;
        }
    }
}
