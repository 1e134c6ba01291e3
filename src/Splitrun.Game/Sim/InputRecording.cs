using System.Globalization;
using System.Numerics;
using System.Text;
using Splitrun.Engine.Input;
using Splitrun.Engine.Services;
using Splitrun.Game.Input;

namespace Splitrun.Game.Sim;

/// <summary>
/// Stands between the host's devices and the input path and writes down what the player did, as a script
/// the sim plays back to the same run: clicks as <c>down X Y</c> and <c>up</c> in canvas units, keys as
/// <c>key NAME</c>, and a finger's drag as its press, the one move that made it a swipe and its release.
/// A drag is kept as the move the game recognised, not as every pixel of it: the swipe distance is in screen
/// pixels, so the pixels of a window of one size would make a swipe a frame sooner or later in another.
/// Each action is stamped with the frame it came in, so the sim delivers it at the same point of the same frame.
/// </summary>
public sealed class InputRecording(IInputDevice devices) : IInputDevice
{
    private readonly List<(double T, string Action)> actions = new();
    private FrameRunner? runner;
    private PlayRecorder? recorder;
    private int seenEvents;
    private double lastRead;
    private bool fingerDown;
    private Vector2 fingerAt;
    private GamepadState lastPad;
    private bool armedLeft = true;
    private bool armedRight = true;
    // As the input path: a window opened behind another has not lost the focus it never had.
    private bool focused;

    /// <summary>The run whose frames stamp the actions, and the recorder whose swipes tell a drag from a click.</summary>
    public void Attach(FrameRunner frames, PlayRecorder play)
    {
        runner = frames;
        recorder = play;
        seenEvents = play.Events.Count;
    }

    public IReadOnlyList<(double T, string Action)> Actions => actions;

    public void Read(DeviceFrame frame)
    {
        devices.Read(frame);
        if (runner is null) return;
        double now = runner.Time;
        NoteSwipes();
        var at = frame.PointerPosition;

        // The same order as the input path takes them: a release, then a press.
        if (frame.PointerReleased && fingerDown)
        {
            Add(now, "up");
            fingerDown = false;
        }

        if (frame.PointerPressed)
        {
            Add(now, Point("down", at));
            fingerDown = true;
            fingerAt = at;
            if (frame.PointerReleased && !frame.PointerHeld)
            {
                Add(now, "up");
                fingerDown = false;
            }
        }

        foreach (var key in frame.Keys)
        {
            Add(now, "key " + key.Name());
        }

        Pad(now, frame.Pad);
        // Leaving the window pauses the game; a paused game stays paused.
        if (focused && !frame.Focused && !runner.Paused) Add(now, "key escape");
        focused = frame.Focused;
        lastRead = now;
    }

    /// <summary>Swipes the game saw in the step just taken: a finger's came from the move delivered in the read before.</summary>
    private void NoteSwipes()
    {
        if (recorder is null) return;
        var events = recorder.Events;
        for (; seenEvents < events.Count; seenEvents++)
        {
            if (events[seenEvents] is not SwipeEvent swipe) continue;
            // Keys, the pad and the script drag with a pointer of their own, and over the shop they swipe nothing.
            if (swipe.Pointer != InputPath.FingerPointer || !fingerDown) continue;

            Add(lastRead, Point("move", fingerAt + swipe.Direction.Drag() * InputPath.SwipeLength));
        }
    }

    // A flick as the input path reads it, written as the key that does the same.
    private void Pad(double now, GamepadState pad)
    {
        if (!pad.Connected) pad = default;
        bool left = pad.DpadLeft || pad.StickX <= -InputPath.StickPush;
        bool right = pad.DpadRight || pad.StickX >= InputPath.StickPush;
        if (left && armedLeft) Add(now, "key left");
        if (right && armedRight) Add(now, "key right");

        armedLeft = !pad.DpadLeft && pad.StickX > -InputPath.StickRest;
        armedRight = !pad.DpadRight && pad.StickX < InputPath.StickRest;
        if (pad.DpadUp && !lastPad.DpadUp) Add(now, "key up");
        if (pad.DpadDown && !lastPad.DpadDown) Add(now, "key down");

        if (pad.South && !lastPad.South) Add(now, "key enter");
        if (pad.North && !lastPad.North) Add(now, "key s");
        if (pad.Start && !lastPad.Start) Add(now, "key escape");
        lastPad = pad;
    }

    private static double Cut(double t) => Math.Floor(t * 10000) / 10000;

    private void Add(double t, string action) => actions.Add((t, action));

    private static string Point(string action, Vector2 p) =>
        string.Create(CultureInfo.InvariantCulture, $"{action} {p.X:0.###} {p.Y:0.###}");

    /// <summary>
    /// The script: what the run started from, what the player did and the actions of the script that played
    /// along, in time order, and where it stopped. Times are cut (not rounded) to 4 decimals, so each action
    /// falls due in the frame it came in, and the stop in the frame the run stopped after.
    /// </summary>
    public string Script(InputScript? played = null, string? heading = null, RunStart? start = null, double? stopAt = null)
    {
        var all = actions.Select(a => (a.T, a.Action)).ToList();
        if (played is not null)
        {
            foreach (var a in played.Actions)
            {
                int space = a.Text.IndexOf(' ');
                all.Add((a.Time, space < 0 ? a.Text : a.Text[(space + 1)..].Trim()));
            }
        }

        var b = new StringBuilder();
        if (heading is not null) b.Append("# ").Append(heading).Append('\n');
        foreach (var entry in start?.Entries() ?? []) b.Append(entry).Append('\n');
        foreach (var (t, action) in all.Select((a, i) => (a, i)).OrderBy(p => p.a.Item1).ThenBy(p => p.i).Select(p => p.a))
            b.Append(CultureInfo.InvariantCulture, $"{Cut(t):0.0000} {action}\n");
        if (stopAt is double stop) b.Append(CultureInfo.InvariantCulture, $"{Cut(stop):0.0000} stop\n");
        return b.ToString();
    }
}
