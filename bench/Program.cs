/*
 * Picks a command by the first argument, frame when there is none, and passes it the remaining
 * arguments. The names are matched exactly, case included. The process exits with the code the
 * chosen command returns; micro gives 0 once BenchmarkDotNet is done, and an unknown name gives 2
 * with a message on the error stream.
 */
using Cinderhold.Bench;

// Usage: frame [--quick] | crowd [--quick] [--size N] | micro [BenchmarkDotNet args] | soak [--minutes N] [--seed S] | autoplay [--mode M] [--minutes N] [--wave W] [--seeds S]
var mode = args.Length > 0 ? args[0] : "frame";
switch (mode)
{
    case "frame":
        return FrameBenchmark.Run(args.Skip(1).ToArray());
    case "crowd":
        return CrowdBenchmark.Run(args.Skip(1).ToArray());
    case "soak":
        return SoakCommand.Run(args.Skip(1).ToArray());
    case "autoplay":
        return AutoplayCommand.Run(args.Skip(1).ToArray());
    case "micro":
        BenchmarkDotNet.Running.BenchmarkSwitcher.FromAssembly(typeof(FrameBenchmark).Assembly).Run(args.Skip(1).ToArray());
        return 0;
    case "--help":
    case "-h":
        Console.WriteLine("usage: bench frame [--quick]   headless frame benchmark of the engine and the play scene");
        Console.WriteLine("       bench crowd [--quick] [--size N]   the play scene with 60, 240 and 1000 zombies side by side");
        Console.WriteLine("       bench micro [args]       BenchmarkDotNet micro cases (args go to BenchmarkDotNet)");
        // The slice cuts the leading "usage: " from the command's own text, so both Usage strings
        // must keep starting with those seven characters.
        Console.WriteLine("       " + SoakCommand.Usage[7..]);
        Console.WriteLine("       " + AutoplayCommand.Usage[7..]);
        return 0;
    default:
        Console.Error.WriteLine($"bench: unknown mode \"{mode}\" (expected frame, crowd, micro, soak or autoplay; --help lists them)");
        return 2;
}
