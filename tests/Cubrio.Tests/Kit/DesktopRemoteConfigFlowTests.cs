using Cubrio.Kit.RemoteConfig;

namespace Cubrio.Tests.Kit;

public sealed class DesktopRemoteConfigFlowTests
{
    [Fact]
    public void The_desktop_service_answers_from_its_worker_and_the_kit_takes_the_values_on_the_frame_loop()
    {
        var dir = Directory.CreateTempSubdirectory("cubrio-kit-remote-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, Cubrio.Platform.Services.RemoteConfig.DesktopRemoteConfig.DefaultFileName),
                "{\"interstitial_time_gap\":12,\"by_level_condition_interstitial_time_gap\":{\"data\":[{\"key\":3,\"value\":8}]}}");
            var service = new Cubrio.Platform.Services.RemoteConfig.DesktopRemoteConfig(null, dir, offline: false, web: null, Cubrio.Platform.Systems.Logger.Null);
            using var kit = new KitHarness(remoteConfig: service);
            var fireBase = new TestFireBase();
            kit.BuildKernel(fireBase);
            var waited = System.Diagnostics.Stopwatch.StartNew();
            while (fireBase.RemoteFetched == 0 && waited.Elapsed < TimeSpan.FromSeconds(20))
            {
                kit.Host.Frame();
                if (kit.Engine.Clock.Time > 1) Thread.Sleep(1);
            }

            Assert.Equal(1, fireBase.RemoteFetched);
            Assert.Equal(ConfigFetchStatus.Fetched, SharedRemoteConfigController.FetchStatus);
            Assert.Equal(12, RemoteConfigHelper.GetValueInt(RemoteConfigKey.interstitial_time_gap));
            Assert.Equal(12, kit.Prefs.GetInt("remote_value_interstitial_time_gap"));
            Assert.Equal(8, fireBase.remoteConfigController!.GetValueByLevel(RemoteConfigKey.by_level_condition_interstitial_time_gap, 4, 30));
            Assert.Equal("admob", RemoteConfigHelper.GetValueString(RemoteConfigKey.mediation_platform, true));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
