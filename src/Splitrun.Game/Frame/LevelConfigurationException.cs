namespace BraskTemplate;

/// <summary>The level setup cannot be played: a bad level loop, or a level template that is missing or unreadable.</summary>
public sealed class LevelConfigurationException : Exception
{
    public LevelConfigurationException(string message) : base(message) { }

    public LevelConfigurationException(string message, Exception inner) : base(message, inner) { }
}
