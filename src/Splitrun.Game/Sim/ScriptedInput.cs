using System.Globalization;
using Splitrun.Game.Input;

namespace Splitrun.Game.Sim;

/// <summary>
/// Plays an input script into the <see cref="InputPath"/> between frames: presses are a click on the named
/// button, swipes and keys are what the keyboard's would be, <c>down</c>/<c>move</c>/<c>up</c> a finger.
/// </summary>
/// <param name="script">The script.</param>
/// <param name="from">The first action to play: a run restored from a snapshot has played those before it.</param>
/// <param name="startsAt">When the script's time 0 is on the runner's clock: 0, or the moment it was started again.</param>
public sealed class ScriptedInput(InputScript script, int from = 0, double startsAt = 0)
{
    /// <summary>An action is due once the clock is this close to its time.</summary>
    public const double Epsilon = 1e-9;
    private int next = from;

    /// <summary>Every action has been played.</summary>
    public bool IsDone => next >= script.Actions.Count;

    /// <summary>How many of the script's actions have been played.</summary>
    public int Played => next;

    /// <summary>Plays every action due by <paramref name="time"/>; a finger does one thing at a time, so actions wait for a running swipe.</summary>
    public void Update(double time, InputPath input)
    {
        while (next < script.Actions.Count && input.IsIdle && startsAt + script.Actions[next].Time <= time + Epsilon)
        {
            Dispatch(time, input, script.Actions[next++], script.Source);
        }
    }

    // An action the scene cannot take is the script's fault: the message names the script, as a parse error does.
    private static void Dispatch(double time, InputPath path, ScriptAction action, string source)
    {
        // Keys need no canvas: the UI event system hands them on, and a scene without one may still act on them.
        if (action.Kind == ScriptActionKind.Key)
        {
            path.Key(action.Key);
            return;
        }

        var input = path.Target
            ?? throw new InputScriptException($"{source}: action \"{action.Text}\" is not available yet: the scene has no UI event system to take the player's input");
        switch (action.Kind)
        {
            case ScriptActionKind.Press:
                if (path.Press(action.Button)) break;
                throw new InputScriptException($"{source}: action \"{action.Text}\" at {Seconds(time)} s: the scene has no button '{action.Button.Name}'");
            case ScriptActionKind.Swipe:
                path.Swipe(action.Direction);
                break;
            case ScriptActionKind.Down:
                input.PointerDown(InputPath.FingerPointer, action.Point);
                break;
            case ScriptActionKind.Move:
                input.PointerMove(InputPath.FingerPointer, action.Point);
                break;
            case ScriptActionKind.Up:
                input.PointerUp(InputPath.FingerPointer);
                break;
        }
    }

    private static string Seconds(double t) => t.ToString("0.###", CultureInfo.InvariantCulture);
}
