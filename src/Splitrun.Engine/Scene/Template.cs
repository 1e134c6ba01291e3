using System.Numerics;

namespace Splitrun.Engine.Scene;

/// <summary>A recipe for a scene-object tree, instantiated by <see cref="World.Instantiate(Template, Transform?)"/>.</summary>
public sealed class Template
{
    private readonly Func<World, SceneObject> build;

    public Template(string name, Func<World, SceneObject> build, Vector3 position = default, Quaternion? rotation = null)
    {
        Name = name;
        this.build = build;
        Position = position;
        Rotation = rotation ?? Quaternion.Identity;
    }

    public string Name { get; }

    /// <summary>The template's own position and rotation, used when instantiated without any.</summary>
    public Vector3 Position { get; }
    public Quaternion Rotation { get; }

    internal SceneObject Build(World world) => build(world);
}
