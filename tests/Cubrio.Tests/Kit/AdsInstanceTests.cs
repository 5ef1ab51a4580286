/*
 * Exercises behaviour that adapters inherit from AdsInstance, using a FakeAdapter on an engine
 * node as the subclass. The fake records the banner commands the base class issues, so the switch
 * is judged by which calls were made and in what order. The ready report is judged by the index
 * that arrives through the callback handed over in SetupAction, which therefore has to run before
 * CheckInitialized.
 */
using Cubrio.Kit.Ads;
using Cubrio.Kit.Core;

namespace Cubrio.Tests.Kit;

public sealed class AdsInstanceTests : IDisposable
{
    private readonly KitHarness _kit = new();

    public void Dispose() => _kit.Dispose();

    private FakeAdapter Attach(FakeAdapter adapter) => _kit.Engine.CreateNode("Ads").AddComponent(adapter);

    public static TheoryData<string, bool, bool, bool, string> Switches => new()
    {
        // steps ("n" = to native, "s" = to standard), native loaded, last result, native on screen after, calls
        { "n", true, true, true, "HideBanner,ShowNativeBanner" },
        { "nn", true, false, true, "HideBanner,ShowNativeBanner" },
        { "n", false, false, false, "" },
        { "s", true, false, false, "" },
        { "ns", true, true, false, "HideBanner,ShowNativeBanner,HideNativeBanner,ShowBanner" },
        { "nss", true, false, false, "HideBanner,ShowNativeBanner,HideNativeBanner,ShowBanner" },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void Switching_banners_changes_only_what_differs_and_needs_a_loaded_native_banner(string steps, bool nativeLoaded, bool lastResult, bool nativeAfter, string calls)
    {
        var adapter = Attach(new FakeAdapter { NativeReady = nativeLoaded });
        // Only the last step's result survives the loop: in "nn" the first switch returns true,
        // the second finds the native banner already on, returns false and adds no calls.
        var result = false;
        foreach (var step in steps) result = adapter.SwitchNativeBanner(step == 'n');

        Assert.Equal(lastResult, result);
        Assert.Equal(calls, string.Join(",", adapter.Calls));
        // Switching to the other side proves where the switch stands: it only acts from the opposite state.
        adapter.Calls.Clear();
        Assert.Equal(nativeAfter, adapter.SwitchNativeBanner(false));
    }

    /// <summary>
    /// A text exactly as long as the tail comes back whole; the longer identifier gives its last
    /// six characters, 890123.
    /// </summary>
    [Theory]
    [InlineData(null, 6, "")]
    [InlineData("", 6, "")]
    [InlineData("abc", 6, "")]
    [InlineData("abcdef", 6, "abcdef")]
    [InlineData("ca-app-pub-123/4567890123", 6, "890123")]
    [InlineData("abc", 0, "")]
    [InlineData("abc", -2, "")]
    public void The_tail_of_an_identifier_is_empty_when_the_text_is_too_short_or_the_length_makes_no_sense(string? source, int tail, string expected) =>
        Assert.Equal(expected, AdsInstance.GetLast(source, tail));

    [Theory]
    [InlineData(false, false, 0)]
    [InlineData(true, false, 0)]
    [InlineData(false, true, 0)]
    [InlineData(true, true, 1)]
    public void Ready_is_reported_with_the_index_only_when_initialised_and_consent_ready(bool initialized, bool consent, int fired)
    {
        // With ReportOnSetup left on, the fake would set both flags and report inside SetupAction,
        // before the case's own flags are in place.
        var adapter = Attach(new FakeAdapter { ReportOnSetup = false });
        var reported = new List<int>();
        var onReady = new IntAction();
        onReady.Action += reported.Add;
        adapter.SetupAction(3, onReady, new BooleanAction(), new BaseAction(), new BooleanAction(), true, null);

        adapter.SetState(initialized, consent);
        adapter.CheckInitialized();

        // Repeating 3 zero times gives an empty list, so this one check covers the refused cases
        // too.
        Assert.Equal(Enumerable.Repeat(3, fired), reported);
        // Asked again once both hold, it reports again: the manager lists it twice.
        adapter.CheckInitialized();
        Assert.Equal(fired * 2, reported.Count);
    }
}
