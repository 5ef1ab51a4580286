using System.Collections;
using Cubrio.Platform.Engine;

namespace Cubrio.Kit.Ads;

/// <summary>A start-up step the loading screen waits for (the consent question, say).</summary>
public abstract class AskScriptBase : Component
{
    /// <summary>Starts the step's routine.</summary>
    public virtual void Ask() => StartCoroutine(IeAsk());

    protected abstract IEnumerator IeAsk();

    public abstract bool Ready { get; }
}
