/*
 * Wraps a level definition in a template of the same name, whose build callback makes one root
 * object holding the definition, with a spline path and a road as its children. The path comes
 * first because the road takes a reference to it.
 */
using Splitrun.Engine;

namespace Splitrun.Game;

/// <summary>Turns a checked level file into the level template that <c>LevelManager</c> instantiates.</summary>
public static class LevelTemplate
{
    public static Template Create(LevelDefinition level) => new(level.Name, world => Build(world, level));

    private static SceneObject Build(World world, LevelDefinition level)
    {
        var root = world.CreateObject("Level");
        var content = root.AddComponent<LevelContent>();
        content.Definition = level;

        var path = world.CreateObject("Path", root.Transform).AddComponent<SplinePath>();
        path.SetPoints(level.Path);
        content.Path = path;

        content.Road = world.CreateObject("Road", root.Transform).AddComponent<Road>(r =>
        {
            r.path = path;
            r.width = level.RoadWidth;
        });
        return root;
    }
}
