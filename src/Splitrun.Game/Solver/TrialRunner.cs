using BraskTemplate;
using Splitrun.Engine.Services;
using Splitrun.Game.Levels;
using Splitrun.Game.Scene;
using Splitrun.Game.Sim;

namespace Splitrun.Game.Solver;

/// <summary>
/// Plays one level again and again, each try a fresh session from the start with its own script, stepped
/// as the sim steps it. A try ends as soon as its outcome is known: the level decided (won or lost), or a
/// check failed.
/// </summary>
public sealed class TrialRunner(LevelDefinition level)
{
    public const float Dt = SimOptions.FrameTime;

    // Synthesised once: a try is silent, and the synthesis would cost as much as a short level's frames.
    private static readonly Lazy<Sound[]> Table = new(SoundTable.Build);

    public LevelDefinition Level { get; } = level;

    /// <summary>Frames stepped over every try so far.</summary>
    public long Frames { get; private set; }

    private static Sound[] Sounds() => Table.Value.Select(s => new Sound
    {
        name = s.name,
        clip = s.clip,
        volume = s.volume,
        pitch = s.pitch,
        loop = s.loop,
        playOnAwake = s.playOnAwake,
    }).ToArray();

    public TrialResult Run(TrialRequest request)
    {
        var session = new GameSession(new GameOptions
        {
            Level = Level,
            Scene = new MainSceneValues { Level = 1, Sounds = Sounds },
            Recorder = new PlayRecorder(),
        });
        var world = session.World;
        // The sim's own frame loop: the same steps, the same input path, the script played the same way.
        var frames = new FrameRunner(world, new SimOptions { Script = InputScript.Parse(request.Script, "solver script"), Dt = Dt, MaxTime = request.MaxTime });
        var checks = request.Checks;
        var reached = new List<TrialState>();
        var samples = new List<(float, int)>();
        int next = 0, sizeBefore = -1, lastFormation = -1;
        session.Boot();
        PlayerController? crowd = null;
        while (world.Time < request.MaxTime)
        {
            frames.Frame();
            Frames++;
            crowd ??= PlayerController.instance;
            var outcome = WinLoseController.instance?.Outcome;
            if (outcome is not null)
                return new TrialResult { Won = outcome, Time = world.Time, Distance = crowd!.distance, CrowdSize = crowd.CrowdSize, Reached = reached, Samples = samples };

            if (crowd is not null)
            {
                if (request.Sample && crowd.stickmanLevel != lastFormation)
                {
                    lastFormation = crowd.stickmanLevel;
                    samples.Add((crowd.distance, lastFormation));
                }

                if (sizeBefore < 0) sizeBefore = crowd.CrowdSize;
                while (next < checks.Count && crowd.distance >= checks[next].Distance)
                {
                    var check = checks[next];
                    var state = new TrialState(world.Time, crowd.distance, crowd.stickmanLevel, crowd.CrowdSize);
                    reached.Add(state);
                    bool failed = (check.Formation >= 0 && state.Formation != check.Formation) || (check.KeepCrowd && state.CrowdSize < sizeBefore);
                    if (failed)
                        return new TrialResult { Time = world.Time, Distance = crowd.distance, CrowdSize = crowd.CrowdSize, FailedCheck = next, Reached = reached, Samples = samples };
                    sizeBefore = state.CrowdSize;
                    if (next++ == request.StopAfterCheck)
                        return new TrialResult { Time = world.Time, Distance = crowd.distance, CrowdSize = crowd.CrowdSize, Reached = reached, Samples = samples };
                }
            }
        }

        return new TrialResult { Time = world.Time, Distance = crowd?.distance ?? 0, CrowdSize = crowd?.CrowdSize ?? 0, Reached = reached, Samples = samples };
    }
}
