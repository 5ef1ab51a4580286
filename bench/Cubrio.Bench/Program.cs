/*
 * Chooses the run mode from the arguments: --pixels wins over --quick, --bisect counts only with
 * --quick, otherwise BenchmarkDotNet gets them.
 */
using BenchmarkDotNet.Running;

namespace Cubrio.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Contains("--pixels")) return PixelPackingReport.Run();
        if (args.Contains("--quick")) return QuickCheck.Run(bisect: args.Contains("--bisect"));
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
