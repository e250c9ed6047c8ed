namespace Engine;

public sealed class SceneEntry
{
    public SceneEntry(string name, string? file, Action<Scene>? builder) { Name = name; File = file; Builder = builder; }
    public string Name { get; }
    /// <summary>Scene file (absolute, or relative to the content folder).</summary>
    public string? File { get; }
    /// <summary>Builds the scene in code (tests, benchmarks, sandboxes).</summary>
    public Action<Scene>? Builder { get; }
}
