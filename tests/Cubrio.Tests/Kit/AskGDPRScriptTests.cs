/*
 * Runs AskGDPRScript against a FakeConsentPlatform and checks when the step lets loading go on.
 * Ask brings up the kernel, waits until remote values and analytics are available, and then starts
 * the step. A stored answer, an ignore rule or a status of not required makes it ready, while a
 * required form holds it until the user answers. The tests follow the SDK calls, the
 * AdsManager.WaitAtt flag, the stored answer and the analytics events.
 */
using Cubrio.Kit.Ads;
using Cubrio.Platform.Services.Consent;
using Cubrio.Tests.Fakes;

namespace Cubrio.Tests.Kit;

/// <summary>The start-up consent step the loading screen waits for, over a consent SDK the test answers.</summary>
public sealed class AskGDPRScriptTests : IDisposable
{
    /// <summary>
    /// Preference key under which an answered form is remembered; 1 lets a later run skip the SDK.
    /// </summary>
    private const string Cache = "cache_consent_admob";

    private readonly FakeConsentPlatform _consent = new();
    private readonly KitHarness _kit;

    /// <summary>
    /// Built here because a field initializer cannot refer to another instance field such as
    /// _consent.
    /// </summary>
    public AskGDPRScriptTests() => _kit = new KitHarness(consent: _consent);

    public void Dispose() => _kit.Dispose();

    /// <summary>The kernel up with analytics ready and remote configuration fetched, then the step asked.</summary>
    private AskGDPRScript Ask(Dictionary<string, string>? remote = null)
    {
        // Server values go in before the kernel is built, so that the fetch during the following
        // 1.2 seconds brings them in before Ask reads them.
        foreach (var (k, v) in remote ?? []) _kit.Remote.Server[k] = v;
        _kit.BuildKernel(new TestFireBase());
        var asker = _kit.Engine.CreateNode("AskGDPR").AddComponent(new AskGDPRScript());
        _kit.Host.RunSeconds(1.2);
        asker.Ask();
        return asker;
    }

    private int Sent(string name) => _kit.Analytics.Count(name);

    /// <summary>
    /// The first column is a label: "cached" tells the test to seed the stored answer, which the
    /// dictionary of server values cannot express.
    /// </summary>
    public static TheoryData<string, Dictionary<string, string>> ReadyAtOnce => new()
    {
        { "cached", new Dictionary<string, string>() },
        { "ignored", new Dictionary<string, string> { ["gdpr_ignore"] = "true" } },
    };

    [Theory]
    [MemberData(nameof(ReadyAtOnce))]
    public void Stored_consent_or_an_ignore_rule_makes_the_step_ready_at_once_without_asking_the_sdk(string why, Dictionary<string, string> remote)
    {
        if (why == "cached") _kit.Prefs.SetInt(Cache, 1);
        var asker = Ask(remote);

        Assert.True(asker.Ready);
        // The SDK is not even asked to refresh its consent information.
        Assert.Empty(_consent.Calls);
        Assert.False(AdsManager.WaitAtt);
    }

    [Fact]
    public void A_forced_rule_asks_even_when_consent_is_to_be_ignored()
    {
        Ask(new Dictionary<string, string> { ["gdpr_ignore"] = "true", ["gdpr_force"] = "true" });

        // With both rules on, gdpr_force wins over gdpr_ignore and the refresh is requested.
        Assert.Single(_consent.Updates);
        Assert.True(_kit.Logged("RemoteConfigKey.gdpr_force.GetValueBoolean()True"));
    }

