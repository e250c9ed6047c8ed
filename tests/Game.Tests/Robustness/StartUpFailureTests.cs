/*
 * Runs the game's command line under start-up and output failures and checks the exit code, the
 * message and whether play continues. Three tests call Desktop.CommandLine.Run inside the test
 * process, so where they replace environment variables, console writers or the log's console
 * switch, they restore them in a finally block. The OpenGL test starts the game as a child process
 * against a private X server. Tests that need Xvfb or /dev/full return early, and so pass, on
 * machines without them.
 */
using Game.Tests.Support;
using Xunit;

namespace Game.Tests.Robustness;

/// <summary>Tests that change the process's environment or console; they never run beside other tests.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessStateCollection { public const string Name = "process environment and console"; }

[Collection(ProcessStateCollection.Name)]
public class StartUpFailureTests
{
    [Fact]
    public void WithoutADisplayTheWindowedGameSaysSoInOneLine()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        try
        {
            // Setting null deletes the variable for the whole test process, hence the values saved
            // above and the restore in finally.
            Environment.SetEnvironmentVariable("DISPLAY", null);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            var err = new StringWriter();
            Assert.Equal(2, Desktop.CommandLine.Run(new[] { "--frames", "1", "--data-dir", TempDir.Create() }, err));
            Assert.Equal("no display: set DISPLAY, or use --headless", err.ToString().Trim());
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
    }

    [Fact]
    public async Task OnADisplayWithoutOpenGlTheWindowedGameSaysSoInOneLine()
    {
        // an X server of our own without the GLX extension; the game runs in a process of its own (the
        // display probe keeps the first X connection of a process)
        var xvfb = new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);
        if (xvfb is null || !OperatingSystem.IsLinux()) return;
        var server = new System.Diagnostics.ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // With -displayfd 1 the server picks a free display number itself and writes it to
        // standard output, so the test cannot clash with a display already in use.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "640x480x24", "-extension", "GLX", "-nolisten", "tcp" }) server.ArgumentList.Add(a);
        using var x = System.Diagnostics.Process.Start(server)!;
        try
        {
            // Drained in the background, because a full pipe would block the server.
            _ = x.StandardError.ReadToEndAsync();
            // If the server exits early the line is null and the parse below fails the test; if it
            // hangs, the wait throws after 20 seconds.
            var number = await x.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20));
            Assert.True(int.TryParse(number, out _), "Xvfb did not start");
            var game = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "HouseEscape.dll"), "--frames", "2", "--data-dir", TempDir.Create() }) game.ArgumentList.Add(a);
            // Set for the child only: a reported 99 becomes ":99".
            game.Environment["DISPLAY"] = ":" + number!.Trim();
            using var p = System.Diagnostics.Process.Start(game)!;
            // Both pipes are read before the wait for exit; a child stuck on a full pipe would
            // never end.
            var err = p.StandardError.ReadToEndAsync();
            _ = p.StandardOutput.ReadToEndAsync();
            await p.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(120));
            Assert.Equal(2, p.ExitCode); // not 139: the window is never asked for
            Assert.Equal(Engine.Raylib.DisplayProbe.NoOpenGl, (await err).Trim());
        }
        finally { x.Kill(); }
    }

    [Fact]
    public void ALogFileThatFailsIsDroppedAndTheGameGoesOn()
    {
        // /dev/full opens normally and fails on writing, so the log breaks while in use and not
        // when it is opened.
        if (!File.Exists("/dev/full")) return;
        var data = TempDir.Create();
        var dump = Path.Combine(data, "s.json");
        var console = Console.Error;
        var seen = new StringWriter();
        // The notice is looked for on Console.Error, separate from the error writer passed to Run,
        // whose text is dropped.
        Console.SetError(seen);
        try
        {
            var code = Desktop.CommandLine.Run(new[] { "--headless", "--dev", "--replay", Path.Combine(RepoPaths.Replays, "escape.replay"), "--log", "/dev/full", "--dump-state", dump, "--data-dir", data }, new StringWriter());
            Assert.Equal(0, code);
        }
        finally { Console.SetError(console); }
        Assert.True(File.Exists(dump));
        Assert.False(Engine.Log.FileOpen);
        // Exactly one line may carry the notice, however many log lines are lost.
        Assert.Single(seen.ToString().Split('\n'), l => l.Contains("file logging is off"));
    }

    /// <summary>A console that is a file on a full disk.</summary>
    private sealed class FullDiskWriter : TextWriter
    {
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;
        /// <summary>
        /// 28 is Linux's ENOSPC, passed as the exception's HResult. The string overloads are
        /// overridden too, so that even a null or empty string throws, which the base Write(string)
        /// would let pass.
        /// </summary>
        public override void Write(char value) => throw new IOException("No space left on device", 28);
        public override void Write(string? value) => throw new IOException("No space left on device", 28);
        public override void WriteLine(string? value) => throw new IOException("No space left on device", 28);
    }

    [Fact]
    public void AConsoleOnAFullDiskLosesItsLinesAndTheGameGoesOn()
    {
        var data = TempDir.Create();
        var dump = Path.Combine(data, "s.json");
        var (stdout, stderr, echo) = (Console.Out, Console.Error, Engine.Log.ToConsole);
        Engine.Log.ToConsole = true;
        Console.SetOut(new FullDiskWriter());
        Console.SetError(new FullDiskWriter());
        // Declared outside the try so that the assertions run once the real console is back.
        int code, badOption;
        try
        {
            // debug lines (--dev) and warnings (nothing can be saved) both go to the console
            Directory.CreateDirectory(Path.Combine(data, Engine.PreferencesStore.FileName + ".tmp"));
            code = Desktop.CommandLine.Run(new[] { "--headless", "--dev", "--replay", Path.Combine(RepoPaths.Replays, "escape.replay"), "--dump-state", dump, "--data-dir", data });
            badOption = Desktop.CommandLine.Run(new[] { "--bogus" });
        }
        finally { Console.SetOut(stdout); Console.SetError(stderr); Engine.Log.ToConsole = echo; }
        Assert.Equal(0, code); // the replay's expectations held: the level completed
        // The exit code for a bad option must survive even though the console cannot take its
        // message.
        Assert.Equal(2, badOption);
        Assert.Contains("/Panels/CompletePanel", File.ReadAllText(dump));
    }
}
