using System.Numerics;
using Raylib_cs;

namespace Splitrun.Desktop.Rendering;

/// <summary>A perspective view in game space, and the raylib matrices that draw it into a rectangle.</summary>
internal struct ViewCamera
{
    public Vector3 Position;
    public Quaternion Rotation;
    public float FieldOfView;
    public float Near;
    public float Far;

    public ViewCamera(Vector3 position, Quaternion rotation, float fieldOfView = 60f, float near = 0.3f, float far = 1000f)
    {
        Position = position;
        Rotation = rotation;
        FieldOfView = fieldOfView;
        Near = near;
        Far = far;
    }

    public readonly Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public readonly Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public readonly Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>How far the view looks down, in radians (negative when it looks up).</summary>
    public readonly float Pitch => MathF.Asin(Math.Clamp(-Forward.Y, -1f, 1f));

    /// <summary>The tangent of half the vertical field of view: how far up the top edge lies a unit ahead.</summary>
    public readonly float HalfHeight => MathF.Tan(FieldOfView * MathF.PI / 360f);

    /// <summary>Where the horizon lies on screen, from −1 at the bottom edge to 1 at the top (may lie outside).</summary>
    public readonly float HorizonNdc => MathF.Tan(Pitch) / HalfHeight;

    /// <summary>The eye in the renderer's mirrored space.</summary>
    public readonly Vector3 Eye => InstanceBatch.Mirror(Position);

    public readonly Matrix4x4 View()
    {
        var eye = InstanceBatch.Mirror(Position);
        var target = InstanceBatch.Mirror(Position + Forward);
        return Raymath.MatrixLookAt(eye, target, InstanceBatch.Mirror(Up));
    }

    public readonly Matrix4x4 Projection(float aspect) =>
        Raymath.MatrixPerspective(FieldOfView * MathF.PI / 180f, aspect, Near, Far);

    /// <summary>
    /// Starts 3D drawing into a rectangle of the current framebuffer (top-left origin, pixels): viewport,
    /// projection for its aspect, view, depth test.
    /// </summary>
    public readonly void Begin(Rectangle target)
    {
        Rlgl.DrawRenderBatchActive();
        int fbHeight = RenderTarget.Size.Height;
        Rlgl.Viewport((int)target.X, fbHeight - (int)(target.Y + target.Height), (int)target.Width, (int)target.Height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Projection(target.Width / MathF.Max(1f, target.Height)));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(View());
        Rlgl.EnableDepthTest();
    }

    /// <summary>Back to 2D over the whole framebuffer.</summary>
    public static void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        var (width, height) = RenderTarget.Size;
        Rlgl.Viewport(0, 0, width, height);
    }

    /// <summary>
    /// Whether any of a ball (centre in the renderer's mirrored space) may show in a view of the given aspect;
    /// a ball is only ever wrongly kept, never wrongly dropped.
    /// </summary>
    public readonly bool Sees(Vector3 rendererCentre, float radius, float aspect)
    {
        var d = InstanceBatch.Mirror(rendererCentre) - Position;
        float z = Vector3.Dot(d, Forward);
        if (z < Near - radius || z > Far + radius) return false;
        float x = Vector3.Dot(d, Right), y = Vector3.Dot(d, Up);
        float tanV = HalfHeight, tanH = tanV * aspect;
        // Distance outside each side plane through the eye.
        return MathF.Abs(y) - z * tanV <= radius * MathF.Sqrt(1 + tanV * tanV)
            && MathF.Abs(x) - z * tanH <= radius * MathF.Sqrt(1 + tanH * tanH);
    }

    /// <summary>Where a game-space point lands in the rectangle (pixels, top-left origin); z below 0 is behind.</summary>
    public readonly Vector3 WorldToScreen(Vector3 point, Rectangle target)
    {
        var view = Matrix4x4.Transpose(View());
        var proj = Matrix4x4.Transpose(Projection(target.Width / MathF.Max(1f, target.Height)));
        var clip = Vector4.Transform(new Vector4(InstanceBatch.Mirror(point), 1f), view * proj);
        if (clip.W <= 0) return new Vector3(0, 0, -1);
        float x = clip.X / clip.W, y = clip.Y / clip.W;
        return new Vector3(target.X + (x + 1) / 2 * target.Width, target.Y + (1 - y) / 2 * target.Height, clip.Z / clip.W);
    }
}
