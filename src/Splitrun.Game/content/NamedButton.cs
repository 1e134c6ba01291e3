using Splitrun.Engine;

namespace Splitrun.Game;

/// <summary>
/// Names a button for scripted input and tools ("start", "continue", "restart", "settings", "sound",
/// "vibration"): a scripted press of that name presses the centre of the button's rect.
/// </summary>
public sealed class NamedButton : Component
{
    public string buttonName = "";
}