    [Theory]
    [InlineData(true, "cmp_user_consent", " consent")]
    [InlineData(false, "cmp_user_do_not_consent", "do_not_consent")]
    public void A_required_form_holds_the_step_and_the_ads_until_answered_then_the_answer_is_stored_and_reported(bool agree, string answerEvent, string property)
    {
        // A device id stored in preferences is expected after the built-in ids in the request's
        // debug settings.
        _kit.Prefs.SetString("test_device_id", "STORED0DEVICE");
        var asker = Ask();
        _kit.Host.RunFrames(3);

        Assert.Equal(["update", "load", "show"], _consent.Calls);
        Assert.False(asker.Ready);
        Assert.True(AdsManager.WaitAtt);
        Assert.True(AdsManager.GDPRRequested);
        Assert.True(asker.consentFlag);
        Assert.Equal(1, Sent("cmp_impression"));
        // Showing the form sends the impression only; the confirmation waits for the answer.
        Assert.Equal(0, Sent("confirm_consent"));
        var request = _consent.Updates[0];
        Assert.False(request.TagForUnderAgeOfConsent);
        Assert.Equal(DebugGeography.EEA, request.DebugSettings!.Geography);
        Assert.Equal(["SIMULATOR", .. asker.testDeviceIds, "STORED0DEVICE"], request.DebugSettings.TestDeviceHashedIds);

        // Five idle seconds show that waiting alone does not release the step.
        _kit.Host.RunSeconds(5);
        Assert.False(asker.Ready);
        _consent.Answer(agree);
        _kit.Host.RunFrames(4);

        Assert.True(asker.Ready);
        Assert.False(AdsManager.WaitAtt);
        Assert.True(_kit.Logged("AdsManager.WaitAtt = false"));
        // A refusal is stored as 1 too, so the value records that the user answered and not what
        // the answer was.
        Assert.Equal(1, _kit.Prefs.GetInt(Cache));
        Assert.Equal(1, Sent("confirm_consent"));
        Assert.Equal(1, Sent(answerEvent));
        Assert.Contains(("consent_status", property), _kit.Analytics.UserProperties);
        // One more form is loaded after the answer, but it is not shown.
        Assert.Equal(["update", "load", "show", "load"], _consent.Calls);
    }

    [Fact]
    public void A_form_dismissed_while_consent_is_still_required_is_shown_again()
    {
        var asker = Ask();
        _kit.Host.RunFrames(3);

        // Closes the form without an answer, so the status is still required.
        _consent.Dismiss();
        _kit.Host.RunFrames(3);

        // The count includes the first showing, so 2 means the form came back once.
        Assert.Equal(2, _consent.Shows);
        Assert.False(asker.Ready);
        Assert.Equal(0, Sent("confirm_consent"));
    }

    [Fact]
    public void Consent_that_is_not_required_makes_the_step_ready_without_the_confirmation_events()
    {
        _consent.UpdateStatus = ConsentStatus.NotRequired;
        var asker = Ask();
        _kit.Host.RunFrames(3);

        Assert.True(asker.Ready);
        Assert.Equal(0, _consent.Shows);
        // Counts cannot be negative, so a sum of 0 proves that neither event was sent.
        Assert.Equal(0, Sent("confirm_consent") + Sent("cmp_impression"));
        // Nothing is stored without an answer, so a later run asks the SDK again.
        Assert.Equal(0, _kit.Prefs.GetInt(Cache));
    }

    /// <summary>
    /// After a failed refresh the step goes on if no form is available and keeps waiting if one is.
    /// No form is loaded in either case.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_failed_refresh_is_logged_and_leaves_the_step_waiting_only_when_a_form_is_said_to_be_available(bool formAvailable, bool ready)
    {
        _consent.UpdateError = new ConsentFormError(2, "offline");
        _consent.FormAvailableAfterUpdate = formAvailable;
        var asker = Ask();
        _kit.Host.RunFrames(3);

        Assert.Equal(ready, asker.Ready);
        Assert.True(_kit.Logged($"Service:Orvane zorvik OnConsentInfoUpdated IsConsentFormAvailable:{formAvailable} erroroffline"));
        Assert.True(_kit.Logged("Service:Orvane zorvik OnConsentInfoUpdated FormError:offline"));
        Assert.Equal(0, _consent.Loads);
    }

    [Fact]
    public void A_form_that_cannot_be_shown_is_logged_and_the_step_stays_waiting()
    {
        _consent.ShowError = new ConsentFormError(4, "the form could not be presented");
        var asker = Ask();
        _kit.Host.RunFrames(5);

        Assert.False(asker.Ready);
        Assert.True(_kit.Logged("the form could not be presented"));
        // The single load shows that the failed form is not fetched again during these frames.
        Assert.Equal(1, _consent.Loads);
    }
}
