using Splitrun.Desktop.Cli;
using Splitrun.Desktop.Host;

if (args.Length > 0 && args[0] == "bench-render") return RenderBench.Run(args[1..], Console.Out, Console.Error);
return CommandLine.Run(args, Console.Out, Console.Error);
