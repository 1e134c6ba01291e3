/*
 * Runs the command line, whose result is the exit code.
 */
using Splitrun.Desktop.Cli;
using Splitrun.Desktop.Platform;
using Splitrun.Desktop.Startup;

// Attach first: Console.Out opens its stream when first used.
if (OperatingSystem.IsWindows()) WindowsConsole.AttachToParent();
if (CommandLine.Plays(args)) JitProfile.Start();
return CommandLine.Run(args, Console.Out, Console.Error);
