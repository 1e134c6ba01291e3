using BenchmarkDotNet.Attributes;
using Splitrun.Engine.Services;
using Splitrun.Game.Levels;
using Splitrun.Game.Scene;
using Splitrun.Game.Sim;

namespace Splitrun.Bench;

/// <summary>
/// One frame of the busiest level, the finale (level 10: 34 items, their props turning and zones waiting),
/// with its largest crowd: played by its solution script to 64 s, where the fully split crowd of 28 runs
/// through the clear stretch before the fan. The crowd keeps running; every 36 units it is set back, which
/// keeps it on that stretch without a contact. A second case starts the level with 60 minis.
/// </summary>
[MemoryDiagnoser]
public class LevelBench
{
    private const float Dt = 1 / 60f;
    private const double Checkpoint = 64;
    private const float StretchEnd = 534;
    private const float StretchLength = 36;

    private GameSession session = null!;
    private PlayerController crowd = null!;
    private string folder = null!;

    [Params(20, 60)]
    public int StartMinis { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var levels = FindLevels();
        folder = Directory.CreateTempSubdirectory("splitrun-levelbench-").FullName;
        foreach (var file in Directory.EnumerateFiles(levels, "level-*.json")) File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
        var finale = Path.Combine(folder, LevelFiles.FileName(10));
        File.WriteAllText(finale, File.ReadAllText(finale).Replace("\"startMinis\": 20", $"\"startMinis\": {StartMinis}"));

        session = new GameSession(new GameOptions
        {
            LevelsDirectory = folder,
            Scene = new MainSceneValues { Level = 10 },
            Recorder = new PlayRecorder(),
        });
        FrameRunner.Run(session, new SimOptions
        {
            Script = InputScript.FromArgument(Path.Combine(levels, "solutions", "level-10.txt")),
            MaxTime = Checkpoint,
            Dt = Dt,
        });
        crowd = PlayerController.instance!;
        if (!crowd.canMove || crowd.stickmanLevel != 4 || crowd.distance > StretchEnd)
            throw new InvalidOperationException("the finale's crowd is not on the clear stretch as the benchmark expects");
        Console.WriteLine($"// crowd of {crowd.CrowdSize} at {crowd.distance:0.0}, {session.World.Contacts.ColliderCount} colliders");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);

    [Benchmark]
    public void Frame()
    {
        if (crowd.distance > StretchEnd) crowd.distance -= StretchLength;
        session.Step(Dt);
    }

    private static string FindLevels()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "levels");
            if (File.Exists(Path.Combine(candidate, LevelFiles.FileName(10)))) return candidate;
        }

        throw new DirectoryNotFoundException("the game's levels folder was not found above " + AppContext.BaseDirectory);
    }
}
