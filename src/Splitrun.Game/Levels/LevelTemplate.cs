/*
 * Wraps a level definition in a template whose callback builds the scene tree: a root carrying the
 * definition and the theme, then the path, the road along it and the level's items. The path comes
 * first because the road and the items are both given it.
 */
using Splitrun.Engine.Paths;
using Splitrun.Engine.Rendering;
using Splitrun.Engine.Scene;

namespace Splitrun.Game.Levels;

/// <summary>Turns a checked level file into the level template that <c>LevelManager</c> instantiates.</summary>
public static class LevelTemplate
{
    public static Color RoadColour => LevelTheme.Default.Road;

    /// <summary>
    /// Creating the template builds nothing yet: the callback keeps the definition, so a level
    /// reloaded by LevelWatch comes from the definition it just checked.
    /// </summary>
    public static Template Create(LevelDefinition level) => new(level.Name, world => Build(world, level));

    private static SceneObject Build(World world, LevelDefinition level)
    {
        var root = world.CreateObject("Level");
        var content = root.AddComponent<LevelContent>();
        content.Definition = level;
        root.AddComponent<LevelLook>(l => l.theme = level.Theme);
        root.AddComponent<Surroundings>(s =>
        {
            s.Horizon = level.Theme.Horizon;
            s.Sea = level.Theme.Sea;
        });

        var path = world.CreateObject("Path", root.Transform).AddComponent<SplinePath>();
        // Points go in before the road exists, since Road cuts its edges from the path in OnCreate
        // and has none while the path's length is zero.
        path.SetPoints(level.Path);
        content.Path = path;

        var road = world.CreateObject("Road", root.Transform);
        content.Road = road.AddComponent<Road>(r =>
        {
            r.path = path;
            r.width = level.RoadWidth;
        });
        // The renderer builds the "road" mesh from the Road component's edges.
        road.AddComponent<MeshRenderer>(r =>
        {
            r.CustomMesh = Road.MeshName;
            r.SetSharedMaterials(new Material("Road", level.Theme.Road));
        });
        LevelItems.Build(world, root.Transform, path, level);
        return root;
    }
}
