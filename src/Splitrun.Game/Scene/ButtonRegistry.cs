using Splitrun.Engine.UI;

namespace Splitrun.Game.Scene;

/// <summary>
/// The scene's buttons by what they are, filled as the scene builds them, so a press by name (the keyboard's
/// Enter, a script's <c>press start</c>, a test) finds its button without looking through the scene.
/// </summary>
public sealed class ButtonRegistry
{
    private readonly List<UiButton>?[] buttons = new List<UiButton>?[ScreenButton.Count];

    /// <summary>Adds a button; one may stand for several (the end panel's two continue buttons).</summary>
    public void Add(ScreenButton id, UiButton button) => (buttons[id.Index] ??= new List<UiButton>(1)).Add(button);

    /// <summary>
    /// The button as a player could press it now: on an active object, interactable and not scaled to nothing
    /// (of the two continue buttons, the shown one).
    /// </summary>
    public UiButton? Pressable(ScreenButton id)
    {
        var list = buttons[id.Index];
        if (list is null) return null;
        foreach (var b in list)
        {
            if (!b.IsLive || !b.SceneObject.ActiveInHierarchy || !b.IsInteractable) continue;
            if (b.SceneObject.GetComponent<UiRect>() is not { } rect) continue;
            var r = rect.Rect;
            if (r.Width > 0.5f && r.Height > 0.5f) return b;
        }

        return null;
    }
}
