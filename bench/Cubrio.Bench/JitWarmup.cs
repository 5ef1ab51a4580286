namespace Cubrio.Bench;

/// <summary>
/// Calls a step often enough, and waits long enough, that the tiered JIT has replaced its first quick
/// code by optimised code; the runtime holds promotion back while new methods keep being compiled.
/// </summary>
internal static class JitWarmup
{
    public static void Run(Action step, int rounds = 3, int callsPerRound = 200)
    {
        for (var round = 0; round < rounds; round++)
        {
            for (var i = 0; i < callsPerRound; i++) step();
            Thread.Sleep(250);
        }
    }
}
