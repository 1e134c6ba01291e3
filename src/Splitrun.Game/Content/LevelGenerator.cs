using System.Globalization;
using System.Numerics;
using System.Text;
using Splitrun.Game.Levels;

namespace Splitrun.Game.Content;

/// <summary>
/// Writes level files from designed phrases: a spike gate, a tunnel run, a lava crossing, a fan flight to a
/// deck, loose minis to gather, an axe gauntlet, rollers and spikes in turns, water, pins, split rollers, a
/// spike right after lava, and bends and S-curves between runs of straight road. A difficulty from 0 to 1
/// sets the crowd's speed, how many phrases there are, how much road lies between them and how often the
/// hard phrases come. The same seed and difficulty always give the same text.
/// </summary>
public static class LevelGenerator
{
    public const int RoadWidth = 6;

    /// <summary>Straight road before and after a bend (the curve through the path's points bends only between them).</summary>
    private const float Margin = 10, BendLength = 20, FirstPhrase = 24, RunOn = 12;

    private static readonly string[] Adjectives =
        ["Quick", "Long", "Narrow", "Bright", "Cold", "Wild", "Quiet", "Double", "Hidden", "High", "Lucky", "Steady", "Sharp", "Golden", "Rapid", "Lazy", "Broken", "Twin", "Hollow", "Crooked"];

    private enum Phrase
    {
        SpikeGate,
        TunnelRun,
        LavaCrossing,
        Gather,
        AxeGauntlet,
        RollerSpike,
        Water,
        Pins,
        SplitRollers,
        LavaSpike,
    }

    private static string Noun(Phrase p) => p switch
    {
        Phrase.SpikeGate => "Spikes",
        Phrase.TunnelRun => "Tunnels",
        Phrase.LavaCrossing => "Embers",
        Phrase.Gather => "Gathering",
        Phrase.AxeGauntlet => "Axes",
        Phrase.RollerSpike => "Rollers",
        Phrase.Water => "Shallows",
        Phrase.Pins => "Alley",
        Phrase.SplitRollers => "Mill",
        _ => "Fire Steps",
    };

    /// <summary>A level as the text of its file.</summary>
    /// <param name="seed">Picks the phrases, their order and their details.</param>
    /// <param name="difficulty">0 (gentle) to 1 (as hard as the generator makes them), up to <see cref="MaxDifficulty"/> for more of the hard phrases still.</param>
    /// <param name="theme">The theme's name; null picks one from the seed.</param>
    public static string Generate(ulong seed, double difficulty, string? theme = null) => Lay(seed, difficulty, theme, new HashSet<int>()).Text;

    /// <summary>
    /// The difficulty at its most. Above 1 the level is laid as at 1 but for its phrases: the hard ones come
    /// more often still (the band of the hardest levels asked for lies beyond what 1 lays on average).
    /// </summary>
    public const double MaxDifficulty = 1.5;

    /// <summary>
    /// Numbers from this on in an edit set are copies: <see cref="CopyOf"/>(k) lays phrase k again, as it was
    /// drawn, after the last phrase (a layout too easy is made harder by about what phrase k took).
    /// </summary>
    public const int CopyBase = 100;

    public static int CopyOf(int phrase) => CopyBase + phrase;

