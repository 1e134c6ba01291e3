namespace Splitrun.Engine.Services;

/// <summary>The analytics service; the desktop build keeps it local and sends nothing anywhere.</summary>
public interface IAnalytics
{
    void Initialize();
}

public sealed class LocalAnalytics : IAnalytics
{
    public int InitializeCount { get; private set; }

    public void Initialize() => InitializeCount++;
}
