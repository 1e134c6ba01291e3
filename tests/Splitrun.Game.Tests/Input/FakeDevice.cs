using System.Numerics;
using Splitrun.Engine.Input;

namespace Splitrun.Game.Tests.Input;

/// <summary>A host's devices as a test plays them: each read hands out the next queued frame, then nothing.</summary>
public sealed class FakeDevice : IInputDevice
{
    private readonly Queue<Action<DeviceFrame>> frames = new();

    /// <summary>The pad as it is held now; it stays so until changed.</summary>
    public GamepadState Pad { get; set; }

    public bool Focused { get; set; } = true;

    public int Reads { get; private set; }

    /// <summary>What the next read reports (besides the pad and the focus).</summary>
    public FakeDevice Next(Action<DeviceFrame> fill)
    {
        frames.Enqueue(fill);
        return this;
    }

    public FakeDevice Keys(params Key[] keys) => Next(f => f.Keys.AddRange(keys));

    /// <summary>A press and its release both since the last read, at <paramref name="at"/> (window pixels).</summary>
    public FakeDevice QuickClick(Vector2 at) => Next(f =>
    {
        f.PointerPosition = at;
        f.PointerPressed = f.PointerReleased = true;
        f.PointerHeld = false;
    });

    public void Read(DeviceFrame frame)
    {
        Reads++;
        frame.Clear();
        frame.Pad = Pad;
        frame.Focused = Focused;
        if (frames.Count > 0) frames.Dequeue()(frame);
    }
}
