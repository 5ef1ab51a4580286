/*
 * Builds an isolated environment for the kit's tests: a real engine whose platform services are
 * mostly recording fakes. The constructor clears the kit's static state, routes the log into
 * Lines, creates the engine and points PlayerPrefs at its store. A test then calls BuildKernel,
 * moves time on through Host and reads what the recorders kept. Because the kit holds state in
 * static members, one harness has to be disposed before the next is created; a late Dispose would
 * reset the state the newer one relies on.
 */
using Cubrio.Kit.Analytics;
using Cubrio.Kit.Core;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Hosts;
using Cubrio.Platform.Services;
using Cubrio.Platform.Services.Ads;
using Cubrio.Platform.Services.Analytics;
using Cubrio.Platform.Services.Attribution;
using Cubrio.Platform.Services.Consent;
using Cubrio.Platform.Services.RemoteConfig;
using Cubrio.Platform.Services.Social;
using Cubrio.Platform.Storage;
using Cubrio.Platform.Systems;
using Cubrio.Tests.Fakes;

namespace Cubrio.Tests.Kit;

/// <summary>The analytics platform as the kit's analytics service sees it, keeping what it was told.</summary>
internal sealed class KitAnalyticsRecorder : IAnalyticsPlatform
{
    /// <summary>
    /// Read when the dependency check is called, so a test has to set it before running the frames
    /// that reach the check.
    /// </summary>
    public DependencyStatus Answer { get; set; } = DependencyStatus.Available;

    /// <summary>
    /// Invoked anew for each request, so a test can supply a task that fails or stays pending in
    /// place of the completed default.
    /// </summary>
    public Func<Task<string>> InstallationId { get; set; } = () => Task.FromResult("install-1");

    public List<(string Name, string Params)> Events { get; } = [];

    public List<(string Name, string? Value)> UserProperties { get; } = [];

    public List<string> CrashLines { get; } = [];

    public List<Exception> Crashes { get; } = [];

    public bool CollectionEnabled { get; private set; }

    public int Count(string name) => Events.Count(e => e.Name == name);

    public event Action<string>? TokenReceived;

    public event Action<string>? MessageReceived;

    /// <summary>
    /// Plays the platform's part by raising the event; with no subscriber nothing happens.
    /// </summary>
    public void RaiseToken(string token) => TokenReceived?.Invoke(token);

    public void RaiseMessage(string from) => MessageReceived?.Invoke(from);

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(Answer);

    public void SetAnalyticsCollectionEnabled(bool enabled) => CollectionEnabled = enabled;

    public void LogEvent(string name, ReadOnlySpan<AnalyticsParameter> parameters)
    {
        // A span cannot be stored beyond the call, so the parameters are kept as text joined by
        // ","; an event without parameters gets an empty text.
        var list = new List<string>();
        foreach (var p in parameters) list.Add(p.ToString());
        Events.Add((name, string.Join(",", list)));
    }

    public void SetUserProperty(string name, string? value) => UserProperties.Add((name, value));

    public List<string?> UserIds { get; } = [];

    public List<string?> CrashUserIds { get; } = [];

    public void SetUserId(string? id) => UserIds.Add(id);

    public void SetCrashUserId(string? id) => CrashUserIds.Add(id);

    public Task<string> GetInstallationIdAsync() => InstallationId();

    public void CrashLog(string line) => CrashLines.Add(line);

    public void CrashException(Exception exception) => Crashes.Add(exception);
}

/// <summary>The game's subclass as far as the kit is concerned: its defaults and a count of the remote-answered hook.</summary>
internal sealed class TestFireBase : FireBaseController
{
    /// <summary>
    /// Handed out through defaultConfig, so it has to be set before the launch reads the defaults;
    /// null means the game adds none.
    /// </summary>
    public Dictionary<string, object>? GameDefaults { get; set; }

    public int RemoteFetched { get; private set; }

    public override Dictionary<string, object>? defaultConfig => GameDefaults;

    public override void OnRemoteFetched() => RemoteFetched++;
}

/// <summary>
/// An attribution sink that is also a service, so BuildKernel can place it below the kernel and the
/// kit's launch events reach it.
/// </summary>
internal sealed class RecordingAttribution : BaseService, IAttributionSink
{
    public List<string> Events { get; } = [];

