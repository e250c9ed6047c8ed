namespace TestSupport;

/// <summary>
/// Temporary folders for tests, all under one root in the system's temporary folder. A folder made with
/// <see cref="Create"/> is removed when the test process ends; one held in a <see cref="TempFolder"/> goes
/// when it is disposed.
/// </summary>
public static class TempDir
{
    /// <summary>Where every test folder is made, so that a crashed run's leftovers are found in one place.</summary>
    public static string Root => Path.Combine(Path.GetTempPath(), "house-escape-tests");

    private static readonly List<string> s_made = new();
    private static bool s_hooked;

    /// <summary>A new empty folder, removed when the test process ends.</summary>
    public static string Create()
    {
        var d = Path.Combine(Root, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        lock (s_made)
        {
            s_made.Add(d);
            if (!s_hooked)
            {
                s_hooked = true;
                AppDomain.CurrentDomain.ProcessExit += (_, _) => RemoveAll();
            }
        }
        return d;
    }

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

    private static void RemoveAll()
    {
        string[] all;
        lock (s_made) { all = s_made.ToArray(); s_made.Clear(); }
        foreach (var d in all) Remove(d);
    }
}

/// <summary>A temporary folder that is removed when disposed.</summary>
public sealed class TempFolder : IDisposable
{
    public string Path { get; } = TempDir.Create();

    public static implicit operator string(TempFolder f) => f.Path;

    public void Dispose() => TempDir.Remove(Path);
}
