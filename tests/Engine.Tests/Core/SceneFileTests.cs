/*
 * Writes small scene, template and scene-list files to temporary folders and checks what the
 * loader builds from them or how it refuses them. Load is the usual path: it saves the JSON,
 * registers the component types, parses the file and populates a Scene. Refusals are expected as
 * SceneFileException, whose File, ObjectPath and Field the tests compare so that an author can
 * find the mistake. Tests that need deep templates, scene lists, pipes or folders lay out their
 * own directory instead.
 */
using Engine;
using Xunit;

namespace Engine.Tests.Core;

public class SceneFileTests
{
    /// <summary>
    /// The optional second text becomes Door.json, the one template available. Component types are
    /// registered before Populate so that short names such as Holder resolve, and because this
    /// happens on each call, registering an assembly again must be harmless. Errors from parsing
    /// and from populating both reach the caller.
    /// </summary>
    private static Scene Load(string json, string? templates = null)
    {
        var dir = TempDir.Create();
        Directory.CreateDirectory(Path.Combine(dir, "templates"));
        if (templates is not null) File.WriteAllText(Path.Combine(dir, "templates", "Door.json"), templates);
        var path = Path.Combine(dir, "test.json");
        File.WriteAllText(path, json);
        ComponentRegistry.RegisterAssembly(typeof(Holder).Assembly);
        var scene = new Scene("test");
        SceneFile.Parse(path).Populate(scene, dir);
        return scene;
    }

    [Fact]
    public void FieldsReferencesTemplatesAndOverridesAreFilled()
    {
        // Manager comes before Env, so its paths point at objects that do not exist yet when it is
        // read; references can be resolved only once the whole tree is built. The key under "set"
        // reads as child path, colon, full type name, dot, field, and its value must win over the
        // "door" written in the template.
        var scene = Load("""
        { "objects": [
          { "name": "Manager", "components": [ { "type": "Holder", "fields": {
              "Target": "/Env/Front", "ProbeRef": "/Env/Front/Leaf", "Many": ["/Env", "/Env/Front/Leaf"],
              "Speed": 1.5, "Count": 3, "Text": "hi", "Flag": true, "Offset": [1, 2, 3], "Tint": "#ff8000",
              "OnPress": "/Env/Front/Leaf:Ping", "Numbers": [1, 2] } } ] },
          { "name": "Env", "children": [
            { "template": "Door", "name": "Front", "position": [0, 0, 5],
              "set": { "Leaf:Engine.Tests.Core.Probe.Label": "front" } } ] } ] }
        """, """
        { "name": "Door", "tag": "AnimatedObjects", "children": [
          { "name": "Leaf", "components": [ { "type": "Probe", "fields": { "Label": "door" } } ] } ] }
        """);
        var h = scene.Find("/Manager", true)!.GetComponent<Holder>()!;
        var front = scene.Find("/Env/Front", true)!;
        Assert.Same(front, h.Target);
        Assert.Equal("front", h.ProbeRef!.Label);
        Assert.Equal(2, h.Many.Length);
        Assert.Equal((1.5f, 3, "hi", true), (h.Speed, h.Count, h.Text, h.Flag));
        Assert.Equal(new Vector3(1, 2, 3), h.Offset);
        // Hex 80 is 128, so green is 128 / 255, about 0.502, compared to three decimals.
        Assert.Equal(1f, h.Tint.R); Assert.Equal(128 / 255f, h.Tint.G, 3);
        Assert.Equal("Ping", h.OnPress!.Method);
        Assert.Equal(new[] { 1, 2 }, h.Numbers);
        // The tag comes from the template's root, although the scene replaces that root's name
        // with Front.
        Assert.Equal("AnimatedObjects", front.Tag);
        Assert.Equal(new Vector3(0, 0, 5), front.LocalPosition);
    }