    /// <summary>Each event with its values as "key=value" joined by ",".</summary>
    public List<(string Name, string Values)> Records { get; } = [];

    public void LogEvent(string eventName, IReadOnlyDictionary<string, string>? values)
    {
        Events.Add(eventName);
        // Null and an empty dictionary both give "", so a test cannot tell them apart here.
        Records.Add((eventName, values is null ? "" : string.Join(",", values.Select(v => v.Key + "=" + v.Value))));
    }
}

/// <summary>A real engine on a manual clock with recording fakes of the analytics, remote-configuration, attribution and social platforms.</summary>
internal sealed class KitHarness : IDisposable
{
    /// <summary>
    /// A null argument selects the default used below. Passing the store of an earlier harness as
    /// prefs imitates a new process on the same device. When a platform is replaced, the property
    /// of the same name still holds the unused fake.
    /// </summary>
    public KitHarness(
        PreferenceStore? prefs = null,
        bool online = true,
        IRemoteConfigPlatform? remoteConfig = null,
        Clock? clock = null,
        IAttributionPlatform? attribution = null,
        ISocialPlatform? social = null,
        IAdNetwork? ads = null,
        IConsentPlatform? consent = null)
    {
        KitProcessState.Reset();
        OrvaneAnalyticTracker.FirebaseReady = false;
        // Subscribed before the engine is built, so lines written during its construction are kept
        // too.
        Log.LineWritten += Lines.Add;
        KitConsole.Log = Log;
        Engine = new GameEngine(new EngineOptions
        {
            Seed = 1,
            Clock = clock,
            Log = Log,
            Prefs = prefs,
            System = new Cubrio.Platform.Systems.DesktopSystemServices(Log, offline: !online) { LaunchBrowser = false },
            Services = new PlatformServices
            {
                Analytics = Analytics,
                RemoteConfig = remoteConfig ?? Remote,
                Attribution = attribution ?? Attribution,
                Social = social ?? Social,
                Ads = ads ?? new NoAdNetwork(),
                Consent = consent ?? new NotRequiredConsentPlatform(),
            },
        });
        // PlayerPrefs is static, so it is pointed at this engine's store; kit code and Prefs then
        // see the same values.
        PlayerPrefs.Store = Engine.Prefs;
        Host = new HeadlessHost(Engine);
    }

    public Logger Log { get; } = new(null, echo: false) { KeepRecent = 5000 };

    /// <summary>Every message written, without time stamps.</summary>
    public List<string> Lines { get; } = [];

    public KitAnalyticsRecorder Analytics { get; } = new();

    public FakeRemoteConfigPlatform Remote { get; } = new();

    public FakeAttributionPlatform Attribution { get; } = new();

    public FakeSocialPlatform Social { get; } = new();

    public GameEngine Engine { get; }

    public HeadlessHost Host { get; }

    public PreferenceStore Prefs => Engine.Prefs;

    public bool Logged(string fragment) => Lines.Any(l => l.Contains(fragment, StringComparison.Ordinal));

    /// <summary>A kernel object with the analytics service (and <paramref name="others"/>) below it.</summary>
    public Kernel BuildKernel(FireBaseController fireBase, params BaseService[] others) => BuildKernel(fireBase, null, others);

    /// <summary>
    /// The services go onto child nodes first and the kernel is attached last, so they are already
    /// below it when it is added. configure runs before that, while the kernel is still detached,
    /// so its settings are in place in time.
    /// </summary>
    public Kernel BuildKernel(FireBaseController fireBase, Action<Kernel>? configure, params BaseService[] others)
    {
        var node = Engine.CreateNode("Kernel");
        Engine.CreateNode("FireBase", node).AddComponent(fireBase);
        foreach (var s in others) Engine.CreateNode(s.GetType().Name, node).AddComponent(s);
        var kernel = new Kernel();
        configure?.Invoke(kernel);
        return node.AddComponent(kernel);
    }

    /// <summary>
    /// Undoes the static side effects only. The engine's preference store is left alone, which lets
    /// a restart hand it to the next harness.
    /// </summary>
    public void Dispose()
    {
        KitProcessState.Reset();
        OrvaneAnalyticTracker.FirebaseReady = false;
        KitConsole.Log = Logger.Null;
    }
}