    /// <summary>
    /// The level of <see cref="Generate"/> with the phrases numbered in <paramref name="eased"/> left out (their
    /// stretch of road stays, empty, so every other phrase keeps its place) and the copies in it laid after the
    /// last phrase (<see cref="CopyOf"/>), and where each phrase lies.
    /// </summary>
    public static GeneratedLayout Lay(ulong seed, double difficulty, string? theme, IReadOnlySet<int> eased)
    {
        double d = Math.Clamp(difficulty, 0, 1), hard = Math.Clamp(difficulty, 0, MaxDifficulty);
        var rng = new PlayerNoise(PlayerNoise.SplitMix(seed ^ 0x5EEDu));
        double Range(double a, double b) => a + (b - a) * rng.Uniform();
        int Pick(int n) => Math.Min(n - 1, (int)(rng.Uniform() * n));

        float speed = (float)Math.Round(6.5 + 3.5 * d + Range(-0.3, 0.3), 1);
        int startMinis = 12 + (int)Math.Round(10 * d) + Pick(4);
        int phrases = 5 + (int)Math.Round(5 * d) + Pick(3);
        bool fan = rng.Uniform() < 0.45;
        theme ??= LevelTheme.All[Pick(LevelTheme.All.Count)].Name;

        var items = new List<(float Z, string Json)>();
        var points = new List<Vector3> { new(0, 0, 0) };
        var counts = new Dictionary<Phrase, int>();
        var spans = new List<(float From, float To, Phrase P)>();
        // Each phrase as drawn: its kind, the numbers it was laid from, and the free road after it.
        var drawn = new List<(Phrase P, PlayerNoise Numbers, float Road)>();
        var copies = new List<(int Of, float From, float To)>();
        float x = 0, z = FirstPhrase;
        int loose = 0;
        // Each run of phrases lies on one straight; a bend or an S-curve leads into the next run.
        while (phrases > 0)
        {
            // Two to four phrases a straight: a bend and its straights take 40 units or more of road.
            int run = Math.Min(phrases, 2 + Pick(3));
            phrases -= run;
            for (int i = 0; i < run; i++)
            {
                var p = Choose(rng, hard);
                // A phrase left out draws the same numbers, so what follows it is laid as before.
                bool kept = !eased.Contains(spans.Count);
                if (kept) counts[p] = counts.GetValueOrDefault(p) + 1;
                var laid = kept ? items : new List<(float, string)>();
                int gathered = loose;
                float from = z;
                var numbers = rng.Copy();
                z = LayPhrase(p, z, d, rng, laid, ref loose);
                if (!kept) loose = gathered;
                spans.Add((from, z, p));
                // Free road before the next phrase: less at higher difficulty.
                float road = (float)Math.Round(Range(22 - 14 * d, 28 - 16 * d));
                drawn.Add((p, numbers, road));
                z += road;
            }

            // Copies come last on the last straight, each as its phrase was drawn; they draw nothing from the
            // layout's own numbers, so the rest of the level is laid as without them.
            for (int k = 0; phrases == 0 && k < drawn.Count; k++)
            {
                if (!eased.Contains(CopyOf(k)) || drawn[k].P == Phrase.Gather) continue;
                float from = z;
                int unused = 0;
                z = LayPhrase(drawn[k].P, z, d, drawn[k].Numbers.Copy(), items, ref unused);
                copies.Add((k, from, z));
                z += drawn[k].Road;
            }

            if (phrases == 0 && !fan) break;
            // A bend (or an S-curve) to a new line: loose minis sometimes wait on it.
            points.Add(new Vector3(x, 0, z));
            bool s = rng.Uniform() < 0.4;
            float[] targets = s ? [x == 0 ? 2.5f : -x, x == 0 ? -2.5f : 0] : [NewLine(x, rng)];
            if (rng.Uniform() < 0.5)
            {
                int count = 3 + Pick(4);
                items.Add((z + 4, $"{{\"kind\": \"mini\", \"at\": {{AT}}, \"count\": {count}}}"));
                loose += count;
            }

            foreach (var target in targets)
            {
                points.Add(new Vector3(x, 0, z + Margin));
                z += Margin + BendLength;
                x = target;
                points.Add(new Vector3(x, 0, z));
            }

            z += Margin;
            points.Add(new Vector3(x, 0, z));
        }

        float finish;
        if (fan)
        {
            // The lift: minis onto the fan, the flight over what stands below, the deck to the finish.
            float fanAt = z;
            items.Add((fanAt, "{\"kind\": \"fan\", \"at\": {AT}}"));
            float landing = fanAt + speed * 1.35f + 9.1f;
            items.Add((fanAt + 9, "{\"kind\": \"roller\", \"at\": {AT}}"));
            items.Add((fanAt + 15, "{\"kind\": \"spike\", \"at\": {AT}}"));
            finish = MathF.Ceiling(landing + 6);
        }
        else
        {
            finish = z + 4;
        }

        items.Add((finish, "{\"kind\": \"finish\", \"at\": {AT}}"));
        points.Add(new Vector3(x, 0, finish + RunOn + 2));

        var path = new LevelPath(points);
        // Named for one of the kinds of phrase it holds: the hard ones make up half a hard level, and a pack
        // of "Rollers" would read alike.
        var kinds = counts.Keys.Where(k => k != Phrase.Gather || counts.Count == 1).Order().ToList();
        var named = kinds.Count == 0 ? Phrase.SpikeGate : kinds[Pick(kinds.Count)];
        var noun = fan && rng.Uniform() < 0.3 ? "Lift" : Noun(named);
        var name = $"{Adjectives[Pick(Adjectives.Length)]} {noun}";
        var text = Write(name, theme, speed, startMinis, loose, points, items.OrderBy(i => i.Z).Select(i => i.Json.Replace("{AT}", Num(AtOf(path, i.Z)))).ToList());
        return new GeneratedLayout(
            text,
            spans.Select(sp => new PhraseSpan(AtOf(path, sp.From), AtOf(path, sp.To), sp.P != Phrase.Gather, sp.P.ToString())).ToList(),
            copies.Select(c => (c.Of, new PhraseSpan(AtOf(path, c.From), AtOf(path, c.To), true, drawn[c.Of].P.ToString()))).ToList());
    }

