using Cubrio.Platform.Systems;

namespace Cubrio.Kit.Core;

/// <summary>The kit's console: every kit line goes through here to the app's log.</summary>
public static class KitConsole
{
    public static Logger Log { get; set; } = Logger.Null;

    public static void Write(string message) => Log.Debug(message);

    public static void Warn(string message) => Log.Warn(message);

    public static void Error(string message) => Log.Error(message);
}
