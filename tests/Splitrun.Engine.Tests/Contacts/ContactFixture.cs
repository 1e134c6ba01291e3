/*
 * Gives the contact tests a world whose contacts can be read as text. The fixture's builders hand
 * its one Log to the probes they add, so the list shows deliveries across objects in the order
 * they happened. Step empties the log around a single frame and returns that frame's entries.
 */
using System.Numerics;
using Splitrun.Engine.Contacts;
using Splitrun.Engine.Scene;

namespace Splitrun.Engine.Tests.Contacts;

/// <summary>Records the contacts its object hears, as "receiver&lt;other", and can act on them.</summary>
internal sealed class ContactProbe : Component
{
    public List<string> Log = null!;
    /// <summary>
    /// Runs in the middle of delivery, so what it changes can affect receivers that have not been
    /// told yet.
    /// </summary>
    public Action<ContactProbe, Collider>? React;

    protected internal override void OnContact(Collider other)
    {
        // Logged before React runs, as that may destroy or switch off the other object.
        Log.Add($"{SceneObject.Name}<{other.SceneObject.Name}");
        React?.Invoke(this, other);
    }
}

/// <summary>A small world of named boxes and spheres that log their contacts into one list.</summary>
internal sealed class ContactFixture
{
    public readonly World World = new();
    public readonly List<string> Log = new();

    public SceneObject Body(string name, Vector3 position, bool probe = true)
    {
        var obj = World.CreateObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<Body>();
        if (probe) obj.AddComponent<ContactProbe>(p => p.Log = Log);
        return obj;
    }

    public SceneObject Box(string name, Vector3 position, SceneObject? parent = null, Vector3? size = null, bool probe = true)
    {
        var obj = World.CreateObject(name, parent?.Transform);
        // This is the world position, set after parenting, so the parent's place does not shift
        // the box.
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider>(b => b.Size = size ?? Vector3.One);
        if (probe) obj.AddComponent<ContactProbe>(p => p.Log = Log);
        return obj;
    }

    public SceneObject Sphere(string name, Vector3 position, float radius, SceneObject? parent = null)
    {
        var obj = World.CreateObject(name, parent?.Transform);
        obj.Transform.Position = position;
        obj.AddComponent<SphereCollider>(s => s.Radius = radius);
        obj.AddComponent<ContactProbe>(p => p.Log = Log);
        return obj;
    }

    public static Collider ColliderOf(SceneObject obj) => obj.GetComponent<Collider>()!;

    /// <summary>Steps one frame and returns what was heard during it.</summary>
    public string[] Step()
    {
        Log.Clear();
        World.Step(1 / 60f);
        // Copied because Log is emptied for reuse while the caller keeps the array.
        var heard = Log.ToArray();
        Log.Clear();
        return heard;
    }
}
