/*
 * Checks on Linux that ComposeTable.Skip keeps a table already named, sets the empty one
 * otherwise, and can be called twice.
 */
using Splitrun.Desktop.Host;

namespace Splitrun.Desktop.Tests.Host;

public class ComposeTableTests
{
    [Fact]
    public void TheWindowIsGivenAnEmptyComposeTableUnlessThePlayerNamedOne()
    {
        if (!OperatingSystem.IsLinux()) return;
        string? named = ComposeTable.Current();
        ComposeTable.Skip();
        ComposeTable.Skip();
        Assert.Equal(named ?? ComposeTable.Empty, ComposeTable.Current());
    }
}
