// Engine hosting: what a window adds to the shared host loop.
namespace Engine;

/// <summary>What a window adds to the loop: device polling, drawing and presenting.</summary>
public interface IHostWindow
{
    /// <summary>The user closed the window.</summary>
    bool CloseRequested { get; }
    /// <summary>The host's real clock in seconds.</summary>
    double Now { get; }
    /// <summary>Once per displayed frame before its steps: window keys, focus, screen size, device sampling.</summary>
    void BeginFrame(GameRuntime runtime);
    /// <summary>Once per displayed frame after its steps; <paramref name="last"/> is the final frame of the run.</summary>
    void DrawFrame(GameRuntime runtime, bool last);
    /// <summary>After a drawn frame's figures are taken: the window's own series for --bench (draw calls...).</summary>
    void AddSamples(FrameStats stats) { }
}
