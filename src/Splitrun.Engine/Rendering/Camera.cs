using Splitrun.Engine.Scene;

namespace Splitrun.Engine.Rendering;

/// <summary>A perspective view from its object's transform, looking along the object's forward (+z).</summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.3f;
    public float Far { get; set; } = 1000f;
    public Color ClearColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Solid shapes nearer than this depth are drawn see-through, so they never hide what the view is on; 0 for none.</summary>
    public float FadeCloserThan { get; set; }

    /// <summary>Where the camera draws: none for the screen, else an off-screen texture.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>The active camera tagged "MainCamera", else the first active camera, or none.</summary>
    public static Camera? FindMain(World world)
    {
        Camera? first = null;
        var roots = world.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var found = Search(roots[i], ref first);
            if (found is not null) return found;
        }

        return first;
    }

    private static Camera? Search(SceneObject obj, ref Camera? first)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return null;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Camera { Enabled: true } cam)
            {
                if (obj.Tag == MainCameraTag) return cam;
                first ??= cam;
            }
        }

        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = Search(t.GetChild(i).SceneObject, ref first);
            if (found is not null) return found;
        }

        return null;
    }
}
