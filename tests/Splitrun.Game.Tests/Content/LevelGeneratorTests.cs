using Splitrun.Game.Content;
using Splitrun.Game.Levels;

namespace Splitrun.Game.Tests.Content;

/// <summary>The generator writes files the level reader accepts, from every phrase, the same text for the same seed.</summary>
public class LevelGeneratorTests
{
    private static readonly double[] Difficulties = [0, 0.35, 0.7, 1];

    private static LevelDefinition Read(ulong seed, double difficulty) =>
        LevelFileReader.Parse(LevelGenerator.Generate(seed, difficulty), $"generated-{seed}-{difficulty}.json");

    [Fact]
    public void TheSameSeedWritesTheSameTextAndAnotherSeedAnotherLevel()
    {
        Assert.Equal(LevelGenerator.Generate(42, 0.6), LevelGenerator.Generate(42, 0.6));
        Assert.NotEqual(LevelGenerator.Generate(42, 0.6), LevelGenerator.Generate(43, 0.6));
        Assert.Equal("lagoon", LevelFileReader.Parse(LevelGenerator.Generate(42, 0.6, "lagoon"), "x.json").Theme.Name);
    }

    [Fact]
    public void EveryGeneratedLevelPassesTheCheckAndTogetherTheyUseEveryPhrase()
    {
        var levels = Difficulties.SelectMany(d => Enumerable.Range(1, 25).Select(s => Read((ulong)s, d))).ToList();

        var kinds = levels.SelectMany(l => l.Items).Select(i => i.Kind).ToHashSet();
        Assert.Superset(new HashSet<LevelItemKind> { LevelItemKind.Spike, LevelItemKind.Tunnel, LevelItemKind.Lava, LevelItemKind.Fan, LevelItemKind.Mini,
            LevelItemKind.Axe, LevelItemKind.Roller, LevelItemKind.Water, LevelItemKind.Pin, LevelItemKind.Finish }, kinds);
        Assert.All(levels, l =>
        {
            Assert.InRange(l.Name.Length, 3, 20);
            Assert.Single(l.Items, i => i.Kind == LevelItemKind.Finish);
        });
        // Bends and S-curves are part of the picture: levels leave the line x = 0.
        Assert.Contains(levels, l => l.Path.Any(p => p.X != 0));
        Assert.True(levels.Select(l => l.Name).Distinct().Count() > levels.Count / 4, "names vary");
    }

    [Fact]
    public void AHigherDifficultyRunsFasterWithMoreToGetThrough()
    {
        var gentle = Enumerable.Range(1, 20).Select(s => Read((ulong)s, 0)).ToList();
        var hard = Enumerable.Range(1, 20).Select(s => Read((ulong)s, 1)).ToList();

        Assert.True(hard.Average(l => l.Crowd.Speed) > gentle.Average(l => l.Crowd.Speed) + 2);
        Assert.True(hard.Average(l => l.Items.Count) > 1.5 * gentle.Average(l => l.Items.Count));
    }

    [Fact]
    public void APhraseLeftOutTakesItsItemsAlongAndLeavesEveryOtherWhereItWas()
    {
        var whole = LevelGenerator.Lay(9, 0.8, null, new HashSet<int>());
        Assert.Equal(LevelGenerator.Generate(9, 0.8), whole.Text);
        int k = Enumerable.Range(0, whole.Phrases.Count).Last(i => whole.Phrases[i].Hazard);
        var span = whole.Phrases[k];

        var eased = LevelGenerator.Lay(9, 0.8, null, new HashSet<int> { k });

        Assert.Equal(whole.Phrases, eased.Phrases);
        var all = LevelFileReader.Parse(whole.Text, "whole.json").Items;
        var left = LevelFileReader.Parse(eased.Text, "eased.json").Items;
        bool Inside(LevelItem i) => i.At >= span.From - 0.01f && i.At <= span.To + 0.01f;
        Assert.Contains(all, Inside);
        Assert.DoesNotContain(left, Inside);
        Assert.Equal(all.Where(i => !Inside(i)).Select(i => (i.Kind, i.At, i.X)), left.Select(i => (i.Kind, i.At, i.X)));
    }

