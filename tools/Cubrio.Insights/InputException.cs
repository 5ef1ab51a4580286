namespace Cubrio.Insights;

/// <summary>The command line names something that cannot be read or written; the message says what.</summary>
public sealed class InputException(string message) : Exception(message);
