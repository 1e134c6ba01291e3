/*
 * Checks what a caller of the command line sees: the exit code, the text on standard output and
 * the lines on standard error. The tests go through CliRun.Of, in this process. Those that need
 * damaged levels change a disposable copy of the shipped folder, while the help tests compare the
 * printed text with the option tables and command list the program itself declares. Many messages
 * are matched word for word, so rewording one means changing it here too.
 */
using Splitrun.Desktop.Cli;

namespace Splitrun.Desktop.Tests.Cli;

public class CommandLineTests
{
    /// <summary>
    /// The number of level files is part of the expected text, so this changes when a level is
    /// added or removed.
    /// </summary>
    [Fact]
    public void TheShippedLevelsPassTheCheck()
    {
        var run = CliRun.Of("levels", "check", LevelFolder.ShippedDirectory());

        Assert.Equal(0, run.Code);
        Assert.Equal("", run.Err);
        Assert.Contains("50 level files, all playable", run.Out);
    }

    // A FIFO is read only when something writes into it: never, here. The checker and the game say what it is.
    [Theory]
    [InlineData("levels", "levels.json")]
    [InlineData("levels", "level-2.json")]
    [InlineData("sim", "levels.json")]
    [InlineData("sim", "level-1.json")]
    public void AFifoInTheLevelsFolderIsReportedInsteadOfWaitedFor(string command, string name)
    {
        // On other systems the test returns here and counts as passed, not skipped.
        if (!OperatingSystem.IsLinux()) return;
        using var levels = LevelFolder.CopyOfShipped();
        var fifo = Path.Combine(levels.Path, name);
        // mkfifo refuses a path that exists, so a shipped file of that name has to go first;
        // deleting a missing one does nothing.
        File.Delete(fifo);
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", fifo)) mkfifo.WaitForExit();
        string[] args = command == "levels" ? ["levels", "check", levels.Path] : ["sim", "--levels", levels.Path, "--level", "1", "--input", "1 start"];

        CliRun? run = null;
        // Opening a FIFO that has no writer blocks without end, so the command runs on a thread of
        // its own and Join gives it 20 seconds. As a background thread it cannot keep the test
        // process alive if it does hang.
        var running = new Thread(() => run = CliRun.Of(args)) { IsBackground = true };
        running.Start();
        Assert.True(running.Join(TimeSpan.FromSeconds(20)), "the command still waits on the FIFO");
        Assert.Equal(2, run!.Code);
        Assert.Contains(run.ErrLines, l => l.Contains(fifo + ": not a regular file (a FIFO)"));
    }

