/*
 * Checks which paths the settings store accepts, which store is used when `--settings` is absent,
 * and when stored values reach the disk. Cases that name a settings file run inside the test
 * process through `CliRun.Of`. Those that depend on the player's default location start a child
 * process with the temporary folder, where that location is `config/splitrun/settings.json`.
 * Several runs replay the level 1 solution, because a win is what makes the game store level 2.
 * The tests with a FIFO or a device need a Unix system with `mkfifo`.
 */
using Splitrun.Desktop.Storage;
using System.Diagnostics;
using System.Text.Json.Nodes;
using Splitrun.Engine.Services;

namespace Splitrun.Desktop.Tests.Cli;

/// <summary>What `--settings` accepts, and which store a run uses without it.</summary>
public class SettingsOptionTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("splitrun-settings-option-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string Fifo()
    {
        var fifo = Path.Combine(folder, "fifo.json");
        using var mk = Process.Start("mkfifo", fifo);
        // `Process.Start` returns as soon as the program is launched, so without this wait the
        // path might not exist yet when the command opens it.
        mk.WaitForExit();
        return fifo;
    }

    private string LinkToZero()
    {
        // A link, so that a store that kept the file aside would move the link, never the device.
        var link = Path.Combine(folder, "zero.json");
        // Reading `/dev/zero` never reaches an end, so a store that tried to load the whole file
        // would not finish.
        File.CreateSymbolicLink(link, "/dev/zero");
        return link;
    }

    /// <summary>
    /// Rows hold a kind and not a path, because this data is static while the FIFO and the link are
    /// made in the folder of one test instance.
    /// </summary>
    public static TheoryData<string, string, string> NotAFile => new()
    {
        { "sim", "empty", "option --settings: '' is not a file name" },
        { "play", "empty", "option --settings: '' is not a file name" },
        { "sim", "fifo", "is not a regular file" },
        { "play", "fifo", "is not a regular file" },
        { "sim", "zero", "is not a regular file" },
        { "sim", "folder", "is a folder, not a file" },
    };

    [Theory]
    [MemberData(nameof(NotAFile))]
    public async Task OnlyARegularFileIsReadAnythingElseIsOneLineAndExitCodeTwo(string command, string kind, string message)
    {
        // `folder` is matched by the default arm, so a misspelt kind in a row would quietly test
        // the folder case.
        var path = kind switch
        {
            "empty" => "",
            "fifo" => Fifo(),
            "zero" => LinkToZero(),
            _ => folder,
        };

        // A FIFO would hold a reader up for ever.
        string[] more = command == "sim" ? ["--max-time", "0.1"] : [];
        // The command blocks its thread, so it runs on the pool and the wait gives up after 30 s
        // with a `TimeoutException`. The timeout only fails the test; it does not stop a reader
        // that is stuck.
        var run = await Task.Run(() => CliRun.Of([command, "--settings", path, .. more]))
            .WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Equal(2, run.Code);
        var line = Assert.Single(run.ErrLines);
        Assert.Contains(message, line);
        Assert.Equal("", run.Out);
    }

    [Fact]
    public void AFifoAtThePlayersOwnSettingsPathIsOneLineNotAHang()
    {
        Directory.CreateDirectory(Path.Combine(folder, "config", "splitrun"));
        using (var mk = Process.Start("mkfifo", Path.Combine(folder, "config", "splitrun", "settings.json"))) mk.WaitForExit();

        // Without `--settings` the child opens its default store, which is the FIFO just made. The
        // timeout keeps a blocked open from holding up the test run.
        var run = SplitrunProcess.Run(folder, ["play", "--frames", "1"], timeoutSeconds: 60);

        Assert.Equal(2, run.ExitCode);
        var line = Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("settings.json is not a regular file (a FIFO)", line);
    }

    [Fact]
    public void ASimWithoutSettingsNeverTouchesThePlayersSave()
    {
        var config = Path.Combine(folder, "config");
        var save = Path.Combine(config, "splitrun", "settings.json");
        Directory.CreateDirectory(Path.GetDirectoryName(save)!);
        // Level 8 and 500 money are far from what a first win stores, so a sim that read this save
        // or wrote to it would show up in the checks below.
        var player = "{\"format\": \"splitrun-settings\", \"version\": 1, \"values\": {\"level\": 8, \"money\": 500}}";
        File.WriteAllText(save, player);
        var solution = Path.Combine(SolutionsDirectory(), "level-1.txt");

        var run = SplitrunProcess.Run(folder, ["sim", "--level", "1", "--input", solution]);

        Assert.True(run.ExitCode == 0, run.Stderr);
        var summary = JsonNode.Parse(run.Stdout)!;
        Assert.Equal("success", (string?)summary["outcome"]);
        // A fresh store: the run starts from nothing and stores its own progress there only.
        Assert.Equal(2, (int)summary["stored"]!["level"]!);
        // The whole text is compared, so even rewriting the same values in another layout would
        // count as touching the save.
        Assert.Equal(player, File.ReadAllText(save));
    }

    [Fact]
    public void WhatASimStoresIsOnDiskWhenTheCommandReturns()
    {
        var settings = Path.Combine(folder, "settings.json");
        var solution = Path.Combine(SolutionsDirectory(), "level-1.txt");

        var run = CliRun.Of("sim", "--settings", settings, "--level", "1", "--input", solution);

        Assert.True(run.Code == 0, run.Err);
        // The file is read straight after the command returns, so a write still waiting in the
        // background would be missed and fail the test.
        var values = JsonNode.Parse(File.ReadAllBytes(settings))!["values"]!;
        Assert.Equal(2, (int)values["level"]!);
        // A leftover `.tmp` file next to the settings would mean that a save was not carried
        // through to its end.
        Assert.Empty(Directory.EnumerateFiles(folder, "*.tmp"));
        Assert.Equal(2, SettingsFile.Open(settings, new MemoryLog()).GetInt("level"));
    }

    [Fact]
    public void ASettingsFileThatCannotBeWrittenIsOneWarningAndTheRunGoesOn()
    {
        // A folder that cannot be made: its parent is a regular file (root ignores read-only folders).
        var blocker = Path.Combine(folder, "blocker");
        File.WriteAllText(blocker, "a file, not a folder");
        var solution = Path.Combine(SolutionsDirectory(), "level-1.txt");

        var run = CliRun.Of("sim", "--settings", Path.Combine(blocker, "settings.json"), "--level", "1", "--input", solution);

        Assert.True(run.Code == 0, run.Err);
        // One warning is allowed for the whole run, however many times it tries to save. The
        // summary still reports level 2, so stored values live on in memory when the disk refuses
        // them.
        var warning = Assert.Single(run.ErrLines);
        Assert.Contains("could not be written", warning);
        var summary = JsonNode.Parse(run.Out)!;
        Assert.Equal("success", (string?)summary["outcome"]);
        Assert.Equal(2, (int)summary["stored"]!["level"]!);
    }

    /// <summary>
    /// Climbs from the folder of the test binaries towards the root and returns the nearest
    /// `levels/solutions`, so it does not depend on the working directory or on how deep the build
    /// output lies. `Parent` is null at the root, which ends the loop and leads to the exception.
    /// </summary>
    private static string SolutionsDirectory()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "levels", "solutions");
            if (Directory.Exists(candidate)) return candidate;
        }

        throw new DirectoryNotFoundException("levels/solutions not found above the test folder");
    }
}
