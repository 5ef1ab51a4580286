using System.Runtime.ExceptionServices;

namespace Cubrio.Tests.Fakes;

/// <summary>Runs a platform's answer on a thread of its own and waits for it, as an SDK answering from its own thread would.</summary>
public static class Worker
{
    /// <summary>A fault on the worker is thrown again here, so it fails the test rather than the test host.</summary>
    public static void Run(Action action)
    {
        ExceptionDispatchInfo? fault = null;
        var thread = new Thread(() =>
        {
            try
            {
                action();
            }
            catch (Exception ex)
            {
                fault = ExceptionDispatchInfo.Capture(ex);
            }
        });
        thread.Start();
        thread.Join();
        fault?.Throw();
    }
}
