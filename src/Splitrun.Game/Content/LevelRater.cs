using System.Globalization;
using System.Text;
using Splitrun.Game.Levels;
using Splitrun.Game.Sim;
using Splitrun.Game.Solver;

namespace Splitrun.Game.Content;

/// <summary>How hard a level plays: the share of simulated players of each skill who win it, and the solver's figures.</summary>
public sealed record LevelRating
{
    public required LevelDefinition Level { get; init; }

    /// <summary>The level's number: from its file name (level-N.json), else its place in the list rated.</summary>
    public required int Number { get; init; }

    public required bool Solved { get; init; }

    /// <summary>The share of players who won, 0 to 1, one for each of <see cref="PlayerSkill.All"/>.</summary>
    public required IReadOnlyList<double> Wins { get; init; }

    /// <summary>The share at the default skill.</summary>
    public double Win => Wins[PlayerSkill.All.ToList().IndexOf(PlayerSkill.Regular)];

    public int Swipes { get; init; }

    /// <summary>The window of the tightest swipe, in seconds; the cap of the solver's window when no swipe is needed.</summary>
    public double Slack { get; init; }

    /// <summary>Seconds from the start to the finish in the solver's winning run.</summary>
    public double Length { get; init; }

    /// <summary>For a level the solver does not win: what it searched.</summary>
    public string? Statement { get; init; }

    /// <summary>Players of each skill played: all asked for, or fewer where a band was missed plainly early on (<see cref="LevelRater.Band"/>).</summary>
    public int Players { get; init; }

    /// <summary>Where along the path each default-skill player who lost was stopped, in the players' order.</summary>
    public IReadOnlyList<float> Falls { get; init; } = [];
}

/// <summary>
/// Rates levels by letting simulated players play them in the game. A player knows which formation each
/// obstacle wants (the solver's winning script) but not its window: each swipe aims at the middle of the
/// window the solver measured, can come no sooner than the player's reaction after the obstacle it is for
/// comes into sight (<see cref="Sight"/> ahead of the crowd, as the camera shows the road), strays by the
/// player's timing noise, and follows the swipe before it no sooner than the player's finger allows.
/// Every player is a fresh try of the level, stepped as the sim steps it; the players' noise comes from the
/// seed and the player's number only, so a level rates the same wherever it lies and on any machine.
/// </summary>
public sealed class LevelRater(TrialPool pool, int players = LevelRater.DefaultPlayers, ulong seed = LevelRater.DefaultSeed)
{
    /// <summary>The skills played; a rating holds NaN for the others. All of them unless set.</summary>
    public IReadOnlyList<PlayerSkill> Skills { get; init; } = PlayerSkill.All;

    public const int DefaultPlayers = 200;
    public const ulong DefaultSeed = 1;

    /// <summary>How far ahead of the crowd an obstacle reads on screen (the camera looks along the road from behind the crowd).</summary>
    public const float Sight = 30f;

    public LevelRating Rate(LevelDefinition level, int number) => Rate([(number, level)])[0];

    /// <summary>Rates every level; all players of all levels share the pool's workers.</summary>
    public IReadOnlyList<LevelRating> Rate(IReadOnlyList<(int Number, LevelDefinition Level)> levels) =>
        Rate(levels.Select(l => (l.Number, l.Level, new LevelSolver(l.Level, pool).Solve())).ToList());

    /// <summary>
    /// With a band (shares of default-skill players who win, lowest to highest), players come in rounds of
    /// <see cref="Round"/>, and a level stops being played once the players so far plainly put it outside the
    /// band (<see cref="PlainlyOutside"/>); its rating then holds those players only (<see cref="LevelRating.Players"/>).
    /// A level played to the end rates as it would without a band: player p is the same player either way.
    /// </summary>
    public (double Lowest, double Highest)? Band { get; init; }

    public const int Round = 40;

