using System.Numerics;
using BenchmarkDotNet.Attributes;
using Splitrun.Engine.Contacts;
using Splitrun.Engine.Scene;

namespace Splitrun.Bench;

/// <summary>
/// One frame with 500 colliders: a crowd body of 200 stickmen running along z through 300 obstacles.
/// "Running" puts the obstacles in the crowd's way (contacts begin and end every few frames); "Clear"
/// keeps them beside it, the steady frame.
/// </summary>
[MemoryDiagnoser]
public class ContactBench
{
    private World world = null!;

    [Params(true, false)]
    public bool ObstaclesInTheWay { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        world = new World();
        var crowd = world.CreateObject("crowd");
        crowd.AddComponent<Body>();
        crowd.AddComponent<LoopRunner>();
        for (int i = 0; i < 200; i++)
        {
            var mini = world.CreateObject($"m{i}", crowd.Transform);
            mini.Transform.LocalPosition = new Vector3(i % 14 * 0.35f - 2.3f, 0, i / 14 * 0.35f - 2.5f);
            mini.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.3f, 1, 0.3f));
        }

        var random = new Random(3);
        for (int i = 0; i < 300; i++)
        {
            var o = world.CreateObject($"o{i}");
            float x = ObstaclesInTheWay ? random.NextSingle() * 6 - 3 : (i % 2 == 0 ? -20 : 20);
            o.Transform.Position = new Vector3(x, 0, i * (LoopRunner.Loop / 300f));
            o.Transform.EulerAngles = new Vector3(0, random.Next(4) * 30, 0);
            if (i % 3 == 0) o.AddComponent<SphereCollider>(s => s.Radius = 0.5f);
            else o.AddComponent<BoxCollider>(b => b.Size = new Vector3(1, 1, 0.5f));
        }

        for (int i = 0; i < 60; i++) world.Step(1 / 60f);
    }

    [Benchmark]
    public void Step() => world.Step(1 / 60f);

    private sealed class LoopRunner : Component
    {
        public const float Loop = 600;

        protected internal override void OnFrame()
        {
            var p = Transform.Position;
            p.Z += 5 * World.DeltaTime;
            if (p.Z > Loop) p.Z -= Loop;
            Transform.Position = p;
        }
    }
}
