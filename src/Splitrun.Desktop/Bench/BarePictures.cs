using System.Numerics;
using Raylib_cs;

namespace Splitrun.Desktop.Bench;

/// <summary>
/// The flat baseline written the plain way: a picture of a figure made once, then every figure drawn as that
/// picture on a billboard, through raylib's own batch.
/// </summary>
internal sealed class BarePictures : IDisposable
{
    private const int PictureWidth = 80, PictureHeight = 160;
    private readonly Texture2D picture;
    private readonly BareScene scene;

    public BarePictures(BareScene scene, Color color)
    {
        this.scene = scene;
        // A stick figure painted on the CPU: head, body, arms and legs in the figures' colour, clear around.
        var image = Raylib.GenImageColor(PictureWidth, PictureHeight, new Color(0, 0, 0, 0));
        Raylib.ImageDrawCircle(ref image, 40, 18, 14, color);
        Raylib.ImageDrawRectangle(ref image, 28, 34, 24, 50, color);
        Raylib.ImageDrawRectangle(ref image, 16, 36, 9, 42, color);
        Raylib.ImageDrawRectangle(ref image, 55, 36, 9, 42, color);
        Raylib.ImageDrawRectangle(ref image, 29, 84, 10, 74, color);
        Raylib.ImageDrawRectangle(ref image, 41, 84, 10, 74, color);
        picture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
    }

    public void Frame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(scene.Sky);
        Raylib.BeginMode3D(scene.Camera);
        var source = new Rectangle(0, 0, PictureWidth, PictureHeight);
        for (int i = 0; i < scene.Count; i++)
        {
            float h = scene.Heights[i];
            Raylib.DrawBillboardRec(scene.Camera, picture, source, scene.Feet[i] + new Vector3(0, h / 2, 0), new Vector2(h / 2, h), Color.White);
        }

        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }

    public void Dispose() => Raylib.UnloadTexture(picture);
}
