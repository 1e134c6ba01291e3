namespace Splitrun.Desktop.Cli;

/// <summary>`splitrun [play]`: the game in a window.</summary>
public static class PlayCommand
{
    public static int Run(string[] args)
    {
        _ = args;
        Console.Error.WriteLine("the window is not built yet; use `splitrun sim`");
        return 2;
    }
}
