/*
 * Checks that the settings file stays whole while writer processes are killed or compete, and that
 * a file the store cannot use is set aside. The process tests start splitrun.dll with "settings
 * churn" on a file in the test's own folder, follow its progress through PeekMoney and stop it by
 * killing it. The other tests prepare bad files and open them in this process, with a MemoryLog
 * whose count shows how many lines were logged. In the process tests a writer has to be dead
 * before the file is opened and judged.
 */
using Splitrun.Desktop.Storage;
using System.Diagnostics;
using System.Text.Json.Nodes;
using BraskTemplate;
using Splitrun.Engine.Services;
using Splitrun.Game.Scene;

namespace Splitrun.Desktop.Tests.Storage;

public class SettingsFileProcessTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("splitrun-store-").FullName;

    private string File_ => Path.Combine(folder, "settings.json");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>The money a reader sees right now, or -1 before the first write; a torn file fails the test.</summary>
    private int PeekMoney()
    {
        byte[] bytes;
        try
        {
            // Only a missing file counts as "not written yet"; another read error, or JSON that
            // does not parse, goes up to the test and fails it.
            bytes = File.ReadAllBytes(File_);
        }
        catch (FileNotFoundException)
        {
            return -1;
        }

        var doc = JsonNode.Parse(bytes)!;
        // Relies on the very first write already holding money: a file without that key makes the
        // cast throw.
        return (int)doc["values"]!["money"]!;
    }

    [Fact]
    public void AProcessKilledWhileWritingNeverLeavesABrokenFile()
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "splitrun.dll");
        // DOTNET_HOST_PATH, when set, names the dotnet host in use, so the child runs on the same
        // one; otherwise dotnet is looked up on the path.
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        // Starts at -1 so that round 0 waits for money 0, the first write. If round 2 ended at 50,
        // round 3 waits for 50 + 1 + 3 * 13 = 90, so each writer has to get past where the one
        // before it stopped.
        int last = -1;
        for (int round = 0; round < 20; round++)
        {
            var start = new ProcessStartInfo(host) { UseShellExecute = false, RedirectStandardError = true };
            foreach (var a in new[] { dll, "settings", "churn", "--settings", File_ }) start.ArgumentList.Add(a);
            using var child = Process.Start(start)!;
            // Declared after the child, so it is disposed first, while the process object can
            // still be asked whether it has exited.
            using var killer = new Killer(child);
            // Kill at a different point of the write loop each round.
            int target = last + 1 + round * 13;
            var deadline = DateTime.UtcNow.AddSeconds(30);
            while (PeekMoney() < target)
            {
                // The error output is read only once the child has exited; reading a running
                // writer to the end would block.
                if (child.HasExited) Assert.Fail("the writer stopped: " + child.StandardError.ReadToEnd());
                Assert.True(DateTime.UtcNow < deadline, "the writer made no progress");
                Thread.Sleep(1);
            }

            child.Kill();
            // Kill does not wait for the process to be gone, and a write still under way would
            // blur what is checked next.
            child.WaitForExit();

            var log = new MemoryLog();
            var store = SettingsFile.Open(File_, log);
            Assert.Equal(0, log.Count);
            Assert.False(File.Exists(File_ + ".bad"));
            // The level check below ties the two values together: money 250 allows level 51 (250 %
            // 100 + 1) or 50 (349 % 100 + 1), and money 300 allows 1 or 100.
            int money = store.GetInt("money");
            // The writer may get further between the last look and the kill, so money may lie
            // above the target but not below it.
            Assert.True(money >= target, $"round {round}: money {money} went back below {target}");
            // Money and level are two writes: the level is this write's or the one before (none before the first).
            if (money > 0 || store.HasKey("level")) Assert.Contains(store.GetInt("level"), new[] { money % 100 + 1, (money + 99) % 100 + 1 });
            last = money;
        }
    }

    /// <summary>
    /// The rows are JSON cut short, valid JSON with an array at its root, a settings file with
    /// another format name, and text that is not JSON.
    /// </summary>
    [Theory]
    [InlineData("{ \"values\": {")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"format\": \"someone-else\", \"values\": {\"level\": 3}}")]
    [InlineData("\u0000\u0001 not text")]
    public void AFileThatIsNotOursIsKeptAsideWithOneWarning(string content)
    {
        File.WriteAllText(File_, content);
        var log = new MemoryLog();

        var store = SettingsFile.Open(File_, log);

        Assert.Equal(1, log.Count);
        Assert.Contains(File_ + ".bad", log.Entries[0].Message);
        Assert.Equal(content, File.ReadAllText(File_ + ".bad"));
        // The file was moved, not copied, so nothing lies under the settings name until the first
        // change is written.
        Assert.False(File.Exists(File_));
        Assert.Equal(1, store.GetInt("level", 1));

        // The game goes on with the defaults and writes a good file of its own.
        store.SetInt("level", 2);
        // No wait is needed between the change and this Open, because Open waits for this
        // process's pending writes to the same file.
        Assert.Equal(2, SettingsFile.Open(File_, log).GetInt("level"));
        Assert.Equal(1, log.Count);
    }

    [Fact]
    public void ASecondCorruptFileDoesNotReplaceTheFirstOneKeptAside()
    {
        File.WriteAllText(File_, "first");
        SettingsFile.Open(File_, new MemoryLog());
        File.WriteAllText(File_, "second");
        // The first Open moved its file to .bad, so that name is taken and this one has to go to
        // .bad.2.
        SettingsFile.Open(File_, new MemoryLog());

        Assert.Equal("first", File.ReadAllText(File_ + ".bad"));
        Assert.Equal("second", File.ReadAllText(File_ + ".bad.2"));
    }

    [Fact]
    public void TheGameStartsFromTheDefaultsAfterACorruptFile()
    {
        File.WriteAllText(File_, "garbage");
        var log = new MemoryLog();
        var session = new GameSession(new GameOptions { Settings = SettingsFile.Open(File_, log), Host = new HostServices { Log = log } });
        session.Boot();
        session.Step(1 / 60f);

        // The store and the game's host share this log, so a count of one also means that booting
        // and stepping logged nothing more.
        Assert.Equal(1, log.Count);
        var data = DataManager.instance!;
        Assert.Equal((1, 0, true, true), (data.level, data.money, data.sound, data.vibration));
    }

    [Fact]
    public void TwoGamesWritingOneFileAtOnceBothRunOnAndLeaveAGoodFile()
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "splitrun.dll");
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        // Both lists grow as the children start, so the finally block can stop the first writer
        // even when starting the second throws.
        var children = new List<Process>();
        var killers = new List<Killer>();
        try
        {
            for (int i = 0; i < 2; i++)
            {
                var start = new ProcessStartInfo(host) { UseShellExecute = false, RedirectStandardError = true };
                foreach (var a in new[] { dll, "settings", "churn", "--settings", File_ }) start.ArgumentList.Add(a);
                var child = Process.Start(start)!;
                children.Add(child);
                killers.Add(new Killer(child));
            }

            // Both rewrite the file as fast as they can; a shared temporary file used to stop one of them.
            var deadline = DateTime.UtcNow.AddSeconds(30);
            while (PeekMoney() < 2000)
            {
                Assert.True(DateTime.UtcNow < deadline, "the writers made no progress");
                Thread.Sleep(10);
            }

            // Gives the writers half a second more of contention past the mark; one that failed on
            // a collision would have exited by the check below.
            Thread.Sleep(500);
            foreach (var child in children)
                Assert.False(child.HasExited, "a writer stopped: " + (child.HasExited ? child.StandardError.ReadToEnd() : ""));
        }
        finally
        {
            // The killers run before the processes are disposed, since they ask for HasExited.
            // Waiting for both comes before the file is opened, so no write is still under way.
            foreach (var k in killers) k.Dispose();
            foreach (var child in children)
            {
                child.WaitForExit();
                child.Dispose();
            }
        }

        var log = new MemoryLog();
        SettingsFile.Open(File_, log);
        Assert.Equal(0, log.Count);
        Assert.True(PeekMoney() >= 2000);
        // What the killed writers left half-written is cleaned up when the file is next opened.
        Assert.Empty(Directory.EnumerateFiles(folder, "*.tmp"));
    }

    /// <summary>Makes sure a failed round leaves no writer running.</summary>
    private sealed class Killer(Process child) : IDisposable
    {
        public void Dispose()
        {
            // A child that has ended is skipped, so this may follow the test's own Kill. The
            // process object itself stays the caller's to dispose.
            if (!child.HasExited) child.Kill();
        }
    }
}
