using System.Numerics;
using Splitrun.Engine.Scene;
using Splitrun.Engine.UI;

namespace Splitrun.Game.Scene;

/// <summary>The scene objects of the named buttons a script or a test can press.</summary>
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

    /// <summary>The object name for a script's button name (start, continue, restart, settings, sound, vibration; resume, retry and quit on the pause view).</summary>
    public static string? ObjectName(string name) => name switch
    {
        "start" => Start,
        "continue" => Continue,
        "restart" => Restart,
        "settings" => Settings,
        "sound" => Sound,
        "vibration" => Vibration,
        "resume" => Resume,
        "retry" => Retry,
        "quit" => Quit,
        "shop" => ShopButtons.Open,
        "shop-back" => ShopButtons.Back,
        _ when name.StartsWith("look-", StringComparison.Ordinal) => "Look-" + name["look-".Length..],
        _ => null,
    };

    /// <summary>
    /// The named button as a player could press it now: active, interactable and not scaled to nothing
    /// (the two continue buttons share a name; only the shown one counts).
    /// </summary>
    public static UiButton? Find(World world, string name)
    {
        var objectName = ObjectName(name) ?? name;
        foreach (var root in world.Roots)
        {
            var found = FindIn(root.Transform, objectName);
            if (found is not null) return found;
        }

        return null;
    }

    /// <summary>The centre of the named button in canvas units, when it can be pressed now.</summary>
    public static bool TryGetCentre(World world, string name, out Vector2 canvasCentre)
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
