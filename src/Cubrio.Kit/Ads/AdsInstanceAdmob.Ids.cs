using Cubrio.Kit.Core;
using Cubrio.Kit.RemoteConfig;

namespace Cubrio.Kit.Ads;

/// <summary>
/// The unit identifier of each format, resolved anew at every use: the published test unit in test mode,
/// else the remote identifier for paid acquisition when it is on, else the level table at the player's
/// level with the persisted remote identifier as its default.
/// </summary>
public partial class AdsInstanceAdmob
{
    protected virtual string BannerId => ResolveId(TestBannerId, ref playerPrefBannerId, RemoteConfigKey.admob_banner_ad_id, bannerId,
        RemoteConfigKey.pam_admob_banner_id, RemoteConfigKey.by_level_condition_admob_banner_id);

    protected virtual string InterstitialId => ResolveId(TestInterstitialId, ref playerPrefInterstitialId, RemoteConfigKey.admob_inter_ad_id, interstitialId,
        RemoteConfigKey.pam_admob_interstitial_id, RemoteConfigKey.by_level_condition_admob_interstitial_id);

    protected virtual string VideoId => ResolveId(TestVideoId, ref playerPrefRewardedId, RemoteConfigKey.admob_rewarded_ad_id, videoId,
        RemoteConfigKey.pam_admob_rewarded_id, RemoteConfigKey.by_level_condition_admob_rewarded_id);

    protected virtual string OpenId => ResolveId(TestOpenId, ref playerPrefOpenId, RemoteConfigKey.admob_open_ad_id, openId,
        RemoteConfigKey.pam_admob_open_id, RemoteConfigKey.by_level_condition_admob_open_id);

    protected virtual string NativeBannerId => ResolveId(TestNativeBannerId, ref playerPrefNativeBannerId, RemoteConfigKey.admob_native_banner_ad_id, nativeBannerId,
        RemoteConfigKey.pam_admob_native_id, RemoteConfigKey.by_level_condition_admob_native_id);

    private string ResolveId(string testUnit, ref PlayerPrefRemoteString? persisted, RemoteConfigKey remoteKey, string configured,
        RemoteConfigKey pamKey, RemoteConfigKey levelTable)
    {
        if (testAds && !forceDisableTestAds.Value) return testUnit;
        persisted ??= new PlayerPrefRemoteString(remoteKey, configured);
        if (RemoteConfigHelper.GetValueBoolean(RemoteConfigKey.enabled_pam))
        {
            var pam = RemoteConfigHelper.GetValueString(pamKey, false);
            if (!string.IsNullOrEmpty(pam)) return pam;
        }
        var fallback = persisted.DefaultValueWhenEmpty();
        return RemoteConfigController.Instance is { } controller ? controller.GetValueByLevel(levelTable, fallback) : fallback;
    }

    /// <summary>Forgets the persisted remote identifiers and configures the published test units.</summary>
    public override void FillTestAdsId()
    {
        playerPrefBannerId = null;
        playerPrefInterstitialId = null;
        playerPrefNativeBannerId = null;
        playerPrefOpenId = null;
        playerPrefRewardedId = null;
        bannerId = TestBannerId;
        interstitialId = TestInterstitialId;
        videoId = TestVideoId;
        openId = TestOpenId;
        nativeBannerId = TestNativeBannerId;
    }

    public override bool IsRemoteActive() => RemoteConfigHelper.GetValueString(RemoteConfigKey.mediation_platform, false) == "admob";
}
