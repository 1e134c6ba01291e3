/*
 * Checks, on Linux only, that calling Skip twice keeps a compose table the player named and
 * otherwise leaves the empty one set.
 */
using Splitrun.Desktop.Platform;
namespace Splitrun.Desktop.Tests.Platform;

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
