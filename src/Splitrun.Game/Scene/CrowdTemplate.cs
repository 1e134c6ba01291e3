using System.Numerics;
using Splitrun.Engine.Animation;
using Splitrun.Engine.Contacts;
using Splitrun.Engine.Rendering;
using Splitrun.Engine.Scene;
using Splitrun.Game.Levels;

namespace Splitrun.Game.Scene;

/// <summary>
/// The crowd as the main scene holds it: a contact body with its five groups of stickmen, and the mini
/// stickman template ("StickmanMini") of which the crowd's minis and the loose ones on the path are made.
/// </summary>
/// <remarks>
/// Every stickman carries its animator and its tagged collider on its own object; child 0 is the rig the
/// figure hangs from and child 1 the figure itself, whose first material the formation changes tint.
/// The giants are sized by the splits and merges from the crowd size; a mini keeps the scale it is made with.
/// </remarks>
public static class CrowdTemplate
{
    public const string MiniTemplatePath = "StickmanMini";

    /// <summary>The figure's height at scale 1; colliders wrap it.</summary>
    public const float FigureHeight = 1f;

    /// <summary>How tall the figure is drawn at scale 1, feet to the top of the head: taller than its collider.</summary>
    public const float DrawnHeight = 1.8f;

    /// <summary>The collider of a giant and of a mini at scale 1: across and along the path.</summary>
    public const float GiantWidth = 0.5f;
    public const float GiantDepth = 0.4f;
    public const float MiniWidth = 0.35f;
    public const float MiniDepth = 0.3f;

    /// <summary>The scale of the single giant of formation 0 for each mini of the crowd.</summary>
    public const float SingleGiantScale = 0.284f;

    /// <summary>Distance between neighbouring minis of the starting formation.</summary>
    public const float MiniSpacing = 0.55f;

    /// <summary>Minis per row of the starting formation.</summary>
    public const int MiniColumns = 7;

    // Where the giants of each group stand in the crowd's frame, spread so that their bodies do not overlap
    // at the sizes a crowd of about ten gives them.
    private static readonly Vector3[] Level2Places = [new(-0.9f, 0, 0), new(0.9f, 0, 0)];
    private static readonly Vector3[] Level3Places = [new(-0.7f, 0, 0.6f), new(0.7f, 0, 0.6f), new(-0.7f, 0, -0.6f), new(0.7f, 0, -0.6f)];

    private static readonly Vector3[] SplitPlaces =
    [
        new(-1.1f, 0, 0.5f), new(0, 0, 0.5f), new(1.1f, 0, 0.5f),
        new(-1.1f, 0, -0.5f), new(0, 0, -0.5f), new(1.1f, 0, -0.5f),
    ];

    /// <summary>Registers the mini stickman template with the world's resources.</summary>
    public static void RegisterTemplates(World world) =>
        world.Resources.Register(MiniTemplatePath, new Template(MiniTemplatePath, w => BuildMini(w, null)));

    /// <summary>Builds the crowd root with its groups; the level's crowd values are applied by <see cref="LevelCrowd"/> when the scene starts.</summary>
    public static PlayerController Build(World world)
    {
        var root = world.CreateObject("Player");
        root.AddComponent<Body>();

        var level1 = Group(world, root, "StickmanLevel1", active: true, [Vector3.Zero], AnimationTriggers.Idle);
        // Groups 2, 3 and split get no trigger when they are shown, so their giants run from the start.
        var level2 = Group(world, root, "StickmanLevel2", active: false, Level2Places, AnimationTriggers.Run);
        var level3 = Group(world, root, "StickmanLevel3", active: false, Level3Places, AnimationTriggers.Run);
        var level4 = world.CreateObject("StickmanLevel4", root.Transform);
        var split = Group(world, root, "StickmanLevelSplit", active: false, SplitPlaces, AnimationTriggers.Run);
        // Spawn points live beside the mini group, in the same frame, so that they never count as minis.
        var spawns = world.CreateObject("MiniSpawnPos", root.Transform);

        var crowd = root.AddComponent<PlayerController>(p =>
        {
            p.StickmanLevel1 = level1.Transform;
            p.StickmanLevel2 = level2.Transform;
            p.StickmanLevel3 = level3.Transform;
            p.StickmanLevel4 = level4.Transform;
            p.StickmanLevelSplit = split.Transform;
            p.Stickmans = [level1, level2, level3, level4, split];
        });
        root.AddComponent<LevelCrowd>(l => l.spawnPoints = spawns.Transform);
        root.AddComponent<Crowd.CrowdHarm>();
        return crowd;
    }

    /// <summary>A giant stickman: tagged "StickmanG", its figure tinted in the stickmen's own colour.</summary>
    public static SceneObject BuildGiant(World world, Transform parent, string defaultState)
    {
        var giant = world.CreateObject("StickmanGiant", parent);
        giant.Tag = ObstacleTags.Giant;
        giant.AddComponent<Animator>(a => a.DefaultState = defaultState);
        giant.AddComponent<BoxCollider>(b =>
        {
            b.Size = new Vector3(GiantWidth, FigureHeight, GiantDepth);
            b.Center = new Vector3(0, FigureHeight / 2, 0);
        });
        AddFigure(world, giant);
        giant.AddComponent<GiantStickman>();
        return giant;
    }

    /// <summary>A mini stickman: tagged "StickmanM", standing until it is told to run.</summary>
    public static SceneObject BuildMini(World world, Transform? parent)
    {
        var mini = world.CreateObject("StickmanMini", parent);
        mini.Tag = ObstacleTags.Mini;
        mini.AddComponent<Animator>();
        mini.AddComponent<BoxCollider>(b =>
        {
            b.Size = new Vector3(MiniWidth, FigureHeight, MiniDepth);
            b.Center = new Vector3(0, FigureHeight / 2, 0);
        });
        AddFigure(world, mini);
        mini.AddComponent<MiniStickman>();
        return mini;
    }

    /// <summary>Where mini <paramref name="index"/> of the starting formation stands in the mini group's frame.</summary>
    public static Vector3 StartPlace(int index, int count)
    {
        int columns = Math.Min(MiniColumns, Math.Max(count, 1));
        int row = index / MiniColumns;
        int column = index % MiniColumns;
        // A short last row is centred too.
        int inRow = Math.Min(columns, count - row * MiniColumns);
        float x = (column - (inRow - 1) / 2f) * MiniSpacing;
        return new Vector3(x, 0, row * MiniSpacing);
    }

    private static SceneObject Group(World world, SceneObject root, string name, bool active, Vector3[] places, string defaultState)
    {
        var group = world.CreateObject(name, root.Transform);
        foreach (var place in places) BuildGiant(world, group.Transform, defaultState).Transform.LocalPosition = place;
        group.SetActive(active);
        return group;
    }

    private static void AddFigure(World world, SceneObject stickman)
    {
        world.CreateObject("Rig", stickman.Transform);
        var figure = world.CreateObject("Figure", stickman.Transform);
        figure.AddComponent<SkinnedMeshRenderer>(r => r.SetSharedMaterials(new Material("Stickman", PlayerController.MergeColour)));
    }
}
