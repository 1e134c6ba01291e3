using System.Numerics;
using Splitrun.Engine.Paths;
using Splitrun.Engine.Scene;
using Splitrun.Game.Scene;

namespace Splitrun.Game.Levels;

/// <summary>
/// Puts the level's crowd values on the crowd when the scene starts, right after the level is built: the
/// path, speed and offset, the starting minis and the spawn points of new ones. The crowd then stands at
/// the start of the path until the level starts.
/// </summary>
public sealed class LevelCrowd : Component
{
    /// <summary>The object beside the mini group whose children are the spawn points.</summary>
    public Transform spawnPoints = null!;

    /// <summary>A follower that keeps level with the crowd along the same path; it is given the level's path.</summary>
    public CameraFollow? follower;

    protected override void OnStart()
    {
        var crowd = GetComponent<PlayerController>()!;
        var level = World.FindComponent<LevelContent>()
            ?? throw new InvalidOperationException("the crowd needs the level built before it starts");
        Apply(crowd, level.Definition.Crowd, level.Path);
        if (follower is not null) follower.spline = level.Path;
    }

    public void Apply(PlayerController crowd, CrowdSetup setup, SplinePath path)
    {
        crowd.spline = path;
        crowd.speed = setup.Speed;
        crowd.offsetX = setup.OffsetX;

        var start = path.SampleAtDistance(0);
        crowd.Transform.SetPositionAndRotation(start.Position + start.Right * setup.OffsetX, start.Rotation);

        var minis = crowd.StickmanLevel4;
        for (int i = 0; i < setup.StartMinis; i++)
        {
            var mini = CrowdTemplate.BuildMini(World, minis);
            mini.Transform.LocalPosition = CrowdTemplate.StartPlace(i, setup.StartMinis);
            mini.SetActive(false);
        }

        // The spawn points share the mini group's frame: their local positions are places in that group.
        spawnPoints.LocalPosition = minis.LocalPosition;
        spawnPoints.LocalRotation = minis.LocalRotation;
        spawnPoints.LocalScale = minis.LocalScale;
        crowd.MiniSpawnPos.Clear();
        for (int i = 0; i < setup.SpawnPoints.Count; i++)
        {
            var point = World.CreateObject("SpawnPoint", spawnPoints);
            point.Transform.LocalPosition = setup.SpawnPoints[i];
            crowd.MiniSpawnPos.Add(point.Transform);
        }

        // Formation 0 is shown at the start: one giant sized from the crowd.
        var giant = crowd.StickmanLevel1.GetChild(0);
        giant.LocalScale = new Vector3(crowd.CrowdSize * CrowdTemplate.SingleGiantScale);
        SizeHidden(crowd.StickmanLevel2, crowd.CrowdSize * 0.21f);
        SizeHidden(crowd.StickmanLevel3, crowd.CrowdSize * 0.17f);
        SizeHidden(crowd.StickmanLevelSplit, crowd.CrowdSize * 0.135f);
    }

    // Hidden groups are resized when they are entered; a sensible size before that keeps their bounds honest.
    private static void SizeHidden(Transform group, float size)
    {
        for (int i = 0; i < group.ChildCount; i++) group.GetChild(i).LocalScale = new Vector3(size);
    }
}
