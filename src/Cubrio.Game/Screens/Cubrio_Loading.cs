using System.Collections;
using Cubrio.Kit.Ads;
using Cubrio.Platform.Engine;

namespace Cubrio.Game.Screens;

/// <summary>Loads the main scene in the background, waits its loading time and the start-up askers, then lets it appear.</summary>
public sealed class Cubrio_Loading : Component
{
    public static Cubrio_Loading? loading;

    internal static void ResetForNewProcess() => loading = null;

    /// <summary>Loading time when a start-app advertisement may follow, seconds.</summary>
    public float duration = 2.4f;

    /// <summary>Loading time on the very first launch, seconds.</summary>
    public float minDuration = 1.4f;

    public AskScriptBase[] askScripts = [];

    public SceneLoad? async;

    protected override void Awake()
    {
        loading = this;
        Node.Persistent = true;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(loading, this)) loading = null;
    }

    protected override void Start() => StartCoroutine(LoadMain());

    private IEnumerator LoadMain()
    {
        async = Engine.Scenes.LoadAsync(Scenes.MainScene.Name);
        async.AllowSceneActivation = false;
        var showAds = Cubrio_SG.Instant?.isShowHomeAds ?? false;
        yield return new WaitForSeconds(showAds ? duration : minDuration);
        foreach (var asker in askScripts) asker.Ask();
        while (true)
        {
            var ready = true;
            foreach (var asker in askScripts) ready &= asker.Ready;
            if (ready) break;
            yield return null;
        }
        async.AllowSceneActivation = true;
    }
}
