using System.Numerics;
using BraskTemplate;
using Splitrun.Engine.Scene;
using Splitrun.Engine.UI;
using Splitrun.Game.Input;

namespace Splitrun.Game.Scene;

/// <summary>
/// The screen-space canvas of the main scene: the press area of the swipe input at the bottom of the
/// layering, and the panels above it. <see cref="PlayerInput"/> on the canvas takes the host's pointer
/// events and keys into the UI event system.
/// </summary>
public static class MainCanvas
{
    public static readonly Vector2 ReferenceResolution = new(1080, 1920);

    /// <summary>The pixels the canvas covers until a host lays it out: the default window's, so the sim lays the screens out as a player first sees them.</summary>
    public static readonly Vector2 DefaultScreenSize = new(540, 960);

    public static Canvas Build(World world)
    {
        var canvasObject = world.CreateObject("Canvas");
        var canvas = canvasObject.AddComponent<Canvas>(c =>
        {
            c.ReferenceResolution = ReferenceResolution;
            c.MatchWidthOrHeight = 0.5f;
            c.ScreenSize = DefaultScreenSize;
        });
        canvasObject.AddComponent<PlayerInput>();

        // The press area covers the whole screen and is the first child, so everything added later draws
        // above it and takes the presses that land on it; a press that hits nothing above reaches the swipe input.
        var pressArea = world.CreateObject("PressArea", canvasObject.Transform);
        Stretch(pressArea.AddComponent<UiRect>());
        pressArea.AddComponent<NonDrawingGraphic>();
        pressArea.AddComponent<InputManager>();

        // The panels (Screens.Build) go after the press area, in draw order (later ones on top). A full-screen
        // graphic of a panel shown during play must not take presses (RaycastTarget off), or it hides the
        // press area. Buttons that scripts press go into PlayerInput's registry as they are built.
        return canvas;
    }

    /// <summary>Anchors a rect to its parent's full area.</summary>
    public static void Stretch(UiRect rect)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
    }
}
