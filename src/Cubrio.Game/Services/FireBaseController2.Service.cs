using System.Collections;
using System.Globalization;
using Cubrio.Game.Board;
using Cubrio.Kit.Analytics;
using Cubrio.Kit.Core;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Systems;

namespace Cubrio.Game.Services;

/// <summary>
/// The game's analytics service: the kit's, registered under the kit's type, with the game's remote
/// defaults, its settings loaded once remote configuration answers, and its start-up and retention events.
/// </summary>
public partial class FireBaseController2 : FireBaseController
{
    public const string FIRST_TIME_STAMP = "FIRST_TIME_STAMP_KEY";
    public const string LAST_TIME_STAMP = "LAST_TIME_STAMP_KEY";
    public const string LAST_LEVEL_PLAY = "LAST_LEVEL_PLAY_KEY";

    /// <summary>One day in 100-nanosecond ticks.</summary>
    public const long TICK_IN_DAY = 864000000000;

    private const int LastRetentionDay = 30;

    /// <summary>Counts the test action's plays.</summary>
    public int count;

    private readonly WaitForSeconds _houseAdDelay = new(5f);

    /// <summary>The house advertisement's reload on the return to the app; cross-promotion fills it in.</summary>
    public static Func<IEnumerator>? ReloadHouseAd { get; set; }

    public override Type GetThisType() => typeof(FireBaseController);

    public override void OnRemoteFetched()
    {
        base.OnRemoteFetched();
        LoadRemoteConfigFromFireBase();
        GetRemoteConfigFromFireBase();
    }

    public override void InitializeFirebase()
    {
        base.InitializeFirebase();
        LogEvent("app_started");
        LogFirstTime();
        LogLevelEachDay();
    }

    public static bool IsInternetConnection() => Kernel.IsInternetConnection();

    private static void Console(string line) => Cubrio_Settings.Log.Debug(line);

    private long NowTicks => Engine.Clock.Now.Ticks;

    private void LogFirstTime()
    {
        Console("LogFirstTime");
        var store = Cubrio_Settings.Store;
        if (!string.IsNullOrEmpty(store.GetString(FIRST_TIME_STAMP))) return;
        var now = NowTicks.ToString(CultureInfo.InvariantCulture);
        store.SetString(FIRST_TIME_STAMP, now);
        Console("LogFirstTime: " + now);
    }

    /// <summary>A day-retention event at most once a day of wall-clock time, up to day 30 after the first launch.</summary>
    public void LogLevelEachDay()
    {
        Console("LogLevelEachDay");
        var store = Cubrio_Settings.Store;
        var now = NowTicks;
        if (string.IsNullOrEmpty(store.GetString(LAST_TIME_STAMP)))
        {
            Console("LogLastTime: " + now.ToString(CultureInfo.InvariantCulture));
            store.SetString(LAST_TIME_STAMP, now.ToString(CultureInfo.InvariantCulture));
        }
        var first = ReadTicks(FIRST_TIME_STAMP, now);
        var last = ReadTicks(LAST_TIME_STAMP, now);
        if (now - last < TICK_IN_DAY) return;
        Console("LogLastTime: " + now.ToString(CultureInfo.InvariantCulture));
        store.SetString(LAST_TIME_STAMP, now.ToString(CultureInfo.InvariantCulture));
        var days = (now - first) / TICK_IN_DAY;
        if (days > LastRetentionDay) return;
        var name = "users_retention_day_" + days.ToString("00", CultureInfo.InvariantCulture);
        Console("User retention: " + name);
        LogEvent(name);
    }

    // A hand-edited stamp that does not read counts as now: no retention event, and nothing crashes.
    private static long ReadTicks(string key, long now)
    {
        var text = Cubrio_Settings.Store.GetString(key);
        if (string.IsNullOrEmpty(text)) return now;
        if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var ticks)) return ticks;
        Cubrio_Settings.Log.Warn($"retention: the stored {key} '{text}' is not a tick count; counted as now");
        return now;
    }

    protected override void OnApplicationPause(bool paused)
    {
        base.OnApplicationPause(paused);
        if (!paused && Cubrio_MainState.state is State.Ingame or State.GameOver or State.Pause && IsInternetConnection()
            && ReloadHouseAd is { } reload)
        {
            StartCoroutine(AfterDelay(reload));
        }
        if (isStarted) LogLevelEachDay();
        else isStarted = true;
    }

    private IEnumerator AfterDelay(Func<IEnumerator> then)
    {
        yield return _houseAdDelay;
        yield return then();
    }
}
