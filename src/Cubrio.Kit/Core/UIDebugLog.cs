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

    public static void Log(string message, LogType type = LogType.Bypass) => KitConsole.Write(Format(message, type));

    public static void LogError(string message, LogType type = LogType.Bypass) => KitConsole.Error(Format(message, type));

    public static string Format(string message, LogType type) => $"{type}:Orvane {message}";
}
