/*
 * Plays level 1 from a planned device wrapped in an InputRecording, turns the recording into
 * script text, and checks the text or its replay by FrameRunner.Run against the first run. The
 * setup has an order: the recording wraps the device, LevelOne builds a session on it, the runner
 * is made, Attach joins the recording to the runner and the recorder, and then Boot runs. The
 * mouse tests give Mouse its canvas after Boot, when they look it up in the world. The session and
 * the recording share one recorder.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Splitrun.Engine.Input;
using Splitrun.Engine.Services;
using Splitrun.Engine.UI;
using Splitrun.Game.Scene;
using Splitrun.Game.Sim;

namespace Splitrun.Game.Tests.Sim;

/// <summary>A run played with a mouse, recorded, and replayed by the sim to the same report.</summary>
public class InputRecordingTests
{
    /// <summary>
    /// A mouse as raylib reports it: a position in window pixels, held or not, with the edges since the last read;
    /// handed on in the canvas's units, as the host converts it.
    /// </summary>
    private sealed class Mouse : IInputDevice
    {
        public Canvas? Canvas { get; set; }

        /// <summary>
        /// Keyed by the number of the read, counted from 0, not by time: the plan moves on only as
        /// the device is read.
        /// </summary>
        private readonly Dictionary<int, List<Action<DeviceFrame>>> plan = new();
        private int read;
        private Vector2 at;
        private bool held;

        public int Reads => read;

        private void At(int frame, Action<DeviceFrame> what)
        {
            if (!plan.TryGetValue(frame, out var list)) plan[frame] = list = new();
            list.Add(what);
        }

        /// <summary>A drag from <paramref name="from"/>, <paramref name="steps"/> moves of <paramref name="step"/> pixels a read, then the release.</summary>
        public Mouse Drag(int frame, Vector2 from, Vector2 step, int steps)
        {
            // Drag(140, from, step, 10) presses on read 140, moves on reads 141 to 150 and
            // releases on read 151. Drags must not overlap, as they share one position and one
            // held flag; the tests start them 20 reads apart.
            At(frame, f =>
            {
                at = from;
                held = true;
                f.PointerPressed = true;
            });
            for (int i = 1; i <= steps; i++) At(frame + i, _ => at += step);
            At(frame + steps + 1, f =>
            {
                held = false;
                f.PointerReleased = true;
            });
            return this;
        }

        /// <summary>
        /// A drag that goes nowhere: press, two reads in place, release on the third read after the
        /// press.
        /// </summary>
        public Mouse Click(int frame, Vector2 where) => Drag(frame, where, Vector2.Zero, 2);

        public Mouse Key(int frame, Key key)
        {
            At(frame, f => f.Keys.Add(key));
            return this;
        }

        public void Read(DeviceFrame frame)
        {
            // Edges and keys hold for one read only, so they are cleared first; position and held
            // live in this class and are written again on each read.
            frame.Clear();
            if (plan.TryGetValue(read++, out var list))
            {
                foreach (var a in list) a(frame);
            }

            // Taken after the plan's actions, so a press is reported at its own start point. Until
            // a test sets Canvas, the raw window pixels go out unchanged.
            frame.PointerPosition = Canvas?.ScreenToCanvas(at) ?? at;
            frame.PointerHeld = held;
        }
    }

    private static string Json(SimSummary s) => s.ToJson().ToJsonString();

    [Theory]
    // A window twice the sim's size, and the sim's own: the drags are in pixels of the window.
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    [InlineData(300, 700)]
    public void AMouseRunIsReplayedByTheSimToTheSameReport(int width, int height)
    {
        var middle = new Vector2(width / 2f, height / 2f);
        // Scales the drags so that they cover the same share of the width in each case: ten steps
        // of -9 make -90 pixels at 540, -180 at 1080 and -50 at 300.
        float px = width / 540f;
        var mouse = new Mouse();
        // Four drags to the left before the spikes, a click on the road, four to the right before the roller.
        for (int k = 0; k < 4; k++) mouse.Drag(140 + 20 * k, middle, new Vector2(-9 * px, 1), 10);
        mouse.Click(300, middle + new Vector2(40 * px, 80 * px));
        for (int k = 0; k < 4; k++) mouse.Drag(470 + 20 * k, middle + new Vector2(0, -30 * px), new Vector2(8 * px, -2), 12);
        var recording = new InputRecording(mouse);
        var recorder = new PlayRecorder();
        var session = LevelOne(recording, recorder);
        var played = InputScript.Parse("0.5 start");
        var runner = new FrameRunner(session.World, new SimOptions { Script = played });
        recording.Attach(runner, recorder);
        session.Boot();
        mouse.Canvas = session.World.FindComponent<Canvas>()!;
        // The 300 by 700 case is narrower in shape than 540 by 960, so the conversion is tried on
        // another aspect ratio too.
        mouse.Canvas.ScreenSize = new Vector2(width, height);
        while (!runner.IsOver) runner.Frame();
        var window = runner.Summary();

        // The played script goes in as well, since its start came from the runner and not from the
        // mouse; the replay needs that entry to begin the level.
        var script = recording.Script(played, "a recorded run");
        var replay = FrameRunner.Run(new SimOptions { Level = 1, Script = InputScript.Parse(script) }, new MemoryLog());

        Assert.Equal("success", window.Outcome);
        Assert.Equal(8, window.Events.Count(e => e.Type == PlayEvent.SwipeType));
        Assert.Equal(Json(window), Json(replay));
        // Every drag is its press, the move the game took for a swipe and its release; the click is a press and a release.
        var lines = script.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("# a recorded run", lines[0]);
        Assert.Equal(9, lines.Count(l => l.Contains(" down ")));
        Assert.Equal(8, lines.Count(l => l.Contains(" move ")));
        Assert.Equal(9, lines.Count(l => l.EndsWith(" up")));
        Assert.Contains("0.5000 start", lines);
    }

    [Fact]
    public void ArrowsThatWalkTheShopLeaveTheLaterDragsInTheRecording()
    {
        var middle = new Vector2(270, 480);
        // S opens the shop on read 5, six walking keys follow on reads 8 to 18, and Escape leaves
        // on read 22. At 60 reads a second that is over well before the start at 0.8 s, about read
        // 48.
        var mouse = new Mouse().Key(5, Key.S);
        Key[] walk = [Key.Right, Key.Down, Key.Left, Key.D, Key.Up, Key.A];
        for (int k = 0; k < walk.Length; k++) mouse.Key(8 + 2 * k, walk[k]);
        mouse.Key(22, Key.Escape);
        for (int k = 0; k < 4; k++) mouse.Drag(140 + 20 * k, middle, new Vector2(-9, 1), 10);
        for (int k = 0; k < 4; k++) mouse.Drag(470 + 20 * k, middle, new Vector2(8, -2), 12);
        var recording = new InputRecording(mouse);
        var recorder = new PlayRecorder();
        var session = LevelOne(recording, recorder);
        var played = InputScript.Parse("0.8 start");
        var runner = new FrameRunner(session.World, new SimOptions { Script = played });
        recording.Attach(runner, recorder);
        session.Boot();
        mouse.Canvas = session.World.FindComponent<Canvas>()!;
        while (!runner.IsOver) runner.Frame();
        var window = runner.Summary();

        var script = recording.Script(played);
        var replay = FrameRunner.Run(new SimOptions { Level = 1, Script = InputScript.Parse(script) }, new MemoryLog());

        // The arrows walked the cards: only the eight drags swiped.
        Assert.Contains(script.Split('\n'), l => l.EndsWith(" key s"));
        Assert.Equal(8, window.Events.Count(e => e.Type == PlayEvent.SwipeType));
        Assert.Equal("success", window.Outcome);
        Assert.Equal(Json(window), Json(replay));
    }

    [Fact]
    public void KeysAndTheGamepadAreRecordedAsTheKeysThatDoTheSame()
    {
        var device = new Input.FakeDevice();
        var recording = new InputRecording(device);
        var recorder = new PlayRecorder();
        var session = LevelOne(recording, recorder);
        // The time limit is given here and again to the replay: both runs must end on the same
        // terms for the reports to match.
        var runner = new FrameRunner(session.World, new SimOptions { Script = InputScript.Parse("0.5 start"), MaxTime = 12 });
        recording.Attach(runner, recorder);
        session.Boot();
        for (int i = 0; i < 140; i++) runner.Frame();
        // F12 goes down together with Left and must come out as a line of its own, without
        // counting as a swipe.
        device.Keys(Key.Left, Key.F12).Next(_ => { }).Next(_ => device.Pad = new GamepadState(true, -0.9f, false, false, false, false));
        for (int i = 0; i < 20; i++) runner.Frame();
        device.Pad = default;
        device.Keys(Key.A);
        while (!runner.IsOver) runner.Frame();
        var window = runner.Summary();

        var script = recording.Script(InputScript.Parse("0.5 start"));
        var replay = FrameRunner.Run(new SimOptions { Level = 1, Script = InputScript.Parse(script), MaxTime = 12 }, new MemoryLog());

        // One swipe each from Left, the stick pushed to -0.9, and A.
        Assert.Equal(3, window.Events.Count(e => e.Type == PlayEvent.SwipeType));
        Assert.Equal(Json(window), Json(replay));
        Assert.Contains(script.Split('\n'), l => l.EndsWith(" key left"));
        Assert.Contains(script.Split('\n'), l => l.EndsWith(" key f12"));
        Assert.Contains(script.Split('\n'), l => l.EndsWith(" key a"));
    }

    [Fact]
    public void SwipesAreWrittenToTheRecordingAndTheReportAsTheyAlwaysWere()
    {
        // A drag each way, then keys: the recording's lines and the report's swipe events, byte for byte.
        var middle = new Vector2(270, 480);
        // Window y grows downwards and canvas y upwards, so the drag with step (1, -9) is a swipe
        // up.
        var mouse = new Mouse();
        mouse.Drag(40, middle, new Vector2(-9, 1), 10);
        mouse.Drag(60, middle, new Vector2(9, 1), 10);
        mouse.Drag(80, middle, new Vector2(1, -9), 10);
        mouse.Drag(100, middle, new Vector2(1, 9), 10);
        mouse.Key(120, Key.Left).Key(130, Key.Up);
        var recording = new InputRecording(mouse);
        var recorder = new PlayRecorder();
        var session = LevelOne(recording, recorder);
        var played = InputScript.Parse("0.5 start");
        var runner = new FrameRunner(session.World, new SimOptions { Script = played, MaxTime = 3 });
        recording.Attach(runner, recorder);
        session.Boot();
        mouse.Canvas = session.World.FindComponent<Canvas>()!;
        while (!runner.IsOver) runner.Frame();

        // Read 40 is the 41st, so the first press is stamped 41/60 = 0.6833. The sixth move brings
        // the drag to 108 canvas units, and there the swipe is taken: 47/60 = 0.7833. Its line
        // gives a point 400 units from the press along the swipe's axis (540 to 140), not the
        // pointer's real position. Times are cut to four places, not rounded: 52/60 is written
        // 0.8666.
        Assert.Equal(
            """
            # pinned
            0.5000 start
            0.6833 down 540 960
            0.7833 move 140 960
            0.8666 up
            1.0166 down 540 960
            1.1166 move 940 960
            1.2000 up
            1.3500 down 540 960
            1.4500 move 540 1360
            1.5333 up
            1.6833 down 540 960
            1.7833 move 540 560
            1.8666 up
            2.0166 key left
            2.1833 key up
            """ + "\n",
            recording.Script(played, "pinned"));
        var report = runner.Summary().ToJsonText();
        // A swipe event holds no nested braces, so a pattern that stops at a brace picks out whole
        // events.
        var swipes = Regex.Matches(report, "\\{[^{}]*\"type\": \"swipe\"[^{}]*\\}").Select(m => m.Value);
        // The report rounds its times: 88/60 is 1.4667. A drag's swipe is stamped one frame after
        // its recorded move (47/60, then 48/60), a key's two frames after the key (121/60, then
        // 123/60).
        Assert.Equal(
            """
            {
                  "t": 0.8,
                  "type": "swipe",
                  "direction": "left",
                  "before": 0,
                  "after": 1
                }
            {
                  "t": 1.1333,
                  "type": "swipe",
                  "direction": "right",
                  "before": 1,
                  "after": 0
                }
            {
                  "t": 1.4667,
                  "type": "swipe",
                  "direction": "up",
                  "before": 0,
                  "after": 0
                }
            {
                  "t": 1.8,
                  "type": "swipe",
                  "direction": "down",
                  "before": 0,
                  "after": 0
                }
            {
                  "t": 2.05,
                  "type": "swipe",
                  "direction": "left",
                  "before": 0,
                  "after": 1
                }
            {
                  "t": 2.2167,
                  "type": "swipe",
                  "direction": "up",
                  "before": 1,
                  "after": 1
                }
            """,
            string.Join("\n", swipes));
    }

    // Level 1 played through a recording device, its play noted by the recorder.
    private static GameSession LevelOne(InputRecording recording, PlayRecorder recorder) => new(new GameOptions
    {
        LevelsDirectory = Scenario.GameLevelsDirectory(),
        Scene = new MainSceneValues { Level = 1 },
        Recorder = recorder,
        Host = new HostServices { Input = recording },
    });
}
