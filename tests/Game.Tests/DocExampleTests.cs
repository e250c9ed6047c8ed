using System.Text.Json;
using System.Text.RegularExpressions;
using Engine;
using Game.Tests.Support;
using Xunit;

namespace Game.Tests;

/// <summary>The JSON examples in docs/ are what a newcomer copies: every scene-file example loads with the
/// game's components and templates, and every build-list example names scenes that exist.</summary>
public sealed partial class DocExampleTests
{
    [GeneratedRegex(@"```json\s*\n(.*?)```", RegexOptions.Singleline)]
    private static partial Regex JsonBlock();

    public static TheoryData<string, int> Examples()
    {
        var data = new TheoryData<string, int>();
        foreach (var doc in Directory.EnumerateFiles(Path.Combine(RepoPaths.Root, "docs"), "*.md").Order(StringComparer.Ordinal))
        {
            var n = JsonBlock().Matches(File.ReadAllText(doc)).Count;
            for (var i = 0; i < n; i++) data.Add(Path.GetFileName(doc), i);
        }
        return data;
    }

    [Fact]
    public void TheDocsHoldSceneFileExamples() =>
        Assert.Contains(Examples(), row => (string)row[0] == "scene-format.md");

    [Theory]
    [MemberData(nameof(Examples))]
    public void DocExampleLoads(string doc, int index)
    {
        var text = JsonBlock().Matches(File.ReadAllText(Path.Combine(RepoPaths.Root, "docs", doc)))[index].Groups[1].Value;
        using var json = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        var content = GameSetup.DefaultContentDir;
        if (json.RootElement.ValueKind == JsonValueKind.Array)
        {
            // a build list: every entry names a scene file of the game's content
            foreach (var e in json.RootElement.EnumerateArray())
                Assert.True(File.Exists(Path.Combine(content, e.GetProperty("file").GetString()!)), $"{doc} example {index}: {e}");
            return;
        }
        if (!json.RootElement.TryGetProperty("objects", out _)) return; // not a scene file
        using var host = GameHost.Empty();
        host.Runtime.Options.ContentDir = content;
        var scene = host.Run(s => SceneFile.ParseText($"{doc} example {index}", text).Populate(s, content));
        Assert.NotEmpty(scene.Roots);
        host.Frames(3);
    }
}
