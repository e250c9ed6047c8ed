// Engine scenes: the range a scene file may give a numeric setting that sizes work (how many objects to
// spawn, how many routines to run). A value outside it is refused when the file loads, with a limit error.
namespace Engine;

[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SceneLimitAttribute(double min, double max) : Attribute
{
    public double Min { get; } = min;
    public double Max { get; } = max;
}
