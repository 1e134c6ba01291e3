using System.Numerics;
using BraskTemplate;
using Splitrun.Engine.Scene;
using Splitrun.Engine.Services;
using Splitrun.Game.Input;
using Splitrun.Game.Scene;
using Splitrun.Game.Sim;

namespace Splitrun.Game.Tests.Sim;

public class InputScriptTests
{
    /// <summary>
    /// Stands in for the scene's UI event system: logs what reaches it, and its "start" and "restart"
    /// buttons do what the real ones will (fire the start event, reload the scene).
    /// </summary>
    private sealed class Hands : Component, IPlayerInput
    {
        public readonly List<string> Log = new();
        public Action<string>? OnPress;
        private Vector2 downAt;

        public Vector2 CanvasSize => new(1080, 1920);

        public void PointerDown(Vector2 position)
        {
            downAt = position;
            Log.Add($"{Frame} down {position.X} {position.Y}");
        }

        public void PointerMove(Vector2 position) => Log.Add($"{Frame} move {position.X} {position.Y}");

        public void PointerUp()
        {
            Log.Add($"{Frame} up");
            if (downAt == new Vector2(100, 200)) OnPress?.Invoke("start");
            if (downAt == new Vector2(900, 1800)) OnPress?.Invoke("restart");
        }

        public bool TryGetButtonCentre(string name, out Vector2 centre)
        {
            centre = name switch { "start" => new Vector2(100, 200), "restart" => new Vector2(900, 1800), _ => default };
            return centre != default;
        }

        public bool HasButton(string name) => name is "start" or "restart";

        public void Key(string name) => Log.Add($"{Frame} key {name}");

        private long Frame => World.FrameCount;
    }

    private static Hands AddHands(World world)
    {
        var obj = world.CreateObject("hands");
        obj.KeepAcrossLoads();
        return obj.AddComponent<Hands>();
    }

    [Fact]
    public void EntriesAreSplitBySemicolonsAndLinesAndOrderedByTime()
    {
        var script = InputScript.Parse("2 up; 0.5 start\n1 down 10 20 ; 1 move 30.5 -4 # drag\n\n;1.5 SWIPE Left; 3 key F12; 4 press continue");

        Assert.Equal(
            new[] { (0.5, ScriptActionKind.Press, "start"), (1, ScriptActionKind.Down, ""), (1, ScriptActionKind.Move, ""), (1.5, ScriptActionKind.Swipe, "left"), (2, ScriptActionKind.Up, ""), (3, ScriptActionKind.Key, "f12"), (4, ScriptActionKind.Press, "continue") },
            script.Actions.Select(a => (a.Time, a.Kind, a.Name)));
        Assert.Equal(new Vector2(30.5f, -4), script.Actions[2].Point);
    }

    [Theory]
    [InlineData("1", "entry 1 (\"1\"): expected TIME ACTION")]
    [InlineData("0.5 start; -1 start", "entry 2 (\"-1 start\"): '-1' is not a time")]
    [InlineData("1 start now", "start takes nothing more")]
    [InlineData("1 key space", "unknown key 'space'")]
    [InlineData("1 move 1 x", "'x' is not a coordinate")]
    [InlineData("1 up 3", "up takes nothing more")]
    [InlineData("NaN start", "'NaN' is not a time")]
    public void ABadEntryIsNamedWithWhatIsWrong(string text, string message)
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(text));

        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void AnArgumentThatNamesAFileIsReadFromIt()
    {
        var file = Path.GetTempFileName();
        try
        {
            File.WriteAllText(file, "1 start\n2 swipe right\n");
            Assert.Equal(2, InputScript.FromArgument(file).Actions.Count);
            File.WriteAllText(file, "1 strat\n");
            Assert.Contains($"input script {file}, entry 1", Assert.Throws<InputScriptException>(() => InputScript.FromArgument(file)).Message);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void ASwipeIsADragFromTheMiddleAFewUnitsAFrame()
    {
        using var game = Scenario.Unbooted();
        var hands = AddHands(game.World);
        var input = new ScriptedInput(InputScript.Parse("0.1 swipe left; 0.1 key escape"));
        game.Boot();

        for (int i = 0; i < 30; i++)
        {
            game.Session.Step(0.05f);
            input.Update(game.World);
        }

        Assert.True(input.IsDone);
        Assert.Equal("2 down 540 960", hands.Log[0]);
        Assert.Equal(Enumerable.Range(1, ScriptedInput.SwipeFrames).Select(i => $"{2 + i} move {540 - 12 * i} 960"), hands.Log.Skip(1).Take(ScriptedInput.SwipeFrames));
        // The key waits for the finger to come up.
        Assert.Equal(new[] { "19 up", "19 key escape" }, hands.Log.Skip(1 + ScriptedInput.SwipeFrames));
    }

    [Fact]
    public void APressOfAButtonTheSceneLacksIsAnError()
    {
        using var game = Scenario.Unbooted();
        AddHands(game.World);
        var input = new ScriptedInput(InputScript.Parse("0 press settings"));
        game.Start();

        var e = Assert.Throws<InputScriptException>(() => input.Update(game.World));
        Assert.Contains("the scene has no button 'settings'", e.Message);
    }

    [Fact]
    public void TheSimStopsTwoSecondsAfterTheEndOnceTheScriptIsDone()
    {
        var recorder = new PlayRecorder();
        var session = new GameSession(new GameOptions { Recorder = recorder });
        var hands = AddHands(session.World);
        hands.OnPress = name =>
        {
            if (name == "start") LevelManager.instance!.StartGame();
            else GameManager.instance!.RestartScene();
        };
        // Delayed calls stand in for the crowd's end of the level: fail at 2 s, win after the restart.
        session.World.CreateObject("ender").AddComponent<Ender>().KeepAcrossLoads();

        var summary = SimRunner.Run(session, new SimOptions { Script = InputScript.Parse("0.5 start; 4 press restart"), Dt = 0.1f });

        Assert.Equal(new[] { (2.0, false), (5.0, true) }, summary.Outcomes.Select(o => (Math.Round(o.T, 3), o.Success)));
        Assert.Equal("success", summary.Outcome);
        Assert.Equal(7.0, summary.Time, 3);
        Assert.Equal(70, summary.Frames);
        Assert.Equal(1, summary.Level);
        Assert.Equal(2, summary.Stored["level"]);
        // Sounds (music, button clicks, win and lose) come and go with the screens, contacts with the level's
        // items; the level's flow is the rest.
        var flow = summary.Events.Where(e => e.Type is not (PlayEvent.SoundType or PlayEvent.ContactType)).ToList();
        Assert.Equal(
            new[] { "start", "end", "end" },
            flow.Select(e => e.Type));
        Assert.Equal(0.5, flow[0].T, 3);
    }

    /// <summary>Fails the level at 2 s and wins it at 5 s.</summary>
    private sealed class Ender : Component
    {
        public Ender KeepAcrossLoads()
        {
            SceneObject.KeepAcrossLoads();
            return this;
        }

        protected override void OnFrame()
        {
            if (Math.Abs(World.Time - 2) < 1e-3) LevelManager.instance!.Fail();
            if (Math.Abs(World.Time - 5) < 1e-3) LevelManager.instance!.Success();
        }
    }
}
