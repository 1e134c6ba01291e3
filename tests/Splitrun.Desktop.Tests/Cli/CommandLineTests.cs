using Splitrun.Desktop.Cli;

namespace Splitrun.Desktop.Tests.Cli;

public class CommandLineTests
{
    [Fact]
    public void TheShippedLevelsPassTheCheck()
    {
        var run = CliRun.Of("levels", "check", LevelFolder.ShippedDirectory());

        Assert.Equal(0, run.Code);
        Assert.Equal("", run.Err);
        Assert.Contains("50 level files, all playable", run.Out);
    }

    [Fact]
    public void AFolderOfBrokenLevelsGivesOneLineEachAndExitCodeTwo()
    {
        using var levels = LevelFolder.CopyOfShipped();
        var one = Path.Combine(levels.Path, "level-1.json");
        File.WriteAllText(one, File.ReadAllText(one).Replace("\"kind\": \"finish\"", "\"kind\": \"goal\""));
        var five = Path.Combine(levels.Path, "level-5.json");
        File.WriteAllText(five, File.ReadAllText(five).Replace("\"length\": 12", "\"length\": 0"));
        var six = Path.Combine(levels.Path, "level-6.json");
        File.WriteAllText(six, File.ReadAllText(six).Replace("\"theme\": \"sunset\"", "\"theme\": \"night\""));
        var nine = Path.Combine(levels.Path, "level-9.json");
        File.WriteAllText(nine, "");

        var run = CliRun.Of("levels", "check", levels.Path);

        Assert.Equal(2, run.Code);
        Assert.Equal("", run.Out);
        Assert.Collection(
            run.ErrLines,
            l => Assert.StartsWith(one + ": item ", l),
            l => Assert.StartsWith(five + ": item 5 (lava): field 'length' must be 1 to 100 (is 0)", l),
            l => Assert.Equal(six + ": field 'theme': unknown theme 'night' (known: day, sunset, lagoon, dusk)", l),
            l => Assert.StartsWith(nine + ": not valid JSON", l));
        Assert.Contains("unknown kind 'goal'", run.ErrLines[0]);
    }

    [Theory]
    [InlineData(new[] { "fly" }, "splitrun: unknown command 'fly'")]
    [InlineData(new[] { "levels" }, "splitrun levels: a command is needed")]
    [InlineData(new[] { "levels", "check", "a", "b" }, "splitrun levels check: unexpected argument 'b'")]
    [InlineData(new[] { "levels", "check", "/no/such/levels" }, "/no/such/levels: no such folder")]
    public void UnknownCommandsAndArgumentsAreExitCodeTwo(string[] args, string message)
    {
        var run = CliRun.Of(args);

        Assert.Equal(2, run.Code);
        Assert.StartsWith(message, Assert.Single(run.ErrLines));
    }

    [Fact]
    public void HelpListsTheCommands()
    {
        var run = CliRun.Of("--help");

        Assert.Equal(0, run.Code);
        Assert.Contains("splitrun sim", run.Out);
        Assert.Contains("splitrun levels check", run.Out);
    }

    [Theory]
    [InlineData("--version")]
    [InlineData("version")]
    public void VersionPrintsTheVersionTheBuildWasGivenWithoutStartingTheGame(string command)
    {
        var version = File.ReadAllText(Repository.File("VERSION")).Trim();

        var run = CliRun.Of(command);

        Assert.Equal((0, $"splitrun {version}\n", ""), (run.Code, run.Out.ReplaceLineEndings("\n"), run.Err));
        Assert.False(CommandLine.Plays([command]));
    }
}
