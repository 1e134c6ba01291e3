using Raylib_cs;
using Splitrun.Desktop.Platform;

namespace Splitrun.Desktop.Tests.Pictures;

/// <summary>
/// raylib's own screen capture refused while the game saves its pictures: a raylib window of this process, which
/// changes the process's working folder for a moment, so it runs alone, after the classes that run beside each other.
/// </summary>
[Collection(OneWindowAtATime.Name)]
public sealed class NativeScreenCaptureTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("splitrun-capture-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string At(params string[] parts) => Path.Combine([folder, .. parts]);

    [WindowFact]
    public void RaylibWritesNoneOfItsOwnFilesWhileSavingIsRefused()
    {
        // raylib writes its screen captures into the folder the window was opened in.
        string previous = Environment.CurrentDirectory;
        Environment.CurrentDirectory = folder;
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(64, 64, "capture test");
        try
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Red);
            Raylib.EndDrawing();
            int refused = NativeScreenCapture.Refused;
            using (NativeScreenCapture.RefuseSaves()) Raylib.TakeScreenshot("refused.png");
            Assert.False(File.Exists(At("refused.png")));
            Assert.Equal(refused + 1, NativeScreenCapture.Refused);

            // Once the refusal ends, files are written again: the refusal, not the test, kept the first away.
            Raylib.TakeScreenshot("kept.png");
            Assert.True(File.Exists(At("kept.png")));
        }
        finally
        {
            Raylib.CloseWindow();
            Environment.CurrentDirectory = previous;
        }
    }
}
