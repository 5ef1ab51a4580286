/*
 * Runs transitions as coroutines: a fade of one image up to opaque and back, and alpha changes on
 * panel groups. The image fade advances on unscaled time, so it finishes even when the game clock
 * is stopped; the panel transitions advance on DeltaTime and share durationSwich as their length.
 * The panel methods funnel into Switch, FadeIn and FadeOut, whose atEnd flag decides whether the
 * callback runs before the first step or after the last.
 */
using System.Collections;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Ui;

namespace Cubrio.Game.Screens;

/// <summary>
/// Panel transitions and the full-screen fade. Each Start… operation returns the timed sequence; the
/// operation without the prefix starts it on the fader itself.
/// </summary>
public sealed class FaderControl : Component
{
    public delegate void Callback0();

    public UiImage image = null!;
    public float durationFade = 0.25f;
    public float durationFadeOut = 0.25f;
    public float durationSwich = 0.25f;

    /// <summary>
    /// A count rather than a flag: when two fades overlap, the first to end lowers it from 2 to 1
    /// and IsFading stays true until the second ends.
    /// </summary>
    private int _fullFades;

    /// <summary>A full-screen fade is under way; a new game is asked for only once per fade.</summary>
    public bool IsFading => _fullFades > 0;

    public void SetActive(bool active) => image.Node.SetActive(active);

    public void Reset()
    {
    }

    public CoroutineHandle Fade(Callback0? fn) => StartCoroutine(StartFade(fn));

    public IEnumerator StartFade(Callback0? fn)
    {
        _fullFades++;
        image.Node.SetActive(true);
        SetOpacity(0f);
        var t = 0f;
        while (t < durationFade)
        {
            t += Engine.Clock.UnscaledDeltaTime;
            SetOpacity(Math.Clamp(t / durationFade, 0f, 1f));
            yield return null;
        }
        // Needed when durationFade is zero: the loop above is then skipped and the image would
        // still be transparent when fn runs.
        SetOpacity(1f);
        // The image is opaque here, so fn can change what lies behind it unseen; IsFading is still
        // true during the call.
        fn?.Invoke();
        t = 0f;
        while (t < durationFade)
        {
            t += Engine.Clock.UnscaledDeltaTime;
            SetOpacity(1f - Math.Clamp(t / durationFade, 0f, 1f));
            yield return null;
        }
        SetOpacity(0f);
        image.Node.SetActive(false);
        _fullFades--;
    }

    private void SetOpacity(float a) => image.Color = image.Color.WithAlpha(a);

    public CoroutineHandle SwichPanel(UiGroup group1, UiGroup group2, Callback0? fn) => StartCoroutine(StartSwichPanel(group1, group2, fn));

    public IEnumerator StartSwichPanel(UiGroup group1, UiGroup group2, Callback0? fn) => Switch(group1, group2, fn, atEnd: false);

    public CoroutineHandle SwichPanelFix(UiGroup group1, UiGroup group2, Callback0? fn) => StartCoroutine(StartSwichPanelFix(group1, group2, fn));

    public IEnumerator StartSwichPanelFix(UiGroup group1, UiGroup group2, Callback0? fn) => Switch(group1, group2, fn, atEnd: true);

    private IEnumerator Switch(UiGroup group1, UiGroup group2, Callback0? fn, bool atEnd)
    {
        group1.Alpha = 1f;
        group2.Alpha = 0f;
        group2.Node.SetActive(true);
        // group2 is already active but transparent, so fn can fill it in before it shows.
        if (!atEnd) fn?.Invoke();
        var elapsed = 0f;
        // Ends only once elapsed has passed the duration, so the last step reaches t = 1: with
        // 0.25 s and frames of 0.1 s, t runs 0.4, 0.8, 1.
        while (elapsed <= durationSwich)
        {
            elapsed += DeltaTime;
            var t = Math.Clamp(elapsed / durationSwich, 0f, 1f);
            group1.Alpha = 1f - t;
            group2.Alpha = t;
            yield return null;
        }
        if (atEnd) fn?.Invoke();
        group1.Node.SetActive(false);
        // Restored once hidden, so group1 is opaque if it is later activated without a fade.
        group1.Alpha = 1f;
    }

    public CoroutineHandle FadeInPanel(UiGroup group, Callback0? fn) => StartCoroutine(StartFadeInPanel(group, fn));

    public IEnumerator StartFadeInPanel(UiGroup group, Callback0? fn) => FadeIn(group, fn, atEnd: false);

    public CoroutineHandle FadeInPanelFix(UiGroup group, Callback0? fn) => StartCoroutine(StartFadeInPanelFix(group, fn));

    public IEnumerator StartFadeInPanelFix(UiGroup group, Callback0? fn) => FadeIn(group, fn, atEnd: true);

    private IEnumerator FadeIn(UiGroup group, Callback0? fn, bool atEnd)
    {
        // Cleared before activation, so the panel does not flash at its earlier alpha.
        group.Alpha = 0f;
        group.Node.SetActive(true);
        if (!atEnd) fn?.Invoke();
        var elapsed = 0f;
        while (elapsed <= durationSwich)
        {
            elapsed += DeltaTime;
            group.Alpha = Math.Clamp(elapsed / durationSwich, 0f, 1f);
            yield return null;
        }
        if (atEnd) fn?.Invoke();
        // Set after fn, so the panel ends opaque whatever alpha fn left.
        group.Alpha = 1f;
    }

    public CoroutineHandle FadeOutPanel(UiGroup group, Callback0? fn) => StartCoroutine(StartFadeOutPanel(group, fn));

    public IEnumerator StartFadeOutPanel(UiGroup group, Callback0? fn) => FadeOut(group, fn, atEnd: false);

    public CoroutineHandle FadeOutPanelFix(UiGroup group, Callback0? fn) => StartCoroutine(StartFadeOutPanelFix(group, fn));

    public IEnumerator StartFadeOutPanelFix(UiGroup group, Callback0? fn) => FadeOut(group, fn, atEnd: true);

    private IEnumerator FadeOut(UiGroup group, Callback0? fn, bool atEnd)
    {
        group.Alpha = 1f;
        if (!atEnd) fn?.Invoke();
        var elapsed = 0f;
        while (elapsed <= durationSwich)
        {
            elapsed += DeltaTime;
            group.Alpha = 1f - Math.Clamp(elapsed / durationSwich, 0f, 1f);
            yield return null;
        }
        // The group is transparent but still active while fn runs; it is hidden only afterwards.
        if (atEnd) fn?.Invoke();
        group.Node.SetActive(false);
        group.Alpha = 1f;
    }
}
