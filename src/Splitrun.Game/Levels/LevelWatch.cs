using BraskTemplate;
using Splitrun.Game.Scene;

namespace Splitrun.Game.Levels;

/// <summary>
/// Watches the file of the level being played. A change the checker accepts reloads the level at once (a
/// fresh scene of the same level, built from what was just checked); a change it refuses leaves the level
/// playing as it was and keeps the checker's one-line message until the next good change. Whatever the
/// file holds, or if it goes away, the game goes on. The host calls <see cref="Poll"/> between frames.
/// </summary>
public sealed class LevelWatch(GameSession session)
{
    private string? file;
    private (DateTime Written, long Length) stamp;
    private byte[]? text;

    /// <summary>The file now watched: the one the built level came from.</summary>
    public string? File => file;

    /// <summary>The checker's message for the last change it refused; null while the file played is the file on disk.</summary>
    public string? Message { get; private set; }

    /// <summary>Reloads done so far.</summary>
    public int Reloads { get; private set; }

    /// <summary>Looks at the played level's file once; returns what happened, for the host to tell the player.</summary>
    public LevelWatchChange Poll()
    {
        var world = session.World;
        if (session.Options.Level is not null) return LevelWatchChange.None;
        var level = LevelManager.instance;
        if (level is null || !level.IsLive || level.World != world || level.BuiltTemplate <= 0) return LevelWatchChange.None;
        var played = Path.Combine(session.LevelsDirectory, LevelFiles.FileName(level.BuiltTemplate));
        if (played != file)
        {
            // Another level is played now (won, or looped): watch its file from here on.
            file = played;
            stamp = Stamp(played);
            text = Read(played);
            Message = null;
            return LevelWatchChange.None;
        }

        var now = Stamp(played);
        if (now == stamp) return LevelWatchChange.None;
        stamp = now;
        var changed = Read(played);
        if (changed is not null && text is not null && changed.AsSpan().SequenceEqual(text)) return LevelWatchChange.None;
        text = changed;
        LevelDefinition definition;
        try
        {
            definition = changed is null
                ? throw new LevelConfigurationException($"{played}: cannot be read (it is gone, or not readable): the last good level plays on")
                : LevelFileReader.Parse(changed, played);
        }
        catch (LevelConfigurationException e)
        {
            Message = e.Message.ReplaceLineEndings(" ");
            return LevelWatchChange.Refused;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever the file holds, the game plays on: a fault the checker has no words for still gets a line.
            Message = $"{played}: cannot be checked ({e.Message})".ReplaceLineEndings(" ");
            return LevelWatchChange.Refused;
        }

        // The next build of this level is the one just checked, not another read of a file that may change again.
        world.Resources.Register(LevelManager.TemplatePathPrefix + level.BuiltTemplate, LevelTemplate.Create(definition));
        world.LoadScene(world.ActiveSceneIndex);
        Message = null;
        Reloads++;
        return LevelWatchChange.Reloaded;
    }

    private static (DateTime, long) Stamp(string path)
    {
        var info = new FileInfo(path);
        return info.Exists ? (info.LastWriteTimeUtc, info.Length) : (DateTime.MinValue, -1);
    }

    private static byte[]? Read(string path)
    {
        try
        {
            return LevelFileReader.ReadBytes(path);
        }
        catch (LevelConfigurationException)
        {
            return null;
        }
    }
}

/// <summary>What one look at the watched file found.</summary>
public enum LevelWatchChange
{
    None,
    Reloaded,
    Refused,
}
