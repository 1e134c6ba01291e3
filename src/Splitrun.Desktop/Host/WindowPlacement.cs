using Splitrun.Desktop.Platform;
using System.Text.Json;
using Splitrun.Engine.Text;

namespace Splitrun.Desktop.Host;

/// <summary>
/// The window's size, place and fullscreen as the player left them, kept in a small file next to the
/// settings file. The size is that of the window when not fullscreen, so leaving fullscreen gives it back.
/// </summary>
internal sealed record WindowPlacement(int Width, int Height, int X, int Y, bool Fullscreen)
{
    public const string FileName = "window.json";

    // The window's own limits: below them the UI cannot be read, above them the driver refuses the surface.
    public const int MinWidth = 180, MinHeight = 320, MaxSide = 16384;
    private const int MaxReach = 1_000_000;
    private const int MaxBytes = 64 * 1024;

    private static long tempCounter;

    /// <summary>The window file beside a settings file.</summary>
    public static string NextTo(string settingsFile) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(settingsFile)) ?? ".", FileName);

    /// <summary>The placement in <paramref name="file"/>; none when there is none or it is not one (a bad file is ignored).</summary>
    public static WindowPlacement? Read(string file)
    {
        try
        {
            // Only a regular file of a placement's size is read: a FIFO would wait for ever, a device never end.
            if (!File.Exists(file) || FileTypes.NotRegular(file) is not null || new FileInfo(file).Length > MaxBytes) return null;
            using var doc = JsonText.Parse(File.ReadAllBytes(file));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            if (!Int(root, "width", MinWidth, MaxSide, out int width) || !Int(root, "height", MinHeight, MaxSide, out int height)
                || !Int(root, "x", -MaxReach, MaxReach, out int x) || !Int(root, "y", -MaxReach, MaxReach, out int y)
                || !root.TryGetProperty("fullscreen", out var full) || full.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                return null;
            return new WindowPlacement(width, height, x, y, full.GetBoolean());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            return null;
        }
    }

    /// <summary>Writes the file atomically: a temporary file, flushed, then moved over the old one.</summary>
    public void Write(string file)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(file))!;
        Directory.CreateDirectory(dir);
        // A name of its own per write, as the settings file has: games ending together never share a temporary file.
        var temp = $"{file}.{Environment.ProcessId}.{Interlocked.Increment(ref tempCounter)}.tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    json.WriteStartObject();
                    json.WriteNumber("width", Width);
                    json.WriteNumber("height", Height);
                    json.WriteNumber("x", X);
                    json.WriteNumber("y", Y);
                    json.WriteBoolean("fullscreen", Fullscreen);
                    json.WriteEndObject();
                }

                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, file, overwrite: true);
        }
        catch
        {
            try
            {
                File.Delete(temp);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A leftover does no harm; the write's own failure is the one to report.
            }

            throw;
        }
    }

    private static bool Int(JsonElement obj, string name, int min, int max, out int value)
    {
        value = 0;
        return obj.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out value) && value >= min && value <= max;
    }
}
