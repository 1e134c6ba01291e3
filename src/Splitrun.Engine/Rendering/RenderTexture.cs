namespace Splitrun.Engine.Rendering;

/// <summary>An off-screen picture a camera can render into; the host keeps the real texture in <see cref="HostHandle"/>.</summary>
public sealed class RenderTexture
{
    public RenderTexture(int width, int height, int depthBits = 24)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
        DepthBits = depthBits;
    }

    public int Width { get; }
    public int Height { get; }
    public int DepthBits { get; }

    /// <summary>Whatever the host made for this texture; the engine never looks inside.</summary>
    public object? HostHandle { get; set; }
}
