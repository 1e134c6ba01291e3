/*
 * Checks the order of a world's life: creation on scene load, start on the first step, then frame,
 * routine and late calls, with destruction put off to the end of a step. Probe components write
 * each call to one shared list, so the tests compare the exact order across objects.
 */
using System.Collections;
using Splitrun.Engine.Scene;

namespace Splitrun.Engine.Tests.Scene;

public class FrameOrderTests
{
    private sealed class Probe : Component
    {
        /// <summary>
        /// Must be set in the AddComponent callback, which runs before OnCreate; OnCreate already
        /// writes to it.
        /// </summary>
        public List<string> Log = null!;
        public string Id = "";

        protected internal override void OnCreate() => Log.Add($"{Id}.create");
        protected internal override void OnStart()
        {
            Log.Add($"{Id}.start");
            StartRoutine(Seq());
        }

        protected internal override void OnFrame() => Log.Add($"{Id}.frame");
        protected internal override void OnLate() => Log.Add($"{Id}.late");
        protected internal override void OnDestroy() => Log.Add($"{Id}.destroy");

        private IEnumerator Seq()
        {
            while (true)
            {
                // Yields before logging, so a routine begun in OnStart writes its first entry one
                // frame later.
                yield return Wait.NextFrame;
                Log.Add($"{Id}.routine");
            }
        }
    }

    [Fact]
    public void SceneLoadCreatesAllThenStartsThenStepsInOrder()
    {
        var log = new List<string>();
        var world = new World();
        world.AddScene("main", w =>
        {
            w.CreateObject("a").AddComponent<Probe>(p => { p.Log = log; p.Id = "a"; });
            w.CreateObject("b").AddComponent<Probe>(p => { p.Log = log; p.Id = "b"; });
        });
        world.LoadScene(0);
        // Loading only creates; the start calls wait for the next Step.
        Assert.Equal(new[] { "a.create", "b.create" }, log);

        log.Clear();
        world.Step(1 / 60f);
        Assert.Equal(new[] { "a.start", "b.start", "a.frame", "b.frame", "a.late", "b.late" }, log);

        log.Clear();
        world.Step(1 / 60f);
        Assert.Equal(new[] { "a.frame", "b.frame", "a.routine", "b.routine", "a.late", "b.late" }, log);
    }

    [Fact]
    public void DestroyedObjectKeepsItsPlaceUntilTheEndOfTheFrame()
    {
        var world = new World();
        var parent = world.CreateObject("group");
        var first = world.CreateObject("m0", parent.Transform);
        world.CreateObject("m1", parent.Transform);

        first.Destroy();
        // The destroyed m0 still sits at index 0, so this destroys it a second time and leaves m1
        // alone.
        parent.Transform.GetChild(0).SceneObject.Destroy();
        Assert.Equal(2, parent.Transform.ChildCount);
        Assert.True(first.IsLive);

        world.Step(0.02f);
        Assert.Equal(1, parent.Transform.ChildCount);
        Assert.Equal("m1", parent.Transform.GetChild(0).SceneObject.Name);
        Assert.False(first.IsLive);
    }

    [Fact]
    public void KeptObjectsSurviveASceneReload()
    {
        var world = new World();
        SceneObject? kept = null;
        world.AddScene("main", w =>
        {
            var o = w.CreateObject("manager");
            // Only the first load's manager is kept; the reload runs this builder again, and its
            // new manager is an ordinary scene object.
            if (kept is null) { kept = o; o.KeepAcrossLoads(); }
            w.CreateObject("level");
        });
        world.LoadScene(0);
        var level = world.Find("level")!;
        world.Step(0.1f);
        world.LoadScene("main");
        world.Step(0.1f);
        Assert.True(kept!.IsLive);
        Assert.False(level.IsLive);
        Assert.NotSame(level, world.Find("level"));
    }
}
