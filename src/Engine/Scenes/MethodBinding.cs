// Engine scenes: a button or event bound to a public parameterless method of a component, by name.
namespace Engine;

/// <summary>
/// A call bound in a scene file: <c>{ "Target": "/GameManager", "Method": "PauseGame" }</c>, or the short
/// text form <c>"/GameManager:PauseGame"</c>. Calls the first component on the target that has the method.
/// </summary>
public sealed class MethodBinding
{
    public SceneObject? Target;
    public string Method = "";

    public MethodBinding() { }
    public MethodBinding(SceneObject target, string method) { Target = target; Method = method; }

    /// <summary>The component that has the method, or null.</summary>
    public Component? Resolve()
    {
        if (!Target.Alive()) return null;
        foreach (var c in Target.Components)
            if (!c.IsDestroyed && Component.FindParameterlessMethod(c.GetType(), Method) is not null) return c;
        return null;
    }

    /// <summary>Invokes the method; a missing target or method is logged, an exception in it is logged as a fault.</summary>
    public void Invoke()
    {
        var c = Resolve();
        if (c is null) { Log.Warning($"binding '{Method}' on {Target?.Path ?? "(none)"}: nothing to call"); return; }
        var m = Component.FindParameterlessMethod(c.GetType(), Method)!;
        try { m.Invoke(c, null); }
        catch (System.Reflection.TargetInvocationException e) { Log.Fault($"{c.GetType().Name}.{Method} on {Target!.Path}", e.InnerException ?? e); }
    }

    public override string ToString() => $"{Target?.Path}:{Method}";
}
