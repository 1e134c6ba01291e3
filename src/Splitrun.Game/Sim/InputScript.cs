using System.Globalization;
using System.Numerics;
using Splitrun.Engine.Input;
using Splitrun.Game.Input;
using Splitrun.Game.Scene;

namespace Splitrun.Game.Sim;

public enum ScriptActionKind
{
    Press,
    Swipe,
    Down,
    Move,
    Up,
    Key,
}

/// <summary>One scripted action: at <see cref="Time"/> game seconds from program start.</summary>
public sealed record ScriptAction(double Time, ScriptActionKind Kind, string Text)
{
    /// <summary>Press: the button.</summary>
    public ScreenButton Button { get; init; }

    /// <summary>Swipe: the direction.</summary>
    public SwipeDirection Direction { get; init; }

    /// <summary>Key: the key.</summary>
    public Key Key { get; init; }

    /// <summary>Down and Move: the pointer position in canvas units.</summary>
    public Vector2 Point { get; init; }
}

/// <summary>A bad input script: the message names the entry and what is wrong with it.</summary>
public sealed class InputScriptException(string message) : Exception(message);

/// <summary>
/// The sim's input: <c>TIME ACTION</c> entries separated by ';' or new lines, TIME in game seconds; a '#'
/// comment runs to the end of its line. Actions: start, press NAME, swipe left|right|up|down, down X Y, move X Y, up, key NAME;
/// <c>TIME stop</c> ends the run there. Entries without a time name what the run starts from (<see cref="RunStart"/>).
/// </summary>
public sealed class InputScript
{
    private InputScript(List<ScriptAction> actions, RunStart start, double? stopAt, string source)
    {
        Actions = actions;
        Start = start;
        StopAt = stopAt;
        Source = source;
    }

    /// <summary>The actions in time order (entries of the same time keep their script order).</summary>
    public IReadOnlyList<ScriptAction> Actions { get; }

    /// <summary>What the script says the run starts from; empty where it says nothing.</summary>
    public RunStart Start { get; }

    /// <summary>The game time the script ends the run at (<c>TIME stop</c>), if it does.</summary>
    public double? StopAt { get; }

    /// <summary>Where the script came from, as its messages name it ("input script FILE").</summary>
    public string Source { get; }

    public static InputScript Empty { get; } = new(new List<ScriptAction>(), new RunStart(), null, "input script");

    /// <summary>A script file if <paramref name="fileOrText"/> names one, inline script text otherwise.</summary>
    public static InputScript FromArgument(string fileOrText)
    {
        if (File.Exists(fileOrText))
        {
            string text;
            try
            {
                text = File.ReadAllText(fileOrText);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new InputScriptException($"input script {fileOrText} cannot be read ({e.Message})");
            }

            return Parse(text, $"input script {fileOrText}");
        }

        return Parse(fileOrText, "input script");
    }

    public static InputScript Parse(string text, string source = "input script")
    {
        var actions = new List<ScriptAction>();
        var start = new StartEntries();
        int entry = 0;
        foreach (var raw in text.Split('\n'))
        {
            // A comment runs to the end of its line, so a ';' in it (a level's name, a note) is text.
            int hash = raw.IndexOf('#');
            var line = hash >= 0 ? raw[..hash] : raw;
            foreach (var part in line.Split(';'))
            {
                var entryText = part.Trim();
                if (entryText.Length == 0) continue;
                entry++;
                var where = $"{source}, entry {entry} (\"{entryText}\")";
                if (!start.Take(entryText, where)) actions.Add(ParseEntry(entryText, where));
            }
        }

        // Stable: entries of one time keep the order the script gives them.
        var ordered = actions.Select((a, i) => (a, i)).OrderBy(p => p.a.Time).ThenBy(p => p.i).Select(p => p.a).ToList();
        return new InputScript(ordered, start.Start, start.StopAt, source);
    }

    // The entries that are not actions: what the run starts from, and where it stops. Each may come once.
    private sealed class StartEntries
    {
        private Dictionary<string, int>? stored;

        public RunStart Start { get; private set; } = new();
        public double? StopAt { get; private set; }

