namespace Game.Tests.Support;

public static class RepoPaths
{
    /// <summary>The repository root (the folder holding HouseEscape.slnx), found from the test binaries upwards.</summary>
    public static string Root
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "HouseEscape.slnx"))) return d.FullName;
            throw new DirectoryNotFoundException("repository root not found");
        }
    }

    public static string Replays => Path.Combine(Root, "tests", "replays");
}
