// Engine core: copies of a template (instantiate). Settings (public fields) are copied; references into
// the copied subtree are re-pointed at the copies; working state starts fresh.
using System.Collections;
using System.Reflection;

namespace Engine;

/// <summary>Lets a component copy more than its public fields when it is instantiated.</summary>
public interface ICloneAware
{
    void CopiedFrom(Component source, Component copy);
}
