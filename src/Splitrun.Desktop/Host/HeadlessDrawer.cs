using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Splitrun.Desktop.Pictures;
using Splitrun.Engine.Scene;

namespace Splitrun.Desktop.Host;

/// <summary>Draws nothing; notes what each frame would have shown, and the pictures asked for, with their game times and sizes.</summary>
internal sealed class HeadlessDrawer : IFrameDrawer
{
    public sealed record Picture(string File, double Time, int Width, int Height);

    private double time;

    public List<Picture> Pictures { get; } = new();

    public long Drawn { get; private set; }

    /// <summary>The game's area in the last drawn frame.</summary>
    public Rectangle Box { get; private set; }

    /// <summary>The checker's refusal shown in the last drawn frame, or none.</summary>
    public string? Refused { get; private set; }

    /// <summary>The screenshot notice's line in the last drawn frame, or none.</summary>
    public string? Notice { get; private set; }

    /// <summary>The camera's shake in the last drawn frame.</summary>
    public Vector3 Shake { get; private set; }

    /// <summary>The render scale chosen, or none for auto.</summary>
    public float? Scale { get; private set; }

    public void ChooseScale(float? scale, int fps) => Scale = scale;

    public void Draw(World world, Rectangle box, Vector3 cameraShake, string? refused, ScreenshotNotice notice)
    {
        time = world.Time;
        Box = box;
        Shake = cameraShake;
        Refused = refused;
        Notice = notice.Text;
        Drawn++;
    }

    public void SavePicture(string file, Rectangle box) => Pictures.Add(new Picture(file, time, (int)box.Width, (int)box.Height));

    public bool CaptureClip(double time, Rectangle box) => false;

    public void Finish(Stopwatch work)
    {
    }

    public void EndClip()
    {
    }

    public void Dispose()
    {
    }
}