    [Theory]
    [InlineData(9, 0.8)]
    [InlineData(4, 1.0)]
    public void ACopyLaysItsPhraseAgainAfterTheLastAndLeavesEveryPhraseBeforeWhereItWas(int seed, double difficulty)
    {
        var whole = LevelGenerator.Lay((ulong)seed, difficulty, null, new HashSet<int>());
        int k = Enumerable.Range(0, whole.Phrases.Count).First(i => whole.Phrases[i].Hazard);
        var span = whole.Phrases[k];

        var harder = LevelGenerator.Lay((ulong)seed, difficulty, null, new HashSet<int> { LevelGenerator.CopyOf(k), k });

        var (of, copy) = Assert.Single(harder.Copies);
        Assert.Equal(k, of);
        Assert.True(copy.From > whole.Phrases[^1].To, "the copy comes after the last phrase");
        var all = LevelFileReader.Parse(whole.Text, "whole.json");
        var edited = LevelFileReader.Parse(harder.Text, "harder.json");
        // Named as without the copy: the name draws nothing from it.
        Assert.Equal(LevelFileReader.Parse(LevelGenerator.Lay((ulong)seed, difficulty, null, new HashSet<int> { k }).Text, "eased.json").Name, edited.Name);
        static bool In(LevelItem i, PhraseSpan s) => i.At >= s.From - 0.01f && i.At <= s.To + 0.01f;
        // The phrase itself is left out, its copy laid: the same items at the same steps, further on.
        var items = all.Items.Where(i => In(i, span)).Select(i => (i.Kind, MathF.Round(i.At - span.From, 1), i.X)).ToList();
        Assert.NotEmpty(items);
        Assert.Equal(items, edited.Items.Where(i => In(i, copy)).Select(i => (i.Kind, MathF.Round(i.At - copy.From, 1), i.X)));
        Assert.DoesNotContain(edited.Items, i => In(i, span));
        var before = whole.Phrases[^1].To + 0.01f;
        Assert.Equal(all.Items.Where(i => i.At <= before && !In(i, span)).Select(i => (i.Kind, i.At, i.X)), edited.Items.Where(i => i.At <= before).Select(i => (i.Kind, i.At, i.X)));
        Assert.True(edited.Finish.At > all.Finish.At);
    }
}

/// <summary>How the forge reads a rating, phrase by phrase, and which phrases it leaves out to reach a band.</summary>
public class LevelForgeTests
{
    private static readonly PhraseSpan[] Phrases = [new(30, 40, true), new(60, 62, false), new(80, 95, true), new(120, 130, true)];

    [Fact]
    public void APhraseTakesTheShareOfThePlayersReachingItThatFellAtItOrOnTheRoadJustBefore()
    {
        // 200 players: 40 fell at the first phrase (two on the road just before it), 32 at the third, 8 past the fourth's end.
        var falls = Enumerable.Repeat(27f, 2).Concat(Enumerable.Repeat(33f, 38)).Concat(Enumerable.Repeat(90f, 32)).Concat(Enumerable.Repeat(170f, 8)).ToList();

        var takes = LevelForge.Takes(falls, 200, Phrases, new HashSet<int>()).ToDictionary(t => t.Phrase, t => t.Take);

        Assert.Equal([0, 2, 3], takes.Keys.Order());
        Assert.Equal(40 / 200.0, takes[0], 6);
        Assert.Equal(32 / 160.0, takes[2], 6);
        Assert.Equal(0, takes[3], 6);
        // A phrase left out takes nobody; those who fell there belong to the phrase before.
        Assert.Equal(72 / 200.0, LevelForge.Takes(falls, 200, Phrases, new HashSet<int> { 2 }).First().Take, 6);
    }

