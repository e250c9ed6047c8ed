// A set of extra scenes that lives in an assembly of its own (the benchmark scenes): the executable finds
// the packs of the optional assemblies beside it and lets each add its scenes and component types.
using Engine;

namespace Game;

public interface IScenePack
{
    /// <summary>Registers the pack's component types and appends its scenes to the runtime's build list.</summary>
    void Configure(GameRuntime runtime);
}
