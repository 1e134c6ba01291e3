/*
 * Gives UI pictures fixed string keys, with on and off variants for sound and vibration; as
 * constants they are compiled into their callers, so a changed value takes effect only once those
 * are rebuilt.
 */
namespace Splitrun.Game.Scene;

/// <summary>The UI pictures the game shows; the desktop renderer draws each from shapes.</summary>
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
