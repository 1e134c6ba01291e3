namespace Splitrun.Engine.Tweening;

/// <summary>How a rotation tween travels from its start to its target angles.</summary>
public enum RotateMode
{
    /// <summary>The shortest way between the two orientations (spherical interpolation).</summary>
    Fast,

    /// <summary>Interpolates the Euler angles themselves, so a target of (0, 0, -360) turns once all the way round.</summary>
    FastBeyond360,
}
