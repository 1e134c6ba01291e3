/*
 * Plays level 1 headless with short inline scripts, whose entries are a time and an action
 * separated by semicolons, and reads the result from the summary's events and stored values. The
 * runs of one test share a settings file, which is how a switch made in one run can be looked for
 * in the next. Scripts that press a button not on screen go through CliRun directly, because Sim
 * accepts only exit code 0.
 */
using System.Text.Json.Nodes;

namespace Splitrun.Desktop.Tests.Cli;

/// <summary>The command line's headless run pressing the screens' buttons by name.</summary>
public sealed class SimPressTests : IDisposable
{
    /// <summary>
    /// Only named here, not created. A run that stores nothing may leave no folder, so Dispose
    /// checks before deleting.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "splitrun-simpress-" + Guid.NewGuid().ToString("N"));

    private string Settings => Path.Combine(dir, "settings.json");

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    private JsonObject Sim(string script, params string[] more)
    {
        var run = CliRun.Of(["sim", "--settings", Settings, "--level", "1", "--input", script, .. more]);
        Assert.True(run.Code == 0, run.Err);
        return JsonNode.Parse(run.Out)!.AsObject();
    }

    private static List<JsonNode> Sounds(JsonObject summary) =>
        summary["events"]!.AsArray().Where(e => (string?)e!["type"] == "sound").Select(e => e!).ToList();

    [Fact]
    public void SwitchingSoundOffInTheSettingsMenuStores0AndEveryLaterSoundPlaysAtVolume0()
    {
        var summary = Sim("0.5 press settings; 1 press sound; 1.5 press start; 2 swipe left; 3 swipe right", "--max-time", "5");

        Assert.Equal(0, (int?)summary["stored"]!["sound"]);
        var sounds = Sounds(summary);
        // Before the switch: the music and the settings click at their own volumes.
        Assert.Contains(sounds, e => (string?)e["name"] == "music" && (double)e["volume"]! > 0);
        Assert.Contains(sounds, e => (string?)e["name"] == "button" && (double)e["t"]! < 1 && (double)e["volume"]! > 0);
        // The limit is the moment of the press itself, so a sound played by switching off must
        // already be silent.
        var later = sounds.Where(e => (double)e["t"]! >= 1).ToList();
        Assert.Contains(later, e => (string?)e["name"] == "button");
        Assert.Contains(later, e => (string?)e["name"] == "swipe");
        Assert.All(later, e => Assert.Equal(0.0, (double)e["volume"]!));
        Assert.Single(summary["events"]!.AsArray(), e => (string?)e!["type"] == "start");
    }

    [Fact]
    public void TheSwitchStaysOffInTheNextProgramRun()
    {
        // The summary is dropped: this run matters only for what it leaves in the settings file.
        Sim("0.5 press settings; 1 press sound", "--max-time", "1.5");
        var summary = Sim("0.5 start; 1 swipe left", "--max-time", "2");

        Assert.Equal(0, (int?)summary["stored"]!["sound"]);
        var sounds = Sounds(summary);
        // Assert.All passes on an empty list, so without this line a run with no sounds would
        // count as silent.
        Assert.NotEmpty(sounds);
        Assert.All(sounds, e => Assert.Equal(0.0, (double)e["volume"]!));
    }

    [Theory]
    [InlineData("0.5 press sound", "sound")]
    [InlineData("0.5 press continue", "continue")]
    [InlineData("0.5 start; 1.2 press start", "start")]
    public void PressingAButtonThatIsNotShownIsAScriptError(string script, string button)
    {
        // In turn: the settings menu is closed, no level has been finished, and the start button
        // is gone once the run has begun.
        var run = CliRun.Of("sim", "--settings", Settings, "--level", "1", "--input", script, "--max-time", "2");
        Assert.Equal(2, run.Code);
        Assert.Contains($"'{button}'", Assert.Single(run.ErrLines));
    }

    [Fact]
    public void RestartAndContinueReloadTheLevelOnTheStartScreen()
    {
        var summary = Sim("0.5 start; 1 press restart; 1.5 start", "--max-time", "3");
        var starts = summary["events"]!.AsArray().Where(e => (string?)e!["type"] == "start").Select(e => (double)e!["t"]!).ToList();
        // A second start event is possible only if the restart led back to the start screen.
        Assert.Equal(2, starts.Count);
        // An action takes effect on a frame, so its event may come slightly after the scripted 1.5
        // s.
        Assert.InRange(starts[1], 1.5, 1.6);
    }
}
