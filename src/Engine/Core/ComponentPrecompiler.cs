// Engine core: the code of a scene's components is compiled on a worker thread as soon as the scene is built,
// so the first call of each method does not wait for the JIT on the game thread. Objects that are switched on
// only later (the player's rig after the opening cutscene, a HUD card, a spare walker) held the costliest
// first calls: the hand-over from the cutscene to the player took 25-40 ms in one step.
//
// After the scene's own component types come the rest of their assemblies and the physics library's.
// Only code is compiled: no method runs, so the game's state is untouched. Each type is compiled once per
// process; failures (code the runtime cannot compile ahead of a call) are skipped.
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

internal static class ComponentPrecompiler
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly HashSet<Type> s_seen = new();
    private static readonly HashSet<Assembly> s_assemblies = new();

    /// <summary>Queues the compile of every component type of <paramref name="scene"/> not compiled before.</summary>
    public static void Start(Scene scene)
    {
        List<Type>? todo = null;
        lock (s_seen)
        {
            foreach (var o in scene.AllObjects())
            {
                var cs = o.Components;
                for (var i = 0; i < cs.Count; i++)
                {
                    // the type and its own bases up to the engine's (shared ones are compiled once)
                    for (var t = cs[i].GetType(); t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
                        if (s_seen.Add(t)) (todo ??= new()).Add(t);
                }
            }
            // then the code the components call into (the engine's queries and helpers, the physics library):
            // every type of those assemblies, after the scene's own types; each assembly once
            var count = todo?.Count ?? 0;
            var asms = new List<Assembly>();
            for (var i = 0; i < count; i++) asms.Add(todo![i].Assembly);
            if (count > 0) asms.Add(typeof(Jitter2.World).Assembly);
            foreach (var asm in asms)
            {
                if (!s_assemblies.Add(asm)) continue;
                Type[] types;
                try { types = asm.GetTypes(); }
                catch (ReflectionTypeLoadException e) { types = Array.FindAll(e.Types, x => x is not null)!; }
                foreach (var t in types)
                    if (!t.IsNested && s_seen.Add(t)) todo!.Add(t);
            }
        }
        if (todo is null) return;
        // best effort: whatever cannot be compiled ahead is compiled at its first call, as without this
        ThreadPool.UnsafeQueueUserWorkItem(static list =>
        {
            foreach (var t in list)
            {
                try { Compile(t); }
                catch (Exception) { }
            }
        }, todo, preferLocal: false);
    }

    private static void Compile(Type type)
    {
        if (type.ContainsGenericParameters) return;
        try
        {
            foreach (var m in type.GetMethods(Declared)) Prepare(m);
            foreach (var c in type.GetConstructors(Declared)) Prepare(c);
            // iterators, routines and lambdas live in nested types the compiler makes
            foreach (var n in type.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic)) Compile(n);
        }
        catch (Exception e) when (e is TypeLoadException or FileNotFoundException or NotSupportedException) { }
    }

    private static void Prepare(MethodBase m)
    {
        if (m.IsAbstract || m.ContainsGenericParameters) return;
        if ((m.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) return;
        if ((m.Attributes & MethodAttributes.PinvokeImpl) != 0) return;
        try { RuntimeHelpers.PrepareMethod(m.MethodHandle); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or TypeLoadException or BadImageFormatException or FileNotFoundException) { }
    }
}