    /// <summary>
    /// The columns are the JSON, the object path, the field and a fragment of the message. An entry
    /// that is not an object has no name, so its path ends in "?", as in /A/? for the child "B". An
    /// empty key is shown as a pair of quotes and a key that is not valid Unicode as (key). Unicode
    /// errors give the bare field name, Text, where the other field errors give Holder.Text.
    /// </summary>
    [Theory]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Holder", "fields": { "Speeed": 1 } } ] } ] }""", "/A", "Holder.Speeed", "unknown field")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "NoSuchThing" } ] } ] }""", "/A", "type", "unknown component type 'NoSuchThing'")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Holder", "fields": { "Target": "/Nowhere" } } ] } ] }""", "/A", "Holder.Target", "points nowhere")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Holder", "fields": { "Count": "three" } } ] } ] }""", "/A", "Holder.Count", "whole number")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Holder", "fields": { "OnPress": "/A:Missing" } } ] } ] }""", "/A", "Holder.OnPress", "no component")]
    [InlineData("""{ "objects": [ { "name": "A", "colour": "red" } ] }""", "/A", "colour", "unknown key")]
    [InlineData("""{ "objects": [ { "name": "A", "template": "Nope" } ] }""", "/A", "template", "not found")]
    [InlineData("""{ "objects": [ 5 ] }""", "/?", "objects", "must be a JSON object")]
    [InlineData("""{ "objects": [ { "name": "A", "children": [ "B" ] } ] }""", "/A/?", "children", "must be a JSON object")]
    [InlineData("""{ "objects": [ { "name": "A", "tag": "\ud800" } ] }""", "/A", "tag", "not valid Unicode")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Holder", "fields": { "Text": "x\udc00y" } } ] } ] }""", "/A", "Text", "not valid Unicode")]
    [InlineData("""{ "objects": [ { "name": "A", "\ud800": 1 } ] }""", "/A", "(key)", "not valid Unicode")]
    [InlineData("""{ "objects": [ { "name": "A", "template": "Do\u0000or" } ] }""", "/A", "template", "bad template name")]
    [InlineData("""{ "objects": [ { "name": "A", "": 1 } ] }""", "/A", "\"\"", "unknown key")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Holder", "fields": { "": 1 } } ] } ] }""", "/A", "Holder.\"\"", "unknown field")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Holder" } ], "set": { "": 1 } } ] }""", "/A", "\"\"", "override key")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Holder", "fields": { "Spawns": 500000000 } } ] } ] }""", "/A", "Holder.Spawns", "limit")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Holder", "fields": { "Speed": 1e39 } } ] } ] }""", "/A", "Holder.Speed", "range of a float")]
    [InlineData("""{ "objects": [ { "name": "A", "position": [0, 1e39, 0] } ] }""", "/A", "position", "range of a float")]
    [InlineData("""{ "objects": [ { "name": "A", "scale": -1e39 } ] }""", "/A", "scale", "range of a float")]
    public void BadFilesNameTheFileTheObjectAndTheField(string json, string obj, string field, string problem)
    {
        var e = Assert.Throws<SceneFileException>(() => Load(json));
        Assert.EndsWith("test.json", e.File);
        Assert.Equal(obj, e.ObjectPath);
        Assert.Equal(field, e.Field);
        Assert.Contains(problem, e.Message);
        Assert.Contains($"object '{obj}'", e.Message);
    }

    [Fact]
    public void OnlyComponentTypesOfRegisteredAssembliesCanBeNamed()
    {
        // System.IO.File is a real .NET type, so the refusal shows that names are looked up among
        // registered assemblies and not across the whole runtime.
        var e = Assert.Throws<SceneFileException>(() => Load("""{ "objects": [ { "name": "A", "components": [ { "type": "System.IO.File" } ] } ] }"""));
        Assert.Contains("unknown component type", e.Message);
    }

    [Fact]
    public void MalformedJsonIsReportedWithTheFile()
    {
        var e = Assert.Throws<SceneFileException>(() => Load("{ \"objects\": [ "));
        Assert.Contains("not valid JSON", e.Message);
    }

    [Fact]
    public void TemplatesInsideTemplatesStopAtTheDepthLimit()
    {
        // With a limit of 3, for example, the loop writes T0 to T4 and T4 asks for a T5 that does
        // not exist. The depth check therefore has to stop the load before the chain runs out, or
        // the error would be about a missing template and not mention a limit.
        var dir = TempDir.Create();
        Directory.CreateDirectory(Path.Combine(dir, "templates"));
        // T0 holds T1 holds T2 ... : no cycle, just deeper than any real content
        for (var i = 0; i <= SceneText.MaxTemplateDepth + 1; i++)
            File.WriteAllText(Path.Combine(dir, "templates", $"T{i}.json"), $$"""{ "name": "L{{i}}", "children": [ { "template": "T{{i + 1}}" } ] }""");
        var e = Assert.Throws<SceneFileException>(() => SceneFile.LoadTemplate(dir, "T0"));
        Assert.Contains("limit", e.Message);
    }

    /// <summary>
    /// The first string is a label, but "missing" also tells the test to write no file. Doubled
    /// backslashes leave the escape to the JSON reader, so the newline and escape rows are
    /// well-formed JSON and fail on the decoded name alone.
    /// </summary>
    public static TheoryData<string, string> BadSceneLists => new()
    {
        { "missing", "" },
        { "not json", "[ {" },
        { "not an array", "{ }" },
        { "entry not an object", "[ 5 ]" },
        { "no file", "[ { \"name\": \"A\" } ]" },
        { "lone surrogate", "[ { \"name\": \"\\ud800\", \"file\": \"a.json\" } ]" },
        { "empty", "[ ]" },
        { "newline in a name", "[ { \"name\": \"A\\nB\", \"file\": \"a.json\" } ]" },
        { "escape in a name", "[ { \"name\": \"A\\u001b[2J\", \"file\": \"a.json\" } ]" },
    };

    [Theory]
    [MemberData(nameof(BadSceneLists))]
    public void ABadSceneListIsTheLoadersOwnError(string what, string content)
    {
        var dir = TempDir.Create();
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, "scenes.json");
        if (what != "missing") File.WriteAllText(path, content);
        var e = Assert.Throws<SceneFileException>(() => SceneList.FromFile(path));
        Assert.Equal(path, e.File);
    }

    // One rule for an object's layer wherever the object is written: in the scene or in a template it uses.
    [Theory]
    [InlineData("99")]
    [InlineData("-1")]
    [InlineData("32")]
    [InlineData("1.5")]
    [InlineData("\"3\"")]
    public void ALayerOutOfRangeIsRefusedInASceneAndInATemplate(string layer)
    {
        // The layer text is pasted in unquoted, so 1.5 arrives as a fraction and "3" as a JSON
        // string, while 99, -1 and 32 are whole numbers out of range. With two dollar signs only
        // doubled braces are filled in, which leaves the JSON braces as they are.
        var inScene = Assert.Throws<SceneFileException>(() => Load($$"""{ "objects": [ { "name": "A", "layer": {{layer}} } ] }"""));
        Assert.Equal("layer", inScene.Field);
        // The scene gives no layer here, so the error can come only from the template.
        var inTemplate = Assert.Throws<SceneFileException>(() => Load("""{ "objects": [ { "template": "Door" } ] }""", $$"""{ "name": "Door", "layer": {{layer}} }"""));
        Assert.Equal("layer", inTemplate.Field);
        var inTemplateChild = Assert.Throws<SceneFileException>(() => Load("""{ "objects": [ { "template": "Door" } ] }""", $$"""{ "name": "Door", "children": [ { "name": "Leaf", "layer": {{layer}} } ] }"""));
        Assert.Equal("layer", inTemplateChild.Field);
    }

    // A named pipe or a folder in place of a scene, template or scene list is the loader's own error at
    // once: opening a pipe the ordinary way would wait for a writer for ever.
    [Theory]
    [InlineData("scene")]
    [InlineData("template")]
    [InlineData("list")]
    public async Task ANamedPipeOrAFolderInPlaceOfAContentFileIsTheLoadersOwnError(string which)
    {
        foreach (var make in new Action<string>[] { TempDir.MakeFifo, p => Directory.CreateDirectory(p) })
        {
            // Delegates are equal when they hold the same method, which is how the pipe case is
            // recognised. Windows skips only that case and still tries the folder.
            if (make == TempDir.MakeFifo && OperatingSystem.IsWindows()) continue;
            var dir = TempDir.Create();
            Directory.CreateDirectory(Path.Combine(dir, "templates"));
            var scene = Path.Combine(dir, "test.json");
            var template = Path.Combine(dir, "templates", "Door.json");
            var list = Path.Combine(dir, "scenes.json");
            // The scene path must stay free when the scene itself is the target, because the pipe
            // or folder is created there. For the template case this scene is what leads the
            // loader to Door.json.
            if (which != "scene") File.WriteAllText(scene, """{ "objects": [ { "template": "Door" } ] }""");
            var target = which switch { "scene" => scene, "template" => template, _ => list };
            make(target);
            // An open that blocks would hold up a worker and not the test: after 30 seconds
            // WaitAsync throws TimeoutException, which is not the expected type.
            var load = Task.Run(() =>
            {
                if (which == "list") SceneList.FromFile(list);
                else SceneFile.Parse(scene).Populate(new Scene("test"), dir);
            });
            var e = await Assert.ThrowsAsync<SceneFileException>(() => load.WaitAsync(TimeSpan.FromSeconds(30)));
            // The message must name the file that was replaced, so a bad template is not blamed on
            // the scene that uses it.
            Assert.Contains(target, e.Message);
        }
    }
}
