/*
 * Hands the arguments after a leading --soak-flood to FloodSoak, and otherwise lets
 * BenchmarkDotNet choose this assembly's benchmarks from them.
 */
using BenchmarkDotNet.Running;

namespace Quelvarin.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--soak-flood")
        {
            FloodSoak.Run(args[1..]);
            return;
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
