namespace Splitrun.Desktop.Tests.Startup;

/// <summary>The JIT build notes what it compiled on the way to its first frame, for the next start to compile ahead.</summary>
public sealed class JitProfileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("splitrun-jitprofile-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowFact]
    public void AStartLeavesItsListInTheCacheFolderAndTheNextStartPlaysWithIt()
    {
        var profile = Path.Combine(folder, "cache", "splitrun", "play.jitprofile");
        for (int start = 1; start <= 2; start++)
        {
            var r = SplitrunProcess.Run(folder, ["play", "--frames", "2", "--size", "270x480", "--fps", "0"]);
            Assert.Equal(0, r.ExitCode);
            Assert.True(File.Exists(profile), $"start {start}: no list at {profile}\n{r.Stderr}");
            Assert.True(new FileInfo(profile).Length > 1000, $"start {start}: the list holds next to nothing");
        }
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
        Directory.CreateDirectory(Path.GetDirectoryName(list)!);
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", list)) mkfifo.WaitForExit();
        var r = SplitrunProcess.Run(folder, ["play", "--frames", "2", "--size", "270x480", "--fps", "0"], timeoutSeconds: 30);
        Assert.Equal(0, r.ExitCode);
    }
}
