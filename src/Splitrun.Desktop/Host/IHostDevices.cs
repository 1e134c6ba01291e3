using Splitrun.Engine.Input;
using Splitrun.Engine.UI;

namespace Splitrun.Desktop.Host;

/// <summary>
/// A window's mouse, keys, gamepad and focus. The host polls them once a drawn frame; the frame runner reads
/// what came since its last read (<see cref="IInputDevice.Read"/>), so a slow frame that takes several steps
/// hands its input to the first of them only.
/// </summary>
internal interface IHostDevices : IInputDevice
{
    /// <summary>
    /// Whether the window's focus is reported (its loss pauses the game). Off when a script plays: the run must
    /// come out the same whatever else happens on the desktop, another window taking the keyboard included.
    /// </summary>
    bool FollowsFocus { get; set; }

    /// <summary>Takes what the window saw since the last poll; the pointer in <paramref name="canvas"/>'s units (its pixels without one).</summary>
    void Poll(Canvas? canvas);
}