    [Theory]
    // Won by 30 %: the first phrase takes half of those reaching it, the third a fifth, the fourth a tenth.
    [InlineData(0.30, new int[0], 0.60, new[] { 0 })]
    [InlineData(0.30, new int[0], 0.70, new[] { 0, 3 })]
    [InlineData(0.30, new int[0], 0.31, new int[0])]
    [InlineData(0.30, new int[0], 1.00, new[] { 0, 2, 3 })]
    // Eased too far: a phrase is put back.
    [InlineData(0.90, new[] { 0, 2 }, 0.45, new[] { 2 })]
    // Too easy: phrases are laid again (a copy takes about what its phrase took), and a copy too many is taken away.
    [InlineData(0.85, new int[0], 0.70, new[] { LevelGenerator.CopyBase + 2 })]
    [InlineData(0.85, new int[0], 0.62, new[] { LevelGenerator.CopyBase + 2, LevelGenerator.CopyBase + 3 })]
    [InlineData(0.40, new[] { LevelGenerator.CopyBase + 0, LevelGenerator.CopyBase + 3 }, 0.80, new[] { LevelGenerator.CopyBase + 3 })]
    public void ThePhrasesLeftOutBringTheShareOfWinnersNearestTheBand(double won, int[] eased, double target, int[] expected)
    {
        var takes = new Dictionary<int, double> { [0] = 0.5, [2] = 0.2, [3] = 0.1 };

        var set = LevelForge.Ease(won, eased.ToHashSet(), takes, target) ?? eased.ToHashSet();

        Assert.Equal(expected, set.Order());
    }

    [Fact]
    public void LossesInLumpsArePredictedToMissTheBandEitherWay()
    {
        // Won by 45 %: one phrase takes half of those reaching it, two others a little each. With it the layout
        // stays too hard for 55 to 70 %, without it it is far too easy: the nearest set (the two small ones)
        // comes with its predicted share, well below the band, so the forge lays a fresh layout instead.
        var takes = new Dictionary<int, double> { [0] = 0.5, [2] = 0.02, [3] = 0.02 };

        var set = LevelForge.Ease(0.45, new HashSet<int>(), takes, 0.625, null, out double predicted);

        Assert.Equal([2, 3], set!.Order());
        Assert.Equal(0.45 / 0.98 / 0.98, predicted, 3);
        // Shares that are not lumpy multiply into the band, and the prediction says so.
        Assert.Equal([0], LevelForge.Ease(0.45, new HashSet<int>(), new Dictionary<int, double> { [0] = 0.3, [3] = 0.1 }, 0.625, null, out double fine)!.Order());
        Assert.Equal(0.45 / 0.7, fine, 3);
    }

    [Fact]
    public void ASetOfPhrasesLeftOutThatWasMeasuredIsNotChosenAgain()
    {
        var takes = new Dictionary<int, double> { [0] = 0.5, [2] = 0.2, [3] = 0.1 };
        var measured = new List<HashSet<int>> { new(), new() { 0 } };

        // Leaving the first phrase out was measured (and missed): the next nearest set comes instead.
        Assert.Equal([0, 3], LevelForge.Ease(0.30, new HashSet<int>(), takes, 0.60, measured)!.Order());
        // Nothing nearer than where the layout stands: no more versions of it.
        Assert.Null(LevelForge.Ease(0.30, new HashSet<int>(), takes, 0.31, measured));
    }
}

/// <summary>When the players so far put a level plainly outside a band, so that the rest need not play it.</summary>
public class LevelRaterBandTests
{
    [Theory]
    // Of 40 players: 38 won, far above 55-70 %; 24 won (60 %), inside; 27 won (67.5 %), near the top: not plain.
    [InlineData(38, 40, true)]
    [InlineData(24, 40, false)]
    [InlineData(27, 40, false)]
    [InlineData(34, 40, false)]
    // Far below, and a little below with many players.
    [InlineData(8, 40, true)]
    [InlineData(70, 160, true)]
    [InlineData(84, 160, false)]
    // Every player won: plain from a few on, not from one or two.
    [InlineData(40, 40, true)]
    [InlineData(2, 2, false)]
    public void APlainMissNeedsTheBandOutsideTheIntervalOfTheShareSoFar(int won, int played, bool plain)
    {
        Assert.Equal(plain, LevelRater.PlainlyOutside(won, played, 0.55, 0.70));
    }
}
