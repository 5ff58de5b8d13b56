using Orbeline.Core.CommandLine;

int code = ToolCommands.TryRun(args, Console.Out, Console.Error, out bool handled);
if (handled) return code;

Console.Error.WriteLine("window not yet available");
return 1;
