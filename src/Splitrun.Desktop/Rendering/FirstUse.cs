namespace Splitrun.Desktop.Rendering;

/// <summary>
/// Counts the things the drawing code makes once and keeps (keyframe meshes, pictures, font sizes, grown
/// batches), so a frame that made one can be told from a steady frame. Per thread: each window draws on one.
/// </summary>
internal static class FirstUse
{
    [ThreadStatic] private static long made;

    public static long Made => made;

    public static void Note() => made++;
}
