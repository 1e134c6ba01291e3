using Splitrun.Desktop.Cli;

namespace Splitrun.Desktop.Tests.Cli;

public class PlayOptionsTests
{
    [Fact]
    public void Every_option_is_read()
    {
        var o = PlayOptions.Parse([
            "play", "--level", "3", "--platform", "ios", "--settings", "s.json", "--levels", "lv", "--size", "720x1280",
            "--fullscreen", "--seed", "-4", "--input", "1 start", "--frames", "90",
            "--screenshot-at", "1:a.png", "--screenshot-at", "2.5:shots/b.png",
        ]);

        Assert.Equal(3, o.Level);
        Assert.Equal("ios", o.Platform);
        Assert.Equal("s.json", o.SettingsFile);
        Assert.Equal("lv", o.LevelsDirectory);
        Assert.Equal((720, 1280), (o.Width, o.Height));
        Assert.True(o.Fullscreen);
        Assert.Equal(-4, o.Seed);
        Assert.Equal("1 start", o.Input);
        Assert.Equal(90, o.Frames);
        Assert.Equal([new ScheduledScreenshot(1, "a.png"), new ScheduledScreenshot(2.5, "shots/b.png")], o.Screenshots);
        Assert.True(o.FixedStep);
    }

    [Fact]
    public void Defaults_are_a_portrait_window_in_real_time()
    {
        var o = PlayOptions.Parse([]);
        Assert.Equal((540, 960), (o.Width, o.Height));
        Assert.False(o.Fullscreen);
        Assert.False(o.FixedStep);
        Assert.Empty(o.Screenshots);
    }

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
    [InlineData("--colour", "red", "unknown option '--colour'")]
    public void A_bad_value_is_named_in_one_line(string option, string value, string expected)
    {
        var e = Assert.Throws<UsageException>(() => PlayOptions.Parse([option, value]));
        Assert.Contains(expected, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void A_missing_value_is_an_error()
    {
        var e = Assert.Throws<UsageException>(() => PlayOptions.Parse(["--frames"]));
        Assert.Contains("missing value", e.Message);
    }

    [Fact]
    public void A_bad_command_line_exits_with_code_2_before_any_window()
    {
        var stderr = new StringWriter();
        int code = PlayCommand.Run(["--size", "wide"], stderr);
        Assert.Equal(2, code);
        var lines = stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("splitrun play: --size", lines[0]);
    }

    [Fact]
    public void A_bad_script_exits_with_code_2()
    {
        var stderr = new StringWriter();
        Assert.Equal(2, PlayCommand.Run(["--input", "1 jump"], stderr));
        Assert.StartsWith("splitrun play:", stderr.ToString());
    }
}
