namespace Splitrun.Engine.UI;

/// <summary>
/// A UI picture, named: the renderer draws or generates the picture for the name (see
/// <see cref="SpriteNames"/>). The size is the picture's natural size, used for its aspect ratio.
/// </summary>
/// <param name="Border">Corner radius in canvas units when drawn sliced (a panel that stretches).</param>
public sealed record Sprite(string Name, float Width = 128, float Height = 128, float Border = 0)
{
    public float Aspect => Height > 0 ? Width / Height : 1f;
}

/// <summary>The picture names the renderer knows.</summary>
public static class SpriteNames
{
    public const string Coin = "coin";
    public const string Gear = "gear";
    public const string SoundOn = "sound-on";
    public const string SoundOff = "sound-off";
    public const string VibrationOn = "vibration-on";
    public const string VibrationOff = "vibration-off";
    public const string Hand = "hand";
    public const string ArrowLeft = "arrow-left";
    public const string ArrowRight = "arrow-right";
    public const string RoundedPanel = "rounded-panel";
    public const string Circle = "circle";
    public const string Restart = "restart";
}
