// Records replays for tests/replays: `level` writes escape, alarm, chores, pause, pointer-free and escape-time; `camera` the two camera
// replays; `yard` the training yard's five; `difficulty` the hard chase (made from chase.replay's input) and the easy alarm; `all` every one;
// `houses` the campaign houses' escapes (house-N-escape.replay);
// `look` the walks to the places of the pictures in docs/look (not part of the suite: write them elsewhere). The second argument is the folder to write to (the repository's tests/replays
// by default). A recording that cannot reach its goal stops with the reason and exit code 1.
using ReplayAuthoring;

var what = args.Length > 0 ? args[0] : "";
if (what is not ("level" or "camera" or "yard" or "difficulty" or "houses" or "all" or "look"))
{
    Console.Error.WriteLine("usage: ReplayAuthoring level|camera|yard|difficulty|houses|all|look [OUT_DIR]");
    return 2;
}
if (what == "look" && args.Length < 2)
{
    Console.Error.WriteLine("look: name the folder to write to (these are not suite replays)");
    return 2;
}
var outDir = args.Length > 1 ? Path.GetFullPath(args[1]) : Path.Combine(RepoRoot(), "tests", "replays");
Directory.CreateDirectory(outDir);
try
{
    if (what is "level" or "all") new LevelReplays(outDir, Console.Out).RecordAll();
    if (what is "camera" or "all") new CameraReplays(outDir, Console.Out).RecordAll();
    if (what is "yard" or "all") new YardReplays(outDir, Console.Out).RecordAll();
    if (what is "difficulty" or "all") new DifficultyReplays(outDir, Path.Combine(RepoRoot(), "tests", "replays"), Console.Out).RecordAll();
    if (what is "houses" or "all") new HouseReplays(outDir, Console.Out).RecordAll();
    if (what is "look") new LookReplays(outDir, Console.Out).RecordAll();
    return 0;
}
catch (AuthoringFailed e)
{
    Console.Error.WriteLine("not recorded: " + e.Message);
    return 1;
}

static string RepoRoot()
{
    foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        for (var d = new DirectoryInfo(start); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "HouseEscape.slnx"))) return d.FullName;
    throw new DirectoryNotFoundException("run from inside the repository, or name the folder to write to");
}
