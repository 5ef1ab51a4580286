using System.Globalization;
using System.Text;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Systems;

namespace Cubrio.Platform.Services.Consent;

/// <summary>
/// The desktop's consent SDK. The region is a setting (a device the request lists as a test device with a
/// debug geography is placed there instead); in the consent region an update finds consent required and a
/// form available, and the form is a panel drawn in the window with two answers. An answer is written as
/// the IAB TCF v2 strings into the engine's preference store and kept, with the status, in
/// <c>consent.json</c> of the data folder, so the next run starts where this one ended. Updates and form
/// loads answer on the frame loop after <see cref="AnswerSeconds"/> of real time; the form's dismissal at
/// the next frame after the answer.
/// </summary>
public sealed class DesktopConsent : IConsentPlatform, IFrameLoopService
{
    private const int ErrorInternal = 1;
    private const int ErrorNetwork = 2;
    private const int ErrorUnavailable = 3;

    private readonly List<Action<ConsentFormError?>> _waiting = [];
    private GameEngine? _engine;
    private Logger _log = Logger.Null;
    private DesktopConsentState _state = new();
    private DesktopConsentPanel? _panel;
    private bool _hintLogged;

    /// <param name="region">Where the player is (the program's <c>--consent-region</c>); a consent region by default, as for a test device.</param>
    /// <param name="answerSeconds">How long an update or a form load takes, in real seconds; 0 answers at the next frame.</param>
    public DesktopConsent(ConsentRegion region = ConsentRegion.Eea, double answerSeconds = 0.3)
    {
        Region = region;
        AnswerSeconds = Math.Max(0, answerSeconds);
    }

    public ConsentRegion Region { get; }

    public double AnswerSeconds { get; }

    /// <summary>The self-playing mode sets this: the form, once shown, is answered "consent" at the next frame.</summary>
    public bool AutoAgree { get; set; }

    /// <summary>The app named in the form's question.</summary>
    public string AppName { get; set; } = "Cubrio";

    public ConsentStatus ConsentStatus => _state.Status;

    public bool IsConsentFormAvailable { get; private set; }

    public string? DeviceId => _state.DeviceId.Length == 0 ? null : _state.DeviceId;

    /// <summary>The identifier a request lists to treat this device as a test device.</summary>
    public string HashedDeviceId => HashedId(_state.DeviceId);

    /// <summary>The last answer: true agreed, false did not, null none yet.</summary>
    public bool? Agreed => _state.Agreed;

    /// <summary>Consent-information updates asked for in this run.</summary>
    public int Updates { get; private set; }

    /// <summary>Times the form was put on screen in this run.</summary>
    public int FormsShown { get; private set; }

    public bool FormOpen => _panel?.IsOpen ?? false;

    /// <summary>The form on screen (its buttons, its focus), once attached.</summary>
    public DesktopConsentPanel? Panel => _panel;

    public void Attach(GameEngine engine)
    {
        if (_engine is not null)
        {
            engine.Log.Warn("consent: attached to a second engine; it now answers there");
            _panel?.Node.Destroy();
        }
        _engine = engine;
        _log = engine.Log;
        // A random source of its own, so the device identifier never changes the game's draws of the same seed.
        var random = new RandomSource(unchecked(engine.Random.Seed * 31 + 0xC0));
        _state = DesktopConsentState.Load(engine.DataDir, () => NewDeviceId(random), _log);
        var node = engine.CreateNode("ConsentForm");
        node.Persistent = true;
        _panel = node.AddComponent(new DesktopConsentPanel(this));
        _log.Info($"consent: region {(Region == ConsentRegion.Eea ? "EEA" : "outside the EEA")}, stored status {_state.Status}");
    }

