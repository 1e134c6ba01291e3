using System.Globalization;
using System.Numerics;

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
    /// <summary>Press: the button; Swipe: left, right, up or down; Key: the key.</summary>
    public string Name { get; init; } = "";

    /// <summary>Down and Move: the pointer position in canvas units.</summary>
    public Vector2 Point { get; init; }
}

/// <summary>A bad input script: the message names the entry and what is wrong with it.</summary>
public sealed class InputScriptException(string message) : Exception(message);

/// <summary>
/// The sim's input: <c>TIME ACTION</c> entries separated by ';' or new lines, TIME in game seconds; a '#'
/// comment runs to the end of its line. Actions: start, press NAME, swipe left|right|up|down, down X Y, move X Y, up, key NAME.
/// </summary>
public sealed class InputScript
{
    public static readonly string[] ButtonNames = { "start", "continue", "restart", "settings", "sound", "vibration", "resume", "retry", "quit" };
    public static readonly string[] SwipeDirections = { "left", "right", "up", "down" };
    public static readonly string[] KeyNames = { "left", "right", "up", "down", "a", "d", "enter", "space", "escape", "r", "q", "f11", "f12" };

    private InputScript(List<ScriptAction> actions) => Actions = actions;

    /// <summary>The actions in time order (entries of the same time keep their script order).</summary>
    public IReadOnlyList<ScriptAction> Actions { get; }

    public static InputScript Empty { get; } = new(new List<ScriptAction>());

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
                actions.Add(ParseEntry(entryText, $"{source}, entry {entry} (\"{entryText}\")"));
            }
        }

        // Stable: entries of one time keep the order the script gives them.
        var ordered = actions.Select((a, i) => (a, i)).OrderBy(p => p.a.Time).ThenBy(p => p.i).Select(p => p.a).ToList();
        return new InputScript(ordered);
    }

    private static ScriptAction ParseEntry(string line, string where)
    {
        var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (words.Length < 2) throw new InputScriptException($"{where}: expected TIME ACTION");
        if (!double.TryParse(words[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var time) || !double.IsFinite(time) || time < 0)
            throw new InputScriptException($"{where}: '{words[0]}' is not a time in seconds (0 or more)");

        var action = words[1].ToLowerInvariant();
        var args = words.AsSpan(2);
        switch (action)
        {
            case "start":
                Expect(args.Length, 0, where, "start takes nothing more");
                return new ScriptAction(time, ScriptActionKind.Press, line) { Name = "start" };
            case "press":
                Expect(args.Length, 1, where, "press takes one button name");
                return new ScriptAction(time, ScriptActionKind.Press, line) { Name = OneOf(args[0], ButtonNames, where, "button") };
            case "swipe":
                Expect(args.Length, 1, where, "swipe takes a direction");
                return new ScriptAction(time, ScriptActionKind.Swipe, line) { Name = OneOf(args[0], SwipeDirections, where, "swipe direction") };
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
                return new ScriptAction(time, ScriptActionKind.Key, line) { Name = OneOf(args[0], KeyNames, where, "key") };
            default:
                throw new InputScriptException($"{where}: unknown action '{words[1]}' (known: start, press, swipe, down, move, up, key)");
        }
    }

    private static void Expect(int count, int wanted, string where, string rule)
    {
        if (count != wanted) throw new InputScriptException($"{where}: {rule}");
    }

    private static string OneOf(string word, string[] known, string where, string what)
    {
        var w = word.ToLowerInvariant();
        if (Array.IndexOf(known, w) < 0) throw new InputScriptException($"{where}: unknown {what} '{word}' (known: {string.Join(", ", known)})");
        return w;
    }

    private static float Coordinate(string word, string where)
    {
        if (!float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
            throw new InputScriptException($"{where}: '{word}' is not a coordinate");
        return v;
    }
}
