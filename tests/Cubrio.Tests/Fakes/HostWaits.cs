using System.Diagnostics;
using Cubrio.Platform.Hosts;

namespace Cubrio.Tests.Fakes;

internal static class HostWaits
{
    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds, pausing a moment between them so answers from
    /// other threads (a loopback server's) can arrive. The bound only keeps a broken test from hanging.
    /// </summary>
    public static bool RunUntilAnswered(this HeadlessHost host, Func<bool> condition, double boundSeconds = 20)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > boundSeconds) return false;
            host.Frame();
            Thread.Sleep(1);
        }
        return true;
    }
}
