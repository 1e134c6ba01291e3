namespace Splitrun.Engine.Rendering;

/// <summary>
/// The host's off-screen drawing, handed in through <see cref="Services.EngineServices.Screenshots"/>: a camera
/// rendered once into its target texture, and the texture's pixels read back.
/// </summary>
public interface IScreenshotRenderer
{
    /// <summary>Draws what <paramref name="cam"/> sees into its <see cref="Camera.TargetTexture"/>.</summary>
    void Render(Camera cam);

    /// <summary>
    /// Copies a rectangle of the texture into <paramref name="picture"/>, top row first, four bytes a pixel in
    /// the order alpha, red, green, blue; (0, 0) is the top-left corner.
    /// </summary>
    void ReadPixels(RenderTexture texture, int x, int y, int width, int height, byte[] picture);

    /// <summary>The PNG file of a picture read by <see cref="ReadPixels"/>.</summary>
    byte[] EncodePng(byte[] picture, int width, int height);

    /// <summary>Frees what the host made for the texture.</summary>
    void Release(RenderTexture texture);

    /// <summary>A picture is about to be written into <paramref name="folder"/> (none: the working folder); the host makes a missing one.</summary>
    void Saving(string? folder)
    {
    }

    /// <summary>A picture was written to <paramref name="file"/>; the host may tell the player where.</summary>
    void Saved(string file)
    {
    }
}
