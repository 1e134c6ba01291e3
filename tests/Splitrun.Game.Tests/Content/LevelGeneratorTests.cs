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
}
