/*
 * Loads a one-object scene whose single component field holds an out-of-range count, and checks
 * that the SceneFileException names the file, the object and the field.
 */
using Engine;
using Xunit;

namespace Game.Tests.Robustness;

/// <summary>Scene settings that say how much work to make (objects, walkers, NPCs) are refused beyond their limit when the file loads.</summary>
public class WorkLimitTests
{
    [Theory]
    [InlineData("PedestrianManager", "maxPedestrians", "500000000")]
    [InlineData("NpcSpawner", "maxActive", "1000000")]
    [InlineData("NpcSpawner", "totalToSpawn", "-5")]
    [InlineData("PedestrianBench", "Walkers", "500000000")]
    [InlineData("PedestrianBench", "PointsPerRoute", "0")]
    [InlineData("RoutineBench", "Objects", "1e9")]
    [InlineData("RoutineBench", "Routines", "2147483647")]
    public void ACountBeyondItsLimitIsALoadErrorNamingTheField(string type, string field, string value)
    {
        GameSetup.RegisterAssemblies();
        // Registers the bench assembly too, so that a bench type is refused for its field value
        // and not as an unknown type.
        ComponentRegistry.RegisterAssembly(typeof(GameBench.BenchScenes).Assembly);
        // Doubled braces interpolate and single ones are plain JSON. The value goes in unquoted,
        // so 1e9 arrives as a number, not a string.
        var text = $$"""{ "objects": [ { "name": "Street", "components": [ { "type": "{{type}}", "fields": { "{{field}}": {{value}} } } ] } ] }""";
        var e = Assert.Throws<SceneFileException>(() => SceneFile.ParseText("street.json", text).Populate(new Scene("limits"), GameSetup.DefaultContentDir));
        Assert.Equal("street.json", e.File);
        Assert.Contains("/Street", e.Message);
        Assert.Contains(field, e.Message);
        Assert.True(e.Message.Contains("limit") || e.Message.Contains("whole number"), e.Message);
    }
}
