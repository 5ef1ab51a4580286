namespace Cubrio.Kit.Analytics;

/// <summary>Source of the current level and mode for event parameters; the game may supply one.</summary>
public interface ILogParameterValueRetriever
{
    int Level { get; }

    string Mode { get; }
}
