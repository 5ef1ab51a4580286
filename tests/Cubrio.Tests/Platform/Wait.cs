namespace Cubrio.Tests.Platform;

/// <summary>Waits for background work (a writer, a sender) to reach a state; the limit only guards against a hang.</summary>
internal static class Wait
{
    public static void Until(Func<bool> condition, string what, int seconds = 30)
    {
        var limit = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > limit) throw new TimeoutException($"gave up waiting for {what}");
            Thread.Sleep(5);
        }
    }
}
