using Orbeline.Bench.Window;

// The window beside its floor, a bare Raylib-cs program, in one run, under the X display it is given
// (xvfb-run -a -s "-screen 0 1600x1000x24" for software OpenGL, as the figures in docs/performance.md were taken):
//   scenes  [--frames N] [--rounds R] [--only LABEL,...] [--msaa]
//                                                          every screen, still and in motion, against a bare loop
//                                                          issuing as many draws; the default command
//   startup [--runs N]                                     cold start to the first frame and peak memory,
//                                                          against a bare window
// Every address the app would call is a closed loopback port.

var rest = args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) ? args[1..] : args;
string command = args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) ? args[0] : "scenes";
try
{
    return command switch
    {
        "scenes" => SceneBench.Run(Options.Parse(rest)),
        "startup" => StartupBench.Run(Options.Parse(rest)),
        _ => Usage(),
    };
}
catch (FormatException e)
{
    Console.Error.WriteLine(e.Message);
    return Usage();
}

static int Usage()
{
    Console.Error.WriteLine("usage: Orbeline.Bench.Window [scenes [--frames N] [--rounds R] [--only LABEL,...] [--msaa] | startup [--runs N]]");
    return 2;
}
