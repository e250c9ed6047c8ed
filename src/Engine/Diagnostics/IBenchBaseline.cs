// Engine diagnostics: the hook --bench uses to time a benchmark scene's comparison loop.
namespace Engine;

/// <summary>A component that measures a comparison loop outside the timed frame (benchmark scenes).</summary>
public interface IBenchBaseline
{
    void MeasureBaseline(FrameStats stats);
}
