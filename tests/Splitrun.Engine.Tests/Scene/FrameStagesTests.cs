using System.Collections;
using System.Numerics;
using Splitrun.Engine.Contacts;
using Splitrun.Engine.Scene;

namespace Splitrun.Engine.Tests.Scene;

/// <summary>
/// One frame in which every stage has something to do, logged as it happens: a component made last frame
/// starts, a contact begins, frame steps run, a tween updates and completes, a timed sequence resumes,
/// late steps run, an object is destroyed and a requested scene loads.
/// </summary>
public class FrameStagesTests
{
    private const float Dt = 1 / 60f;

    private sealed class Runner : Component
    {
        public List<string> Log = null!;

        protected internal override void OnFrame()
        {
            Log.Add("frame");
            if (World.FrameCount != 1) return;
            // Set up in the first frame, seen in the second: a newcomer, a contact, a tween, a sequence.
            World.CreateObject("newcomer").AddComponent<Newcomer>(n => n.Log = Log);
            Transform.Position = Vector3.Zero;
            // Shorter than a frame: its first advance, in the next frame, updates and completes it.
            World.Tweens.Float(0, 1, 0.5f * Dt, _ => Log.Add("tween"))
                .OnComplete(() => Log.Add("tween.complete"));
            StartRoutine(Sequence());
        }

        protected internal override void OnContact(Collider other) => Log.Add($"contact {other.SceneObject.Name}");

        protected internal override void OnLate()
        {
            Log.Add("late");
            if (World.FrameCount != 2) return;
            World.Find("doomed")!.Destroy();
            World.LoadScene("next");
        }

        private IEnumerator Sequence()
        {
            yield return Wait.NextFrame;
            Log.Add("sequence");
        }
    }

    private sealed class Newcomer : Component
    {
        public List<string> Log = null!;

        protected internal override void OnStart() => Log.Add("start");
    }

    private sealed class Doomed : Component
    {
        public List<string> Log = null!;

        protected internal override void OnDestroy() => Log.Add("destroy");
    }

    private sealed class NextScene : Component
    {
        public List<string> Log = null!;

        protected internal override void OnCreate() => Log.Add("scene loaded");
    }

    [Fact]
    public void AFrameRunsItsStagesInTheHousesOrder()
    {
        var log = new List<string>();
        var world = new World();
        world.AddScene("main", w =>
        {
            var runner = w.CreateObject("runner");
            runner.Transform.Position = new Vector3(0, 0, -50);
            runner.AddComponent<Body>();
            runner.AddComponent<BoxCollider>();
            runner.AddComponent<Runner>(r => r.Log = log);
            w.CreateObject("wall").AddComponent<BoxCollider>();
            w.CreateObject("doomed").AddComponent<Doomed>(d => d.Log = log);
        });
        world.AddScene("next", w => w.CreateObject("next").AddComponent<NextScene>(n => n.Log = log));
        world.LoadScene("main");
        world.Step(Dt);
        Assert.Equal(["frame", "late"], log);

        log.Clear();
        world.Step(Dt);

        Assert.Equal(
            ["start", "contact wall", "frame", "tween", "tween.complete", "sequence", "late", "destroy", "scene loaded"],
            log);
    }
}
