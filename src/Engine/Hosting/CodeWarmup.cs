// Engine hosting: the one warm-up of a run. The game's code is compiled before the first step, on workers,
// while the first scene loads (in a window, while the window opens): without it the first call of each
// method waited for the compiler on the game thread in the middle of play, and the steps that switched
// whole groups of objects on (the hand-over from the opening cutscene to the player, the first chase, two
// walkers first bumping into each other) took 25-75 ms.
//
// Every method with a body in the given assemblies is compiled, and with them the generic methods their code
// calls in closed shapes (a list of one of our structs, the physics library's queries over our callbacks),
// followed a few calls deep: the runtime's own precompiled code holds none of those. Calls whose target the
// runtime only picks at the call are followed too: a generic virtual or interface method (the physics
// library's sweep of a shape) to each implementation among the shipped types, and a call through an
// interface on a struct (foreach disposing a list's enumerator) to the struct's own method. Only code is prepared:
// no method runs and no type is initialised, so the run's state and its random draws are untouched.
using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;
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
        lock (s_types) s_types.AddRange(types.Where(t => !t.ContainsGenericParameters && !t.IsAbstract));
        var compiled = 0;
        Parallel.ForEach(types, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, workers) }, t =>
        {
            if (t.ContainsGenericParameters) return;
            var n = 0;
            foreach (var m in t.GetMethods(Declared)) n += Prepare(m, 0);
            foreach (var c in t.GetConstructors(Declared)) n += Prepare(c, 0);
            Interlocked.Add(ref compiled, n);
        });
        return compiled;
    }

    // how many calls deep the closed generic methods named by the game's code are followed
    private const int GenericDepth = 6;
    // how many calls deep the runtime's own methods called by the game's code are followed: most come
    // precompiled, but not those whose precompiled code needs processor features it could not assume (the
    // vector maths of a sine and cosine, text searches), which the runtime compiles at their first call
    private const int PlainDepth = 3;
    private static bool Shipped(Assembly a) { lock (s_done) return s_done.Contains(a); }
    // the concrete types of the shipped assemblies, where the implementations of a generic virtual call are found
    private static readonly List<Type> s_types = new();
    private static readonly ConcurrentDictionary<MethodBase, byte> s_instantiations = new();

    // the methods compiled: this one and the closed generic ones its body calls
    private static int Prepare(MethodBase m, int depth)
    {
        if (!Compile(m)) return 0;
        if (depth >= GenericDepth) return 1;
        var n = 1;
        foreach (var callee in GenericCallees(m, plain: depth < PlainDepth))
        {
            if (!s_instantiations.TryAdd(callee, 0) || ExpandedByCompiler(callee)) continue;
            n += Prepare(callee, depth + 1);
            // a generic virtual or interface method runs the implementation of the object's type, which the
            // runtime compiles for these type arguments at the call: each implementation among our types
            if (callee is MethodInfo { IsGenericMethod: true } g && (g.IsVirtual || g.DeclaringType!.IsInterface))
                foreach (var impl in Implementations(g))
                    if (s_instantiations.TryAdd(impl, 0)) n += Prepare(impl, depth + 1);
            // a virtual method of a closed generic class may run the override of a generic class derived from
            // it that the caller never names (a sorted dictionary's tree adding a node)
            if (callee is MethodInfo { IsVirtual: true, IsFinal: false, DeclaringType: { IsConstructedGenericType: true, IsInterface: false } } v)
                foreach (var o in OverridesInDerivedGenerics(v))
                    if (s_instantiations.TryAdd(o, 0)) n += Prepare(o, depth + 1);
        }
        return n;
    }

    // Unsafe's methods (As, Add, AsRef ...) are always expanded in place by the compiler, quick first compiles
    // included, so no call ever runs one: compiled on their own for every type argument they were a ninth of the
    // warm-up's compiles. (Other intrinsics, such as MemoryMarshal's and the vector types', stay: a quick first
    // compile of a caller still calls some of them.)
    private static bool ExpandedByCompiler(MethodBase m) => m.DeclaringType == typeof(Unsafe);

    // generic class definitions by the definitions they derive from with the same type parameters, per base
    private static readonly ConcurrentDictionary<Type, Type[]> s_derivedGenerics = new();

    private static List<MethodInfo> OverridesInDerivedGenerics(MethodInfo call)
    {
        var found = new List<MethodInfo>();
        var closed = call.DeclaringType!;
        var def = closed.GetGenericTypeDefinition();
        var derived = s_derivedGenerics.GetOrAdd(def, static d =>
        {
            Type[] all;
            try { all = d.Assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { all = e.Types.Where(t => t is not null).ToArray()!; }
            return all.Where(t => t.IsGenericTypeDefinition && t.BaseType is { IsGenericType: true } b && b.GetGenericTypeDefinition() == d
                && t.GetGenericArguments().Length == d.GetGenericArguments().Length).ToArray();
        });
        var root = call.GetBaseDefinition();
        foreach (var t in derived)
        {
            try
            {
                var made = t.MakeGenericType(closed.GetGenericArguments());
                if (made.BaseType != closed) continue;
                foreach (var m in made.GetMethods(Declared))
                    if (m.IsVirtual && m.Name == call.Name && Same(m.GetBaseDefinition(), root)) found.Add(m);
            }
            catch (Exception e) when (e is ArgumentException or TypeLoadException or NotSupportedException) { }
        }
        return found;
    }

    private static bool Same(MethodInfo a, MethodInfo b) => a.MetadataToken == b.MetadataToken && a.Module == b.Module;

    private static List<MethodInfo> Implementations(MethodInfo call)
    {
        var found = new List<MethodInfo>();
        var declaring = call.DeclaringType!;
        var def = call.GetGenericMethodDefinition();
        var args = call.GetGenericArguments();
        Type[] types;
        lock (s_types) types = s_types.ToArray();
        foreach (var t in types)
        {
            if (t == declaring || !declaring.IsAssignableFrom(t) || t.IsInterface) continue;
            try
            {
                MethodInfo? target = null;
                if (declaring.IsInterface)
                {
                    var map = t.GetInterfaceMap(declaring);
                    for (var i = 0; i < map.InterfaceMethods.Length && target is null; i++)
                        if (Same(map.InterfaceMethods[i], def)) target = map.TargetMethods[i];
                }
                else
                {
                    var root = def.GetBaseDefinition();
                    foreach (var m in t.GetMethods(Declared))
                        if (m.IsGenericMethodDefinition && m.Name == def.Name && Same(m.GetBaseDefinition(), root)) { target = m; break; }
                }
                if (target is { IsGenericMethodDefinition: true }) found.Add(target.MakeGenericMethod(args));
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or TypeLoadException or NotSupportedException) { }
        }
        return found;
    }

    private static bool Compile(MethodBase m)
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
            var typeArgs = m.DeclaringType is { IsConstructedGenericType: true } d ? d.GetGenericArguments() : Type.EmptyTypes;
            var methodArgs = m.IsGenericMethod ? m.GetGenericArguments() : Type.EmptyTypes;
            if (typeArgs.Length + methodArgs.Length == 0) RuntimeHelpers.PrepareMethod(m.MethodHandle);
            else RuntimeHelpers.PrepareMethod(m.MethodHandle, typeArgs.Concat(methodArgs).Select(t => t.TypeHandle).ToArray());
            return true;
        }
        // a method the runtime will not prepare ahead (an entry point for native callers, a broken reference)
        // is left to its first call: the warm-up never stops the game
        catch (Exception e) when (e is not OutOfMemoryException) { return false; }
    }

    private static readonly OpCode[] s_oneByte = new OpCode[256], s_twoByte = new OpCode[256];

    static CodeWarmup()
    {
        foreach (var f in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (f.GetValue(null) is not OpCode op) continue;
            var v = (ushort)op.Value;
            if (v < 0x100) s_oneByte[v] = op;
            else if ((v & 0xff00) == 0xfe00) s_twoByte[v & 0xff] = op;
        }
    }

    /// <summary>The closed generic methods (and methods of closed generic types) that the body of <paramref name="m"/> calls or takes the address of.</summary>
    private static List<MethodBase> GenericCallees(MethodBase m, bool plain)
    {
        var found = new List<MethodBase>();
        byte[]? il;
        try { il = m.GetMethodBody()?.GetILAsByteArray(); }
        catch (Exception e) when (e is InvalidOperationException or BadImageFormatException or NotSupportedException) { return found; }
        if (il is null) return found;
        var typeArgs = m.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArgs = m.IsGenericMethod ? m.GetGenericArguments() : null;
        Type? constrained = null;
        var i = 0;
        while (i < il.Length)
        {
            OpCode op;
            if (il[i] == 0xfe && i + 1 < il.Length) { op = s_twoByte[il[i + 1]]; i += 2; }
            else { op = s_oneByte[il[i]]; i += 1; }
            switch (op.OperandType)
            {
                case OperandType.InlineMethod:
                    if (i + 4 > il.Length) return found;
                    var token = BitConverter.ToInt32(il, i);
                    try
                    {
                        var callee = m.Module.ResolveMethod(token, typeArgs, methodArgs);
                        // a call through an interface on a struct of a closed generic type (`constrained.`, as
                        // foreach disposes a list's enumerator) runs the struct's own method
                        if (constrained is { IsValueType: true, IsConstructedGenericType: true } && callee is MethodInfo { DeclaringType.IsInterface: true } im
                            && !constrained.ContainsGenericParameters)
                        {
                            var map = constrained.GetInterfaceMap(im.DeclaringType!);
                            for (var k = 0; k < map.InterfaceMethods.Length; k++)
                                if (Same(map.InterfaceMethods[k], im)) found.Add(map.TargetMethods[k]);
                        }
                        if (callee is not null && !callee.ContainsGenericParameters && (callee.IsGenericMethod || callee.DeclaringType is { IsConstructedGenericType: true }))
                            found.Add(callee);
                        else if (plain && callee is not null && !callee.ContainsGenericParameters && !Shipped(callee.Module.Assembly))
                            found.Add(callee);
                    }
                    catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException or MissingMethodException or FileNotFoundException or NotSupportedException) { }
                    constrained = null;
                    i += 4;
                    break;
                case OperandType.InlineType when op == OpCodes.Constrained:
                    if (i + 4 > il.Length) return found;
                    try { constrained = m.Module.ResolveType(BitConverter.ToInt32(il, i), typeArgs, methodArgs); }
                    catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException or FileNotFoundException) { constrained = null; }
                    i += 4;
                    break;
                case OperandType.InlineNone: break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar: i += 1; break;
                case OperandType.InlineVar: i += 2; break;
                case OperandType.InlineI8 or OperandType.InlineR: i += 8; break;
                case OperandType.InlineSwitch:
                    if (i + 4 > il.Length) return found;
                    i += 4 + 4 * BitConverter.ToInt32(il, i);
                    break;
                default: i += 4; break; // tokens, 32-bit branches and numbers
            }
        }
        return found;
    }
}