    /// <summary>Rates levels the solver has already played, with the script it found for each.</summary>
    public IReadOnlyList<LevelRating> Rate(IReadOnlyList<(int Number, LevelDefinition Level, SolveResult Result)> solved)
    {
        var skills = PlayerSkill.All.Where(Skills.Contains).ToList();
        var plays = new Play?[solved.Count];
        for (int i = 0; i < solved.Count; i++)
        {
            var (_, level, result) = solved[i];
            if (!result.Solved) continue;
            var run = pool.Run(new TrialRequest { LevelFile = level.File, Script = result.Script() });
            plays[i] = new Play(level, result, Aims(level, result), run.Time, skills.Select(_ => new List<TrialResult>()).ToArray());
        }

        // Every level's players of a round share the pool's workers; without a band, one round holds them all.
        for (int played = 0; played < players;)
        {
            int upTo = Band is null ? players : Math.Min(players, played + Round);
            var round = plays.Where(p => p is { Stopped: false }).Cast<Play>().ToList();
            var requests = new List<TrialRequest>();
            foreach (var play in round)
            {
                for (int k = 0; k < skills.Count; k++)
                {
                    for (int p = played; p < upTo; p++)
                    {
                        requests.Add(new TrialRequest
                        {
                            LevelFile = play.Level.File,
                            Script = PlayerScript(play.Level, play.Result, play.Aims, skills[k], Noise(skills[k], p)),
                            MaxTime = play.Length + 10,
                        });
                    }
                }
            }

            var outcomes = pool.RunAll(requests);
            int next = 0;
            foreach (var play in round)
            {
                foreach (var list in play.Outcomes)
                {
                    list.AddRange(outcomes.AsSpan(next, upTo - played));
                    next += upTo - played;
                }

                int regular = skills.IndexOf(PlayerSkill.Regular);
                if (Band is { } band && regular >= 0 && upTo < players)
                    play.Stopped = PlainlyOutside(play.Outcomes[regular].Count(o => o.Won == true), upTo, band.Lowest, band.Highest);
            }

            played = upTo;
        }

        var ratings = new List<LevelRating>();
        for (int i = 0; i < solved.Count; i++)
        {
            var (number, level, result) = solved[i];
            if (plays[i] is not { } play)
            {
                ratings.Add(new LevelRating { Level = level, Number = number, Solved = false, Wins = PlayerSkill.All.Select(s => Skills.Contains(s) ? 0 : double.NaN).ToList(), Statement = result.Statement });
                continue;
            }

            var wins = new List<double>();
            var falls = new List<float>();
            foreach (var skill in PlayerSkill.All)
            {
                int k = skills.IndexOf(skill);
                if (k < 0)
                {
                    wins.Add(double.NaN);
                    continue;
                }

                var outcomes = play.Outcomes[k];
                if (skill == PlayerSkill.Regular) falls.AddRange(outcomes.Where(o => o.Won != true).Select(o => o.Distance));
                wins.Add(outcomes.Count(o => o.Won == true) / (double)outcomes.Count);
            }

            ratings.Add(new LevelRating
            {
                Level = level,
                Number = number,
                Solved = true,
                Wins = wins,
                Players = play.Outcomes[0].Count,
                Swipes = result.Swipes.Count,
                Slack = result.Tightest?.Slack ?? 4,
                Length = play.Length,
                Falls = falls,
            });
        }

        return ratings;
    }

    /// <summary>A level being rated: what its players aim at, and what they did so far.</summary>
    private sealed record Play(LevelDefinition Level, SolveResult Result, double[] Aims, double Length, List<TrialResult>[] Outcomes)
    {
        public bool Stopped { get; set; }
    }

    /// <summary>
    /// Whether <paramref name="won"/> of <paramref name="played"/> players put a level's share of winners
    /// plainly outside <paramref name="lowest"/> .. <paramref name="highest"/>: the band lies wholly outside the
    /// share's Wilson interval at 2.5 standard deviations (a level whose players would end inside the band is
    /// stopped about once in a hundred).
    /// </summary>
    internal static bool PlainlyOutside(int won, int played, double lowest, double highest)
    {
        const double Z = 2.5;
        double n = played, p = won / n, z2 = Z * Z;
        double middle = (p + z2 / (2 * n)) / (1 + z2 / n);
        double half = Z * Math.Sqrt(p * (1 - p) / n + z2 / (4 * n * n)) / (1 + z2 / n);
        return middle - half > highest || middle + half < lowest;
    }

    private PlayerNoise Noise(PlayerSkill skill, int player) =>
        new(Mix(seed, (ulong)PlayerSkill.All.ToList().IndexOf(skill), (ulong)player));

