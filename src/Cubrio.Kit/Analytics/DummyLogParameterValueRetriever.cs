namespace Cubrio.Kit.Analytics;

/// <summary>Used when the game supplies no retriever.</summary>
public sealed class DummyLogParameterValueRetriever : ILogParameterValueRetriever
{
    public int Level => 0;

    public string Mode => "classic";
}
