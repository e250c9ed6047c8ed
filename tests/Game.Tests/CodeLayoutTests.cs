using System.Reflection;
using System.Text.RegularExpressions;
using Game.Tests.Support;
using Xunit;

namespace Game.Tests;

/// <summary>
/// Keeps the code findable (see docs/code-layout.md): namespaces follow folders except where the note
/// says why not, a source file holds one main type named like the file, no namespace shares its name
/// with a type inside it, and none of our types hides a type of the System namespaces the code imports.
/// </summary>
public sealed partial class CodeLayoutTests
{
    private static readonly string Src = Path.Combine(RepoPaths.Root, "src");

    /// <summary>Engine folders whose types form the flat core namespace <c>Engine</c>.</summary>
    private static readonly HashSet<string> EngineCoreFolders =
        ["App", "Core", "Diagnostics", "Hosting", "Input", "Math", "Navigation", "Physics", "Prefs", "Replay", "Routines", "Scenes", "Time"];

    private static IEnumerable<string> SourceFiles() =>
        Directory.EnumerateFiles(Src, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"))
            .Order(StringComparer.Ordinal);

    /// <summary>The namespaces a file may declare, from the folder it sits in.</summary>
    private static string[] AllowedNamespaces(string file)
    {
        var parts = Path.GetRelativePath(Src, file).Split(Path.DirectorySeparatorChar);
        var project = parts[0];
        var folder = parts.Length > 2 ? parts[1] : null;
        return project switch
        {
            "Engine" when folder is null || EngineCoreFolders.Contains(folder) => ["Engine"],
            "Engine" => [$"Engine.{folder}"],
            "Engine.Raylib" => ["Engine.Raylib"],
            "Platform" => [folder is null ? "Platform" : $"Platform.{folder}"],
            // scene files name the game's components as Game.X; the household and street walkers keep
            // the PedestrianSystem namespace the design gives them
            "Game" when folder == "Characters" => ["Game", "PedestrianSystem"],
            "Game" => ["Game"],
            "Desktop" => ["Desktop"],
            _ => [$"(no rule for {project})"],
        };
    }

    [GeneratedRegex(@"^namespace ([\w.]+);", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();

    // a top-level type declaration; one-line declarations (small records, enums) are companions
    [GeneratedRegex(@"^(?:public |internal |file )?(?:(?:static|sealed|abstract|readonly|partial|unsafe|ref) )*(class|struct|interface|record(?: struct| class)?|enum) (\w+)[^\n]*$", RegexOptions.Multiline)]
    private static partial Regex TypeLine();

    [Fact]
    public void NamespacesFollowFoldersOrTheWrittenException()
    {
        var wrong = new List<string>();
        foreach (var f in SourceFiles())
        {
            var text = File.ReadAllText(f);
            var allowed = AllowedNamespaces(f);
            foreach (Match m in NamespaceLine().Matches(text))
                if (!allowed.Contains(m.Groups[1].Value))
                    wrong.Add($"{Path.GetRelativePath(Src, f)}: {m.Groups[1].Value} (expected {string.Join(" or ", allowed)})");
        }
        Assert.Empty(wrong);
    }

    [Fact]
    public void EachSourceFileHoldsOneMainTypeNamedLikeTheFile()
    {
        var wrong = new List<string>();
        foreach (var f in SourceFiles())
        {
            var name = Path.GetFileNameWithoutExtension(f).Split('.')[0];
            var main = new List<string>();
            foreach (Match m in TypeLine().Matches(File.ReadAllText(f)))
            {
                var line = m.Value.TrimEnd();
                var oneLine = line.EndsWith(';') || (line.Contains('{') && line.Count(c => c == '{') == line.Count(c => c == '}'));
                if (m.Groups[1].Value == "enum" || oneLine) continue;
                main.Add(m.Groups[2].Value);
            }
            if (main.Count > 1 || (main.Count == 1 && main[0] != name))
                wrong.Add($"{Path.GetRelativePath(Src, f)}: {string.Join(", ", main)}");
        }
        Assert.Empty(wrong);
    }

    private static Assembly[] OurAssemblies() =>
    [
        typeof(Engine.GameRuntime).Assembly, typeof(Engine.Raylib.RaylibHost).Assembly,
        typeof(Platform.PlatformInfo).Assembly, typeof(GameSetup).Assembly, typeof(Desktop.Options).Assembly,
    ];

    private static IEnumerable<Type> TopLevelTypes(Assembly a) =>
        a.GetTypes().Where(t => !t.IsNested && t.Namespace is not null && !t.Name.StartsWith('<') && t.GetCustomAttribute<System.Runtime.CompilerServices.CompilerGeneratedAttribute>() is null);

    [Fact]
    public void NoNamespaceSharesItsNameWithATypeInIt()
    {
        var clashes = OurAssemblies().SelectMany(TopLevelTypes)
            .Where(t => t.Namespace!.Split('.')[^1] == t.Name)
            .Select(t => t.FullName).ToList();
        Assert.Empty(clashes);
    }

    [Fact]
    public void NoTypeHidesATypeOfAnImportedSystemNamespace()
    {
        // the namespaces the projects import: the SDK's implicit ones plus every `using System...;` in the sources
        var imported = new HashSet<string> { "System", "System.IO", "System.Collections.Generic", "System.Linq", "System.Net.Http", "System.Threading", "System.Threading.Tasks" };
        foreach (var f in SourceFiles())
            foreach (Match m in Regex.Matches(File.ReadAllText(f), @"^\s*(?:global )?using (System(?:\.\w+)*);", RegexOptions.Multiline))
                imported.Add(m.Groups[1].Value);
        // make sure the assemblies behind those namespaces are loaded before listing their types
        _ = new[] { typeof(HttpClient), typeof(Enumerable), typeof(System.Text.Json.JsonDocument), typeof(System.Collections.Concurrent.ConcurrentQueue<>), typeof(System.Numerics.Vector3), typeof(System.Net.NetworkInformation.NetworkInterface) };
        var systemNames = AppDomain.CurrentDomain.GetAssemblies()
            .Where(a => a.GetName().Name is { } n && (n.StartsWith("System", StringComparison.Ordinal) || n == "mscorlib" || n == "netstandard"))
            .SelectMany(a => { try { return a.GetExportedTypes(); } catch (ReflectionTypeLoadException) { return []; } })
            .Where(t => t.Namespace is not null && imported.Contains(t.Namespace))
            .Select(t => t.Name.Split('`')[0]).ToHashSet();
        Assert.Contains("Math", systemNames); // the list is real
        var hiding = OurAssemblies().SelectMany(TopLevelTypes)
            .Where(t => systemNames.Contains(t.Name.Split('`')[0]))
            .Select(t => t.FullName).ToList();
        Assert.Empty(hiding);
    }
}
