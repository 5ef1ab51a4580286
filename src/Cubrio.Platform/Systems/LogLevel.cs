namespace Cubrio.Platform.Systems;

/// <summary>How much a log line matters, lowest first.</summary>
public enum LogLevel
{
    Debug,
    Info,
    Warn,
    Error,
}
