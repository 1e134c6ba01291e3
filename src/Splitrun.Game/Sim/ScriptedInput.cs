using System.Globalization;
using System.Numerics;
using BraskTemplate;
using Splitrun.Engine.Scene;
using Splitrun.Game.Input;

namespace Splitrun.Game.Sim;

/// <summary>
/// Plays an input script into the scene's <see cref="IPlayerInput"/> between frames: presses are a pointer
/// down and up on the button, a swipe is a drag from the middle of the play area a few units a frame.
/// </summary>
public sealed class ScriptedInput(InputScript script)
{
    /// <summary>Canvas units a swipe moves per frame, and for how many frames: 192 units in all.</summary>
    public const float SwipeStep = 12f;
    public const int SwipeFrames = 16;

    private const double Epsilon = 1e-9;
    private int next;
    private Vector2 swipeAt;
    private Vector2 swipeStep;
    private int swipeFramesLeft = -1;

    /// <summary>No action is waiting and no drag is under way.</summary>
    public bool IsDone => next >= script.Actions.Count && swipeFramesLeft < 0;

    /// <summary>Game time of the last scripted action, or 0 for an empty script.</summary>
    public double LastActionTime => script.Actions.Count == 0 ? 0 : script.Actions[^1].Time;

    /// <summary>Runs between frames: goes on with a drag, then every action due by the world's time.</summary>
    public void Update(World world)
    {
        if (swipeFramesLeft >= 0)
        {
            var input = RequireInput(world, "swipe");
            if (swipeFramesLeft > 0)
            {
                swipeAt += swipeStep;
                input.PointerMove(swipeAt);
                swipeFramesLeft--;
                return;
            }

            input.PointerUp();
            swipeFramesLeft = -1;
        }

        // A finger does one thing at a time: actions due during a drag wait for its end.
        while (next < script.Actions.Count && swipeFramesLeft < 0 && script.Actions[next].Time <= world.Time + Epsilon)
        {
            Dispatch(world, script.Actions[next++]);
        }
    }

    private void Dispatch(World world, ScriptAction action)
    {
        var input = RequireInput(world, action.Text);
        switch (action.Kind)
        {
            case ScriptActionKind.Press:
                if (!input.TryGetButtonCentre(action.Name, out var centre))
                {
                    // A scene without any start button still starts its level the way that button would.
                    if (action.Name == "start" && !input.HasButton("start") && LevelManager.instance is { IsLive: true } level && level.World == world)
                    {
                        level.StartGame();
                        break;
                    }

                    throw new InputScriptException($"action \"{action.Text}\" at {Seconds(world.Time)} s: the scene has no button '{action.Name}'");
                }

                input.PointerDown(centre);
                input.PointerUp();
                break;
            case ScriptActionKind.Swipe:
                swipeAt = input.CanvasSize / 2;
                swipeStep = SwipeStep * action.Name switch
                {
                    "left" => -Vector2.UnitX,
                    "right" => Vector2.UnitX,
                    "up" => Vector2.UnitY,
                    _ => -Vector2.UnitY,
                };
                input.PointerDown(swipeAt);
                swipeFramesLeft = SwipeFrames;
                break;
            case ScriptActionKind.Down:
                input.PointerDown(action.Point);
                break;
            case ScriptActionKind.Move:
                input.PointerMove(action.Point);
                break;
            case ScriptActionKind.Up:
                input.PointerUp();
                break;
            case ScriptActionKind.Key:
                input.Key(action.Name);
                break;
        }
    }

    private static IPlayerInput RequireInput(World world, string action) =>
        world.FindComponent<IPlayerInput>()
        ?? throw new InputScriptException($"action \"{action}\" is not available yet: the scene has no UI event system to take the player's input");

    private static string Seconds(double t) => t.ToString("0.###", CultureInfo.InvariantCulture);
}
