using Cubrio.Platform.Engine;
using Cubrio.Platform.Services.Consent;

namespace Cubrio.Tests.Fakes;

/// <summary>
/// A consent SDK a test steers: what an update finds, which errors come back, and the user's answer to a
/// shown form. Every call is recorded; every answer runs on the frame loop at the next frame (the SDK's
/// contract), or waits for <see cref="ReleaseUpdates"/> while updates are held. An answer writes the TCF
/// strings the desktop form would write.
/// </summary>
public sealed class FakeConsentPlatform : IConsentPlatform, IFrameLoopService
{
    private readonly List<Action> _heldUpdates = [];
    private readonly List<Action<ConsentFormError?>> _shown = [];
    private GameEngine? _engine;

    /// <summary>What an update sets the status to while no answer is kept.</summary>
    public ConsentStatus UpdateStatus { get; set; } = ConsentStatus.Required;

    public bool FormAvailableAfterUpdate { get; set; } = true;

    public ConsentFormError? UpdateError { get; set; }

    public ConsentFormError? LoadError { get; set; }

    public ConsentFormError? ShowError { get; set; }

    /// <summary>Updates wait for <see cref="ReleaseUpdates"/>.</summary>
    public bool HoldUpdates { get; set; }

    public ConsentStatus ConsentStatus { get; set; }

    public bool IsConsentFormAvailable { get; private set; }

    public string? DeviceId { get; set; } = "0123456789abcdef";

    public List<ConsentRequestParameters> Updates { get; } = [];

    public int Loads { get; private set; }

    public int Shows { get; private set; }

    public int Resets { get; private set; }

    /// <summary>Dismissal callbacks of the forms on screen.</summary>
    public int FormsWaiting => _shown.Count;

    /// <summary>Every call to the SDK, in order.</summary>
    public List<string> Calls { get; } = [];

    public void Attach(GameEngine engine) => _engine = engine;

    private void Later(Action answer)
    {
        if (_engine is null) throw new InvalidOperationException("the fake consent SDK answers on the frame loop; give it to an engine");
        _engine.Post(answer);
    }

    public void Update(ConsentRequestParameters parameters, Action<ConsentFormError?> onUpdated)
    {
        Updates.Add(parameters);
        Calls.Add("update");
        void Answer()
        {
            if (UpdateError is null && ConsentStatus != ConsentStatus.Obtained) ConsentStatus = UpdateStatus;
            IsConsentFormAvailable = FormAvailableAfterUpdate;
            onUpdated(UpdateError);
        }
        if (HoldUpdates) _heldUpdates.Add(Answer);
        else Later(Answer);
    }

    public void ReleaseUpdates()
    {
        foreach (var answer in _heldUpdates) Later(answer);
        _heldUpdates.Clear();
    }

    public void LoadConsentForm(Action<IConsentForm?, ConsentFormError?> onLoaded)
    {
        Loads++;
        Calls.Add("load");
        Later(() =>
        {
            if (LoadError is { } error) onLoaded(null, error);
            else if (!IsConsentFormAvailable) onLoaded(null, new ConsentFormError(3, "no form available"));
            else onLoaded(new Form(this), null);
        });
    }

    public void Reset()
    {
        Resets++;
        Calls.Add("reset");
        ConsentStatus = ConsentStatus.Unknown;
        IsConsentFormAvailable = false;
        if (_engine is not null) TcfConsent.Clear(_engine.Prefs);
    }

    /// <summary>The user answers every form on screen.</summary>
    public void Answer(bool agree)
    {
        if (_shown.Count == 0) throw new InvalidOperationException("no consent form is on screen");
        TcfConsent.ForAnswer(agree, new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc)).WriteTo(_engine!.Prefs);
        ConsentStatus = ConsentStatus.Obtained;
        var waiting = _shown.ToArray();
        _shown.Clear();
        foreach (var dismissed in waiting) Later(() => dismissed(null));
    }

    /// <summary>The user closes every form on screen without answering.</summary>
    public void Dismiss()
    {
        var waiting = _shown.ToArray();
        _shown.Clear();
        foreach (var dismissed in waiting) Later(() => dismissed(null));
    }

    private void Show(Action<ConsentFormError?> onDismissed)
    {
        Shows++;
        Calls.Add("show");
        if (ShowError is { } error) Later(() => onDismissed(error));
        else _shown.Add(onDismissed);
    }

    private sealed class Form(FakeConsentPlatform owner) : IConsentForm
    {
        public void Show(Action<ConsentFormError?> onDismissed) => owner.Show(onDismissed);
    }
}
