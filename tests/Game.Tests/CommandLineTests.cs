/*
 * Drives the game's command line and checks exit codes, error text and the files a run leaves
 * behind. Bad input is run in this process through Desktop.CommandLine.Run, with a StringWriter
 * catching the error text, while tests about signals and kills start HouseEscape.dll as a child,
 * since those must hit a whole process. Runs that reach the data directory get a fresh folder from
 * TempDir.Create, because Engine.DataDirLock admits one holder per folder. The signal and kill
 * tests first wait for the preferences file, which shows that the child is up, and only then act
 * on it.
 */
using System.Text.Json;
using Game.Tests.Support;
using Xunit;

namespace Game.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Each case must end in exit code 2 and one clean error line, whether the parser, a value
    /// check or a missing scene or replay causes it. The cases with a newline, carriage return or
    /// escape character check that text echoed from the arguments cannot add a second line to the
    /// output.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--seconds")]
    [InlineData("--seconds", "soon")]
    [InlineData("--frames", "0")]
    [InlineData("--width", "-5")]
    [InlineData("--headless", "--screenshot", "x.png")]
    [InlineData("--headless", "--replay", "/nonexistent/file.replay")]
    [InlineData("--headless", "--scene", "NoSuchScene", "--frames", "1")]
    [InlineData("--headless", "--replay", "")]
    [InlineData("--headless", "--record", "")]
    [InlineData("--headless", "--dump-state", "")]
    [InlineData("--headless", "--bench", "")]
    [InlineData("--headless", "--log", "")]
    [InlineData("--headless", "--scene", " ")]
    [InlineData("--headless", "--bogus\nerror: forged\r\u001b[2J")]
    [InlineData("--headless", "--scene", "x\ny", "--frames", "1")]
    [InlineData("--headless", "--replay", "/nonexistent/a\nb.replay")]
    [InlineData("--headless", "--seed", "1", "--seed")]
    [InlineData("--headless", "--")]
    [InlineData("--headless", "stray")]
    [InlineData("--headless", "-abc")]
    [InlineData("--headless", "true")]
    [InlineData("--headless", "--house", "0")]
    [InlineData("--headless", "--house", "one")]
    [InlineData("--headless", "--house", "999", "--frames", "1")]
    [InlineData("--headless", "--house", "1", "--scene", "Menu", "--frames", "1")]
    [InlineData("--headless", "--difficulty", "extreme")]
    [InlineData("--headless", "--difficulty", "hard", "--replay", "x.replay")]
    public void BadOptionsGiveOneLineAndExitCodeTwo(params string[] args)
    {
        var err = new StringWriter();
        var data = TempDir.Create();
        // The data directory goes after the case's own arguments, so an option left without its
        // value, such as a closing --seconds, is followed by --data-dir and not by the end of the
        // line.
        var code = Desktop.CommandLine.Run(args.Append("--data-dir").Append(data).ToArray(), err);
        Assert.Equal(2, code);
        // Trim drops the final line break, so "error: x\n" splits into one element; a line break
        // echoed from an argument would make two.
        var lines = err.ToString().Trim().Split('\n');
        Assert.Single(lines);
        // Needed beside the count: empty output also splits into one element, the empty string,
        // and would pass the check above.
        Assert.StartsWith("error: ", lines[0]);
        // Characters below the space are the codes 0 to 31, among them carriage return (13) and
        // escape (27), which the split on newlines does not notice.
        Assert.DoesNotContain(lines[0], c => c < ' ');
    }

    // Outputs and inputs that are no regular file are refused at the start, without waiting on a pipe or
    // playing a whole run before finding out.
    [Theory]
    [InlineData("--replay", "named pipe")]
    [InlineData("--record", "named pipe")]
    [InlineData("--dump-state", "named pipe")]
    [InlineData("--bench", "named pipe")]
    [InlineData("--log", "named pipe")]
    [InlineData("--replay", "folder")]
    [InlineData("--record", "folder")]
    [InlineData("--dump-state", "folder")]
    [InlineData("--bench", "folder")]
    [InlineData("--log", "folder")]
    [InlineData("--screenshot", "folder")]
    public async Task APathThatIsNoRegularFileIsOneLineAndExitCodeTwo(string option, string what)
    {
        // On Windows the named pipe cases pass without checking anything; the folder cases still
        // run there.
        if (OperatingSystem.IsWindows() && what == "named pipe") return;
        var data = TempDir.Create();
        var path = Path.Combine(data, "target");
        if (what == "folder") Directory.CreateDirectory(path);
        else TempDir.MakeFifo(path);
        // The data directory is a subfolder, "d", so the target under test lies beside it and not
        // inside it.
        var args = new List<string> { option, path, "--frames", "2", "--data-dir", Path.Combine(data, "d") };
        // --headless with --screenshot is an error of its own, as a case of the test above shows,
        // so adding it here would give exit code 2 for another reason than the path.
        if (option != "--screenshot") args.Add("--headless");
        var err = new StringWriter();
        // Opening a pipe that has no other end can block forever. Running on a pool thread with a
        // 60 second limit turns such a hang into a failed test instead of a stuck test run.
        var code = await Task.Run(() => Desktop.CommandLine.Run(args.ToArray(), err)).WaitAsync(TimeSpan.FromSeconds(60));
        Assert.Equal(2, code);
        var line = Assert.Single(err.ToString().Trim().Split('\n'));
        // The message has to say what the path is, so the case's own word, "named pipe" or
        // "folder", is looked for in it.
        Assert.Contains(what, line);
    }

    [Fact]
    public void ALockFileThatCannotBeTakenRefusesToStart()
    {
        var data = TempDir.Create();
        // A folder standing where the lock file belongs cannot be opened as a file, which makes
        // the lock fail without any other copy running.
        Directory.CreateDirectory(Path.Combine(data, Engine.DataDirLock.FileName));
        var err = new StringWriter();
        Assert.Equal(2, Desktop.CommandLine.Run(new[] { "--headless", "--frames", "1", "--data-dir", data }, err));
        var line = Assert.Single(err.ToString().Trim().Split('\n'));
        Assert.Contains("lock", line);
    }

    [Fact]
    public void AnOptionGivenTwiceKeepsItsLastValueAndNamesAreNeverFilesOfArguments()
    {
        var o = Desktop.Options.Parse(new[] { "--seed", "1", "--scene", "@House", "--seed", "7", "--headless", "--headless" });
        Assert.Equal(7UL, o.Seed);
        Assert.Equal("@House", o.Scene);
        Assert.True(o.Headless);
    }

    // The help is written by the parser from the options' descriptions: every option the README lists is in it.
    [Fact]
    public void TheHelpListsEveryOptionOfTheReadme()
    {
        var readme = File.ReadAllText(Path.Combine(RepoPaths.Root, "README.md"));
        // Cuts the option table out of the README, from its header row to the first blank line.
        // Renaming the header makes IndexOf return -1 and the slice throw, so the two have to
        // change together.
        var table = readme[readme.IndexOf("| option | meaning |", StringComparison.Ordinal)..];
        table = table[..table.IndexOf("\n\n", StringComparison.Ordinal)];
        // Takes the name right after a backtick, so a cell such as `--seed N` yields --seed;
        // Distinct drops names that the table mentions again.
        var names = System.Text.RegularExpressions.Regex.Matches(table, @"`(--[a-z-]+)").Select(m => m.Groups[1].Value).Distinct().ToList();
        // Guards against an empty pass: Assert.All succeeds on an empty list, so a pattern that
        // stopped matching would go unnoticed without this count.
        Assert.True(names.Count > 20, string.Join(" ", names));
        var help = Desktop.Options.Usage;
        Assert.All(names, n => Assert.Contains(n, help));
        Assert.Contains("--version", help);
    }

    // Shells complete through the parser: option names, and the values of options that have a fixed set.
    [Theory]
    [InlineData("HouseEscape --ads ", "fill none flaky off")]
    [InlineData("HouseEscape --geography ", "gdpr other undetermined")]
    [InlineData("HouseEscape --quality ", "0 1 2")]
    [InlineData("HouseEscape --difficulty ", "easy normal hard")]
    [InlineData("HouseEscape --ge", "--geography")]
    public void CompletionOffersOptionsAndTheirValues(string line, string expected)
    {
        var output = new StringWriter();
        // The number in the directive is the cursor position, here the end of the line:
        // "HouseEscape --ge" has 16 characters and gives [suggest:16]. The trailing space in the
        // other cases counts too, as it asks for the option's value and not for the rest of its
        // name.
        var args = new[] { $"[suggest:{line.Length}]", line };
        Assert.True(Desktop.Options.IsCompletionRequest(args));
        Assert.Equal(0, Desktop.Options.Complete(args, output));
        // Both sides are sorted the same way, so the order of the suggestions is free, but a
        // missing or an extra one fails.
        Assert.Equal(expected.Split(' ').Order(StringComparer.Ordinal), output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void AnEmptyDataDirectoryIsABadValue()
    {
        var err = new StringWriter();
        Assert.Equal(2, Desktop.CommandLine.Run(new[] { "--headless", "--data-dir", "" }, err));
        Assert.Single(err.ToString().Trim().Split('\n'));
    }

    [Fact]
    public void ASecondCopyOnTheSameDataDirectorySaysSoAndExitsTwo()
    {
        var data = TempDir.Create();
        // The lock is taken in this same process, so it has to refuse a second holder here as well
        // as across processes.
        using var first = Engine.DataDirLock.TryAcquire(data, out _, out _);
        var err = new StringWriter();
        Assert.Equal(2, Desktop.CommandLine.Run(new[] { "--headless", "--frames", "1", "--data-dir", data }, err));
        var line = Assert.Single(err.ToString().Trim().Split('\n'));
        Assert.Contains("another copy", line);
        // Released by hand before the end of the method so that the same command can be run again;
        // the using then disposes it a second time.
        first!.Dispose();
        // The same arguments now succeed, which shows that the held lock alone caused the refusal.
        Assert.Equal(0, Desktop.CommandLine.Run(new[] { "--headless", "--frames", "1", "--data-dir", data }, new StringWriter()));
    }

    [Fact]
    public async Task TheLockOfACopyThatIsKilledIsReleased()
    {
        var data = TempDir.Create();
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        // 100000 seconds keeps the child from finishing by itself while the test looks at its
        // lock.
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "HouseEscape.dll"), "--headless", "--scene", "1", "--seconds", "100000", "--data-dir", data })
            psi.ArgumentList.Add(a);
        using var game = System.Diagnostics.Process.Start(psi)!;
        // Both redirected streams are drained without waiting. A child whose pipe fills up would
        // block on its next write.
        _ = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        try
        {
            // the menu writes its preferences once it runs, long after the lock was taken
            var prefs = Path.Combine(data, Engine.PreferencesStore.FileName);
            // Polls for up to 600 x 100 ms, about a minute, and stops early if the child has died;
            // the assert after it tells the two outcomes apart.
            for (var i = 0; i < 600 && !File.Exists(prefs) && !game.HasExited; i++) await Task.Delay(100);
            Assert.True(File.Exists(prefs), "the game did not start");
            // A null result alone could mean any failure to lock, so the last out value is checked
            // too: it says that another holder has it.
            Assert.Null(Engine.DataDirLock.TryAcquire(data, out _, out var held));
            Assert.True(held);
        }
        finally { game.Kill(); } // SIGKILL: no code of the game runs
        await game.WaitForExitAsync();
        // No Dispose ran in the killed child, so getting the lock now shows that it ended with the
        // process and leaves nothing behind that blocks the next start.
        using var after = Engine.DataDirLock.TryAcquire(data, out var problem, out _);
        Assert.True(after is not null, problem);
    }

    // Ctrl+C, a closed terminal or a shutdown end the run as closing the window does: the recording, the dump
    // and the preferences are written, and the exit code is 128 + the signal's number.
    [Theory]
    [InlineData("INT", 2)]
    [InlineData("TERM", 15)]
    [InlineData("HUP", 1)]
    public async Task AStopSignalWritesTheRecordingAndTheDump(string signal, int number)
    {
        // The test relies on the kill command and on POSIX signals, so on Windows it passes
        // without checking anything.
        if (OperatingSystem.IsWindows()) return;
        var data = TempDir.Create();
        var record = Path.Combine(data, "bug.replay");
        var dump = Path.Combine(data, "state.json");
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        if (signal == "INT" && InterruptIgnored())
        {
            // a test run started in the background of a shell ignores Ctrl+C, and so would the game started from
            // it (an ignored signal stays ignored through exec): the game then starts through a step that gives
            // the signal its default meaning back; the process keeps its id through the exec
            psi.FileName = "python3";
            // After -c and the script, sys.argv[1:] begins with "dotnet", and the arguments added
            // by the next loop follow it, so execvp starts the same command line as the direct
            // path.
            foreach (var a in new[] { "-c", "import os, signal, sys; signal.signal(signal.SIGINT, signal.SIG_DFL); os.execvp(sys.argv[1], sys.argv[1:])", "dotnet" })
                psi.ArgumentList.Add(a);
        }
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "HouseEscape.dll"), "--headless", "--scene", "1", "--seconds", "100000", "--data-dir", data, "--record", record, "--dump-state", dump })
            psi.ArgumentList.Add(a);
        using var game = System.Diagnostics.Process.Start(psi)!;
        _ = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        try
        {
            var prefs = Path.Combine(data, Engine.PreferencesStore.FileName);
            // A signal sent before the game has set up its handling could end the process the
            // default way, with neither file written, so the test waits for the preferences first.
            for (var i = 0; i < 600 && !File.Exists(prefs) && !game.HasExited; i++) await Task.Delay(100);
            Assert.True(File.Exists(prefs), "the game did not start");
            using (var kill = System.Diagnostics.Process.Start("kill", new[] { "-" + signal, game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) })) await kill.WaitForExitAsync();
            await game.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
        }
        finally { if (!game.HasExited) game.Kill(); }
        // INT gives 128 + 2 = 130, TERM 143 and HUP 129.
        Assert.Equal(128 + number, game.ExitCode);
        var replay = Engine.ReplayScript.Load(record);
        Assert.Equal("1", replay.Scene);
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        // The recording and the dump must describe the same end of the run: the frame where the
        // replay stops equals the frame count in the dump.
        Assert.Equal(replay.EndFrame, doc.RootElement.GetProperty("frames").GetInt64());
    }

    // whether this process was started with SIGINT ignored (the "SigIgn" mask of /proc/self/status; bit 1 is SIGINT)
    private static bool InterruptIgnored()
    {
        // A system without /proc throws a FileNotFoundException or DirectoryNotFoundException
        // here. Both are IOExceptions, so the answer is then false and the game is started
        // directly.
        try
        {
            var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
            // The mask is hexadecimal, with signal n at bit n - 1. A mask ending in 6 (binary
            // 0110) has SIGINT ignored, one ending in 1 does not.
            return line is not null && (Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16) & 0b10) != 0;
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

    [Fact]
    public void HeadlessRunWritesTheStateDump()
    {
        var data = TempDir.Create();
        var dump = Path.Combine(data, "s.json");
        var code = Desktop.CommandLine.Run(new[] { "--headless", "--scene", "0", "--seconds", "5", "--dump-state", dump, "--data-dir", data }, new StringWriter());
        Assert.Equal(0, code);
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        var root = doc.RootElement;
        Assert.Equal(0, root.GetProperty("sceneIndex").GetInt32());
        Assert.Matches(@"^\d+\.\d+\.\d+$", root.GetProperty("version").GetString());
        Assert.Equal(Game.GameVersion.Current, root.GetProperty("version").GetString());
        // 5 seconds at 60 steps a second make 300 frames. A change of the headless step would show
        // up here and in the game time below.
        Assert.Equal(300, root.GetProperty("frames").GetInt64());
        Assert.Equal(5.0, root.GetProperty("gameTime").GetDouble(), 3);
        Assert.Equal(JsonValueKind.Object, root.GetProperty("prefs").ValueKind);
        Assert.True(root.GetProperty("active").GetArrayLength() > 0);
        Assert.False(string.IsNullOrEmpty(root.GetProperty("scene").GetString()));
    }

    [Fact]
    public void BenchReportsFrameCostAndAllocation()
    {
        var data = TempDir.Create();
        var bench = Path.Combine(data, "b.json");
        Assert.Equal(0, Desktop.CommandLine.Run(new[] { "--headless", "--scene", "BenchRoutines", "--frames", "200", "--bench", bench, "--data-dir", data }, new StringWriter()));
        using var doc = JsonDocument.Parse(File.ReadAllText(bench));
        // These keys are what readers of the bench file can count on; the key is also the assert
        // message, so a failure names the missing one.
        foreach (var k in new[] { "logic", "draw", "alloc", "gc", "peakWorkingSetBytes", "baseline" })
            Assert.True(doc.RootElement.TryGetProperty(k, out _), k);
        Assert.True(doc.RootElement.GetProperty("logic").TryGetProperty("p99", out _));
        // the start-up figure: seconds from the start of the process to the first step (headless) or picture
        Assert.True(doc.RootElement.GetProperty("firstFrameSeconds").GetDouble() > 0);
    }
}
