/*
 * Checks databases whose fields can be overridden by JSON from remote configuration. Launch
 * registers a local ShopDatabase and a remote counterpart with the kernel, and Kernel.GetDatabase
 * then returns either the local object or a separate copy with the remote fields applied. The text
 * is stored in the preferences, so a new harness on the same store can rebuild the copy before it
 * fetches.
 */
using Cubrio.Kit.Core;
using Cubrio.Kit.RemoteConfig;

namespace Cubrio.Tests.Kit;

public sealed class RemoteDatabaseTests : IDisposable
{
    public sealed class ShopDatabase
    {
        public int speed = 3;
        public string title = "local";
        public int[] prices = [1, 2];
    }

    private sealed class RemoteShop : BaseRemoteDatabase<ShopDatabase>
    {
    }

    /// <summary>
    /// Records the types the kernel reports as updated, to show that a rebuild from stored text is
    /// announced too.
    /// </summary>
    private sealed class UpdatingKernel : Kernel
    {
        public List<Type> Updated { get; } = [];

        protected override void OnUpdateRemote(Type type) => Updated.Add(type);
    }

    private KitHarness _kit = new();
    private readonly ShopDatabase _local = new();

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// Builds the nodes itself because BuildKernel creates a plain Kernel. The databases are set
    /// before the kernel is attached; with waitForFetch false no frame runs, so the state before
    /// the fetch can be examined.
    /// </summary>
    private UpdatingKernel Launch(bool waitForFetch = true)
    {
        var node = _kit.Engine.CreateNode("Kernel");
        _kit.Engine.CreateNode("FireBase", node).AddComponent(new TestFireBase());
        var kernel = node.AddComponent(new UpdatingKernel
        {
            databases = [_local],
            remoteDatabases = [new RemoteShop { remoteKey = RemoteConfigDatabaseKey.shop_database }],
        });
        if (waitForFetch) _kit.Host.RunSeconds(1.2);
        return kernel;
    }

    /// <summary>
    /// With [2] as the milestones, level 2 is logged and level 4 is not. The setting is replaced
    /// after the launch, so the events must consult it when they are posted.
    /// </summary>
    [Fact]
    public void The_milestone_events_follow_the_milestones_of_the_remote_defaults_in_use()
    {
        var fireBase = new TestFireBase();
        _kit.BuildKernel(fireBase);
        _kit.Host.RunSeconds(1.2);
        fireBase.remoteConfigController!.defaultRemoteDatabase!.setting = new Cubrio.Kit.Analytics.FireBaseDefaultSetting
        {
            logLevelStart = new PlayerPrefRemoteArrayInt("log_level_start_array", [2]),
        };
        Cubrio.Kit.Analytics.OrvaneAnalyticTracker.FirebaseReady = true;

        new Cubrio.Kit.Analytics.Orvane.OrvaneLogLevelStart { level = 2, mode = "classic" }.Post();
        new Cubrio.Kit.Analytics.Orvane.OrvaneLogLevelStart { level = 4, mode = "classic" }.Post();

        Assert.Equal(1, _kit.Analytics.Count("classic_start_level_0002"));
        Assert.Equal(0, _kit.Analytics.Count("classic_start_level_0004"));
    }

    [Fact]
    public void A_remote_database_overrides_the_named_fields_survives_a_restart_and_falls_back_when_the_key_is_removed()
    {
        Launch(waitForFetch: false);
        Assert.Same(_local, Kernel.GetDatabase<ShopDatabase>());

        // Only speed is named, so title keeps its local value; the unknown field is ignored and
        // the local object stays at 3.
        _kit.Remote.Server["shop_database"] = "{\"speed\":7,\"unknown\":1}";
        _kit.Host.RunSeconds(1.2);
        var copy = Kernel.GetDatabase<ShopDatabase>()!;
        Assert.NotSame(_local, copy);
        Assert.Equal((7, "local"), (copy.speed, copy.title));
        Assert.Equal(3, _local.speed);

        // The next start rebuilds the copy from the stored text before its own fetch.
        var prefs = _kit.Prefs;
        _kit.Dispose();
        // The new harness shares the preferences but has an empty server, which stands for the key
        // having been removed.
        _kit = new KitHarness(prefs);
        var kernel = Launch(waitForFetch: false);
        Assert.Equal(7, Kernel.GetDatabase<ShopDatabase>()!.speed);
        Assert.Equal([typeof(ShopDatabase)], kernel.Updated);

        // That fetch no longer has the key: the local database applies again and the stored text is gone.
        _kit.Host.RunSeconds(1.2);
        Assert.Same(_local, Kernel.GetDatabase<ShopDatabase>());
        Assert.False(_kit.Prefs.HasKey("shop_database"));
    }

    /// <summary>
    /// Fields are applied in the order of the text until one does not fit. speed becomes 9, the
    /// array for title stops the process, and prices after it keeps [1, 2]; the partly changed copy
    /// stays in use.
    /// </summary>
    [Fact]
    public void Remote_text_that_does_not_fit_leaves_the_copy_as_far_as_it_got()
    {
        _kit.Remote.Server["shop_database"] = "{\"speed\":9,\"title\":[1],\"prices\":[5]}";
        Launch();
        var copy = Kernel.GetDatabase<ShopDatabase>()!;
        Assert.Equal((9, "local"), (copy.speed, copy.title));
        Assert.Equal([1, 2], copy.prices);
        Assert.True(_kit.Logged("remote database shop_database does not fit ShopDatabase"));
    }
}
