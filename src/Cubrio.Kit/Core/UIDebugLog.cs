namespace Cubrio.Kit.Core;

/// <summary>The kit's categorised debug log. Lines read category + ":Orvane " + message.</summary>
public static class UIDebugLog
{
    public enum LogType
    {
        Bypass = 0,
        Ads = 1,
        Service = 2,
        PopupAndScreen = 3,
    }

    /// <summary>The test settings' debug level; chatty lines (<see cref="Log0"/>) are written only at 0 or below.</summary>
    public static int DebugLevel { get; set; }

    public static void Log(string message, LogType type = LogType.Bypass) => KitConsole.Write(Format(message, type));

    /// <summary>A chatty line (focus and pause changes, say), kept out of the log once the debug level is raised.</summary>
    public static void Log0(string message, LogType type = LogType.Bypass)
    {
        if (DebugLevel <= 0) Log(message, type);
    }

    public static void LogError(string message, LogType type = LogType.Bypass) => KitConsole.Error(Format(message, type));

    public static string Format(string message, LogType type) => $"{type}:Orvane {message}";

    internal static void ResetForNewProcess() => DebugLevel = 0;
}
