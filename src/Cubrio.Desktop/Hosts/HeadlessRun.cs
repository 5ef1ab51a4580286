using Cubrio.Platform.Engine;
using Cubrio.Platform.Hosts;

namespace Cubrio.Desktop.Hosts;

/// <summary>The --headless loop: the platform's headless host, stepped until the run should end.</summary>
internal static class HeadlessRun
{
    public static void Run(HeadlessHost host, QuitRule quit, Func<bool> stopRequested)
    {
        var engine = host.Engine;
        while (!engine.System.QuitRequested && !stopRequested()
               && !quit.IsReached(engine.Clock.FrameCount, engine.Clock.TimeAsDouble))
        {
            host.Frame();
        }
    }
}
