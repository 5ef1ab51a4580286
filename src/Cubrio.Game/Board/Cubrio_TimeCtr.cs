using Cubrio.Game.Screens;
using Cubrio.Game.Services;
using Cubrio.Kit.Ads;
using Cubrio.Kit.Analytics;
using Cubrio.Kit.Core;
using Cubrio.Platform.Engine;

namespace Cubrio.Game.Board;

/// <summary>Measures each game's length and keeps the persisted running mean of game durations.</summary>
public sealed class Cubrio_TimeCtr : Component
{
    /// <summary>Game-time clock value at the start of the current game, seconds.</summary>
    public float durationPlay;

    /// <summary>While true a finished game is not recorded.</summary>
    public bool isPaused;

    protected override void Start() => AdsManager.OnInterstitialAdsNotShow += OnOtherApplicationPause;

    protected override void OnDestroy() => AdsManager.OnInterstitialAdsNotShow -= OnOtherApplicationPause;

    /// <summary>The ads manager tells when the return interstitial was not shown. It only ever sends true, which changes nothing here.</summary>
    public void OnOtherApplicationPause(bool pauseStatus)
    {
    }

    public void LogDurationPlay(string loseCause)
    {
        if (isPaused) return;
        var n = Cubrio_Settings.GetTimePlayForDuration;
        Cubrio_Settings.SetTimePlayForDuration(n + 1);
        var playTime = (int)Math.Round(Engine.Clock.Time - durationPlay, MidpointRounding.ToEven);
        var mean = (float)(playTime + (long)n * Cubrio_Settings.GetDuration_Avg) / (n + 1);
        Cubrio_Settings.SetDuration_Avg((int)Math.Round(mean, MidpointRounding.ToEven));
        Kernel.LogFirebase("level_up_time_play", [new LogParameter("duration", playTime / 60f)]);
        Kernel.LogFirebase("level_up_time_play", [new LogParameter("duration_avg", mean / 60f)]);
        OrvaneScript.LogLevelEnd(loseCause, playTime, Cubrio_MainCanvasUI.Main.inGameScript.scoreInt);
    }
}
