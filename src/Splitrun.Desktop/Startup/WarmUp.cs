using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using Splitrun.Desktop.Rendering;
using Splitrun.Desktop.Host;

namespace Splitrun.Desktop.Startup;

/// <summary>
/// Compiles the drawing code ahead, on a worker thread while the window opens: in the JIT build the first
/// frame otherwise waits for the window's thread to compile every method it meets. A native build has
/// nothing to compile and skips it.
/// </summary>
internal static class WarmUp
{
    private const BindingFlags Declared =
        BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    public static void DrawingCode()
    {
        if (!RuntimeFeature.IsDynamicCodeCompiled) return;
        Compile(typeof(DesktopHost));
        Compile(typeof(RaylibWindow));
        Compile(typeof(RaylibDrawer));
        Compile(typeof(FramePass));
        Compile(typeof(ScenePass));
        Compile(typeof(Gl));
        Compile(typeof(SceneRenderer));
        Compile(typeof(FigureRenderer));
        Compile(typeof(FigureImpostors));
        Compile(typeof(StickmanPose));
        Compile(typeof(LitShader));
        Compile(typeof(InstanceBatch));
        Compile(typeof(MeshBuilder));
        Compile(typeof(RoadBuilder));
        Compile(typeof(Primitives));
        Compile(typeof(Shapes));
        Compile(typeof(Sky));
        Compile(typeof(SeaSurface));
        Compile(typeof(ViewCamera));
        Compile(typeof(UiRenderer));
        Compile(typeof(UiFonts));
        Compile(typeof(Icons));
        Compile(typeof(ScreenFrame));
    }

    private static void Compile([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods | DynamicallyAccessedMemberTypes.PublicConstructors | DynamicallyAccessedMemberTypes.NonPublicConstructors)] Type type)
    {
        foreach (var method in type.GetMethods(Declared)) Prepare(method);
        foreach (var ctor in type.GetConstructors(Declared)) Prepare(ctor);
    }

    private static void Prepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters || (method.MethodImplementationFlags & MethodImplAttributes.InternalCall) != 0) return;
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or BadImageFormatException)
        {
            // A method the runtime will not compile ahead is compiled when first called, as before.
        }
    }
}