    /// <summary>
    /// Where a player aims each swipe: the middle of its window, where the road is clearest. A window is
    /// measured from its ends and may hold a time that loses (a swipe made on lava is lost), so each middle
    /// must win alone and all of them together; a middle that does not is replaced by the solver's own time.
    /// </summary>
    private double[] Aims(LevelDefinition level, SolveResult result)
    {
        var times = result.Swipes.Select(s => s.Time).ToArray();
        var middles = result.Swipes.Select(s => Math.Round((s.Earliest + s.Latest) / 2, 2)).ToArray();
        string Script(double[] at) => LevelSolverScript(result.Start, at, result.Swipes.Select(s => s.Direction).ToList());
        var alone = Enumerable.Range(0, times.Length).Where(j => Math.Abs(middles[j] - times[j]) >= 0.01).ToList();
        var outcomes = pool.RunAll(alone.Select(j =>
        {
            var at = (double[])times.Clone();
            at[j] = middles[j];
            return new TrialRequest { LevelFile = level.File, Script = Script(at) };
        }).ToList());
        var aims = (double[])times.Clone();
        for (int k = 0; k < alone.Count; k++)
        {
            if (outcomes[k].Won == true) aims[alone[k]] = middles[alone[k]];
        }

        return pool.Run(new TrialRequest { LevelFile = level.File, Script = Script(aims) }).Won == true ? aims : times;
    }

    private static string LevelSolverScript(double start, double[] times, IReadOnlyList<string> directions)
    {
        var b = new StringBuilder();
        b.Append(CultureInfo.InvariantCulture, $"{start} start\n");
        for (int j = 0; j < times.Length; j++) b.Append(CultureInfo.InvariantCulture, $"{times[j]:0.00} swipe {directions[j]}\n");
        return b.ToString();
    }

    /// <summary>The script one player plays: the solver's swipes as that player makes them.</summary>
    internal static string PlayerScript(LevelDefinition level, SolveResult result, double[] aims, PlayerSkill skill, PlayerNoise noise)
    {
        var groups = ObstacleGroup.Spans(level);
        float speed = level.Crowd.Speed;
        double TimeAt(float d) => result.Start + SimOptions.FrameTime + d / speed;
        double reaction = Math.Max(0.15, skill.Reaction + 0.05 * noise.Gaussian());
        var b = new StringBuilder();
        b.Append(CultureInfo.InvariantCulture, $"{result.Start} start\n");
        double last = result.Start;
        for (int j = 0; j < result.Swipes.Count; j++)
        {
            var s = result.Swipes[j];
            // The obstacle this swipe is for: the first the crowd has not yet reached at the solver's time.
            float at = (float)((s.Time - result.Start) * speed);
            var ahead = groups.FirstOrDefault(g => g.Start > at);
            // Items in sight at the start were seen on the start screen already.
            double seen = ahead is null ? 0 : Math.Max(0, TimeAt(ahead.Start - Sight));
            double aim = Math.Max(aims[j], seen + reaction);
            double t = aim + skill.Jitter * noise.Gaussian();
            t = Math.Max(t, last + skill.Gap);
            t = Math.Ceiling(t * 100) / 100;
            b.Append(CultureInfo.InvariantCulture, $"{t:0.00} swipe {s.Direction}\n");
            last = t;
        }

        return b.ToString();
    }

    private static ulong Mix(ulong a, ulong b, ulong c) => PlayerNoise.SplitMix(PlayerNoise.SplitMix(PlayerNoise.SplitMix(a) ^ b) ^ c);
}

/// <summary>A player's own stream of normal deviates, the same on every machine (no runtime generator behind it).</summary>
internal sealed class PlayerNoise(ulong state)
{
    private ulong state = state;

    /// <summary>A stream that goes on from here as this one does, leaving this one where it is.</summary>
    public PlayerNoise Copy() => new(state);

    public static ulong SplitMix(ulong z)
    {
        z += 0x9E3779B97F4A7C15;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EB;
        return z ^ (z >> 31);
    }

    public double Uniform()
    {
        state = SplitMix(state);
        return ((state >> 11) + 0.5) / (1UL << 53);
    }

    public double Gaussian() => Math.Sqrt(-2 * Math.Log(Uniform())) * Math.Cos(2 * Math.PI * Uniform());
}
