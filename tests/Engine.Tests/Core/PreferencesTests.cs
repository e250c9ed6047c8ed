/*
 * Checks that the preferences store keeps values across restarts, recovers from damaged files and
 * survives a failing disk, and that a lock lets one copy at a time hold a data folder. Most tests
 * set values, call WaitForWrites because saving happens on another thread, and open a second store
 * on the same folder to see what reached the disk. Small PrefsFileSystem subclasses make single
 * disk steps fail, wait or leave a record, and hand the work on to the base class. Warnings are
 * gathered by listening to the static Log.LineWritten during a call.
 */
using Engine;
using Xunit;

namespace Engine.Tests.Core;

public class PreferencesTests
{
    /// <summary>
    /// A folder for each test keeps classes and cases from meeting in the same preferences file.
    /// </summary>
    private static string NewDir() => TempDir.Create();

    [Fact]
    public void ValuesSurviveARestartAndDefaultsApplyWhenAbsent()
    {
        var dir = NewDir();
        var a = new PreferencesStore(dir);
        Assert.Equal(0, a.GetInt("Gold"));
        Assert.Equal(-1, a.GetInt("music", -1));
        a.SetInt("Gold", 250);
        a.SetFloat("volume", 0.5f);
        a.SetString("name", "Tovrin");
        // SetInt and the others return before the save is done, so without this wait the second
        // store could read a missing or older file.
        a.WaitForWrites();
        var b = new PreferencesStore(dir);
        Assert.Equal(250, b.GetInt("Gold"));
        Assert.Equal(0.5f, b.GetFloat("volume"));
        Assert.Equal("Tovrin", b.GetString("name"));
        b.DeleteKey("Gold");
        b.WaitForWrites();
        Assert.False(new PreferencesStore(dir).HasKey("Gold"));
    }

    [Fact]
    public void AKillDuringAWriteLeavesTheLastCompleteFile()
    {
        var dir = NewDir();
        var a = new PreferencesStore(dir);
        a.SetInt("Gold", 500);
        a.WaitForWrites();
        // a write that died before its rename leaves a partial temporary file behind
        File.WriteAllText(Path.Combine(dir, PreferencesStore.FileName + ".tmp"), "{ \"Gold\": { \"int\": 99");
        // Opening the store must take 500 from the finished file, ignore the 99 in the partial one
        // and clear that leftover away.
        var b = new PreferencesStore(dir);
        Assert.Equal(500, b.GetInt("Gold"));
        Assert.False(File.Exists(Path.Combine(dir, PreferencesStore.FileName + ".tmp")));
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("{ \"Gold\": 5 }")]
    [InlineData("{ \"Gold\": { \"money\": 5 } }")]
    [InlineData("")]
    public void AnUnreadableFileIsKeptAsideAndTheGameStartsWithDefaults(string content)
    {
        var dir = NewDir();
        File.WriteAllText(Path.Combine(dir, PreferencesStore.FileName), content);
        var warnings = new List<string>();
        void OnLine(LogLevel l, string m) { if (l == LogLevel.Warning) warnings.Add(m); }
        // Subscribed before the store is made, because the constructor reads the file and gives
        // the warning.
        Log.LineWritten += OnLine;
        PreferencesStore s;
        try { s = new PreferencesStore(dir); } finally { Log.LineWritten -= OnLine; }
        Assert.Empty(s.All);
        Assert.NotNull(s.BackupPath);
        Assert.Equal(content, File.ReadAllText(s.BackupPath!));
        Assert.Single(warnings);
        // Setting the bad file aside must free its place, so that a new save works and is read
        // back.
        s.SetInt("Gold", 1);
        s.WaitForWrites();
        Assert.Equal(1, new PreferencesStore(dir).GetInt("Gold"));
    }

    /// <summary>
    /// Runs the action and returns the warnings logged meanwhile. The listener is removed even when
    /// the action throws, since the log event is static and would keep calling it.
    /// </summary>
    private static List<string> Warnings(Action run)
    {
        var warnings = new List<string>();
        void OnLine(LogLevel l, string m) { if (l == LogLevel.Warning) warnings.Add(m); }
        Log.LineWritten += OnLine;
        try { run(); } finally { Log.LineWritten -= OnLine; }
        return warnings;
    }

