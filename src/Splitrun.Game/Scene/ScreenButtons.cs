using System.Numerics;
using Splitrun.Engine.Scene;
using Splitrun.Engine.UI;

namespace Splitrun.Game.Scene;

/// <summary>The scene objects of the buttons a script or a test can press.</summary>
public static class ScreenButtons
{
    public const string Start = "StartButton";
    public const string Continue = "ContinueButton";
    public const string Restart = "RestartButton";
    public const string Settings = "SettingsButton";
    public const string Sound = "SoundButton";
    public const string Vibration = "VibrationButton";
    public const string Resume = "ResumeButton";
    public const string Retry = "RetryButton";
    public const string Quit = "QuitButton";

    /// <summary>The scene object's name of a button.</summary>
    public static string ObjectName(ScreenButton button)
    {
        if (button == ScreenButton.Start) return Start;
        if (button == ScreenButton.Continue) return Continue;
        if (button == ScreenButton.Restart) return Restart;
        if (button == ScreenButton.Settings) return Settings;
        if (button == ScreenButton.Sound) return Sound;
        if (button == ScreenButton.Vibration) return Vibration;
        if (button == ScreenButton.Resume) return Resume;
        if (button == ScreenButton.Retry) return Retry;
        if (button == ScreenButton.Quit) return Quit;
        if (button == ScreenButton.Shop) return ShopButtons.Open;
        if (button == ScreenButton.ShopBack) return ShopButtons.Back;
        return Shop.CrowdLooks.CardName(button.Index - ScreenButton.Look(0).Index);
    }

    /// <summary>
    /// The named button as a player could press it now: active, interactable and not scaled to nothing
    /// (the two continue buttons share a name; only the shown one counts).
    /// </summary>
    public static UiButton? Find(World world, ScreenButton button)
    {
        var objectName = ObjectName(button);
        foreach (var root in world.Roots)
        {
            var found = FindIn(root.Transform, objectName);
            if (found is not null) return found;
        }

        return null;
    }

    /// <summary>The centre of the named button in canvas units, when it can be pressed now.</summary>
    public static bool TryGetCentre(World world, ScreenButton name, out Vector2 canvasCentre)
    {
        canvasCentre = default;
        var button = Find(world, name);
        if (button is null) return false;
        var rect = button.SceneObject.GetComponent<UiRect>();
        if (rect is null) return false;
        canvasCentre = rect.Rect.Center;
        return true;
    }

    private static UiButton? FindIn(Transform t, string objectName)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveSelf || obj.IsDestroyed) return null;
        if (obj.Name == objectName && obj.GetComponent<UiButton>() is { IsInteractable: true } button && obj.GetComponent<UiRect>() is { } rect)
        {
            var r = rect.Rect;
            if (r.Width > 0.5f && r.Height > 0.5f) return button;
        }

        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = FindIn(t.GetChild(i), objectName);
            if (found is not null) return found;
        }

        return null;
    }
}
