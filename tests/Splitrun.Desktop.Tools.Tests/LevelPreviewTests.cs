/*
 * Checks the picture that the levels preview command draws, and the layout rules behind it. The
 * window tests write a small level into a temporary folder, run the command on it, then load the
 * PNG and compare single pixels with the expected colours. Where to look comes from a
 * PreviewLayout built from the same level file, which turns a distance along the road and an
 * offset to its side into pixels. The other tests open no picture: they check refusals, the
 * distance between colours, and the placing of the finish label and subtitle.
 */
using System.Numerics;
using Raylib_cs;
using Splitrun.Game.Levels;

namespace Splitrun.Desktop.Tools.Tests;

/// <summary>The picture of a level from above: its items where the file puts them, and the band of a winning run's formations.</summary>
public class LevelPreviewTests
{
    // Only items the minis pass, so that splitting once at the start wins it.
    private const string LevelText = """
        {
          "name": "Preview fixture",
          "path": [ {"x": 0, "y": 0, "z": 0}, {"x": 1.5, "y": 0, "z": 50}, {"x": 0, "y": 0, "z": 102} ],
          "crowd": { "startMinis": 10, "speed": 7, "spawnPoints": [ {"x": 0, "y": 0, "z": -0.6} ] },
          "items": [
            {"kind": "spike", "at": 24},
            {"kind": "axe", "at": 34, "x": 1},
            {"kind": "tunnel", "at": 44},
            {"kind": "pin", "at": 56, "x": -1},
            {"kind": "mini", "at": 64, "count": 3, "x": 1},
            {"kind": "finish", "at": 90}
          ]
        }
        """;

    /// <summary>
    /// Four swipes take the crowd from formation 0 to formation 4. At speed 7 the last one, at 2.2
    /// s, comes about 12 units after the start, well before the spike at 24.
    /// </summary>
    private const string Split = "0.5 start; 1 swipe left; 1.4 swipe left; 1.8 swipe left; 2.2 swipe left";