    public void Update(ConsentRequestParameters parameters, Action<ConsentFormError?> onUpdated)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        Updates++;
        var region = RegionFor(parameters);
        After(AnswerSeconds, () =>
        {
            if (_engine?.System.Reachability == NetworkReachability.NotReachable)
            {
                IsConsentFormAvailable = false;
                _log.Info("consent: update failed, the device is offline");
                onUpdated(new ConsentFormError(ErrorNetwork, "Error making request: the device is offline."));
                return;
            }
            if (region == ConsentRegion.Eea)
            {
                if (_state.Status != ConsentStatus.Obtained) _state.Status = ConsentStatus.Required;
                IsConsentFormAvailable = true;
            }
            else
            {
                _state.Status = ConsentStatus.NotRequired;
                IsConsentFormAvailable = false;
            }
            _engine?.Prefs.SetInt(TcfConsent.GdprAppliesKey, region == ConsentRegion.Eea ? 1 : 0);
            _state.Save(_engine?.DataDir, _log);
            _log.Info($"consent: updated, status {_state.Status}, form {(IsConsentFormAvailable ? "available" : "not available")}");
            onUpdated(null);
        });
    }

    /// <summary>The configured region, unless the request forces a debug geography on this very device.</summary>
    private ConsentRegion RegionFor(ConsentRequestParameters parameters)
    {
        var debug = parameters.DebugSettings;
        var hashed = HashedDeviceId;
        var listed = debug is not null && debug.TestDeviceHashedIds.Any(id => string.Equals(id, hashed, StringComparison.OrdinalIgnoreCase));
        if (listed && debug!.Geography != DebugGeography.Disabled)
        {
            _log.Info($"consent: this device is a test device; debug geography {debug.Geography}");
            return debug.Geography == DebugGeography.EEA ? ConsentRegion.Eea : ConsentRegion.Other;
        }
        if (!listed && !_hintLogged)
        {
            // The real SDK prints the same hint, so a maker can turn a device into a test device.
            _hintLogged = true;
            _log.Info($"consent: to treat this device as a test device, list its hashed id {hashed} in the request's test devices");
        }
        return Region;
    }

    public void LoadConsentForm(Action<IConsentForm?, ConsentFormError?> onLoaded)
    {
        After(AnswerSeconds, () =>
        {
            if (!IsConsentFormAvailable)
            {
                onLoaded(null, new ConsentFormError(ErrorUnavailable, "No available form can be built: request a consent-information update first, or consent is not required."));
                return;
            }
            onLoaded(new Form(this), null);
        });
    }

    private void Show(Action<ConsentFormError?> onDismissed)
    {
        if (_engine is not { } engine || _panel is null)
        {
            onDismissed(new ConsentFormError(ErrorInternal, "The consent form cannot be shown: no window to show it in."));
            return;
        }
        // A second show while the form is up joins it: one form on screen, and every caller hears the answer.
        _waiting.Add(onDismissed);
        if (_panel.IsOpen) return;
        FormsShown++;
        _panel.Open();
        _log.Info("consent: form shown");
        if (AutoAgree) engine.Post(() => Answer(true));
    }

    /// <summary>The player's answer on the form: recorded, written, kept, the form closed, and every waiting caller told at the next frame.</summary>
    internal void Answer(bool agree)
    {
        if (_engine is not { } engine || _panel is not { IsOpen: true }) return;
        var now = engine.Clock.Now;
        var record = TcfConsent.ForAnswer(agree, now);
        record.WriteTo(engine.Prefs);
        // Written at once, with the status below, so a crash cannot keep one without the other.
        engine.Prefs.Save();
        _state.Status = ConsentStatus.Obtained;
        _state.Agreed = agree;
        _state.AnsweredAt = now.ToUniversalTime();
        _state.Save(engine.DataDir, _log);
        _panel.Close();
        _log.Info($"consent: the player {(agree ? "consented" : "did not consent")}{(AutoAgree ? " (self-playing mode)" : "")}; TC string {engine.Prefs.GetString(TcfConsent.TcStringKey)}");
        var waiting = _waiting.ToArray();
        _waiting.Clear();
        foreach (var dismissed in waiting) engine.Post(() => dismissed(null));
    }

    public void Reset()
    {
        _state.Status = ConsentStatus.Unknown;
        _state.Agreed = null;
        _state.AnsweredAt = null;
        IsConsentFormAvailable = false;
        if (_engine is { } engine) TcfConsent.Clear(engine.Prefs);
        _state.Save(_engine?.DataDir, _log);
        _log.Info("consent: reset; the stored consent and its TCF strings are gone");
    }

    private void After(double seconds, Action answer)
    {
        if (_engine is not { } engine)
        {
            answer();
            return;
        }
        if (seconds <= 0) engine.Post(answer);
        else engine.StartCoroutine(Wait(seconds, answer));
    }

    private static System.Collections.IEnumerator Wait(double seconds, Action answer)
    {
        yield return new WaitForSecondsRealtime((float)seconds);
        answer();
    }

    /// <summary>MD5 of the identifier's UTF-8 bytes as 32 upper-case hexadecimal digits, as the ad SDKs hash it.</summary>
    public static string HashedId(string deviceId) => Convert.ToHexString(Md5.HashData(Encoding.UTF8.GetBytes(deviceId)));

    private static string NewDeviceId(RandomSource random)
    {
        var id = new StringBuilder(16);
        for (var i = 0; i < 4; i++) id.Append(random.Range(0, 0x10000).ToString("x4", CultureInfo.InvariantCulture));
        return id.ToString();
    }

    private sealed class Form(DesktopConsent owner) : IConsentForm
    {
        public void Show(Action<ConsentFormError?> onDismissed) => owner.Show(onDismissed);
    }
}
