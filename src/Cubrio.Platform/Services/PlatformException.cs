namespace Cubrio.Platform.Services;

/// <summary>A failure an outside SDK reports with its own error code (an installation id that cannot be read, say).</summary>
public sealed class PlatformException(int errorCode, string message, Exception? inner = null) : Exception(message, inner)
{
    public int ErrorCode { get; } = errorCode;
}