    [Fact]
    public void AFolderOfBrokenLevelsGivesOneLineEachAndExitCodeTwo()
    {
        // Each file gets a different fault: an unknown kind, a number out of range, an unknown
        // theme and an empty file. Replace changes nothing when its text is absent, so the edits
        // rely on the shipped levels 1, 5 and 6 holding exactly these strings.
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
        // Collection wants exactly four lines in this order, so one fault must neither hide the
        // next file's nor add a second line. The item number in level 1 is left open; its reason
        // is checked below.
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
    [InlineData(new[] { "levels", "check", "/no/such/levels" }, "/no/such/levels: no such level file or folder")]
    public void UnknownCommandsAndArgumentsAreExitCodeTwo(string[] args, string message)
    {
        var run = CliRun.Of(args);

        Assert.Equal(2, run.Code);
        // Single also fails on a second line: for "levels check a b" the one complaint is about b,
        // and nothing is said of a.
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

    /// <summary>
    /// The names come from the tables the commands declare, so a new option is tested without a new
    /// row here. The last row spells its three out, so they stay required even if the table drops
    /// them.
    /// </summary>
    public static TheoryData<string, string[]> EveryOption => new()
    {
        { "play", PlayOptions.Known.Select(o => o.Name).ToArray() },
        { "sim", SimCommand.Known.Select(o => o.Name).ToArray() },
        { "levels check", LevelsCommand.CheckOptions.Select(o => o.Name).ToArray() },
        { "levels solve", LevelsCommand.SolveOptions.Select(o => o.Name).ToArray() },
        { "levels preview", LevelsCommand.PreviewOptions.Select(o => o.Name).ToArray() },
        { "levels rate", LevelsRateCommand.Known.Select(o => o.Name).ToArray() },
        { "levels generate", LevelsGenerateCommand.Known.Select(o => o.Name).ToArray() },
        // The README's developer options, once left out of the help.
        { "play", ["--demo", "--demo-minis", "--timing"] },
    };

    [Theory]
    [MemberData(nameof(EveryOption))]
    public void HelpGivesEveryOptionALineOfMeaning(string command, string[] options)
    {
        // The synopsis line itself is skipped, so an option named only there does not count as
        // explained. If no synopsis matches, the block is empty and the first option fails.
        var help = CliRun.Of("--help").Out.ReplaceLineEndings("\n").Split('\n');
        // The command's block: from its synopsis to the next command's.
        var block = help.SkipWhile(l => !l.StartsWith($"  splitrun {(command == "play" ? "[play]" : command)} ", StringComparison.Ordinal))
            .Skip(1).TakeWhile(l => !l.StartsWith("  splitrun ", StringComparison.Ordinal)).ToList();

        foreach (var option in options)
        {
            // The space after the name keeps a longer option from standing in: "--demo " does not
            // match the line of --demo-minis.
            var line = block.FirstOrDefault(l => l.TrimStart().StartsWith(option + " ", StringComparison.Ordinal));
            // The pattern below wants a four-space indent, a name of lower-case letters and
            // hyphens, and at least three words parted by single spaces after it.
            Assert.True(line is not null, $"{command}: {option} is not listed");
            // The option, its value, and then words saying what it does.
            Assert.Matches(@"^    --[a-z-]+( \S+)? +\w\S*( \S+){2,}", line);
        }
    }

    [Fact]
    public void AnUnknownCommandListsEveryCommand()
    {
        var run = CliRun.Of("fly");

        Assert.Equal("splitrun: unknown command 'fly' (commands: play, sim, levels, settings, icon, bench-render, help, version; or options alone, to play)", Assert.Single(run.ErrLines));
        // The list comes from the program, so a new command needs a synopsis in the help as well
        // as a place in the message above. help and version are exempt from the synopsis.
        foreach (var command in CommandLine.Commands.Where(c => c is not ("help" or "version")))
            Assert.Contains($"  splitrun {(command == "play" ? "[play]" : command)} ", CliRun.Of("--help").Out);
    }

    [Fact]
    public void CheckTakesOneLevelFileAsSolveAndPreviewDo()
    {
        using var levels = LevelFolder.CopyOfShipped();
        var good = Path.Combine(levels.Path, "level-2.json");
        // The bad copy is in the folder before either run, so the clean result for level-2.json
        // also shows that checking one file reports nothing about its neighbours.
        var bad = levels.Write("mine.json", File.ReadAllText(good).Replace("\"kind\": \"finish\"", "\"kind\": \"goal\""));

        var ok = CliRun.Of("levels", "check", good);
        var refused = CliRun.Of("levels", "check", bad);

        Assert.Equal((0, $"{good}: playable", ""), (ok.Code, ok.Out.Trim(), ok.Err));
        Assert.Equal(2, refused.Code);
        Assert.StartsWith($"{bad}: item ", Assert.Single(refused.ErrLines));
        Assert.Contains("unknown kind 'goal'", refused.Err);
    }

    [Theory]
    [InlineData("--version")]
    [InlineData("version")]
    public void VersionPrintsTheVersionTheBuildWasGivenWithoutStartingTheGame(string command)
    {
        // The expected version is read from the VERSION file at the repository root, so a new
        // version needs no edit here, but the build must have been given the same one.
        var version = File.ReadAllText(Repository.File("VERSION")).Trim();

        var run = CliRun.Of(command);

        Assert.Equal((0, $"splitrun {version}\n", ""), (run.Code, run.Out.ReplaceLineEndings("\n"), run.Err));
        // Plays is asked separately, because the printed text alone would not show that these
        // arguments are kept from starting the game.
        Assert.False(CommandLine.Plays([command]));
    }
}
