using System.Numerics;
using Raylib_cs;
using Splitrun.Desktop.Platform;
using Splitrun.Desktop.Rendering;
using Splitrun.Engine.Rendering;
using Splitrun.Engine.Scene;
using Splitrun.Engine.Services;
using Material = Splitrun.Engine.Rendering.Material;

namespace Splitrun.Desktop.Tests.Rendering;

/// <summary>
/// The scene draws only what is seen, at the detail the screen shows: boxes out of view or wholly in the fog
/// are left out, a box big on screen takes the finer mesh whatever its size in the world.
/// </summary>
public sealed class SceneCullingTests
{
    private static readonly int Coarse = Primitives.Build(MeshKind.Cube).TriangleCount;
    private static readonly int Fine = Primitives.BuildFine(MeshKind.Cube).TriangleCount;

    // Camera at the origin looking along +z; a box at a place and of a size (one number: a cube; else x, y, z).
    [WindowTheory]
    [InlineData(0, 0, 10, 1, 1, 1, "coarse")]      // ahead, small on screen
    [InlineData(0, 0, 6, 2, 2, 2, "fine")]         // ahead, a third of the screen
    [InlineData(0, 0, 150, 3, 3, 3, "coarse")]     // far: big in the world, small on screen
    [InlineData(0, 0, -20, 2, 2, 2, "none")]       // behind the camera
    [InlineData(60, 0, 20, 2, 2, 2, "none")]       // off to the side
    [InlineData(0, 0, 260, 20, 20, 20, "none")]    // wholly past the fog's end
    [InlineData(0, 0, 250, 1, 1, 200, "fine")]     // its middle past the fog's end, its near end in it and long on screen
    public void ABoxIsDrawnOnlyWhereItShowsAndFinelyOnlyWhenBigOnScreen(float x, float y, float z, float sx, float sy, float sz, string drawn)
    {
        var counts = DrawnBoxTriangles(new Vector3(x, y, z), new Vector3(sx, sy, sz));
        var expected = drawn switch { "coarse" => new[] { Coarse }, "fine" => new[] { Fine }, _ => Array.Empty<int>() };
        Assert.Equal(expected, counts);
    }

    // The triangle counts of the box instances one frame drew.
    private static int[] DrawnBoxTriangles(Vector3 at, Vector3 size)
    {
        using var display = DisplayCheck.Connect() ?? throw new InvalidOperationException(DisplayCheck.Message);
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(270, 480, "culling test");
        try
        {
            var world = new World(new EngineServices { Log = new MemoryLog() });
            world.AddScene("boxes", w =>
            {
                var cam = w.CreateObject("Main Camera");
                cam.Tag = Camera.MainCameraTag;
                cam.AddComponent<Camera>(c => c.FieldOfView = 60f);
                var box = w.CreateObject("Box");
                box.Transform.Position = at;
                box.Transform.LocalScale = size;
                box.AddComponent<MeshRenderer>(m => m.Mesh = MeshKind.Cube).SharedMaterial = new Material("Box", new Splitrun.Engine.Scene.Color(0.8f, 0.2f, 0.2f));
            });
            world.LoadScene("boxes");
            world.Step(1f / 60);
            using var scene = new SceneRenderer();
            var record = new List<DrawRecord>();
            scene.Shader.Recording = record;
            Raylib.BeginDrawing();
            scene.Draw(world, new Rectangle(0, 0, 270, 480));
            Raylib.EndDrawing();
            return record.Where(d => d.Mesh.TriangleCount == Coarse || d.Mesh.TriangleCount == Fine)
                .SelectMany(d => Enumerable.Repeat(d.Mesh.TriangleCount, d.Instances)).ToArray();
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
