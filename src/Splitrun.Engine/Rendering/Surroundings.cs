using Splitrun.Engine.Scene;

namespace Splitrun.Engine.Rendering;

/// <summary>
/// What a scene shows around its own meshes: the sky's colour at the horizon (the main camera's clear colour
/// is the sky overhead) and the sea below everything. A scene without one gets the renderer's defaults.
/// </summary>
public sealed class Surroundings : Component
{
    public static readonly Color DefaultSea = new(0.4f, 0.78f, 0.93f);

    /// <summary>The sky at the horizon, where distant things fade to; none for a paler shade of the sky overhead.</summary>
    public Color? Horizon { get; set; }

    public Color Sea { get; set; } = DefaultSea;
}
