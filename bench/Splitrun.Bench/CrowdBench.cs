using System.Globalization;
using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Splitrun.Engine.UI;
using Splitrun.Game.Levels;
using Splitrun.Game.Scene;

namespace Splitrun.Bench;

/// <summary>
/// One frame of the main scene with a crowd of 200 or 1,000 minis running along a long path, fully split (every
/// mini shown, with its collider and animator) or as one giant; camera rig and followers included.
/// </summary>
[MemoryDiagnoser]
public class CrowdBench
{
    private const float Dt = 1 / 60f;
    private GameSession session = null!;
    private string folder = null!;

    [Params(0, 4)]
    public int Formation { get; set; }

    [Params(200, 1000)]
    public int Minis { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("splitrun-bench-").FullName;
        int fromFile = Math.Min(Minis, LevelFormat.MaxStartMinis);
        File.WriteAllText(Path.Combine(folder, LevelFiles.FileName(1)), LevelText(fromFile));
        session = new GameSession(new GameOptions
        {
            LevelsDirectory = folder,
            Scene = new MainSceneValues { Level = 1, LevelCount = 1, LevelLoopFrom = 1 },
        });
        session.Boot();
        session.Step(Dt);
        var crowd = PlayerController.instance!;
        // A level file starts at most 200 minis; the rest join the way the level's own are made.
        for (int i = fromFile; i < Minis; i++)
        {
            var mini = CrowdTemplate.BuildMini(session.World, crowd.StickmanLevel4);
            mini.Transform.LocalPosition = CrowdTemplate.StartPlace(i, Minis);
            mini.SetActive(false);
        }

        BraskTemplate.LevelManager.instance!.StartGame();

        var events = session.World.UiEvents;
        var canvas = session.World.FindComponent<Canvas>()!;
        var middle = canvas.ScreenSize / 2;
        while (crowd.stickmanLevel < Formation)
        {
            events.PointerDown(0, middle);
            events.PointerMove(0, middle - new Vector2(80, 0));
            session.Step(Dt);
            events.PointerUp(0, middle);
            for (int i = 0; i < 30; i++) session.Step(Dt);
        }

        for (int i = 0; i < 120; i++) session.Step(Dt);
        if (!crowd.canMove || crowd.CrowdSize != Minis || crowd.stickmanLevel != Formation)
            throw new InvalidOperationException("the crowd is not running as the benchmark expects");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);

    [Benchmark]
    public void Frame() => session.Step(Dt);

    // A straight path of 4,800 units: at 5 units a second the crowd runs for 16 minutes of frames.
    private static string LevelText(int minis)
    {
        var sb = new StringBuilder();
        sb.Append("{\"name\": \"bench\", \"width\": 8, \"path\": [{\"x\": 0, \"y\": 0, \"z\": 0}, {\"x\": 0, \"y\": 0, \"z\": 2400}, {\"x\": 0, \"y\": 0, \"z\": 4800}],");
        sb.Append(CultureInfo.InvariantCulture, $"\"crowd\": {{\"startMinis\": {minis}, \"speed\": 5, \"offsetX\": 0, \"spawnPoints\": [");
        for (int i = 0; i < 35; i++)
        {
            if (i > 0) sb.Append(", ");
            sb.Append(CultureInfo.InvariantCulture, $"{{\"x\": {(i % 7 - 3) * 0.55f}, \"y\": 0, \"z\": {-0.55f * (1 + i / 7)}}}");
        }

        sb.Append("]}, \"items\": [{\"kind\": \"finish\", \"at\": 4790}]}");
        return sb.ToString();
    }
}
