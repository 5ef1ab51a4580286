/*
 * Runs the desktop remote config service together with the kit, using a JSON file in a temporary
 * folder as the source of the values. The service answers from a worker thread, so the tests turn
 * frames until the kit has taken the answer, with a limit of 20 real seconds. The first test
 * follows values from the file into the kit's lookups and preferences. The second runs an online
 * kit and then an offline one on the same folder to show what survives a failed fetch.
 */
using Cubrio.Kit.Core;
using Cubrio.Kit.RemoteConfig;
using Cubrio.Platform.Services;
using Cubrio.Platform.Services.RemoteConfig;
using Cubrio.Platform.Storage;
using Cubrio.Platform.Systems;

namespace Cubrio.Tests.Kit;

public sealed class DesktopRemoteConfigFlowTests
{
    [Fact]
    public void The_desktop_service_answers_from_its_worker_and_the_kit_takes_the_values_on_the_frame_loop()
    {
        var dir = Directory.CreateTempSubdirectory("cubrio-kit-remote-").FullName;
        try
        {
            // The by-level list has one entry, key 3 with value 8. Asking for level 4 below finds
            // that entry and gives 8, not the 30 passed in.
            File.WriteAllText(Path.Combine(dir, Cubrio.Platform.Services.RemoteConfig.DesktopRemoteConfig.DefaultFileName),
                "{\"interstitial_time_gap\":12,\"by_level_condition_interstitial_time_gap\":{\"data\":[{\"key\":3,\"value\":8}]}}");
            var service = new Cubrio.Platform.Services.RemoteConfig.DesktopRemoteConfig(null, dir, offline: false, web: null, Cubrio.Platform.Systems.Logger.Null);
            // Declared inside the try block, so the kit is disposed before the finally block
            // deletes its folder.
            using var kit = new KitHarness(remoteConfig: service);
            var fireBase = new TestFireBase();
            kit.BuildKernel(fireBase);
            var waited = System.Diagnostics.Stopwatch.StartNew();
            while (fireBase.RemoteFetched == 0 && waited.Elapsed < TimeSpan.FromSeconds(20))
            {
                kit.Host.Frame();
                // The first second of game time runs at full speed. After that each frame gives
                // the worker a real millisecond, or game time would race far ahead of it.
                if (kit.Engine.Clock.Time > 1) Thread.Sleep(1);
            }

            Assert.Equal(1, fireBase.RemoteFetched);
            Assert.Equal(ConfigFetchStatus.Fetched, SharedRemoteConfigController.FetchStatus);
            Assert.Equal(12, RemoteConfigHelper.GetValueInt(RemoteConfigKey.interstitial_time_gap));
            // A fetched value is also stored in the preferences, under its key with the prefix
            // remote_value_.
            Assert.Equal(12, kit.Prefs.GetInt("remote_value_interstitial_time_gap"));
            Assert.Equal(8, fireBase.remoteConfigController!.GetValueByLevel(RemoteConfigKey.by_level_condition_interstitial_time_gap, 4, 30));
            // The file has no mediation_platform, so this is the built-in default.
            Assert.Equal("admob", RemoteConfigHelper.GetValueString(RemoteConfigKey.mediation_platform, true));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Turns frames until the condition holds and asserts it at the end, so running into the time
    /// limit fails the test here and not at some later check.
    /// </summary>
    private static void RunUntil(KitHarness kit, Func<bool> done)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!done() && waited.Elapsed < TimeSpan.FromSeconds(20))
        {
            kit.Host.Frame();
            if (kit.Engine.Clock.Time > 1) Thread.Sleep(1);
        }
        Assert.True(done());
    }

    /// <summary>
    /// Fetched values are kept in two places, the kit's preferences and the service's own active
    /// file. Each case leaves at least one of them, and that one must be enough.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void After_a_failed_fetch_the_tuning_of_the_last_successful_one_still_holds(bool keepPrefs, bool keepServiceCopy)
    {
        var dir = Directory.CreateTempSubdirectory("cubrio-kit-remote-").FullName;
        try
        {
            var source = Path.Combine(dir, DesktopRemoteConfig.DefaultFileName);
            File.WriteAllText(source, "{\"interstitial_time_gap\":45,\"mediation_platform\":\"iron_source\"}");
            var prefsFile = Path.Combine(dir, "prefs.json");
            // The block ends the online run before files are deleted and the preferences file is
            // opened again.
            using (var online = new KitHarness(prefs: new PreferenceStore(prefsFile, Logger.Null), remoteConfig: new DesktopRemoteConfig(null, dir, false, null, Logger.Null)))
            {
                var fireBase = new TestFireBase();
                online.BuildKernel(fireBase);
                RunUntil(online, () => fireBase.RemoteFetched == 1);
                Assert.Equal("iron_source", new PlayerPrefRemoteString(RemoteConfigKey.mediation_platform, "admob").Value);
                // Written to disk explicitly, since the offline run loads its store from this
                // file.
                online.Prefs.Save();
            }
            if (!keepPrefs) File.Delete(prefsFile);
            if (!keepServiceCopy) File.Delete(Path.Combine(dir, DesktopRemoteConfig.ActiveFileName));

            using var offline = new KitHarness(prefs: new PreferenceStore(prefsFile, Logger.Null), online: false,
                remoteConfig: new DesktopRemoteConfig(null, dir, offline: true, null, Logger.Null));
            offline.BuildKernel(new TestFireBase());
            // The values are read only after the fetch has failed, so they cannot come from a
            // fetch of this run.
            RunUntil(offline, () => SharedRemoteConfigController.FetchStatus == ConfigFetchStatus.FetchedFail);

            Assert.Equal(45, RemoteConfigHelper.GetValueInt(RemoteConfigKey.interstitial_time_gap));
            Assert.Equal("iron_source", new PlayerPrefRemoteString(RemoteConfigKey.mediation_platform, "admob").Value);
            // Holds even where the preferences file was deleted: the value is put back from the
            // service's copy.
            Assert.Equal("iron_source", offline.Prefs.GetString("mediation_platform"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
