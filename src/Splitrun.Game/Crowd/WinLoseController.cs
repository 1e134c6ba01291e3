using System.Collections;
using BraskTemplate;
using Splitrun.Engine.Scene;

/// <summary>
/// The closing moment of a level: a camera change, a pause, the outcome reported to the level flow and a
/// vibration. A level has one outcome: the first of <see cref="Win"/> and <see cref="Lose"/> decides it and
/// any later call is ignored, so a level already won is never lost and never reported both ways.
/// </summary>
public sealed class WinLoseController : Component
{
    public const float WinCameraDelay = 0.2f;
    public const float WinReportDelay = 1.25f;
    public const float LoseReportDelay = 0.75f;
    public const float LoseCameraHeight = 5f;
    public const float LoseCameraDuration = 6f;

    public static WinLoseController? instance;

    /// <summary>Set by the crowd once it has lost through an empty group.</summary>
    public bool isLose;

    /// <summary>The level's outcome once decided: true won, false lost; null while it runs.</summary>
    public bool? Outcome { get; private set; }

    protected override void OnCreate() => Singleton.TryRegister(ref instance, this, longLived: false);

    public void Win()
    {
        if (Outcome is not null) return;
        Outcome = true;
        StartRoutine(WinSequence());
    }

    public void Lose()
    {
        if (Outcome is not null) return;
        Outcome = false;
        StartRoutine(LoseSequence());
    }

    private IEnumerator WinSequence()
    {
        yield return Wait.ForSeconds(WinCameraDelay);
        var camera = CameraManager.instance!.Transform;
        camera.GetChild(1).SceneObject.SetActive(true);
        camera.GetChild(0).SceneObject.SetActive(false);
        yield return Wait.ForSeconds(WinReportDelay);
        LevelManager.instance!.Success();
        Haptic.NotificationSuccessTaptic();
    }

    private IEnumerator LoseSequence()
    {
        var cameraManager = CameraManager.instance!;
        World.Tweens.Float(cameraManager.direction.Y, LoseCameraHeight, LoseCameraDuration, static y =>
        {
            // The camera of the scene at the time of each value; the tween dies with the scene's tweens.
            if (CameraManager.instance is { } c) c.direction.Y = y;
        });
        cameraManager.Transform.GetChild(0).SceneObject.SetActive(false);
        yield return Wait.ForSeconds(LoseReportDelay);
        LevelManager.instance!.Fail();
        Haptic.NotificationErrorTaptic();
    }
}