        public bool Take(string text, string where)
        {
            var words = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            var first = words[0].ToLowerInvariant();
            if (words.Length == 2 && words[1].Equals("stop", StringComparison.OrdinalIgnoreCase))
            {
                if (StopAt is not null) throw new InputScriptException($"{where}: the script stops twice");
                StopAt = Time(words[0], where);
                return true;
            }

            if (Array.IndexOf(RunStart.Words, first) < 0) return false;
            switch (first)
            {
                case "level":
                    Expect(words.Length, 2, where, "level takes a level number");
                    if (Start.Level is not null) throw new InputScriptException($"{where}: the level is named twice");
                    Start = Start with { Level = Whole(words[1], 1, where, "a level number (1 or more)") };
                    break;
                case "seed":
                    Expect(words.Length, 2, where, "seed takes a whole number");
                    if (Start.Seed is not null) throw new InputScriptException($"{where}: the seed is named twice");
                    Start = Start with { Seed = Whole(words[1], int.MinValue, where, "a whole number") };
                    break;
                case "platform":
                    Expect(words.Length, 2, where, "platform takes desktop, android or ios");
                    if (Start.Platform is not null) throw new InputScriptException($"{where}: the platform is named twice");
                    Start = Start with { Platform = RunStart.ParsePlatform(words[1]) ?? throw new InputScriptException($"{where}: unknown platform '{words[1]}' (known: desktop, android, ios)") };
                    break;
                default:
                    Expect(words.Length, 3, where, "stored takes a key and a whole number");
                    if (!RunStart.IsScriptKey(words[1])) throw new InputScriptException($"{where}: '{words[1]}' is not a stored key");
                    stored ??= new Dictionary<string, int>(StringComparer.Ordinal);
                    if (!stored.TryAdd(words[1], Whole(words[2], int.MinValue, where, "a whole number")))
                        throw new InputScriptException($"{where}: the stored value '{words[1]}' is named twice");
                    Start = Start with { Stored = stored };
                    break;
            }

            return true;
        }

        private static int Whole(string word, int min, string where, string what)
        {
            if (!int.TryParse(word, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) || v < min)
                throw new InputScriptException($"{where}: '{word}' is not {what}");
            return v;
        }
    }

    private static double Time(string word, string where)
    {
        if (!double.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out var time) || !double.IsFinite(time) || time < 0)
            throw new InputScriptException($"{where}: '{word}' is not a time in seconds (0 or more)");
        return time;
    }

    private static ScriptAction ParseEntry(string line, string where)
    {
        var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (words.Length < 2) throw new InputScriptException($"{where}: expected TIME ACTION");
        var time = Time(words[0], where);

        var action = words[1].ToLowerInvariant();
        var args = words.AsSpan(2);
        switch (action)
        {
            case "start":
                Expect(args.Length, 0, where, "start takes nothing more");
                return new ScriptAction(time, ScriptActionKind.Press, line) { Button = ScreenButton.Start };
            case "press":
                Expect(args.Length, 1, where, "press takes one button name");
                return new ScriptAction(time, ScriptActionKind.Press, line)
                {
                    Button = ScreenButton.TryParse(args[0], out var button) ? button : throw Unknown(args[0], ScreenButton.AllNames, where, "button"),
                };
            case "swipe":
                Expect(args.Length, 1, where, "swipe takes a direction");
                return new ScriptAction(time, ScriptActionKind.Swipe, line)
                {
                    Direction = SwipeDirections.TryParse(args[0], out var direction) ? direction : throw Unknown(args[0], SwipeDirections.All, where, "swipe direction"),
                };
            case "down":
            case "move":
                Expect(args.Length, 2, where, $"{action} takes X and Y in canvas units");
                var point = new Vector2(Coordinate(args[0], where), Coordinate(args[1], where));
                return new ScriptAction(time, action == "down" ? ScriptActionKind.Down : ScriptActionKind.Move, line) { Point = point };
            case "up":
                Expect(args.Length, 0, where, "up takes nothing more");
                return new ScriptAction(time, ScriptActionKind.Up, line);
            case "key":
                Expect(args.Length, 1, where, "key takes one key name");
                return new ScriptAction(time, ScriptActionKind.Key, line)
                {
                    Key = KeyNames.TryParse(args[0], out var key) ? key : throw Unknown(args[0], KeyNames.All, where, "key"),
                };
            default:
                throw new InputScriptException($"{where}: unknown action '{words[1]}' (known: start, press, swipe, down, move, up, key, stop)");
        }
    }

    private static void Expect(int count, int wanted, string where, string rule)
    {
        if (count != wanted) throw new InputScriptException($"{where}: {rule}");
    }

    private static InputScriptException Unknown(string word, IReadOnlyList<string> known, string where, string what) =>
        new($"{where}: unknown {what} '{word}' (known: {string.Join(", ", known)})");

    private static float Coordinate(string word, string where)
    {
        if (!float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
            throw new InputScriptException($"{where}: '{word}' is not a coordinate");
        return v;
    }
}
