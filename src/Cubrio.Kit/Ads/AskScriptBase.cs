using Cubrio.Platform.Engine;

namespace Cubrio.Kit.Ads;

/// <summary>A start-up step the loading screen waits for (the consent question, say).</summary>
public abstract class AskScriptBase : Component
{
    public abstract bool Ready { get; }

    public abstract void Ask();
}
