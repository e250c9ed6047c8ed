// Engine hosting: the one warm-up of a run. The game's code is compiled before the first step, on workers,
// while the first scene loads (in a window, while the window opens): without it the first call of each
// method waited for the compiler on the game thread in the middle of play, and the steps that switched
// whole groups of objects on (the hand-over from the opening cutscene to the player, the first chase, two
// walkers first bumping into each other) took 25-75 ms.
//
// Every method with a body in the given assemblies is compiled, generic ones in the shapes the assemblies
// themselves name being left to their first call. Only code is prepared: no method runs and no type is
// initialised, so the run's state and its random draws are untouched.
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

public static class CodeWarmup
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>
    /// The assemblies shipped beside the executable (the game's, the engine's, the libraries it carries and
    /// the scene packs loaded by then), those not loaded yet included; the runtime's own are already compiled.
    /// </summary>
    public static List<Assembly> ShippedAssemblies()
    {
        var dir = Path.GetFullPath(AppContext.BaseDirectory);
        bool Shipped(Assembly a) => !a.IsDynamic && a.Location.Length > 0 && Path.GetFullPath(a.Location).StartsWith(dir, StringComparison.Ordinal);
        var found = new List<Assembly>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var todo = new Stack<Assembly>(AppDomain.CurrentDomain.GetAssemblies().Where(Shipped));
        if (Assembly.GetEntryAssembly() is { } entry) todo.Push(entry);
        while (todo.Count > 0)
        {
            var a = todo.Pop();
            if (!Shipped(a) || !seen.Add(a.FullName ?? a.Location)) continue;
            found.Add(a);
            foreach (var r in a.GetReferencedAssemblies())
            {
                try { todo.Push(Assembly.Load(r)); }
                catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException) { }
            }
        }
        return found;
    }

    // assemblies compiled already: compiled code is kept for the whole process
    private static readonly HashSet<Assembly> s_done = new();

    /// <summary>Compiles every method of <paramref name="assemblies"/> not compiled before in this process, on up to <paramref name="workers"/> threads, and returns when done; the methods compiled.</summary>
    public static int Run(IEnumerable<Assembly> assemblies, int workers = 4)
    {
        var types = new List<Type>();
        foreach (var a in assemblies.Distinct())
        {
            lock (s_done) if (!s_done.Add(a)) continue;
            try { types.AddRange(a.GetTypes()); }
            catch (ReflectionTypeLoadException e) { types.AddRange(e.Types.Where(t => t is not null)!); }
        }
        var compiled = 0;
        Parallel.ForEach(types, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, workers) }, t =>
        {
            if (t.ContainsGenericParameters) return;
            var n = 0;
            foreach (var m in t.GetMethods(Declared)) if (Prepare(m)) n++;
            foreach (var c in t.GetConstructors(Declared)) if (Prepare(c)) n++;
            Interlocked.Add(ref compiled, n);
        });
        return compiled;
    }

    private static bool Prepare(MethodBase m)
    {
        if (m.IsAbstract || m.ContainsGenericParameters) return false;
        if ((m.Attributes & MethodAttributes.PinvokeImpl) != 0) return false; // binding a native call is left to its first use
        if ((m.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) return false;
        try
        {
            // A method that implements an interface's by name (an iterator's MoveNext, an explicit
            // implementation) has no entry point of its own until one is asked for, and without one the
            // runtime leaves it uncompiled; asking for its address makes one.
            _ = m.MethodHandle.GetFunctionPointer();
            RuntimeHelpers.PrepareMethod(m.MethodHandle);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException or InvalidOperationException or NotSupportedException or MissingMethodException or FileNotFoundException) { return false; }
    }
}
