/*
 * Checks how the arguments of `play` become a `PlayOptions` value, what an empty command line
 * gives, and how bad input is refused. `Parse` throws a `UsageException` whose message has no
 * command name in it; `PlayCommand.Run` turns that into exit code 2 and a stderr line starting
 * with `splitrun play:`. The tests therefore look at the exception for wording and at `Run` for
 * the code and prefix.
 */
using Splitrun.Desktop.Cli;
using Splitrun.Engine.Services;

namespace Splitrun.Desktop.Tests.Cli;

public sealed class PlayOptionsTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("splitrun-play-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Only builds a path and creates nothing, so a report or record file need not exist when the
    /// options are parsed. Inside this class the name hides `System.IO.File`, which has to be
    /// written in full if it is needed.
    /// </summary>
    private string File(string name) => Path.Combine(folder, name);

    [Fact]
    public void EveryOptionIsRead()
    {
        // `-4` is taken as the value of `--seed`, as a single dash does not make it an option.
        // `--screenshot-at` may be repeated, unlike `--seed` or `--size`, and its entries keep
        // their order.
        var o = PlayOptions.Parse([
            "--level", "3", "--platform", "ios", "--settings", "s.json", "--levels", folder, "--size", "720x1280",
            "--fullscreen", "--seed", "-4", "--input", "1 start", "--frames", "90", "--fps=0",
            "--screenshot-at", "1:a.png", "--screenshot-at", "2.5:shots/b.png",
            "--report", File("report.json"), "--record=" + File("run.txt"), "--watch",
        ]);

        Assert.Equal(3, o.Run.Level);
        Assert.Equal(RuntimePlatform.Ios, o.Run.Platform);
        Assert.Equal("s.json", o.Run.SettingsFile);
        Assert.Equal(folder, o.Run.LevelsDirectory);
        Assert.Equal((720, 1280), (o.Width, o.Height));
        Assert.True(o.Fullscreen);
        Assert.Equal(-4, o.Run.Seed);
        Assert.Equal("1 start", o.Input);
        // The script text stays available as typed in `Input`, while `Run.Script` holds it parsed,
        // here into one action.
        Assert.Single(o.Run.Script.Actions);
        Assert.Equal(90, o.Frames);
        Assert.Equal(0, o.Fps);
        Assert.Equal(File("report.json"), o.ReportFile);
        Assert.Equal(File("run.txt"), o.RecordFile);
        Assert.True(o.Watch);
        Assert.Equal([new ScheduledScreenshot(1, "a.png"), new ScheduledScreenshot(2.5, "shots/b.png")], o.Screenshots);
        // No argument above sets this by name; it follows from the others, and an empty command
        // line leaves it false.
        Assert.True(o.FixedStep);
    }

    [Fact]
    public void DefaultsAreAPortraitWindowInRealTime()
    {
        var o = PlayOptions.Parse([]);
        Assert.Equal((540, 960), (o.Width, o.Height));
        Assert.False(o.Fullscreen);
        Assert.False(o.FixedStep);
        Assert.Empty(o.Screenshots);
        Assert.Equal(60, o.Fps);
        Assert.Null(o.ReportFile);
        Assert.Null(o.RecordFile);
        Assert.False(o.Watch);
    }

    /// <summary>
    /// The third column is a piece of the message; where it is just the option's name, the wording
    /// is left open. `0x960`, `100x960` and `540x99999` are well formed but out of range. The
    /// `--watch=yes` row has a spare `1` because the test always passes two arguments, so the
    /// flag's error must come before any complaint about that `1`.
    /// </summary>
    [Theory]
    [InlineData("--size", "540", "--size")]
    [InlineData("--size", "0x960", "--size")]
    [InlineData("--size", "100x960", "--size")]
    [InlineData("--size", "540x99999", "--size")]
    [InlineData("--frames", "0", "--frames")]
    [InlineData("--frames", "ten", "--frames")]
    [InlineData("--level", "-1", "--level")]
    [InlineData("--platform", "web", "--platform")]
    [InlineData("--screenshot-at", "shot.png", "--screenshot-at")]
    [InlineData("--screenshot-at", "-1:shot.png", "--screenshot-at")]
    [InlineData("--screenshot-at", "2:", "--screenshot-at")]
    [InlineData("--seed", "1.5", "--seed")]
    [InlineData("--fps", "-1", "option --fps: '-1' is not a whole number from 0 to 1000")]
    [InlineData("--fps", "fast", "option --fps: 'fast'")]
    [InlineData("--report", "/no/such/folder/r.json", "option --report: no folder '/no/such/folder'")]
    [InlineData("--record", "/tmp", "option --record: '/tmp' is a folder, not a file")]
    [InlineData("--watch=yes", "1", "option --watch takes no value")]
    [InlineData("--colour", "red", "unknown option '--colour'")]
    public void ABadValueIsNamedInOneLine(string option, string value, string expected)
    {
        // `Assert.Throws` accepts this exact type only, so a `FormatException` escaping from
        // number parsing would fail the test.
        var e = Assert.Throws<UsageException>(() => PlayOptions.Parse([option, value]));
        Assert.Contains(expected, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void AMissingValueIsAnError()
    {
        var e = Assert.Throws<UsageException>(() => PlayOptions.Parse(["--frames"]));
        Assert.Equal("option --frames needs a value", e.Message);
    }

    [Fact]
    public void ABadCommandLineExitsWithCode2BeforeAnyWindow()
    {
        var stderr = new StringWriter();
        int code = PlayCommand.Run(["--size", "wide"], TextWriter.Null, stderr);
        Assert.Equal(2, code);
        // Dropping empty entries removes the piece after the final newline, which would otherwise
        // count as a second line.
        var lines = stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("splitrun play: option --size: 'wide'", lines[0]);
    }

    [Fact]
    public void ABadScriptExitsWithCode2()
    {
        var stderr = new StringWriter();
        // `1 jump` has a valid time but an unknown action, so this error comes from reading the
        // script and still has to leave by the same route as a bad option.
        Assert.Equal(2, PlayCommand.Run(["--input", "1 jump"], TextWriter.Null, stderr));
        Assert.StartsWith("splitrun play:", stderr.ToString());
    }
}
