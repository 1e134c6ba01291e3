using System.Numerics;
using Splitrun.Engine.Scene;
using Splitrun.Engine.UI;
using Splitrun.Game.Input;

namespace Splitrun.Desktop.Host;

/// <summary>
/// The window's side of <see cref="IPlayerInput"/>, so a scripted run takes the player's path: canvas points
/// become window pixels through the canvas's own layout and go to the UI event system as pointer 0; keys go
/// to the host as if pressed. Named buttons are the scene's to find.
/// </summary>
internal sealed class HostPlayerInput : Component, IPlayerInput
{
    private readonly List<IPlayerInput> others = new();
    private Vector2 last;

    public DesktopHost? Host { get; set; }

    public Vector2 CanvasSize => MainCanvas()?.Size ?? Splitrun.Game.Scene.MainCanvas.ReferenceResolution;

    public void PointerDown(Vector2 position)
    {
        last = ToScreen(position);
        UiEventSystem.Get(World).PointerDown(HostInput.MousePointer, last);
    }

    public void PointerMove(Vector2 position)
    {
        last = ToScreen(position);
        UiEventSystem.Get(World).PointerMove(HostInput.MousePointer, last);
    }

    public void PointerUp() => UiEventSystem.Get(World).PointerUp(HostInput.MousePointer, last);

    public bool TryGetButtonCentre(string name, out Vector2 centre)
    {
        others.Clear();
        World.FindComponents(others);
        foreach (var input in others)
        {
            if (input != this && input.TryGetButtonCentre(name, out centre)) return true;
        }

        centre = default;
        return false;
    }

    public bool HasButton(string name)
    {
        others.Clear();
        World.FindComponents(others);
        foreach (var input in others)
        {
            if (input != this && input.HasButton(name)) return true;
        }

        return false;
    }

    public void Key(string name) => Host?.Input.Key(name);

    private Vector2 ToScreen(Vector2 canvasPoint) => MainCanvas()?.CanvasToScreen(canvasPoint) ?? canvasPoint;

    private Canvas? MainCanvas() => World.FindComponent<Canvas>();
}
