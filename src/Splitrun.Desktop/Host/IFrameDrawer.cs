using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Splitrun.Desktop.Pictures;
using Splitrun.Engine.Scene;

namespace Splitrun.Desktop.Host;

/// <summary>
/// What draws a frame of the host's loop into its window: the scene and the UI in the game's area, the
/// pictures the run asked for. <see cref="HeadlessWindow"/>'s draws nothing and notes the pictures it was asked for.
/// </summary>
internal interface IFrameDrawer : IDisposable
{
    /// <summary>The share of the size the scene is drawn at, or none for the drawer's own choice to hold <paramref name="fps"/>.</summary>
    void ChooseScale(float? scale, int fps);

    /// <summary>Draws the world in <paramref name="box"/>, with the checker's refusal and the screenshot notice over it.</summary>
    void Draw(World world, Rectangle box, Vector3 cameraShake, string? refused, ScreenshotNotice notice);

    /// <summary>Writes what the window shows in <paramref name="box"/> now as a picture.</summary>
    void SavePicture(string file, Rectangle box);

    /// <summary>Gives the clip this frame, if it is one it takes; true when a frame was taken.</summary>
    bool CaptureClip(double time, Rectangle box);

    /// <summary>The frame is drawn; <paramref name="work"/> has run since the frame began.</summary>
    void Finish(Stopwatch work);

    /// <summary>Stops the clip, written out whole.</summary>
    void EndClip();
}
