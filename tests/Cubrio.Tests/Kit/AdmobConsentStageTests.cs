/*
 * Checks when the adapter asks for consent, and that until consent is settled it neither starts
 * the ad network nor reports itself ready. Launch puts remote values on the fake server and then
 * starts the adapter; the fake consent platform records the calls made to it and gives the
 * answers. An empty Ready list and a null InitCallback mean the adapter is still waiting. Answers
 * take effect over the following frames, so tests run a few before asserting.
 */
using Cubrio.Kit.Ads;
using Cubrio.Kit.Core;
using Cubrio.Platform.Services.Consent;
using Cubrio.Tests.Fakes;

namespace Cubrio.Tests.Kit;

/// <summary>The primary adapter's consent stage, over a consent SDK and a network the test answers.</summary>
public sealed class AdmobConsentStageTests : IDisposable
{
    /// <summary>
    /// The preference that holds a given consent as 1. Tests seed and read it directly, so it has
    /// to match the key the adapter uses.
    /// </summary>
    private const string Cache = "cache_consent_admob";

    private readonly FakeAdNetwork _net = new();
    private readonly FakeConsentPlatform _consent = new();
    private readonly AdmobHarness _h;

    public AdmobConsentStageTests() => _h = new AdmobHarness(_net, consent: _consent);

    public void Dispose() => _h.Dispose();

    private AdsInstanceAdmob Launch(Dictionary<string, string>? remote = null, bool loadGDPR = false)
    {
        foreach (var (k, v) in remote ?? []) _h.Kit.Remote.Server[k] = v;
        return _h.Launch(a => a.loadGDPR = loadGDPR);
    }

    [Fact]
    public void Nothing_is_requested_and_the_manager_hears_nothing_until_the_consent_information_answers()
    {
        _consent.HoldUpdates = true;
        _consent.UpdateStatus = ConsentStatus.NotRequired;
        _consent.FormAvailableAfterUpdate = false;
        Launch();
        // Time alone must not let the adapter through: five seconds without an answer change
        // nothing.
        _h.Kit.Host.RunSeconds(5);
        Assert.Empty(_h.Ready);
        Assert.Null(_net.InitCallback);

        _consent.ReleaseUpdates();
        _h.Kit.Host.RunFrames(2);
        Assert.Equal([0], _h.Ready);
        Assert.NotNull(_net.InitCallback);
        // The simulator entry comes first, followed by the adapter's own test devices in their
        // order.
        Assert.Equal(["SIMULATOR", .. _h.Adapter.testDeviceIds], _net.Configuration!.TestDeviceIds);
    }

    /// <summary>Days relative to today for <c>start_gdpr_date</c>; null leaves the key at its default.</summary>
    public static TheoryData<bool, bool, bool, int?, bool> Decisions => new()
    {
        // force, loadGDPR, ignore, start date, asked
        { false, false, false, 1, false },
        { false, true, false, 1, true },
        { false, true, true, 1, false },
        { true, false, true, 1, true },
        { false, false, false, 0, true },
        { false, false, true, null, true },
    };

    /// <summary>
    /// Force beats ignore, and ignore cancels loadGDPR. It does not cancel the date rule: the last
    /// row ignores consent but still asks, because the default start date counts as reached. An
    /// offset of 1 is tomorrow and does not ask; 0 is today and does.
    /// </summary>
    [Theory]
    [MemberData(nameof(Decisions))]
    public void Consent_is_asked_when_forced_or_configured_and_not_ignored_or_once_the_start_date_is_reached(bool force, bool loadGDPR, bool ignore, int? startInDays, bool asked)
    {
        // With no consent required and no form, each row can end ready without a user's answer,
        // whether or not consent was asked.
        _consent.UpdateStatus = ConsentStatus.NotRequired;
        _consent.FormAvailableAfterUpdate = false;
        var remote = new Dictionary<string, string> { ["gdpr_force"] = force.ToString(), ["gdpr_ignore"] = ignore.ToString() };
        // The date travels as a day number, today's plus the offset, written as invariant text.
        if (startInDays is { } days) remote["start_gdpr_date"] = (SdkExtenstions.GetEpochDate(DateTime.Now) + days).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Launch(remote, loadGDPR);
        _h.Kit.Host.RunFrames(3);

        Assert.Equal(asked ? 1 : 0, _consent.Updates.Count);
        Assert.Equal([0], _h.Ready);
        Assert.True(_h.Adapter.ConsentReady);
        // True when the date alone led to the question, as in the last two rows; the log line must
        // appear in just those cases.
        var byDate = !(force || (loadGDPR && !ignore)) && asked;
        Assert.Equal(byDate, _h.Kit.Lines.Any(l => l.StartsWith("TrueRemoteConfigKey.StartGdprDate.GetValueInt()", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_required_form_keeps_the_adapter_out_of_the_ready_list_until_the_user_answers()
    {
        Launch();
        _h.Kit.Host.RunFrames(4);
        // The order matters: the information is refreshed first, then the form is loaded, then
        // shown.
        Assert.Equal(["update", "load", "show"], _consent.Calls);
        Assert.True(_h.Adapter.consentFlag);
        _h.Kit.Host.RunSeconds(5);
        Assert.Empty(_h.Ready);
        Assert.Null(_net.InitCallback);

        _consent.Answer(agree: true);
        _h.Kit.Host.RunFrames(4);

        Assert.Equal([0], _h.Ready);
        Assert.NotNull(_net.InitCallback);
        // Agreement is stored, which lets a later launch skip the consent SDK.
        Assert.Equal(1, _h.Kit.Prefs.GetInt(Cache));
        Assert.Equal(1, _h.Kit.Analytics.Count("confirm_consent"));
        Assert.Equal(1, _h.Kit.Analytics.Count("cmp_user_consent"));
        Assert.True(_h.Kit.Logged("zorvik LoadConsentForm ConsentInformation.IsConsentFormAvailable()True"));
    }

    [Fact]
    public void Stored_consent_needs_no_consent_sdk_call()
    {
        _h.Kit.Prefs.SetInt(Cache, 1);
        Launch();

        // Ready straight after the launch, with no frames run by the test in between.
        Assert.Equal([0], _h.Ready);
        Assert.Empty(_consent.Calls);
    }

    [Fact]
    public void A_reset_rule_clears_the_stored_consent_and_the_sdk_so_the_form_is_asked_for_again()
    {
        _h.Kit.Prefs.SetInt(Cache, 1);
        Launch(new Dictionary<string, string> { ["gdpr_reset"] = "true" });
        _h.Kit.Host.RunFrames(4);

        // The SDK is reset before the refresh, so the refresh starts from a clean state and the
        // form comes up again.
        Assert.Equal(["reset", "update", "load", "show"], _consent.Calls);
        // The old 1 is gone, and it stays gone while the form is unanswered.
        Assert.Equal(0, _h.Kit.Prefs.GetInt(Cache));
        Assert.True(_h.Kit.Logged("Reset GDPR"));
        Assert.Empty(_h.Ready);
    }

    [Fact]
    public void A_failed_refresh_with_a_form_said_to_be_available_keeps_the_adapter_unready()
    {
        _consent.UpdateError = new ConsentFormError(2, "offline");
        Launch();
        _h.Kit.Host.RunSeconds(2);

        Assert.Empty(_h.Ready);
        Assert.True(_h.Kit.Logged("zorvik offline"));
        // After the error the form is not even loaded, so no user answer can arrive to make the
        // adapter ready.
        Assert.Equal(0, _consent.Loads);
    }
}
