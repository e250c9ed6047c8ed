/*
 * Builds scene objects with a collider already attached and logs trigger contacts, so a physics
 * test can set up its world briefly. Box and Sphere add the object to the given scene and return
 * it for the test to move or extend; Floor goes through Box. A test attaches ContactRecorder to an
 * object and later compares its list.
 */
using System.Numerics;
using Xunit;

namespace Engine.Tests.Physics;

/// <summary>Small scenes built in code for the physics tests.</summary>
internal static class PhysicsFixture
{
    public static SceneObject Box(Scene s, string name, Vector3 position, Vector3 size, int layer = 0, bool trigger = false)
    {
        var o = s.CreateObject(name);
        o.Layer = layer;
        o.Position = position;
        var b = o.AddComponent<BoxCollider>();
        // Full extents, not half: size 1 centred at z = 5 has its near face at 4.5.
        b.Size = size;
        b.IsTrigger = trigger;
        return o;
    }

    public static SceneObject Sphere(Scene s, string name, Vector3 position, float radius, bool trigger = false)
    {
        var o = s.CreateObject(name);
        o.Position = position;
        var c = o.AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return o;
    }

    /// <summary>A 40 × 40 m floor whose top is at y = 0.</summary>
    public static SceneObject Floor(Scene s) => Box(s, "Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
}

/// <summary>Records the trigger contacts its object receives.</summary>
internal sealed class ContactRecorder : Component
{
    /// <summary>
    /// Kept in arrival order with repeats, so comparing whole lists also exposes a doubled contact.
    /// </summary>
    public readonly List<string> Events = new();
    protected internal override void OnTriggerBegan(Collider other) => Events.Add("began " + other.Owner.Name);
    protected internal override void OnTriggerEnded(Collider other) => Events.Add("ended " + other.Owner.Name);
}
