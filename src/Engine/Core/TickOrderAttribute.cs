// Engine core: where a component type's frame ticks fall among the others' within a step.
namespace Engine;

/// <summary>
/// Component types with a lower order tick (and late-tick) before those with a higher one; the default is 0
/// and equal orders keep the order the components became active in. Used where one component must see
/// another's work of the same step (see docs/frame-order.md).
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class TickOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