    /// <summary>
    /// Each row is a label for the failure message and the file's content. Some rows are no JSON at
    /// all, others parse but break the expected shape. 1e39 is beyond the largest float, about
    /// 3.4e38, and 99999999999 is beyond the largest int, 2147483647. The doubled backslash puts
    /// the escape itself into the file, half of a surrogate pair.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "null int", "{ \"ConsentAd\": { \"int\": null } }" },
        { "null float", "{ \"volume\": { \"float\": null } }" },
        { "null text", "{ \"name\": { \"string\": null } }" },
        { "duplicate key", "{ \"Gold\": { \"int\": 5 }, \"Gold\": { \"int\": 7 } }" },
        { "float out of range", "{ \"volume\": { \"float\": 1e39 } }" },
        { "int out of range", "{ \"Gold\": { \"int\": 99999999999 } }" },
        { "wrong kind", "{ \"Gold\": { \"int\": \"lots\" } }" },
        { "lone surrogate", "{ \"name\": { \"string\": \"\\ud800\" } }" },
        { "deep nesting", new string('[', 5000) },
        { "binary", "\u0000\u0001\u00ff\u0000garbage" },
        { "array", "[1, 2, 3]" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void AnyDamagedFileIsSetAsideOnceAndTheStoreStartsEmpty(string what, string content)
    {
        var dir = NewDir();
        var file = Path.Combine(dir, PreferencesStore.FileName);
        File.WriteAllText(file, content);
        PreferencesStore s = null!;
        var warnings = Warnings(() => s = new PreferencesStore(dir));
        Assert.True(s.All.Count == 0, what);
        Assert.Single(warnings);
        // The store keeps the reason as well as logging it, so code that starts later can still
        // ask what went wrong.
        Assert.NotNull(s.LoadProblem);
        Assert.Equal(content, File.ReadAllText(s.BackupPath!));
        // the next start finds a good file: nothing set aside again
        s.SetInt("Gold", 3);
        s.WaitForWrites();
        var again = new PreferencesStore(dir);
        Assert.Null(again.BackupPath);
        Assert.Equal(3, again.GetInt("Gold"));
    }

    [Fact]
    public void AByteOrderMarkIsValidAndKeepsTheValues()
    {
        var dir = NewDir();
        // Written as raw bytes so that the three mark bytes stand exactly before the JSON,
        // whatever a text writer would add by itself.
        File.WriteAllBytes(Path.Combine(dir, PreferencesStore.FileName),
            [0xEF, 0xBB, 0xBF, .. "{ \"Gold\": { \"int\": 750 }, \"volume\": { \"float\": 0.25 } }"u8.ToArray()]);
        var s = new PreferencesStore(dir);
        Assert.Null(s.BackupPath);
        Assert.Equal(750, s.GetInt("Gold"));
        Assert.Equal(0.25f, s.GetFloat("volume"));
    }

    /// <summary>
    /// Returns 0 on success. The path is marshalled as UTF-8, the form in which .NET itself passes
    /// paths on Linux.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, int mode);

    [Fact]
    public void FoldersDevicesAndHugeFilesAreSetAsideWithoutReadingThemWhole()
    {
        // Each case puts something at the file's path that must not be read as preferences. The
        // folder has a file in it, so the move must cope with one that is not empty. The huge file
        // is only given a length, ten bytes over the limit, without writing its content.
        var cases = new List<(string what, Action<string> make)>
        {
            ("folder", f => { Directory.CreateDirectory(f); File.WriteAllText(Path.Combine(f, "x"), "x"); }),
            ("huge file", f => { using var fs = File.Create(f); fs.SetLength(PreferencesStore.MaxFileBytes + 10); }),
        };
        // /dev/zero never ends and /dev/null is empty at once. The pipe's mode is octal 644, in
        // binary because C# has no octal literals.
        if (OperatingSystem.IsLinux())
        {
            cases.Add(("link to /dev/zero", f => File.CreateSymbolicLink(f, "/dev/zero")));
            cases.Add(("link to /dev/null", f => File.CreateSymbolicLink(f, "/dev/null")));
            cases.Add(("named pipe", f => Assert.Equal(0, mkfifo(f, 0b110_100_100)))); // opening it must not wait for a writer
        }
        foreach (var (what, make) in cases)
        {
            var dir = NewDir();
            var file = Path.Combine(dir, PreferencesStore.FileName);
            make(file);
            // For the endless device and the pipe, returning from this constructor at all is part
            // of what is tested.
            var s = new PreferencesStore(dir);
            Assert.True(s.BackupPath is not null, what);
            Assert.Empty(s.All);
            s.SetInt("Gold", 10);
            s.WaitForWrites();
            // A save ends with a rename onto this path, so no problem here means the folder or
            // device link was really moved away.
            Assert.True(s.Problem is null, what);
            Assert.Equal(10, new PreferencesStore(dir).GetInt("Gold"));
        }
    }

    [Fact]
    public void BackupsNeverReplaceEachOther()
    {
        var dir = NewDir();
        var file = Path.Combine(dir, PreferencesStore.FileName);
        var backups = new HashSet<string>();
        // The three bad files follow each other quickly, so backup names that rest on a coarse
        // clock alone would collide.
        for (var i = 0; i < 3; i++)
        {
            File.WriteAllText(file, "broken " + i);
            var s = new PreferencesStore(dir);
            // Add returns false for a path already in the set, so a reused backup name fails here.
            Assert.True(backups.Add(s.BackupPath!));
        }
        for (var i = 0; i < 3; i++) Assert.Contains(backups, b => File.ReadAllText(b) == "broken " + i);
    }

    /// <summary>A disk that can be made to fail every write (full, read-only...) and mended again.</summary>
    private sealed class FailingDisk : PrefsFileSystem
    {
        /// <summary>
        /// Thrown by every write until set back to null. Tests change it only after WaitForWrites,
        /// when no save is under way on the writer thread.
        /// </summary>
        public Exception? Failure;
        public bool FailMoveAside;
        /// <summary>
        /// Raised before the failure is thrown, so it counts attempts and not successes.
        /// </summary>
        public int Writes;
        public override void WriteDurable(string path, byte[] bytes)
        {
            Writes++;
            if (Failure is not null) throw Failure;
            base.WriteDurable(path, bytes);
        }
        public override void MoveAside(string from, string to)
        {
            // Thrown before the base call, so the damaged file stays exactly where it was.
            if (FailMoveAside) throw new UnauthorizedAccessException("read-only");
            base.MoveAside(from, to);
        }
    }

    [Theory]
    [InlineData(28, "the disk is full")]
    [InlineData(30, "the data folder is read-only")]
    [InlineData(13, "the data folder cannot be written")]
    public void AFailedWriteKeepsTheValuesReportsOnceAndSavesEverythingOnceTheDiskWorks(int errno, string reason)
    {
        var dir = NewDir();
        var disk = new FailingDisk();
        var s = new PreferencesStore(dir, disk);
        // Put on disk before the failure starts, so that the old 100 can be told from the 350 held
        // in memory.
        s.SetInt("Gold", 100);
        s.WaitForWrites();
        // The second argument becomes the exception's HResult, where .NET puts the error number on
        // Unix; the text "failed" gives no hint, so the reason must come from that number. Access
        // denied arrives as its own exception type instead.
        disk.Failure = errno == 13 ? new UnauthorizedAccessException("denied") : new IOException("failed", errno);
        var reported = new List<string>();
        s.ProblemReported += reported.Add;
        var warnings = Warnings(() =>
        {
            s.SetInt("Gold", 350);          // never throws into the game
            s.SetInt("ConsentAd", 1);
            s.SetFloat("volume", 0.5f);
            s.WaitForWrites();          // the failure is reported on this thread, once
        });
        Assert.Equal(reason, s.Problem);
        // Three changes were made while the disk failed, yet one report is expected: a lasting
        // problem must not be repeated for each change.
        Assert.Equal([reason], reported);
        Assert.Single(warnings);
        Assert.DoesNotContain("\n", warnings[0]);
        Assert.Equal(350, s.GetInt("Gold"));
        Assert.True(s.HasUnsavedChanges);
        // A second store sees the last good save, so the failed writes did not damage the file.
        Assert.Equal(100, new PreferencesStore(dir).GetInt("Gold"));
        Assert.False(File.Exists(Path.Combine(dir, PreferencesStore.FileName + ".tmp")));

        // the disk works again: the next change writes everything kept in memory
        disk.Failure = null;
        // Only one key changes here, but a save writes the whole set, which brings the three
        // values from the failed time to disk too.
        s.SetInt("click", 1);
        s.WaitForWrites();
        Assert.Null(s.Problem);
        var back = new PreferencesStore(dir);
        Assert.Equal(350, back.GetInt("Gold"));
        Assert.Equal(1, back.GetInt("ConsentAd"));
        Assert.Equal(0.5f, back.GetFloat("volume"));
    }

    /// <summary>Writes through to the disk and notes each step of a save.</summary>
    private sealed class RecordingDisk : PrefsFileSystem
    {
        /// <summary>
        /// Keeps file and folder names without their paths, so the expected list can be written out
        /// although the folder differs on each run.
        /// </summary>
        public readonly List<string> Steps = new();
        public override void WriteDurable(string path, byte[] bytes) { Steps.Add("write+flush " + Path.GetFileName(path)); base.WriteDurable(path, bytes); }
        public override void Replace(string from, string to) { Steps.Add($"rename {Path.GetFileName(from)} {Path.GetFileName(to)}"); base.Replace(from, to); }
        public override void FlushDirectory(string dir) { Steps.Add("flush folder " + Path.GetFileName(dir)); base.FlushDirectory(dir); }
    }

    [Fact]
    public void ASaveFlushesTheFileThenRenamesThenFlushesTheFolder()
    {
        var dir = NewDir();
        var disk = new RecordingDisk();
        var s = new PreferencesStore(dir, disk);
        s.SetInt("Gold", 5);
        s.WaitForWrites();
        // The order matters: the content is flushed before the rename, so the real name never
        // points at a half-written file, and the folder is flushed last so that the rename itself
        // survives a power loss.
        Assert.Equal(new[] { "write+flush prefs.json.tmp", "rename prefs.json.tmp prefs.json", "flush folder " + Path.GetFileName(dir) }, disk.Steps);
    }

    /// <summary>A disk whose writes wait until the test lets them through.</summary>
    private sealed class HeldDisk : PrefsFileSystem
    {
        /// <summary>
        /// Entered tells the test that the writer has arrived; Release, once set, stays set and
        /// lets later writes pass without waiting.
        /// </summary>
        public readonly ManualResetEventSlim Entered = new(), Release = new();
        public int Writes;
        public override void WriteDurable(string path, byte[] bytes)
        {
            // Counted on the writer's thread and read on the test's, hence the interlocked step.
            Interlocked.Increment(ref Writes);
            Entered.Set();
            // The limit frees the writer thread even if a test fails before it sets Release.
            Release.Wait(TimeSpan.FromSeconds(10));
            base.WriteDurable(path, bytes);
        }
    }

    [Fact]
    public void ChangesAreWrittenOffTheCallersThreadAndGatheredWhileAWriteIsUnderWay()
    {
        var dir = NewDir();
        var disk = new HeldDisk();
        var s = new PreferencesStore(dir, disk);
        s.SetInt("Gold", 1);                 // returns while its write is held on the writer
        // By now the first save's bytes are already made, so none of the changes below can slip
        // into it.
        Assert.True(disk.Entered.Wait(TimeSpan.FromSeconds(5)));
        // These 49 numbers and the text after them are 50 changes, which must end up in one second
        // write.
        for (var i = 2; i <= 50; i++) s.SetInt("Gold", i);
        s.SetString("name", "Tovrin");
        Assert.True(s.HasUnsavedChanges);
        Assert.False(File.Exists(Path.Combine(dir, PreferencesStore.FileName)));
        disk.Release.Set();
        s.WaitForWrites();
        Assert.False(s.HasUnsavedChanges);
        Assert.Equal(2, disk.Writes);        // the held one and one for everything that came meanwhile
        var back = new PreferencesStore(dir);
        Assert.Equal(50, back.GetInt("Gold"));
        Assert.Equal("Tovrin", back.GetString("name"));
    }

    [Fact]
    public void AChangeReachesTheDiskWithinATenthOfASecondWithoutAnyFurtherCall()
    {
        var dir = NewDir();
        var s = new PreferencesStore(dir);
        s.SetInt("Gold", 250);
        var file = Path.Combine(dir, PreferencesStore.FileName);
        // Polls every 2 ms and stops early once the value shows. Nothing more is called on the
        // store, so one that saved only on a wait or flush would fail the check below.
        var deadline = DateTime.UtcNow.AddMilliseconds(100);
        while (!(File.Exists(file) && File.ReadAllText(file).Contains("250")) && DateTime.UtcNow < deadline) Thread.Sleep(2);
        Assert.Equal(250, new PreferencesStore(dir).GetInt("Gold"));
    }

    [Fact]
    public void TheEndOfARunWaitsForTheWriteUnderWay()
    {
        var dir = NewDir();
        // No WaitForWrites here: disposing the runtime at the end of the block must itself finish
        // the save.
        using (var rt = new GameRuntime(new RuntimeOptions { DataDir = dir }))
        {
            rt.Prefs.SetInt("Gold", 500);
            rt.Prefs.SetInt("ConsentAd", 1);
        }
        var back = new PreferencesStore(dir);
        Assert.Equal(500, back.GetInt("Gold"));
        Assert.Equal(1, back.GetInt("ConsentAd"));

        // the same through a disk that holds the write until the quit has begun waiting for it
        var disk = new HeldDisk();
        var s = new PreferencesStore(dir, disk);
        s.SetInt("Gold", 750);
        Assert.True(disk.Entered.Wait(TimeSpan.FromSeconds(5)));
        // Flush blocks until the write is done, so it runs on its own thread and leaves this one
        // free to release the disk.
        var quit = new Thread(s.Flush);
        quit.Start();
        Assert.False(quit.Join(50));         // still waiting for the held write
        disk.Release.Set();
        Assert.True(quit.Join(TimeSpan.FromSeconds(5)));
        Assert.Equal(750, new PreferencesStore(dir).GetInt("Gold"));
    }

    [Fact]
    public void AWriteThatFailedIsTriedAgainAtExit()
    {
        var dir = NewDir();
        var disk = new FailingDisk { Failure = new IOException("full", 28) };
        var s = new PreferencesStore(dir, disk);
        s.SetInt("Gold", 250);
        s.WaitForWrites();
        disk.Failure = null;
        // Taken after the failed attempts, so the flush must add exactly one write however many
        // came before.
        var writes = disk.Writes;
        s.Flush();
        Assert.Equal(writes + 1, disk.Writes);
        Assert.Equal(250, new PreferencesStore(dir).GetInt("Gold"));
        s.Flush(); // nothing left to write
        Assert.Equal(writes + 1, disk.Writes);
    }

    [Fact]
    public void ADamagedFileThatCannotBeSetAsideIsNeverOverwritten()
    {
        var dir = NewDir();
        var file = Path.Combine(dir, PreferencesStore.FileName);
        // The null makes the file unreadable, and the extra key stands for data that would be lost
        // if it were overwritten.
        File.WriteAllText(file, "{ \"Gold\": { \"int\": null }, \"precious\": 1 }");
        var s = new PreferencesStore(dir, new FailingDisk { FailMoveAside = true });
        Assert.NotNull(s.Problem);
        s.SetInt("Gold", 250);
        s.WaitForWrites();
        // The new value still works in memory for this run, though it must not reach the file.
        Assert.Equal(250, s.GetInt("Gold"));
        Assert.Equal("{ \"Gold\": { \"int\": null }, \"precious\": 1 }", File.ReadAllText(file));
    }

    [Fact]
    public void NonFiniteFloatsAreRefusedAndTheFileStaysWritable()
    {
        var dir = NewDir();
        var s = new PreferencesStore(dir);
        s.SetFloat("volume", 0.75f);
        // JSON has no number for these three, so one of them in the store could stop every other
        // value from being saved. They are ignored without an exception and the earlier 0.75
        // stays.
        foreach (var bad in new[] { float.NaN, float.PositiveInfinity, float.NegativeInfinity })
            s.SetFloat("volume", bad);
        Assert.Equal(0.75f, s.GetFloat("volume"));
        s.SetInt("Gold", 5);
        s.WaitForWrites();
        Assert.Equal(0.75f, new PreferencesStore(dir).GetFloat("volume"));
        Assert.Null(s.Problem);
    }

    [Fact]
    public void OneCopyHoldsADataDirectoryAtATime()
    {
        var dir = NewDir();
        using (var first = DataDirLock.TryAcquire(dir, out _, out var held))
        {
            Assert.NotNull(first);
            Assert.False(held);
            // Asked from the same process, so the lock must hold between two acquisitions and not
            // merely between two programs.
            Assert.Null(DataDirLock.TryAcquire(dir, out var problem, out var heldByOther));
            Assert.True(heldByOther);
            Assert.Contains("another copy", problem);
        }
        // Leaving the block disposed the first lock, which must free the folder for the next
        // start.
        using var again = DataDirLock.TryAcquire(dir, out _, out _);
        Assert.NotNull(again);
    }

    // A file the store writes must be one it reads back: otherwise the next start throws away gold and consent.
    [Theory]
    [InlineData("a long text", 'x', false)]
    [InlineData("escaped characters", '\u0001', false)]   // six bytes each once escaped
    [InlineData("a long key", 'k', true)]
    public void AValueThatWouldOutgrowTheReadLimitIsRefusedAndTheRestIsKept(string what, char fill, bool inKey)
    {
        var dir = NewDir();
        var store = new PreferencesStore(dir);
        store.SetInt("Gold", 250);
        store.SetString("note", "kept");
        // As many characters as the file may have bytes, so the quotes, the keys and the other
        // value push it over the limit even at one byte each.
        var huge = new string(fill, PreferencesStore.MaxFileBytes);
        var warnings = new List<string>();
        // The list is locked because lines may also be logged from the store's writer thread.
        void Listen(LogLevel level, string line) { lock (warnings) warnings.Add(line); }
        Log.LineWritten += Listen;
        try
        {
            if (inKey) store.SetString(huge, "v");
            else store.SetString("note", huge);
        }
        finally { Log.LineWritten -= Listen; }
        Assert.True(store.GetString("note") == "kept", what);
        // Still just Gold and note, so the oversized key was not added either.
        Assert.Equal(2, store.All.Count);
        Assert.Contains(warnings, w => w.Contains("not stored"));
        // just under the limit still goes in, and what is on disk reads back whole
        var fits = new string(fill, PreferencesStore.MaxFileBytes / 8);
        store.SetString("note", fits);
        store.WaitForWrites(); // written off the game thread
        Assert.True(new FileInfo(store.FilePath!).Length <= PreferencesStore.MaxFileBytes);
        var again = new PreferencesStore(dir);
        Assert.Null(again.LoadProblem);
        Assert.Equal(250, again.GetInt("Gold"));
        Assert.Equal(fits, again.GetString("note"));
    }

    // Something that is no file in the lock's place cannot be locked, so two copies would share the folder
    // unseen (and write the same temporary preferences file): the start is refused as for a held lock.
    [Theory]
    [InlineData("folder")]
    [InlineData("link loop")]
    [InlineData("named pipe")]
    public void ALockFileThatCannotBeTakenRefusesTheStart(string what)
    {
        // Making links and pipes relies on Unix, so Windows checks the folder case alone.
        if (OperatingSystem.IsWindows() && what != "folder") return;
        var dir = NewDir();
        var lockPath = Path.Combine(dir, DataDirLock.FileName);
        switch (what)
        {
            case "folder": Directory.CreateDirectory(lockPath); break;
            case "link loop":
                // The two links point at each other, so following them never reaches a file that
                // could be opened.
                File.CreateSymbolicLink(lockPath, Path.Combine(dir, "other"));
                File.CreateSymbolicLink(Path.Combine(dir, "other"), lockPath);
                break;
            default: TempDir.MakeFifo(lockPath); break;
        }
        // The call must also return for the pipe, where a plain open can wait for the other end.
        Assert.Null(DataDirLock.TryAcquire(dir, out var problem, out var refused));
        Assert.True(refused, what);
        // The message must name the lock file, so that whoever reads it can find what stands in
        // the way.
        Assert.Contains(DataDirLock.FileName, problem);
    }
}
