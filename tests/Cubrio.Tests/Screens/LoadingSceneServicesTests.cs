/*
 * Starts the game from its loading screen and checks that the kernel resolves both services, that
 * they are set up, and that a customer id is stored.
 */
using Cubrio.Kit.Analytics;
using Cubrio.Kit.Core;

namespace Cubrio.Tests.Screens;

public class LoadingSceneServicesTests
{
    [Fact]
    public void The_loading_scene_kernel_registers_and_starts_the_attribution_and_social_services()
    {
        var h = new GameHarness(loadingScreen: true);
        h.Host.RunSeconds(1.5);

        var attribution = Kernel.Resolve<AppFlyerController>();
        Assert.Equal(AttributionSettings.FromEnvironment().AppId, attribution.appID_GP);
        Assert.True(Kernel.Resolve<FacebookController>().Initialized);
        // The id is digits, a hyphen and exactly 24 letters or digits.
        Assert.Matches("^[0-9]+-[A-Za-z0-9]{24}$", h.Prefs.GetString("CustomerUserId"));
        Assert.True(Kernel.IsReady());
    }
}
