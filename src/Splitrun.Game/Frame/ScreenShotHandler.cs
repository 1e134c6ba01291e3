using System.Globalization;
using Splitrun.Engine.Input;
using Splitrun.Engine.Rendering;
using Splitrun.Engine.Scene;

namespace BraskTemplate;

/// <summary>
/// A developer's tool: when <see cref="screenshotKey"/> goes down, renders <see cref="cam"/> off screen at a
/// store-screenshot size and writes it as a PNG named after the time of day, never over an older picture.
/// </summary>
public sealed class ScreenShotHandler : Component
{
    public Camera? cam;
    public DeviceInfo device = DeviceInfo.custom;
    public int width = 1024;
    public int height = 1024;

    /// <summary>The folder the picture goes to; the working folder when empty.</summary>
    public string? path;

    public Key screenshotKey = Key.Space;

    private bool keyWentDown;

    /// <summary>The local time of day as "HH-mm-ss.png", from the world's clock.</summary>
    public string imageName => World.Services.Clock.TimeOfDay.ToString("HH-mm-ss", CultureInfo.InvariantCulture) + ".png";

    /// <summary>The file the last screenshot went to, or none.</summary>
    public string? LastFile { get; private set; }

    /// <summary>How many screenshots were written.</summary>
    public int Taken { get; private set; }

    protected override void OnCreate() => World.UiEvents.KeyPressed.AddListener(KeyDown);

    protected override void OnDestroy() => World.UiEvents.KeyPressed.RemoveListener(KeyDown);

    /// <summary>A key went down since the last frame (the input path reports every key to the UI event system).</summary>
    public void KeyDown(Key key)
    {
        if (key == screenshotKey) keyWentDown = true;
    }

    protected override void OnFrame()
    {
        if (!keyWentDown) return;
        keyWentDown = false;
        try
        {
            TakeScreenShot();
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException or ArgumentException or OverflowException)
        {
            // A developer's key press must not stop the game: the shot is lost, the game goes on.
            World.Services.Log.Warning($"screenshot not taken: {e.Message}", this);
        }
    }

    /// <summary>Takes one screenshot and writes it under the time of day, or with a suffix ("-2", "-3", ...) when that name is taken.</summary>
    /// <exception cref="InvalidOperationException">No camera is set, or the host has no off-screen renderer.</exception>
    public void TakeScreenShot()
    {
        var camera = cam ?? throw new InvalidOperationException("no camera is set");
        var renderer = World.Services.Screenshots
            ?? throw new InvalidOperationException("this host cannot render off screen");
        switch (device)
        {
            case DeviceInfo.iPhone_5_5:
                (width, height) = (1242, 2208);
                break;
            case DeviceInfo.iPhone_6_5:
                (width, height) = (1242, 2688);
                break;
            case DeviceInfo.iPad:
                (width, height) = (2048, 2732);
                break;
        }

        // The texture checks the size first: a size below one pixel throws before anything is drawn.
        var target = new RenderTexture(width, height, 24);
        var picture = new byte[checked(width * height * 4)];
        byte[] png;
        try
        {
            camera.TargetTexture = target;
            renderer.Render(camera);
            renderer.ReadPixels(target, 0, 0, width, height, picture);
            png = renderer.EncodePng(picture, width, height);
        }
        finally
        {
            camera.TargetTexture = null;
            renderer.Release(target);
        }

        // Into the folder of path, with or without its closing separator; the working folder without one.
        renderer.Saving(path);
        var name = imageName;
        var stem = Path.Combine(path ?? "", Path.GetFileNameWithoutExtension(name));
        for (int n = 1; ; n++)
        {
            var file = n == 1 ? stem + ".png" : string.Create(CultureInfo.InvariantCulture, $"{stem}-{n}.png");
            if (!WriteNew(file, png)) continue;
            LastFile = file;
            Taken++;
            renderer.Saved(file);
            return;
        }
    }

    // Made only where no file is: two shots in one second, or a picture of another day, each keep their own.
    private static bool WriteNew(string file, byte[] png)
    {
        FileStream stream;
        try
        {
            stream = new FileStream(file, FileMode.CreateNew, FileAccess.Write);
        }
        catch (IOException) when (File.Exists(file) || Directory.Exists(file))
        {
            return false;
        }

        using (stream) stream.Write(png);
        return true;
    }
}
