namespace Splitrun.Tests.Support;

/// <summary>The checkout the tests run from, for the files that ship from it.</summary>
public static class Repository
{
    public static string Root { get; } = Find();

    public static string File(params string[] parts) => Path.Combine([Root, .. parts]);

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (System.IO.File.Exists(Path.Combine(dir.FullName, "Splitrun.slnx"))) return dir.FullName;
        }

        throw new DirectoryNotFoundException("the repository was not found above " + AppContext.BaseDirectory);
    }
}
