using BraskTemplate;
using Splitrun.Engine.Scene;
using Splitrun.Game.Scene;

namespace Splitrun.Game.Sim;

/// <summary>One run of the game, as <see cref="SessionBuilder"/> makes it: the session, its frame runner, and what it started from.</summary>
public sealed class GameRun
{
    internal GameRun(GameSession session, SimOptions options, InputRecording? recording)
    {
        Session = session;
        Options = options;
        Recording = recording;
        Runner = new FrameRunner(session.World, options);
    }

    public GameSession Session { get; }
    public SimOptions Options { get; }
    public FrameRunner Runner { get; }
    public World World => Session.World;

    /// <summary>What the player did, when the host asked for it to be written down.</summary>
    public InputRecording? Recording { get; }

    /// <summary>What the run started from, once booted: the level played first, the platform, the seed and the store's values.</summary>
    public RunStart? Start { get; private set; }

    /// <summary>Loads the main scene and notes what the run starts from.</summary>
    public void Boot()
    {
        var stored = new Dictionary<string, int>(World.Services.Settings.Values, StringComparer.Ordinal);
        Session.Boot();
        var game = GameManager.instance is { IsLive: true } g && g.World == World ? g : null;
        Start = new RunStart
        {
            Level = game?.level ?? Options.StartLevel,
            Platform = Options.StartPlatform,
            Seed = Options.StartSeed,
            Stored = stored,
        };
    }

    /// <summary>Boots the run and plays it to its end, as the sim does.</summary>
    public SimSummary Play()
    {
        Boot();
        while (!Runner.IsOver) Runner.Frame();
        return Runner.Summary();
    }

    /// <summary>
    /// What the player did, as a script that starts where this run did and stops where it stands now, with the
    /// actions of the script that played along.
    /// </summary>
    public string RecordedScript(string heading)
    {
        if (Recording is null) throw new InvalidOperationException("the run was not recorded");
        return Recording.Script(Options.Script, heading, Start, Runner.Time);
    }
}
