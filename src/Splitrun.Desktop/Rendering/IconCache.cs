using Raylib_cs;
using Splitrun.Game.Scene;

namespace Splitrun.Desktop.Rendering;

/// <summary>
/// UI icons drawn once into a texture at the size, pixel offset and colour they are shown at, and from then
/// on drawn as one quad: the software renderer pays for every triangle of a coin's rings or a gear's teeth,
/// and an icon at rest is the same picture frame after frame. Least recently used pictures make room.
/// </summary>
internal sealed class IconCache : IDisposable
{
    /// <summary>Pictures kept; a size or colour being tweened makes a new one each step, so old ones go.</summary>
    public const int Capacity = 64;

    private const int MaxSide = 512;

    // Pictures made a frame, none in the first: making one costs a render target, and the first frame on
    // screen should come as soon as a bare window's. Icons waiting their turn are drawn from shapes.
    private const int MadePerFrame = 2;
    private int madeThisFrame;
    private readonly Dictionary<Key, Entry> entries = new();
    private readonly List<Key> evict = new();
    private long frame;

    public int Count => entries.Count;

    /// <summary>Call once a frame: pictures not used for a while are the first to go.</summary>
    public void NextFrame()
    {
        frame++;
        madeThisFrame = 0;
    }

    /// <summary>Draws an upright icon into its box (screen pixels); false for a name <see cref="Icons"/> does not know.</summary>
    public bool Draw(string name, Rectangle box, Color tint, float cornerRadius)
    {
        // A panel or a disc is a handful of triangles over many pixels: drawn as it is, it costs no more.
        if (name is SpriteNames.RoundedPanel or SpriteNames.Circle || !Icons.Knows(name)) return Icons.Draw(name, box, tint, cornerRadius);
        float left = MathF.Floor(box.X), top = MathF.Floor(box.Y);
        // Eighths of a pixel: where within its first pixel the box starts decides which pixels the shapes cover.
        int fx = (int)MathF.Round((box.X - left) * 8), fy = (int)MathF.Round((box.Y - top) * 8);
        int w = (int)MathF.Ceiling(box.Width + fx / 8f), h = (int)MathF.Ceiling(box.Height + fy / 8f);
        if (w < 1 || h < 1 || w > MaxSide || h > MaxSide) return Icons.Draw(name, box, tint, cornerRadius);
        var key = new Key(name, (int)MathF.Round(box.Width * 8), (int)MathF.Round(box.Height * 8), fx, fy,
            (int)MathF.Round(cornerRadius * 8), tint.R, tint.G, tint.B);
        if (!entries.TryGetValue(key, out var entry))
        {
            if (frame <= 1 || madeThisFrame >= MadePerFrame) return Icons.Draw(name, box, tint, cornerRadius);
            madeThisFrame++;
            if (entries.Count >= Capacity) EvictOldest();
            var local = new Rectangle(fx / 8f, fy / 8f, key.Width / 8f, key.Height / 8f);
            entry = new Entry(Render(name, local, w, h, new Color(tint.R, tint.G, tint.B, (byte)255), key.Radius / 8f));
            entries[key] = entry;
            FirstUse.Note();
        }

        entry.LastUsed = frame;
        var texture = entry.Target.Texture;
        // The picture holds colour times coverage; the fade multiplies all four.
        byte a = tint.A;
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height), new Rectangle(left, top, w, h),
            System.Numerics.Vector2.Zero, 0, new Color(a, a, a, a));
        Raylib.EndBlendMode();
        return true;
    }

    // Drawn into its own target, with the UI's scissor off and the screen's state put back after.
    private static RenderTexture2D Render(string name, Rectangle local, int w, int h, Color color, float cornerRadius)
    {
        Rlgl.DrawRenderBatchActive();
        // Read before making the target: making it binds the screen again.
        uint previous = Rlgl.GetActiveFramebuffer();
        var target = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Point);
        Rlgl.DisableScissorTest();
        Rlgl.EnableFramebuffer(target.Id);
        Rlgl.Viewport(0, 0, w, h);
        // Matrices set and put back directly: rlgl's one stack for both modes does not undo a push in each.
        var projection = Rlgl.GetMatrixProjection();
        var modelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, w, h, 0, 0, 1));
        Rlgl.SetMatrixModelView(Raymath.MatrixIdentity());
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.ClearScreenBuffers();
        // Colour weighted by coverage, coverage composited: the picture comes out premultiplied.
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        Icons.Draw(name, local, color, cornerRadius);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        if (previous == 0) Rlgl.DisableFramebuffer();
        else Rlgl.EnableFramebuffer(previous);
        var (fbWidth, fbHeight) = RenderTarget.Size;
        Rlgl.Viewport(0, 0, fbWidth, fbHeight);
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);
        Rlgl.EnableScissorTest();
        return target;
    }

    private void EvictOldest()
    {
        Rlgl.DrawRenderBatchActive();
        evict.Clear();
        long oldest = long.MaxValue;
        Key? which = null;
        foreach (var (key, entry) in entries)
        {
            if (entry.LastUsed >= oldest) continue;
            oldest = entry.LastUsed;
            which = key;
        }

        if (which is { } k)
        {
            Raylib.UnloadRenderTexture(entries[k].Target);
            entries.Remove(k);
        }
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) Raylib.UnloadRenderTexture(e.Target);
        entries.Clear();
    }

    private readonly record struct Key(string Name, int Width, int Height, int X, int Y, int Radius, byte R, byte G, byte B);

    private sealed class Entry(RenderTexture2D target)
    {
        public RenderTexture2D Target { get; } = target;
        public long LastUsed { get; set; }
    }
}
