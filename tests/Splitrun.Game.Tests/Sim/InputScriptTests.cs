/*
 * Checks the script's text format and how a script drives the game. The first tests only parse:
 * text goes in, and ordered actions, start values or an InputScriptException come out. The later
 * ones run a script against a world in which Hands takes the place of the scene's input, so that
 * they see the pointer calls or control which buttons exist. The last test adds Ender, which fails
 * and wins the level at fixed times, and checks when the run stops.
 */
using System.Numerics;
using BraskTemplate;
using Splitrun.Engine.Scene;
using Splitrun.Engine.Services;
using Splitrun.Engine.UI;
using Splitrun.Game.Input;
using Splitrun.Game.Scene;
using Splitrun.Game.Sim;
using Splitrun.Engine.Input;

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
        /// <summary>
        /// Where the pointer last went down. PointerUp is given no position, so it tells from this
        /// which button was pressed.
        /// </summary>
        private Vector2 downAt;

        public Vector2 CanvasSize => new(1080, 1920);

        public void PointerDown(int pointer, Vector2 position)
        {
            downAt = position;
            Log.Add($"{Frame} down{pointer} {position.X} {position.Y}");
        }

        public void PointerMove(int pointer, Vector2 position) => Log.Add($"{Frame} move{pointer} {position.X} {position.Y}");

        public void PointerUp(int pointer)
        {
            Log.Add($"{Frame} up{pointer}");
            // Exact equality works because a scripted press goes down at the very centre that
            // TryGetButtonCentre gave.
            if (downAt == new Vector2(100, 200)) OnPress?.Invoke("start");
            if (downAt == new Vector2(900, 1800)) OnPress?.Invoke("restart");
        }

        public bool TryGetButtonCentre(ScreenButton button, out Vector2 centre)
        {
            // Only start and restart exist here. Another button gets (0, 0), which the next line
            // reads as not found, so no button may sit at the origin.
            centre = button == ScreenButton.Start ? new Vector2(100, 200) : button == ScreenButton.Restart ? new Vector2(900, 1800) : default;
            return centre != default;
        }

        private long Frame => World.FrameCount;
    }

    private static Hands AddHands(World world)
    {
        var obj = world.CreateObject("hands");
        // A restart reloads the scene; the hands must outlive it to go on receiving the script.
        obj.KeepAcrossLoads();
        // The input path takes the scene's input from a canvas; made before the scene's, this one is found first.
        obj.AddComponent<Canvas>();
        return obj.AddComponent<Hands>();
    }

    [Fact]
    public void EntriesAreSplitBySemicolonsAndLinesAndOrderedByTime()
    {
        // Seven entries remain, as the empty ones and the comment are dropped. The two at 1 s keep
        // the order they were written in, down before move, and the bare word start becomes a
        // press of the start button.
        var script = InputScript.Parse("2 up; 0.5 start\n1 down 10 20 ; 1 move 30.5 -4 # drag\n\n;1.5 SWIPE Left; 3 key F12; 4 press continue");

        Assert.Equal(
            new[] { (0.5, ScriptActionKind.Press, "start"), (1, ScriptActionKind.Down, ""), (1, ScriptActionKind.Move, ""), (1.5, ScriptActionKind.Swipe, "left"), (2, ScriptActionKind.Up, ""), (3, ScriptActionKind.Key, "f12"), (4, ScriptActionKind.Press, "continue") },
            script.Actions.Select(a => (a.Time, a.Kind, a.Kind switch
            {
                ScriptActionKind.Press => a.Button.Name,
                ScriptActionKind.Swipe => a.Direction.Name(),
                ScriptActionKind.Key => a.Key.Name(),
                _ => "",
            })));
        Assert.Equal(new Vector2(30.5f, -4), script.Actions[2].Point);
    }

    [Theory]
    // A comment runs to the end of its line: what follows a ';' in it is text, not an entry.
    [InlineData("# Spikes; then lava: a run\n1 start\n2 swipe left", 2)]
    [InlineData("1 start # split; then 9 swipe right\n2 swipe left", 2)]
    [InlineData("1 start; 2 swipe left # late; 3 up\n3 key f12", 3)]
    [InlineData("#;;;\r\n1 start\r\n", 1)]
    public void ACommentRunsToTheEndOfItsLine(string text, int entries)
    {
        // In the third case "3 up" stands behind a # and is dropped, while the next line counts
        // again: start, swipe and key make three.
        var script = InputScript.Parse(text);

        Assert.Equal(entries, script.Actions.Count);
    }

    [Theory]
    [InlineData("1", "entry 1 (\"1\"): expected TIME ACTION")]
    [InlineData("0.5 start; -1 start", "entry 2 (\"-1 start\"): '-1' is not a time")]
    [InlineData("1 start now", "start takes nothing more")]
    [InlineData("1 key tab", "unknown key 'tab'")]
    [InlineData("1 move 1 x", "'x' is not a coordinate")]
    [InlineData("1 up 3", "up takes nothing more")]
    [InlineData("NaN start", "'NaN' is not a time")]
    [InlineData("level 0; 1 start", "entry 1 (\"level 0\"): '0' is not a level number")]
    [InlineData("level 2; 1 start; level 3", "the level is named twice")]
    [InlineData("platform pc", "unknown platform 'pc'")]
    [InlineData("seed", "seed takes a whole number")]
    [InlineData("stored money", "stored takes a key and a whole number")]
    [InlineData("stored money 1; stored money 2", "the stored value 'money' is named twice")]
    [InlineData("stored mo;ney 1", "entry 1 (\"stored mo\"): stored takes a key")]
    [InlineData("3 stop; 4 stop", "the script stops twice")]
    [InlineData("-3 stop", "'-3' is not a time")]
    public void ABadEntryIsNamedWithWhatIsWrong(string text, string message)
    {
        // Entries are numbered from 1. The text is cut at semicolons before an entry is read, so
        // "stored mo;ney 1" fails as the entry "stored mo". NaN is refused as a time although .NET
        // can parse it as a double.
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(text));

        Assert.Contains(message, e.Message);
    }

    [Theory]
    [InlineData("1 key TAB", "input script, entry 1 (\"1 key TAB\"): unknown key 'TAB' (known: left, right, up, down, a, d, s, enter, space, escape, r, q, f11, f12)")]
    [InlineData("1 swipe sideways", "input script, entry 1 (\"1 swipe sideways\"): unknown swipe direction 'sideways' (known: left, right, up, down)")]
    [InlineData(
        "1 press look-gold",
        "input script, entry 1 (\"1 press look-gold\"): unknown button 'look-gold' (known: start, continue, restart, settings, sound, vibration, resume, retry, quit, shop, shop-back, "
        + "look-classic, look-ocean, look-lime, look-cap, look-party, look-ruby, look-gent, look-royal, look-angel)")]
    public void AnUnknownNameListsEveryNameTheScriptMayUse(string text, string message)
    {
        // The whole message is compared, with the bad name in the case it was typed. A key,
        // direction or button added to the known names has to be added to the expected text too.
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(text));

        Assert.Equal(message, e.Message);
    }

    [Theory]
    [InlineData("1 key Escape; 2 key F12; 3 swipe UP; 4 press Look-Ocean", "escape f12 up look-ocean")]
    [InlineData("1 key a; 2 key space; 3 swipe down; 4 press shop-back", "a space down shop-back")]
    public void NamesAreReadInAnyCaseAndWrittenInLowerCase(string text, string written)
    {
        // Each text must hold two keys, a swipe and a press in that order, as the actions are read
        // by position below.
        var actions = InputScript.Parse(text).Actions;

        Assert.Equal(written, string.Join(' ', actions[0].Key.Name(), actions[1].Key.Name(), actions[2].Direction.Name(), actions[3].Button.Name));
    }

    [Fact]
    public void EntriesWithoutATimeNameWhereTheRunStartsAndAStopWhereItEnds()
    {
        // The level, platform, seed and stored entries go to Start and the stop goes to StopAt, so
        // only the start entry is left among the actions.
        var script = InputScript.Parse("# a recording\nlevel 4\nplatform Android\nseed -7\nstored money 60; stored tutorial-sample 0\n0.5 start\n12.25 stop\n");

        Assert.Equal(4, script.Start.Level);
        Assert.Equal(RuntimePlatform.Android, script.Start.Platform);
        Assert.Equal(-7, script.Start.Seed);
        Assert.Equal(new Dictionary<string, int> { ["money"] = 60, ["tutorial-sample"] = 0 }, script.Start.Stored);
        Assert.Equal(12.25, script.StopAt);
        Assert.Equal(["0.5 start"], script.Actions.Select(a => a.Text));
        // What a recording writes reads back as the same start.
        Assert.Equal(["level 4", "platform android", "seed -7", "stored money 60", "stored tutorial-sample 0"], script.Start.Entries());
    }

    [Fact]
    public void AnArgumentThatNamesAFileIsReadFromIt()
    {
        // GetTempFileName creates the file, so the path exists when FromArgument looks at it; the
        // finally block deletes it even when an assert fails.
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
    public void ASwipeIsAPressAtTheMiddleAndOneLongDragAndTheNextActionWaitsForItsRelease()
    {
        using var game = Scenario.Unbooted();
        var hands = AddHands(game.World);
        var keys = new List<string>();
        // The frame count is kept with the key so that it can be set against the frames in the
        // hands' log.
        game.World.UiEvents.KeyPressed.AddListener(k => keys.Add($"{game.World.FrameCount} {k.Name()}"));
        // At 0.05 s a frame, both entries fall due on frame 2. The finger goes down then, moves on
        // frame 3 and comes up on frame 4, and only then does the key go out, on frame 4 as well.
        var runner = new FrameRunner(game.World, new SimOptions { Script = InputScript.Parse("0.1 swipe left; 0.1 key f12"), Dt = 0.05f });
        game.Boot();

        for (int i = 0; i < 30; i++) runner.Frame();

        Assert.True(runner.Input.IsIdle);
        int p = InputPath.SwipePointer;
        // The press is at half of CanvasSize, (540, 960), and the whole drag is a single move.
        Assert.Equal([$"2 down{p} 540 960", $"3 move{p} {540 - InputPath.SwipeLength} 960", $"4 up{p}"], hands.Log);
        // The key waits for the finger to come up.
        Assert.Equal(["4 f12"], keys);
    }

    [Fact]
    public void APressOfAButtonTheSceneLacksIsAnError()
    {
        using var game = Scenario.Unbooted();
        AddHands(game.World);
        // The parser knows the name settings, so parsing succeeds and the error comes only when
        // the action is due. The second argument is the name the message gives the script.
        var input = new ScriptedInput(InputScript.Parse("0 press settings", "input script runs/late.txt"));
        game.Start();

        var e = Assert.Throws<InputScriptException>(() => input.Update(game.Time, new InputPath(game.World)));
        Assert.StartsWith("input script runs/late.txt: action \"0 press settings\"", e.Message);
        Assert.Contains("the scene has no button 'settings'", e.Message);
    }

    [Fact]
    public void TheSimStopsTwoSecondsAfterTheEndOnceTheScriptIsDone()
    {
        var recorder = new PlayRecorder();
        var session = new GameSession(new GameOptions { Recorder = recorder });
        var hands = AddHands(session.World);
        // The managers are looked up at each press, not held, so a press after a reload reaches
        // the current instance.
        hands.OnPress = name =>
        {
            if (name == "start") LevelManager.instance!.StartGame();
            else GameManager.instance!.RestartScene();
        };
        // Delayed calls stand in for the crowd's end of the level: fail at 2 s, win after the restart.
        session.World.CreateObject("ender").AddComponent<Ender>().KeepAcrossLoads();

        var summary = FrameRunner.Run(session, new SimOptions { Script = InputScript.Parse("0.5 start; 4 press restart"), Dt = 0.1f });

        Assert.Equal(new[] { (2.0, false), (5.0, true) }, summary.Outcomes.Select(o => (Math.Round(o.T, 3), o.Success)));
        Assert.Equal("success", summary.Outcome);
        // Two seconds after the fail is 4 s, but the restart is still to be played then, so the
        // run goes on. After the win at 5 s the script has nothing left, and the run ends at 7 s,
        // which is 70 frames of 0.1 s.
        Assert.Equal(7.0, summary.Time, 3);
        Assert.Equal(70, summary.Frames);
        Assert.Equal(1, summary.Level);
        // The win moves the stored level on to 2, while the summary's Level stays the one that was
        // played.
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
            // Without this the reload at 4 s would take the object with it, and the win at 5 s
            // would not come.
            SceneObject.KeepAcrossLoads();
            return this;
        }

        protected override void OnFrame()
        {
            // World time adds up steps of 0.1 and can miss a whole number by a hair, hence the
            // margin. A frame must still land on 2 and on 5: steps of 0.3 would go from 1.8 to 2.1
            // and skip the fail. The clock also has to run on through the restart for the 5 to
            // mean a second later.
            if (Math.Abs(World.Time - 2) < 1e-3) LevelManager.instance!.Fail();
            if (Math.Abs(World.Time - 5) < 1e-3) LevelManager.instance!.Success();
        }
    }
}
