/*
 * Starts the game as a child process in a temporary folder and looks at the profile it leaves
 * under cache/splitrun/play.jitprofile. The process tests share one path: prepare the file or its
 * folder, play two frames through SplitrunProcess.Run, then judge the exit code and, where it
 * matters, the error output and the file left behind. The parsing test starts no process and hands
 * JitProfile.IsUsable a list built in memory. xUnit makes a new instance for each test, so no test
 * sees another's folder.
 */
using Splitrun.Desktop.Startup;

namespace Splitrun.Desktop.Tests.Startup;

/// <summary>The JIT build notes what it compiled on the way to its first frame, for the next start to compile ahead.</summary>
[Collection(OwnProcesses.JitProfile)]
public sealed class JitProfileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("splitrun-jitprofile-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowFact]
    public void AStartLeavesItsListInTheCacheFolderAndTheNextStartPlaysWithIt()
    {
        var profile = Path.Combine(folder, "cache", "splitrun", "play.jitprofile");
        // The first start finds no list and has to make one; the second starts with that list in
        // place and must still exit cleanly and leave a usable one.
        for (int start = 1; start <= 2; start++)
        {
            var r = SplitrunProcess.Run(folder, ["play", "--frames", "2", "--size", "270x480", "--fps", "0"]);
            Assert.Equal(0, r.ExitCode);
            Assert.True(File.Exists(profile), $"start {start}: no list at {profile}\n{r.Stderr}");
            Assert.True(new FileInfo(profile).Length > 1000, $"start {start}: the list holds next to nothing");
            Assert.True(JitProfile.IsUsable(File.ReadAllBytes(profile)), $"start {start}: the list the runtime wrote reads as unusable");
        }
    }

    [WindowFact]
    public void AListWithANameTheRuntimeCannotParseIsReplacedNotACrashAtEveryStart()
    {
        var profile = Path.Combine(folder, "cache", "splitrun", "play.jitprofile");
        string[] play = ["play", "--frames", "2", "--size", "270x480", "--fps", "0"];
        Assert.Equal(0, SplitrunProcess.Run(folder, play).ExitCode);
        // One changed character: the comma after the game's version (the runtime threw FileLoadException and aborted).
        var bytes = File.ReadAllBytes(profile);
        int at = bytes.AsSpan().IndexOf("splitrun, Version=1.0.0.0, "u8);
        // Without a match the index is -1, and the change below would land on byte 24, which has
        // nothing to do with the name.
        Assert.True(at >= 0, "the list names the game's assembly");
        // The prefix is 25 ASCII characters, so also 25 bytes, which puts the x exactly on the
        // comma. The file keeps its length, so nothing after it moves.
        bytes[at + "splitrun, Version=1.0.0.0".Length] = (byte)'x';
        File.WriteAllBytes(profile, bytes);

        var r = SplitrunProcess.Run(folder, play);

        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.DoesNotContain("Exception", r.Stderr);
        // A start that merely ignored the damaged list would leave it unusable here, so this shows
        // it was written anew.
        Assert.True(JitProfile.IsUsable(File.ReadAllBytes(profile)), "the list was not replaced");
    }

    /// <summary>
    /// Each bad row spoils one part of the name: the separator after the version, the version, the
    /// culture or the key token.
    /// </summary>
    [Theory]
    [InlineData("splitrun, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null", true)]
    [InlineData("System.Console, Version=10.0.0.0, Culture=neutral, PublicKeyToken=b03f5f7f11d50a3a", true)]
    [InlineData("splitrun, Version=1.0.0.0x Culture=neutral, PublicKeyToken=null", false)]
    [InlineData("splitrun, Version=1.0.x.0, Culture=neutral, PublicKeyToken=null", false)]
    [InlineData("splitrun, Version=1.0.0.0, Culture=zz-qqqq, PublicKeyToken=null", false)]
    [InlineData("splitrun, Version=1.0.0.0, Culture=neutral, PublicKeyToken=nul!", false)]
    public void AListIsUsableOnlyWhenEveryNameInItParses(string name, bool usable)
    {
        // The first name is the same valid one in every row, so the second alone decides the
        // result; a check that stopped after one name would accept the bad rows.
        byte[] list = [.. new byte[24], .. "System.Private.CoreLib, Version=10.0.0.0, Culture=neutral, PublicKeyToken=7cec85d7bea7798e"u8, 0, 0, .. System.Text.Encoding.ASCII.GetBytes(name), 0, 1, 2];

        Assert.Equal(usable, JitProfile.IsUsable(list));
    }

    [WindowFact]
    public void ACacheFolderThatCannotBeMadeLeavesTheGameStartingAsBefore()
    {
        // A file where the cache folder would be.
        var blocked = Path.Combine(folder, "not-a-folder");
        File.WriteAllText(blocked, "");
        var r = SplitrunProcess.Run(folder, ["play", "--frames", "2", "--size", "270x480", "--fps", "0"],
            environment: e => e["XDG_CACHE_HOME"] = blocked);
        Assert.Equal(0, r.ExitCode);
        Assert.DoesNotContain("Exception", r.Stderr);
    }

    [WindowFact]
    public void SomethingOtherThanAFileWhereTheListGoesIsLeftAloneAndTheGameStarts()
    {
        // Reading a FIFO would wait for a writer that never comes.
        var list = Path.Combine(folder, "cache", "splitrun", "play.jitprofile");
        // The game has not run in this folder yet, and mkfifo makes no parent folders.
        Directory.CreateDirectory(Path.GetDirectoryName(list)!);
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", list)) mkfifo.WaitForExit();
        // The failure looked for here is a hang rather than an exit code, hence the time limit.
        var r = SplitrunProcess.Run(folder, ["play", "--frames", "2", "--size", "270x480", "--fps", "0"], timeoutSeconds: 30);
        Assert.Equal(0, r.ExitCode);
    }
}
