/*
 * Shared string keys that SoundTable.Build puts on its entries, one per clip, so a caller using
 * these constants asks for a sound by the same spelling that the table registered.
 */
namespace Splitrun.Game.Scene;

/// <summary>The names of the sound table, for callers of <c>SoundManager.instance.Play</c>.</summary>
public static class SoundNames
{
    public const string Swipe = "swipe";
    public const string Split = "split";
    public const string Merge = "merge";
    public const string PickUp = "pickup";
    public const string Hit = "hit";
    public const string TunnelBreak = "tunnel-break";
    public const string Splash = "splash";
    public const string Fan = "fan";
    public const string Win = "win";
    public const string Lose = "lose";
    public const string Button = "button";
    public const string Music = "music";
}
