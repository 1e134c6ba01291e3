/*
 * Compares the calls two components receive in a watched and an unwatched world. Look carries the
 * PictureOnly attribute and Play does not; both write to one shared log, so the joined text shows
 * which calls came and in what order.
 */
using Splitrun.Engine.Scene;
using Splitrun.Engine.Services;

namespace Splitrun.Engine.Tests.Scene;

/// <summary>A world nobody watches leaves out the steps of what only poses the picture, and nothing else.</summary>
public class PictureOnlyTests
{
    private const float Dt = 1 / 60f;

    /// <summary>
    /// The attribute is what sets this component apart from Play: without it the unwatched world
    /// would step both alike.
    /// </summary>
    [PictureOnly]
    private sealed class Look : Component
    {
        public List<string> Log = null!;

        protected internal override void OnCreate() => Log.Add("look.create");
        protected internal override void OnStart() => Log.Add("look.start");
        protected internal override void OnFrame() => Log.Add("look.frame");
        protected internal override void OnLate() => Log.Add("look.late");
    }

    private sealed class Play : Component
    {
        public List<string> Log = null!;

        protected internal override void OnStart() => Log.Add("play.start");
        protected internal override void OnFrame() => Log.Add("play.frame");
        protected internal override void OnLate() => Log.Add("play.late");
    }

    /// <summary>
    /// Within a step, every frame call comes before the late calls, and look precedes play because
    /// it was created first. Create and start appear once, though two steps run. Unwatched,
    /// look.create and look.start remain and its frame and late calls drop out.
    /// </summary>
    [Theory]
    [InlineData(true, "look.create,look.start,play.start,look.frame,play.frame,look.late,play.late,look.frame,play.frame,look.late,play.late")]
    [InlineData(false, "look.create,look.start,play.start,play.frame,play.late,play.frame,play.late")]
    public void AWorldNobodyWatchesCreatesAndStartsLooksButStepsOnlyPlay(bool watched, string expected)
    {
        var log = new List<string>();
        // Watched is handed over when the world is built, before the scene creates its components.
        var world = new World(new EngineServices { Watched = watched });
        world.AddScene("main", w =>
        {
            w.CreateObject("look").AddComponent<Look>(l => l.Log = log);
            w.CreateObject("play").AddComponent<Play>(p => p.Log = log);
        });
        world.LoadScene("main");
        world.Step(Dt);
        world.Step(Dt);

        Assert.Equal(expected, string.Join(',', log));
    }
}
