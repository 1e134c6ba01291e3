using Splitrun.Desktop.Cli;
using Splitrun.Desktop.Startup;

if (CommandLine.Plays(args)) JitProfile.Start();
return CommandLine.Run(args, Console.Out, Console.Error);
