// Engine scenes: loading by index (takes effect after the current frame) and in the background by name
// (progress held at 0.9 until the take-over is allowed).
namespace Engine;

/// <summary>A background scene load.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(string name, int index) { Name = name; Index = index; }
    public string Name { get; }
    public int Index { get; }
    /// <summary>0..0.9 while loading; held at 0.9 until <see cref="AllowTakeOver"/>; 1 when done.</summary>
    public float Progress { get; internal set; }
    /// <summary>When false the loaded scene waits at 0.9; when set it takes over at the end of a frame.</summary>
    public bool AllowTakeOver { get; set; } = true;
    public bool IsDone { get; internal set; }
    public string? Error { get; internal set; }
    internal int Step;
    internal Scene? Built;
    internal SceneFile? Parsed;
}
