/*
 * Walks by reflection over the static fields declared in four assemblies and fails when one of
 * them could carry state from one run into another. Constants, thread-static fields and read-only
 * references to non-collections drop out first. What is left is looked up by its full name in the
 * table of process-wide fields: hits are noted as named, misses as found. The two assertions at
 * the end check both directions, so the table and the code must change together: a new static
 * field needs an entry, and a removed or renamed one must lose its own.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Xunit;

namespace Game.Tests;

/// <summary>
/// What a run changes belongs to its runtime (docs/code-layout.md, "Who owns the state of a run"): no
/// assignable static field and no static collection in the engine, the window host, the packages or the
/// game, apart from the few process-wide ones named here with their reason. A value each run keeps its own of goes in a
/// RuntimeLocal; query scratch is [ThreadStatic].
/// </summary>
public sealed class RunStateOwnershipTests
{
    /// <summary>
    /// Keys must match what reflection reports, letter for letter: the type's FullName, a dot, then
    /// the field name. A nested type is joined with a plus sign, as in
    /// "Engine.PhysicsWorld+StepProfile.Enabled", and an auto-property goes by its backing field,
    /// as in "&lt;DebugDraw&gt;k__BackingField". The test reads no values; they are there to give
    /// the reader the reason.
    /// </summary>
    private static readonly Dictionary<string, string> ProcessWide = new(StringComparer.Ordinal)
    {
        ["Engine.CodeWarmup.s_done"] = "assemblies whose code is compiled; compiled code is process-wide",
        ["Engine.CodeWarmup.s_instantiations"] = "generic methods compiled; compiled code is process-wide",
        ["Engine.CodeWarmup.s_derivedGenerics"] = "generic classes derived from one another, found once; compiled code is process-wide",
        ["Engine.CodeWarmup.s_types"] = "the concrete types of the assemblies compiled, for generic virtual calls; compiled code is process-wide",
        ["Engine.Log.s_file"] = "the --log file of the process",
        ["Engine.Log.s_filePath"] = "the --log file of the process",
        ["Engine.ComponentRegistry.s_bySimple"] = "lookup cache of the registered component types",
        ["Engine.ComponentRegistry.s_byFull"] = "lookup cache of the registered component types",
        ["Engine.Collider.s_nextId"] = "ids only order colliders; each run sees them rising",
        ["Engine.GameRuntime.s_localCount"] = "each RuntimeLocal's place in every runtime's values, given once per process",
        ["Engine.Rendering.Mesh.s_nextId"] = "ids only tell meshes apart",
        ["Engine.Animation.CharacterAsset.s_nextId"] = "ids only tell loaded characters apart",
        ["Engine.PhysicsWorld+StepProfile.Enabled"] = "benchmark timing of the physics step",
        ["Engine.PhysicsWorld+StepProfile.Sync"] = "benchmark timing of the physics step",
        ["Engine.PhysicsWorld+StepProfile.Simulate"] = "benchmark timing of the physics step",
        ["Engine.PhysicsWorld+StepProfile.Triggers"] = "benchmark timing of the physics step",
        ["Engine.PhysicsWorld+StepProfile.Deliver"] = "benchmark timing of the physics step",
        ["Engine.PhysicsWorld+StepProfile.Steps"] = "benchmark timing of the physics step",
        ["Engine.Raylib.RaylibHost.<DebugDraw>k__BackingField"] = "the window's debug drawing (one window per process)",
        ["Engine.Raylib.DisplayProbe.s_kept"] = "the X connection the window's display check keeps",
        ["Engine.Raylib.ProcessCpu.s_unavailable"] = "whether the process's CPU time can be read",
        ["Platform.Npc.NpcSounds.s_registered"] = "the sounds are added to the process's sound bank once",
        // tables filled once by the game's set-up, and caches of things that never change once made (each behind a lock)
        ["Engine.Animation.AnimationPresets.s_presets"] = "the animation presets the game registers",
        ["Engine.Animation.FigureClips.s_stateClips"] = "the figures' clips for states, registered with the presets",
        ["Engine.Animation.FigureClips.s_playOnce"] = "the figures' clips that play once, registered with the presets",
        ["Engine.Animation.HumanoidFigure.s_pickModel"] = "how a figure without a model gets one, set with the presets",
        ["Engine.Audio.SoundBank.s_clips"] = "synthesised clips, made once",
        ["Engine.Audio.SoundBank.s_makers"] = "the sounds the game registers",
        ["Engine.Component.s_methods"] = "routine methods found by name, per type",
        ["Engine.ComponentRegistry.s_assemblies"] = "the assemblies the game registers",
        ["Engine.SceneAliases.s_components"] = "the old component names the game registers",
        ["Engine.SceneAliases.s_methods"] = "the old bound-method names the game registers",
        ["Engine.ComponentTypeInfo.s_cache"] = "what each component type overrides",
        ["Engine.Rendering.Material.s_plain"] = "plain materials shared by colour",
        ["Engine.Rendering.Material.s_textured"] = "textured materials shared by colour, texture and tile",
        ["Engine.Rendering.Mesh.s_cache"] = "generated meshes shared by shape",
        ["Engine.Animation.CharacterAsset.s_loaded"] = "character models read once per process and never changed",
        ["Engine.Rendering.Model.s_files"] = "model files read once and shared by path",
        ["Engine.SceneValueParsers.s_parsers"] = "scene-file value parsers the game registers",
        ["Engine.ReplayScript.s_buttons"] = "fixed name tables",
        ["Engine.ReplayScript.s_keys"] = "fixed name tables",
        ["Platform.Ads.ConsentGeographies.s_gdprCountries"] = "a fixed country list",
    };

    /// <summary>
    /// Compares open generic definitions, so a Dictionary&lt;string, int&gt; field matches
    /// Dictionary&lt;,&gt; whatever its arguments. IsGenericType has to come first, because
    /// GetGenericTypeDefinition throws on a type that is not generic. The "is var g" part matches
    /// whatever comes back and just names it for the comparisons.
    /// </summary>
    private static bool IsCollection(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() is var g
        && (g == typeof(List<>) || g == typeof(Dictionary<,>) || g == typeof(HashSet<>) || g == typeof(Queue<>) || g == typeof(Stack<>)
            || g == typeof(System.Collections.Concurrent.ConcurrentDictionary<,>) || g == typeof(System.Collections.Concurrent.ConcurrentQueue<>));

    [Fact]
    public void NoAssignableStaticFieldHoldsAStateOfTheRun()
    {
        // One known type from each assembly stands for the whole of it, so moving such a type to
        // another assembly would change what is searched.
        var assemblies = new[]
        {
            typeof(Engine.GameRuntime).Assembly, typeof(Engine.Raylib.RaylibHost).Assembly,
            typeof(Platform.FirstPerson.IPlayerLevel).Assembly, typeof(GamePlayManager).Assembly,
        };
        var found = new List<string>();
        var named = new HashSet<string>(StringComparer.Ordinal);
        foreach (var asm in assemblies)
        foreach (var t in asm.GetTypes())
        {
            // Closure classes have names such as "<>c", so the bracket test catches them. A
            // generic class is named like "Pool`1", without a bracket, and is still searched.
            if (t.IsDefined(typeof(CompilerGeneratedAttribute)) || t.Name.Contains('<')) continue; // lambda caches
            // DeclaredOnly reports a field under the type that declares it, which keeps the name
            // equal to its key; NonPublic brings in the private fields.
            foreach (var f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // A constant cannot change, and a thread-static field is the permitted place for
                // query scratch.
                if (f.IsLiteral || f.IsDefined(typeof(ThreadStaticAttribute))) continue;
                // A read-only collection goes on to the lookup, since its contents can still
                // change although the reference cannot.
                if (f.IsInitOnly && !IsCollection(f.FieldType)) continue; // a read-only reference to something that cannot grow
                // The backing field of a static auto-property is marked as compiler-generated too,
                // but a settable property is state like any field, so the name's ending lets it
                // through.
                if (f.IsDefined(typeof(CompilerGeneratedAttribute)) && !f.Name.EndsWith("k__BackingField", StringComparison.Ordinal)) continue;
                var name = $"{t.FullName}.{f.Name}";
                if (ProcessWide.ContainsKey(name)) named.Add(name); else found.Add(name);
            }
        }
        // A listed field also turns up here if it became a constant, thread-static or a read-only
        // non-collection, because the filters above then stop it before the lookup.
        Assert.Empty(ProcessWide.Keys.Except(named)); // the list names only fields that are there
        // All the misses are gathered and sorted before failing, so one run shows the complete
        // list in a stable order.
        Assert.True(found.Count == 0, "static state outside a runtime (hold it in a RuntimeLocal, or name it here with its reason):\n" + string.Join("\n", found.Order(StringComparer.Ordinal)));
    }
}
