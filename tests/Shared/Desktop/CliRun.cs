/*
 * Runs CommandLine.Run against two string writers, so tests can check the exit code and output
 * without a child process.
 */
using Splitrun.Desktop.Cli;

namespace Splitrun.Desktop.Tests;

/// <summary>The splitrun entry point run in-process, with its output caught.</summary>
public sealed record CliRun(int Code, string Out, string Err)
{
    public static CliRun Of(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = CommandLine.Run(args, stdout, stderr);
        return new CliRun(code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// Dropping empty entries keeps the final newline from counting as a line.
    /// </summary>
    public string[] ErrLines => Err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
}
