/*
 * Exercises WindowPlacement directly on files in a temporary folder, without opening a window.
 * Most tests write a file, through Write or as raw text, and compare what Read returns by value; a
 * file that is not a whole, valid placement must read as null. Others check that Write replaces
 * the old file entirely and leaves no temporary file behind, even with several writers at once.
 * The FIFO tests put every call that might block through Within, so that a hang becomes a failed
 * assertion.
 */
using Splitrun.Desktop.Host;

namespace Splitrun.Desktop.Tests.Host;

/// <summary>The window file on its own: what it keeps, where it lives, and what it refuses to read.</summary>
public sealed class WindowPlacementTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("splitrun-placement-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string File(string name) => Path.Combine(folder, name);

    [Fact]
    public void APlacementIsReadBackAsItWasWrittenAndNoTemporaryFileIsLeft()
    {
        var placement = new WindowPlacement(720, 1280, -300, 40, true);
        // The folder "deeper" does not exist yet, so Write has to create it.
        var file = File(Path.Combine("deeper", WindowPlacement.FileName));
        placement.Write(file);

        Assert.Equal(placement, WindowPlacement.Read(file));
        Assert.Equal([WindowPlacement.FileName], Directory.GetFiles(Path.GetDirectoryName(file)!).Select(Path.GetFileName));
    }

    [Fact]
    public async Task GamesEndingTogetherEachKeepAWholePlacementAndLeaveNoTemporaryFile()
    {
        var file = File(WindowPlacement.FileName);
        // Each placement has its own width and height, so a mix of two, such as 601 wide and 902
        // high, equals none of them.
        var written = Enumerable.Range(0, 4).Select(i => new WindowPlacement(600 + i, 900 + i, i, i, i % 2 == 0)).ToArray();
        // Holds the four writers until all have arrived, so that their 50 writes each overlap.
        using var go = new Barrier(written.Length);

        var writers = written.Select(p => Task.Run(() =>
        {
            go.SignalAndWait();
            for (int k = 0; k < 50; k++) p.Write(file);
        })).ToArray();
        await Task.WhenAll(writers);

        // Which writer finishes last is open, so any of the four will do, as long as it is whole.
        Assert.Contains(WindowPlacement.Read(file), written);
        Assert.Equal([WindowPlacement.FileName], Directory.GetFiles(folder).Select(Path.GetFileName));
    }

    [Fact]
    public void ANewPlacementReplacesTheOldOneWhole()
    {
        var file = File(WindowPlacement.FileName);
        // The first placement has the longer numbers: writing the second over it without
        // truncating would leave a tail of old text.
        new WindowPlacement(2000, 3000, 1000, 1000, true).Write(file);
        new WindowPlacement(540, 960, 0, 0, false).Write(file);
        Assert.Equal(new WindowPlacement(540, 960, 0, 0, false), WindowPlacement.Read(file));
    }

    [Fact]
    public void TheFileLivesBesideTheSettingsFile()
    {
        Assert.Equal(Path.Combine(folder, "splitrun", "window.json"), WindowPlacement.NextTo(Path.Combine(folder, "splitrun", "settings.json")));
    }

    /// <summary>
    /// Covers empty, cut-off and null JSON, a missing field, a width and a height out of range, a
    /// number given as text, and 1e12, which overflows an int. The last two are complete placements
    /// with an extra name holding half a surrogate pair, which is not valid text.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("null")]
    [InlineData("""{"width": 600, "height": 700, "x": 0, "y": 0}""")]
    [InlineData("""{"width": 179, "height": 700, "x": 0, "y": 0, "fullscreen": false}""")]
    [InlineData("""{"width": 600, "height": 16385, "x": 0, "y": 0, "fullscreen": false}""")]
    [InlineData("""{"width": "600", "height": 700, "x": 0, "y": 0, "fullscreen": false}""")]
    [InlineData("""{"width": 600, "height": 700, "x": 1e12, "y": 0, "fullscreen": false}""")]
    [InlineData("""{"\ud800": 1, "width": 600, "height": 700, "x": 0, "y": 0, "fullscreen": false}""")]
    [InlineData("""{"width": 600, "height": 700, "x": 0, "y": 0, "fullscreen": false, "\udc00x": 1}""")]
    public void AFileThatIsNotAPlacementReadsAsNone(string text)
    {
        System.IO.File.WriteAllText(File("window.json"), text);
        Assert.Null(WindowPlacement.Read(File("window.json")));
    }

    [Fact]
    public void AFileThatIsNotUtf8ReadsAsNone()
    {
        // Written as bytes because a string would be encoded correctly. 0xC0 0xAF is never valid
        // UTF-8, and the fields around it form a complete placement, so only those bytes can cause
        // the refusal.
        System.IO.File.WriteAllBytes(File("window.json"), [.. "{\"width\": 600, \"height\": 700, \"x\": 0, \"y\": 0, \"fullscreen\": false, \""u8.ToArray(), 0xC0, 0xAF, .. "\": 1}"u8.ToArray()]);
        Assert.Null(WindowPlacement.Read(File("window.json")));
    }

    [Fact]
    public void NoFileReadsAsNone() => Assert.Null(WindowPlacement.Read(File("window.json")));

    [Fact]
    public void FieldsItDoesNotKnowAreLeftAlone()
    {
        System.IO.File.WriteAllText(File("window.json"), """{"width": 600, "height": 700, "x": 5, "y": 6, "fullscreen": false, "monitor": 2}""");
        Assert.Equal(new WindowPlacement(600, 700, 5, 6, false), WindowPlacement.Read(File("window.json")));
    }

    // A FIFO is read or opened for writing only when something is at its other end: never, here.
    private void Fifo(string path)
    {
        // Waits for mkfifo to exit so that the pipe exists before the test uses it.
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", path);
        mkfifo.WaitForExit();
    }

    /// <summary>
    /// Runs the action on a thread of its own and waits at most the limit. A background thread does
    /// not keep the process alive if it stays blocked.
    /// </summary>
    private static void Within(TimeSpan limit, Action act, string what)
    {
        Exception? failed = null;
        var worker = new Thread(() =>
        {
            try
            {
                act();
            }
            catch (Exception e)
            {
                // An exception escaping a raw thread would end the whole test process, so it is
                // kept and thrown again on the test's thread after the join.
                failed = e;
            }
        })
        { IsBackground = true };
        worker.Start();
        Assert.True(worker.Join(limit), $"{what} still waits after {limit.TotalSeconds} s");
        if (failed is not null) throw failed;
    }

    [Fact]
    public void AFifoWhereTheFileGoesReadsAsNoneAndIsReplacedByTheNextWrite()
    {
        if (!OperatingSystem.IsLinux()) return;
        var file = File(WindowPlacement.FileName);
        Fifo(file);
        // Reading comes first, while the pipe is still there; the write must then put a regular
        // file in its place.
        Within(TimeSpan.FromSeconds(5), () => Assert.Null(WindowPlacement.Read(file)), "reading");
        Within(TimeSpan.FromSeconds(5), () => new WindowPlacement(540, 960, 0, 0, false).Write(file), "writing");
        Assert.Equal(new WindowPlacement(540, 960, 0, 0, false), WindowPlacement.Read(file));
    }

    [Fact]
    public void AFifoLeftWhereTheOldTemporaryFileWentDoesNotHoldTheWriteUp()
    {
        if (!OperatingSystem.IsLinux()) return;
        var file = File(WindowPlacement.FileName);
        // A write that opened this fixed name would block on the pipe. The folder's contents are
        // not checked here, since the pipe may remain.
        Fifo(file + ".tmp");
        Within(TimeSpan.FromSeconds(5), () => new WindowPlacement(600, 700, 1, 2, true).Write(file), "writing");
        Assert.Equal(new WindowPlacement(600, 700, 1, 2, true), WindowPlacement.Read(file));
    }
}
