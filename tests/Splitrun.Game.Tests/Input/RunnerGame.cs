using Splitrun.Engine.Services;
using Splitrun.Engine.UI;
using Splitrun.Game.Input;
using Splitrun.Game.Scene;
using Splitrun.Game.Screens;
using Splitrun.Game.Sim;

namespace Splitrun.Game.Tests.Input;

/// <summary>The game's own level 1 run by the frame runner, as the window runs it, with a fake device in the host's place.</summary>
public sealed class RunnerGame
{
    public RunnerGame(string script = "", int level = 1, double maxTime = 120, bool focused = true)
    {
        Device.Focused = focused;
        Session = new GameSession(new GameOptions
        {
            LevelsDirectory = Scenario.GameLevelsDirectory(),
            Scene = new MainSceneValues { Level = level },
            Recorder = Recorder,
            Host = new HostServices { Input = Device },
        });
        Runner = new FrameRunner(Session.World, new SimOptions { Script = InputScript.Parse(script), MaxTime = maxTime });
        Session.Boot();
        Runner.Frame();
    }

    public FakeDevice Device { get; } = new();
    public PlayRecorder Recorder { get; } = new();
    public GameSession Session { get; }
    public FrameRunner Runner { get; }

    public Canvas Canvas => Session.World.FindComponent<Canvas>()!;
    public PlayerController Crowd => PlayerController.instance!;
    public PauseMenu Pause => PauseMenu.Of(Session.World)!;

    /// <summary>The button as a player could press it now.</summary>
    public UiButton? Button(ScreenButton button) => ((PlayerInput)Runner.Input.Target!).Buttons.Pressable(button);

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Runner.Frame();
    }

    /// <summary>
    /// Rounded to whole frames of the runner's own step.
    /// </summary>
    public void Seconds(double seconds) => Frames((int)Math.Round(seconds / Runner.Dt));

    /// <summary>
    /// Writes each swipe as direction and levels, so "left 0&gt;1" is a left swipe that took the
    /// crowd from level 0 to 1.
    /// </summary>
    public List<string> Swipes() => Recorder.Events.Where(e => e.Type == PlayEvent.SwipeType).Select(e => $"{e.Direction} {e.Before}>{e.After}").ToList();

    /// <summary>The middle of a shown button, in canvas units: where a host's device reports a click on it.</summary>
    public System.Numerics.Vector2 Centre(ScreenButton button)
    {
        Assert.True(Runner.Input.Target!.TryGetButtonCentre(button, out var c), $"no {button} button shown");
        return c;
    }
}
