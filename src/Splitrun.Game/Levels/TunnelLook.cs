using Splitrun.Engine.Scene;

namespace Splitrun.Game.Levels;

/// <summary>The tunnel's colours, shared by the tunnel and its broken pieces.</summary>
public static class TunnelLook
{
    public static readonly Color Wall = new(0.25f, 0.45f, 0.85f);
    public static readonly Color Trim = new(0.98f, 0.98f, 1f);
}
