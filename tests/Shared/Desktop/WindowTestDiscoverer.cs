using Xunit.Abstractions;
using Xunit.Sdk;

namespace Splitrun.Desktop.Tests;

/// <summary>
/// Finds window tests as xunit does, and says once per run, where the test runner shows it, why they are
/// skipped: a skipped test's own reason is shown only at a higher verbosity than the default.
/// </summary>
public sealed class WindowFactDiscoverer(IMessageSink diagnostics) : FactDiscoverer(diagnostics)
{
    public override IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions options, ITestMethod method, IAttributeInfo attribute)
    {
        var cases = base.Discover(options, method, attribute).ToList();
        WindowSkips.Tell(DiagnosticMessageSink, cases);
        return cases;
    }
}

public sealed class WindowTheoryDiscoverer(IMessageSink diagnostics) : TheoryDiscoverer(diagnostics)
{
    public override IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions options, ITestMethod method, IAttributeInfo attribute)
    {
        var cases = base.Discover(options, method, attribute).ToList();
        WindowSkips.Tell(DiagnosticMessageSink, cases);
        return cases;
    }
}

internal static class WindowSkips
{
    private static readonly HashSet<string> Told = new();

    public static void Tell(IMessageSink sink, List<IXunitTestCase> cases)
    {
        foreach (var c in cases)
        {
            if (string.IsNullOrEmpty(c.SkipReason)) continue;
            lock (Told)
            {
                if (!Told.Add(c.SkipReason)) continue;
            }

            sink.OnMessage(new DiagnosticMessage($"window tests skipped: {c.SkipReason}"));
        }
    }
}
