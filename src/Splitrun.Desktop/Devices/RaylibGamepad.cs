using Raylib_cs;
using Splitrun.Engine.Input;

namespace Splitrun.Desktop.Devices;

/// <summary>Reads the first gamepad as it is now; none connected reads as a pad at rest.</summary>
internal interface IGamepad
{
    GamepadState Read();
}

/// <summary>The first gamepad through raylib, which copes with a pad that comes or goes between two frames.</summary>
internal sealed class RaylibGamepad : IGamepad
{
    private const int Pad = 0;

    public GamepadState Read()
    {
        if (!Raylib.IsGamepadAvailable(Pad)) return default;
        float x = Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX);
        return new GamepadState(
            Connected: true,
            StickX: float.IsFinite(x) ? Math.Clamp(x, -1f, 1f) : 0f,
            DpadLeft: Raylib.IsGamepadButtonDown(Pad, GamepadButton.LeftFaceLeft),
            DpadRight: Raylib.IsGamepadButtonDown(Pad, GamepadButton.LeftFaceRight),
            South: Raylib.IsGamepadButtonDown(Pad, GamepadButton.RightFaceDown),
            Start: Raylib.IsGamepadButtonDown(Pad, GamepadButton.MiddleRight),
            North: Raylib.IsGamepadButtonDown(Pad, GamepadButton.RightFaceUp),
            DpadUp: Raylib.IsGamepadButtonDown(Pad, GamepadButton.LeftFaceUp),
            DpadDown: Raylib.IsGamepadButtonDown(Pad, GamepadButton.LeftFaceDown));
    }
}
