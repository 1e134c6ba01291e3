using System.Numerics;
using BraskTemplate;
using Splitrun.Engine.Rendering;
using Splitrun.Engine.Scene;
using Splitrun.Game.Effects;

namespace Splitrun.Game.Scene;

/// <summary>
/// The camera and what keeps level with the crowd: <see cref="CamTarget"/> (the camera's target), the
/// camera with its two effects and its screen effects, and a backdrop that follows along the path.
/// </summary>
public static class CameraRig
{
    /// <summary>Behind and above the target; the height factor (y) is set to 1.4 when the scene starts.</summary>
    public static readonly Vector3 Direction = new(0, 1.4f, -1.8f);

    public const float Distance = 9f;

    public static readonly Color[] ConfettiColours =
    [
        new(1f, 0.84f, 0.1f), new(0.2f, 0.8f, 1f), new(1f, 0.35f, 0.55f), new(0.45f, 1f, 0.4f), new(1f, 1f, 1f),
    ];

    /// <summary>Builds the target first: late steps run in creation order, and the camera follows where the target already is.</summary>
    public static CameraManager Build(World world, string? screenshotFolder = null, bool frameCrowd = true)
    {
        var target = world.CreateObject("CamTarget");
        target.AddComponent<CamTarget>();

        var cameraObject = world.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Transform.Position = target.Transform.Position + Direction * Distance;
        cameraObject.Transform.Rotation = Euler.LookRotation(-Direction, Vector3.UnitY);
        var view = cameraObject.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 55f;
            c.ClearColor = new Color(0.36f, 0.66f, 1f);
        });
        // The developer's store-size screenshot, on F12 (space is the game's own key on phones, not here).
        cameraObject.AddComponent<ScreenShotHandler>(s =>
        {
            s.cam = view;
            s.screenshotKey = Splitrun.Engine.Input.Key.F12;
            s.device = DeviceInfo.iPhone_6_5;
            s.path = screenshotFolder;
        });
        cameraObject.AddComponent<PostProcessVolume>(v =>
        {
            v.IsGlobal = false;
            var vignette = v.Profile.Add<Vignette>();
            vignette.Intensity = 0.3f;
            vignette.Smoothness = 0.5f;
            v.Profile.Add<DepthOfField>().FocusDistance = Distance * Direction.Length();
        });

        // Child 0 shows while the level is played: from the start on, until the outcome sequences switch it off;
        // a win switches child 1 on.
        var play = world.CreateObject("SpeedLines", cameraObject.Transform);
        play.AddComponent<ParticleField>(p =>
        {
            p.count = 18;
            p.velocity = new Vector3(0, 0, -14);
            p.velocitySpread = new Vector3(0, 0, 4);
            p.colours = [new Color(1, 1, 1, 0.35f)];
        });
        play.AddComponent<ShownWhileRunning>();
        var win = world.CreateObject("Confetti", cameraObject.Transform);
        win.AddComponent<ParticleField>(p =>
        {
            p.count = 40;
            p.boxMin = new Vector3(-3, -3, 5);
            p.boxMax = new Vector3(3, 4, 8);
            p.velocity = new Vector3(0, -2.2f, 0);
            p.velocitySpread = new Vector3(0.6f, 0.8f, 0.2f);
            p.pieceScale = new Vector3(0.12f, 0.12f, 0.12f);
            p.tumbleSpeed = 360;
            p.mesh = MeshKind.Plane;
            p.colours = ConfettiColours;
        });
        win.SetActive(false);

        var camera = cameraObject.AddComponent<CameraManager>(c =>
        {
            c.target = target.Transform;
            c.direction = Direction;
            c.distance = Distance;
        });
        if (frameCrowd) cameraObject.AddComponent<CrowdFraming>(f => f.camera = view);
        return camera;
    }

    /// <summary>The scenery anchor that keeps level with the running crowd along the level's path (ground and sky are drawn around it).</summary>
    public static CameraFollow BuildBackdrop(World world)
    {
        var backdrop = world.CreateObject("Backdrop");
        return backdrop.AddComponent<CameraFollow>();
    }
}