    private static float NewLine(float x, PlayerNoise rng)
    {
        float[] lines = x == 0 ? [-2.5f, 2.5f] : [0, -x];
        return lines[rng.Uniform() < 0.5 ? 0 : 1];
    }

    /// <summary>Gentle phrases most of the time at first; the hard ones come more often with the difficulty.</summary>
    private static Phrase Choose(PlayerNoise rng, double d)
    {
        (Phrase P, double W)[] table =
        [
            (Phrase.SpikeGate, 3), (Phrase.TunnelRun, 2), (Phrase.LavaCrossing, 2), (Phrase.Gather, Math.Max(0, 1.5 - d)),
            (Phrase.AxeGauntlet, 2), (Phrase.RollerSpike, 0.5 + 3 * d + 4 * d * d * d), (Phrase.Water, 1.5), (Phrase.Pins, 1),
            (Phrase.SplitRollers, 1), (Phrase.LavaSpike, 0.2 + 3 * d + 3 * d * d * d),
        ];
        double u = rng.Uniform() * table.Sum(t => t.W);
        foreach (var (p, w) in table)
        {
            if ((u -= w) < 0) return p;
        }

        return table[^1].P;
    }

    /// <summary>Lays one phrase from <paramref name="z"/> on; returns where its last item ends.</summary>
    private static float LayPhrase(Phrase p, float z, double d, PlayerNoise rng, List<(float, string)> items, ref int loose)
    {
        void Add(float at, string json) => items.Add((at, json));
        int Count(int a, int b) => a + Math.Min(b - a, (int)(rng.Uniform() * (b - a + 1)));
        float step = (float)Math.Round(12 - 6 * d + 2 * rng.Uniform());
        switch (p)
        {
            case Phrase.SpikeGate:
                Add(z, "{\"kind\": \"spike\", \"at\": {AT}}");
                if (rng.Uniform() < d) Add(z += 5, "{\"kind\": \"spike\", \"at\": {AT}}");
                return z;
            case Phrase.TunnelRun:
                for (int i = Count(1, 3); i > 0; i--, z += 8) Add(z + 2, "{\"kind\": \"tunnel\", \"at\": {AT}}");
                return z - 4;
            case Phrase.LavaCrossing:
                {
                    int length = Count(10, 18);
                    Add(z, $"{{\"kind\": \"lava\", \"at\": {{AT}}, \"length\": {length}}}");
                    return z + length;
                }
            case Phrase.Gather:
                {
                    int count = Count(4, 8);
                    float[] xs = [-1.5f, 0, 1.5f];
                    float side = xs[Count(0, 2)];
                    Add(z, $"{{\"kind\": \"mini\", \"at\": {{AT}}, \"x\": {Num(side)}, \"count\": {count}}}");
                    loose += count;
                    return z + count;
                }
            case Phrase.AxeGauntlet:
                for (int i = Count(2, 4); i > 0; i--, z += 6) Add(z, "{\"kind\": \"axe\", \"at\": {AT}}");
                return z - 6;
            case Phrase.RollerSpike:
                for (int i = Count(3, 4), k = 0; k < i; k++, z += step)
                    Add(z, k % 2 == 0 ? "{\"kind\": \"roller\", \"at\": {AT}}" : "{\"kind\": \"spike\", \"at\": {AT}}");
                return z - step;
            case Phrase.Water:
                {
                    int length = Count(6, 10);
                    Add(z, $"{{\"kind\": \"water\", \"at\": {{AT}}, \"length\": {length}}}");
                    return z + length;
                }
            case Phrase.Pins:
                Add(z, "{\"kind\": \"pin\", \"at\": {AT}, \"x\": -2}");
                Add(z + 1, "{\"kind\": \"pin\", \"at\": {AT}, \"x\": 0}");
                Add(z, "{\"kind\": \"pin\", \"at\": {AT}, \"x\": 2}");
                return z + 1;
            case Phrase.SplitRollers:
                Add(z, "{\"kind\": \"roller\", \"at\": {AT}, \"x\": -1.5, \"width\": 3}");
                Add(z + 4, "{\"kind\": \"roller\", \"at\": {AT}, \"x\": 1.5, \"width\": 3}");
                return z + 4;
            default:
                {
                    int length = Count(10, 14);
                    Add(z, $"{{\"kind\": \"lava\", \"at\": {{AT}}, \"length\": {length}}}");
                    float gap = (float)Math.Round(15 - 6 * d + 2 * rng.Uniform());
                    Add(z + length + gap, "{\"kind\": \"spike\", \"at\": {AT}}");
                    return z + length + gap;
                }
        }
    }

