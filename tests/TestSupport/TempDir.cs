using System.Reflection;
using Xunit.Sdk;

namespace TestSupport;

/// <summary>
/// Temporary folders for tests, all under one root in the system's temporary folder. A folder made with
/// <see cref="Create"/> during a test is removed when that test ends (in an assembly marked with
/// <see cref="RemoveTempFoldersAfterEachTestAttribute"/>); one made outside a test (a static, a class
/// fixture) when the test process ends; one held in a <see cref="TempFolder"/> when it is disposed.
/// </summary>
public static class TempDir
{
    /// <summary>Where every test folder is made, so that a crashed run's leftovers are found in one place.</summary>
    public static string Root => Path.Combine(Path.GetTempPath(), "house-escape-tests");

    // the folders made by the running test (flows with it into its tasks), or null outside a test
    private static readonly AsyncLocal<List<string>?> s_test = new();
    private static readonly List<string> s_process = new();
    private static bool s_hooked;

    /// <summary>A new empty folder, removed when the test that made it ends.</summary>
    public static string Create()
    {
        if (s_test.Value is not { } mine) return CreateForTheRun();
        var d = Make();
        lock (mine) mine.Add(d);
        return d;
    }

    /// <summary>A new empty folder that several tests share (a static's), removed when the test process ends.</summary>
    public static string CreateForTheRun()
    {
        var d = Make();
        lock (s_process)
        {
            s_process.Add(d);
            if (!s_hooked)
            {
                s_hooked = true;
                AppDomain.CurrentDomain.ProcessExit += (_, _) => RemoveAll(s_process);
            }
        }
        return d;
    }

    private static string Make()
    {
        var d = Path.Combine(Root, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }

    /// <summary>Whether this code runs inside a test whose folders go when it ends.</summary>
    public static bool InTest => s_test.Value is not null;

    /// <summary>A path for a file of its own, in a new folder removed with the test.</summary>
    public static string File(string name) => Path.Combine(Create(), name);

    /// <summary>Removes a folder and everything in it; a folder still held open elsewhere is left to the next clean-up.</summary>
    public static void Remove(string dir)
    {
        try
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>Makes a named pipe at <paramref name="path"/> (Unix).</summary>
    public static void MakeFifo(string path)
    {
        using var mk = System.Diagnostics.Process.Start("mkfifo", new[] { path });
        mk.WaitForExit();
        if (mk.ExitCode != 0) throw new IOException("mkfifo failed for " + path);
    }

    internal static void BeginTest() => s_test.Value = new List<string>();

    internal static void EndTest()
    {
        var mine = s_test.Value;
        s_test.Value = null;
        if (mine is not null) RemoveAll(mine);
    }

    private static void RemoveAll(List<string> folders)
    {
        string[] all;
        lock (folders) { all = folders.ToArray(); folders.Clear(); }
        foreach (var d in all) Remove(d);
    }
}

/// <summary>Put on a test assembly: each test's temporary folders go when the test ends.</summary>
[AttributeUsage(AttributeTargets.Assembly | AttributeTargets.Class, AllowMultiple = false)]
public sealed class RemoveTempFoldersAfterEachTestAttribute : BeforeAfterTestAttribute
{
    public override void Before(MethodInfo methodUnderTest) => TempDir.BeginTest();
    public override void After(MethodInfo methodUnderTest) => TempDir.EndTest();
}

/// <summary>A temporary folder that is removed when disposed.</summary>
public sealed class TempFolder : IDisposable
{
    public string Path { get; } = TempDir.Create();

    public static implicit operator string(TempFolder f) => f.Path;

    public void Dispose() => TempDir.Remove(Path);
}