    /// <summary>
    /// Sums the differences of red, green and blue and leaves alpha out. Channels off by 10 each
    /// make 30 and pass at the default 40; off by 14 each they make 42 and fail.
    /// </summary>
    private static bool Near(Color a, Color b, int tolerance = 40) =>
        Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) <= tolerance;

    private static Color At(Picture p, Vector2 at) => p[(int)MathF.Round(at.X), (int)MathF.Round(at.Y)];

    [WindowFact]
    public void ThePictureShowsEveryItemWhereTheFilePutsItAndTheBandOfTheRun()
    {
        using var folder = LevelFolder.Empty();
        var file = folder.Write("level-1.json", LevelText);
        var png = Path.Combine(folder.Path, "preview.png");

        var r = SplitrunProcess.Run(folder.Path, ["levels", "preview", file, "--out", png, "--solution", Split]);

        Assert.True(r.ExitCode == 0, r.Stderr);
        var layout = new PreviewLayout(LevelFileReader.Read(file));
        var picture = Picture.Load(png);
        // The size is compared first, since the points below only mean something if the picture
        // has the layout's dimensions.
        Assert.Equal((layout.Width, layout.Height), (picture.Width, picture.Height));
        var items = LevelFileReader.Read(file).Items;
        Assert.True(Near(At(picture, layout.At(24, 0.25f)), LevelPreview.Spike), "the spikes");
        Assert.True(Near(At(picture, layout.At(34, 1)), LevelPreview.Axe), "the axe");
        Assert.True(Near(At(picture, layout.At(44.5f, 0)), LevelPreview.Tunnel), "the tunnel");
        // The offset is added after the conversion, so it is in pixels: 0.45 of a road unit to the
        // right of the pin's centre.
        Assert.True(Near(At(picture, layout.At(56, -1) + new Vector2(0.45f * PreviewLayout.Scale, 0)), LevelPreview.Pin), "the pin");
        // The three minis at 64 stand in a line along the road, so the sample is taken one unit
        // further on.
        Assert.True(Near(At(picture, layout.At(65, 1)), LevelPreview.Mini), "the loose minis");
        Assert.True(Near(At(picture, layout.At(20, 0)), LevelPreview.Road), "the road");
        Assert.True(Near(At(picture, layout.At(20, -4.5f)), LevelPreview.Background), "off the road");
        var finish = At(picture, layout.At(90.25f, -2.75f));
        // The finish is drawn in both black and white, so either colour counts at this point.
        Assert.True(Near(finish, Color.Black) || Near(finish, Color.White), "the finish");
        // The band: one giant at the start, the minis once the four swipes are done, up to the finish.
        Color Band(float d) => picture[(int)(layout.BandLeft(layout.Column(d)) + PreviewLayout.BandWidth / 2), (int)layout.Y(d)];
        // The first swipe comes half a second after the start, about 3.5 units on at speed 7, so
        // at 2 the crowd is still one giant.
        Assert.True(Near(Band(2), LevelPreview.Formations[0]), "one giant at the start");
        Assert.True(Near(Band(40), LevelPreview.Formations[4]), "the minis in the middle");
        Assert.True(Near(Band(88), LevelPreview.Formations[4]), "the minis at the finish");
        // The path runs on to 102, so 95 is still in the picture though past the finish at 90.
        Assert.True(Near(Band(95), LevelPreview.Background), "no band past the finish");
        Assert.Contains("the formations of the given script", r.Stdout);
    }

    [WindowFact]
    public void WithoutASolutionTheSolverFindsTheBandAndALostScriptGetsNone()
    {
        using var folder = LevelFolder.Empty();
        var file = folder.Write("level-1.json", LevelText);
        var found = Path.Combine(folder.Path, "found.png");
        var lost = Path.Combine(folder.Path, "lost.png");

        var solved = SplitrunProcess.Run(folder.Path, ["levels", "preview", file, "--out", found]);
        // With only a start the crowd stays one giant and loses the level.
        var none = SplitrunProcess.Run(folder.Path, ["levels", "preview", file, "--out", lost, "--solution", "0.5 start"]);

        Assert.True(solved.ExitCode == 0, solved.Stderr);
        Assert.Contains("a script the solver found", solved.Stdout);
        var layout = new PreviewLayout(LevelFileReader.Read(file));
        var picture = Picture.Load(found);
        Assert.True(Near(picture[(int)(layout.BandLeft(0) + 5), (int)layout.Y(40)], LevelPreview.Formations[4]));
        // A script that loses is not an error of the command: the picture is still written, and
        // only the band is missing.
        Assert.True(none.ExitCode == 0, none.Stderr);
        Assert.Contains("does not win this level: no band", none.Stdout);
        // The same pixel that shows the minis in the solved picture must be plain background here.
        Assert.True(Near(Picture.Load(lost)[(int)(layout.BandLeft(0) + 5), (int)layout.Y(40)], LevelPreview.Background));
    }

    [Fact]
    public void APreviewNeedsItsOutputAndAReadableLevel()
    {
        // Each call lacks just one thing: this one has a real level but no output, the next an
        // output but no level.
        Assert.Equal("splitrun levels preview: option --out FILE.png is needed", CliRun.Of("levels", "preview", Path.Combine(LevelFolder.ShippedDirectory(), "level-1.json")).Err.Trim());
        Assert.StartsWith("splitrun levels preview: no level file", CliRun.Of("levels", "preview", "nowhere.json", "--out", "x.png").Err.Trim());
    }

    // A roller and lava before a fan, whose flight lands on a deck that runs to the finish.
    private const string FanLevel = """
        {
          "name": "Fan fixture",
          "path": [ {"x": 0, "y": 0, "z": 0}, {"x": 0, "y": 0, "z": 85} ],
          "crowd": { "startMinis": 10, "speed": 6, "spawnPoints": [] },
          "items": [
            {"kind": "roller", "at": 20},
            {"kind": "lava", "at": 28, "length": 6},
            {"kind": "fan", "at": 40},
            {"kind": "finish", "at": 70}
          ]
        }
        """;

    [WindowFact]
    public void ItemsShowTheirColoursInTheGameAndAFanItsFlightAndDeck()
    {
        using var folder = LevelFolder.Empty();
        var file = folder.Write("level-1.json", FanLevel);
        var png = Path.Combine(folder.Path, "fan.png");

        var r = SplitrunProcess.Run(folder.Path, ["levels", "preview", file, "--out", png, "--solution", "0.5 start"]);

        Assert.True(r.ExitCode == 0, r.Stderr);
        var layout = new PreviewLayout(LevelFileReader.Read(file));
        var picture = Picture.Load(png);
        // The red is spelled out here instead of taken from LevelPreview, so changing the
        // preview's own colour cannot carry the expectation along with it.
        Assert.True(Near(At(picture, layout.At(20, 1)), new Color(230, 56, 51, 255)), $"the roller is the game's red: {At(picture, layout.At(20, 1))}");
        // The lava runs from 28 to 34, so 31 is its middle.
        Assert.True(Near(At(picture, layout.At(31, 1.2f)), LevelPreview.Lava), "the lava");
        // Lift-off 1.35 s after the fan at speed 6, the landing 9.1 on.
        Assert.True(Near(At(picture, layout.At(40 + 6 * 1.35f + 0.3f, 0)), LevelPreview.Fan), "the flight");
        // The flight lands at 40 + 8.1 + 9.1 = 57.2, so 65 lies on the deck, short of the finish
        // at 70.
        Assert.True(Near(At(picture, layout.At(65, 0)), LevelPreview.Deck), "the deck");
        Assert.True(Near(At(picture, layout.At(65, 2.6f)), LevelPreview.Road), "the road beside the deck");
    }

    [Fact]
    public void NoTwoMeaningsShareAColour()
    {
        // Kinds that share a legend count as one meaning and may share a colour. The finish is
        // left out.
        var meanings = ItemKinds.All.Where(k => k.Kind != LevelItemKind.Finish).DistinctBy(k => k.Legend)
            .Select(k => (k.Legend, LevelPreview.Colour(k.Kind)))
            .Concat(LevelPreview.Formations.Select((c, f) => ($"formation {f}", c)))
            .Append(("deck", LevelPreview.Deck)).Append(("road", LevelPreview.Road)).ToList();

        foreach (var (a, ca) in meanings)
        {
            foreach (var (b, cb) in meanings)
            {
                // A limit of 48 is stricter than the 40 the picture tests allow, so a pixel
                // painted exactly in one colour cannot pass there as another.
                if (a != b) Assert.False(Near(ca, cb, 48), $"{a} and {b} look alike: {ca} and {cb}");
            }
        }
    }

    [Theory]
    [InlineData(99.5f)]
    [InlineData(50f)]
    [InlineData(199.6f)]
    public void FinishIsNeverClippedWhereverTheLineFalls(float at)
    {
        // The path ends 12 past the line, so the column's height changes with each case.
        var text = $$"""{"name": "f", "path": [ {"x": 0, "y": 0, "z": 0}, {"x": 0, "y": 0, "z": {{at + 12}}} ], "crowd": {"startMinis": 5, "speed": 6, "spawnPoints": []}, "items": [ {"kind": "finish", "at": {{at}}} ]}""";
        var level = LevelFileReader.Parse(text, "f.json");
        var layout = new PreviewLayout(level);

        var label = LevelPreview.FinishLabel(layout, level.Finish, 44);

        // The bottom limit leaves 14 pixels under the label's top edge, as the right one below
        // leaves its width of 44.
        Assert.InRange(label.Y, PreviewLayout.HeaderHeight, PreviewLayout.HeaderHeight + layout.ColumnHeight - 14);
        Assert.InRange(label.X, 0, layout.Width - 44);
    }

    [Fact]
    public void TheSubtitleIsSplitBetweenWordsAndCutWithAMarkPastTwoLines()
    {
        // A fixed 7 per character stands in for a font, so the widths can be worked out by hand
        // and no window is needed.
        static float Measure(string t) => t.Length * 7f;
        var words = string.Join(' ', Enumerable.Range(1, 40).Select(i => $"word{i}"));

        var fits = LevelPreview.SubtitleLines(Measure, "level-1.json: 135 long, 6 wide", 400);
        // A width of 200 holds 28 characters. The words word1 to word5 take 29, or 203, so the
        // first line has room for four at most, and forty words overflow by far.
        var cut = LevelPreview.SubtitleLines(Measure, words, 200);

        Assert.Equal(["level-1.json: 135 long, 6 wide"], fits);
        Assert.Equal(PreviewLayout.SubtitleLines, cut.Count);
        // The last line is measured with its mark, so the cut must leave room for it.
        Assert.All(cut, l => Assert.InRange(Measure(l), 0, 200));
        Assert.EndsWith(" ...", cut[^1]);
        Assert.StartsWith("word1 word2", cut[0]);
    }
}