    /// <summary>The distance along the path at which it reaches <paramref name="z"/> (z grows along the whole path).</summary>
    private static float AtOf(LevelPath path, float z)
    {
        float lo = 0, hi = path.Length;
        for (int i = 0; i < 40; i++)
        {
            float mid = (lo + hi) / 2;
            if (path.At(mid).Position.Z < z) lo = mid;
            else hi = mid;
        }

        return MathF.Round((lo + hi) / 2, 1);
    }

    private static string Write(string name, string theme, float speed, int startMinis, int loose, List<Vector3> points, List<string> items)
    {
        var b = new StringBuilder();
        b.Append("{\n");
        b.Append("  \"name\": \"").Append(name).Append("\",\n");
        b.Append("  \"theme\": \"").Append(theme).Append("\",\n");
        b.Append(CultureInfo.InvariantCulture, $"  \"width\": {RoadWidth},\n");
        b.Append("  \"path\": [\n");
        for (int i = 0; i < points.Count; i++)
            b.Append("    ").Append(Point(points[i])).Append(i + 1 < points.Count ? ",\n" : "\n");
        b.Append("  ],\n");
        b.Append("  \"crowd\": {\n");
        b.Append(CultureInfo.InvariantCulture, $"    \"startMinis\": {startMinis},\n");
        b.Append("    \"speed\": ").Append(Num(speed)).Append(",\n");
        b.Append("    \"offsetX\": 0,\n");
        b.Append("    \"spawnPoints\": [\n");
        // Rows of seven behind the crowd, one place for each loose mini (up to six rows).
        int spawns = Math.Clamp((loose + 6) / 7, 1, 6) * 7;
        for (int i = 0; i < spawns; i++)
        {
            var sp = new Vector3(-1.65f + 0.55f * (i % 7), 0, -0.55f * (1 + i / 7));
            b.Append("      ").Append(Point(sp)).Append(i + 1 < spawns ? ",\n" : "\n");
        }

        b.Append("    ]\n");
        b.Append("  },\n");
        b.Append("  \"items\": [\n");
        for (int i = 0; i < items.Count; i++) b.Append("    ").Append(items[i]).Append(i + 1 < items.Count ? ",\n" : "\n");
        b.Append("  ]\n");
        b.Append("}\n");
        return b.ToString();
    }

    private static string Point(Vector3 p) => $"{{\"x\": {Num(p.X)}, \"y\": {Num(p.Y)}, \"z\": {Num(p.Z)}}}";

    private static string Num(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
}

/// <summary>
/// A generated level's text, where along its path each of its phrases lies (in the order drawn, those left out
/// too), and where each copy laid lies, with the phrase it copies.
/// </summary>
public sealed record GeneratedLayout(string Text, IReadOnlyList<PhraseSpan> Phrases, IReadOnlyList<(int Of, PhraseSpan Span)> Copies);

/// <summary>The stretch of path one phrase takes, from its first item to its last, and its kind; loose minis to gather are no hazard.</summary>
public readonly record struct PhraseSpan(float From, float To, bool Hazard, string Kind = "");
