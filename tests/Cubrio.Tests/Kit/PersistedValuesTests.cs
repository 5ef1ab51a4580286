/*
 * Checks the values the kit keeps in preferences: plain ints, longs and int lists, and the remote
 * kinds that may replace their stored copy with a value from the remote service. The constructor
 * adds a RemoteConfigController to the harness engine before each test body. A test first prepares
 * preferences, service values and the static FetchStatus, and only then constructs the value
 * object, because construction and the first read decide which source wins. It then compares the
 * object's value with what the preferences hold, since the two can differ on purpose. A few small
 * date and text helpers are checked at the end.
 */
using Cubrio.Kit.Core;
using Cubrio.Kit.RemoteConfig;

namespace Cubrio.Tests.Kit;

public sealed class PersistedValuesTests : IDisposable
{
    private readonly KitHarness _kit = new();

    public PersistedValuesTests() => _kit.Engine.CreateNode("Remote").AddComponent(new RemoteConfigController());

    public void Dispose() => _kit.Dispose();

    [Fact]
    public void A_stored_int_calls_back_only_on_real_changes()
    {
        var changes = new List<int>();
        // A key given as an enum member is stored under a prefixed name, here "extra_played",
        // while a text key such as "never_written" is used as it stands.
        var played = new PlayerPrefInt(PlayerPrefEnum.played) { OnChanged = changes.Add };
        played.Value = 5;
        played.Value = 5;
        // The value is 5, which already counts as true, so this changes nothing and 5 is not
        // replaced by 1. Setting false then writes 0 and calls back once.
        played.BoolValue = true;
        played.BoolValue = false;
        played.BoolValue = false;
        Assert.Equal([5, 0], changes);
        // The fallback of -1 tells a stored 0 from an absent key.
        Assert.Equal(0, _kit.Prefs.GetInt("extra_played", -1));

        // Writing the value an absent key already reads as stores nothing; a default is stored at once.
        new PlayerPrefInt("never_written").Value = 0;
        Assert.False(_kit.Prefs.HasKey("never_written"));
        Assert.Equal(3, new PlayerPrefInt("with_default", 3).Value);
        Assert.True(_kit.Prefs.HasKey("with_default"));
    }

    [Fact]
    public void An_int_list_keeps_its_default_in_memory_until_the_first_change_and_stores_after_every_change()
    {
        var list = new PlayerPrefListInt("levels", [1, 2]);
        Assert.Equal([1, 2], list.Current);
        Assert.False(_kit.Prefs.HasKey("levels"));

        list.Add(3);
        Assert.Equal("1,2,3", _kit.Prefs.GetString("levels"));
        Assert.False(list.AddDistinct(2));
        // The result says whether the number was added: 2 is already in the list, 4 is not.
        Assert.True(list.AddDistinct(2 + 2));
        Assert.Equal("1,2,3,4", _kit.Prefs.GetString("levels"));

        // The list shrinks from 1,2,3,4 to 2,3,4, then 3,4, then 4, then nothing.
        list.RemoveAll(1);
        list.RemoveAll(2);
        list.Remove(3);
        list.Remove(4);
        Assert.Equal("", _kit.Prefs.GetString("levels", "absent"));
        // An emptied list remains stored, and a stored list beats the constructor's default, so
        // [1, 2] does not come back.
        Assert.Empty(new PlayerPrefListInt("levels", [1, 2]).Current);
    }

    [Fact]
    public void An_int_list_whose_stored_text_is_not_a_list_falls_back_to_its_default_and_keeps_the_text()
    {
        // One bad item rejects the whole text; the readable 1 is not kept. The list class logs
        // this and uses its default, while the parser it shares with other callers throws.
        _kit.Prefs.SetString("levels", "1,two");
        var list = new PlayerPrefListInt("levels", [7]);
        Assert.Equal([7], list.Current);
        Assert.Equal("1,two", _kit.Prefs.GetString("levels"));
        Assert.True(_kit.Logged("stored list 'levels' is not a list of whole numbers"));
        Assert.Throws<FormatException>(() => ZorvikSerializationExtensions.ListIntFromString("1,two"));
    }

    [Fact]
    public void A_stored_long_with_a_bad_text_is_an_error_for_the_caller()
    {
        _kit.Prefs.SetString("big", "12x");
        // Unlike the int list, a long has no fallback for unreadable text: the error is logged and
        // the constructor also throws.
        Assert.Throws<FormatException>(() => new PlayerPrefLong("big"));
        Assert.True(_kit.Logged("stored value 'big' is not a whole number"));
        // 9,000,000,000 is beyond the 32-bit limit of 2,147,483,647, which is why a long is kept
        // as text and not as an int preference.
        _kit.Prefs.SetString("big", "9000000000");
        var big = new PlayerPrefLong("big");
        Assert.Equal(9_000_000_000L, big.Value);
        big.Value = -1;
        Assert.Equal("-1", _kit.Prefs.GetString("big"));
    }

    [Theory]
    [InlineData(1.0005, 1.0f)]
    [InlineData(1.002, 1.002f)]
    [InlineData(0.998, 0.998f)]
    public void A_remote_float_is_stored_only_when_it_differs_by_more_than_a_thousandth(double remote, float stored)
    {
        // The stored 1.0 is the base of the comparison: 1.0005 differs by 0.0005 and is ignored,
        // while 1.002 and 0.998 differ by 0.002 and are stored. The default of 2 plays no part,
        // because the key exists.
        _kit.Prefs.SetFloat("ratio", 1.0f);
        _kit.Remote.SetActive("ratio", remote.ToString(System.Globalization.CultureInfo.InvariantCulture));
        SharedRemoteConfigController.FetchStatus = ConfigFetchStatus.Fetched;
        Assert.Equal(stored, new PlayerPrefRemoteFloat("ratio", 2f).Value);
        Assert.Equal(stored, _kit.Prefs.GetFloat("ratio"));
    }

    /// <summary>
    /// A failed fetch still refreshes the int, text and bool, since the service may hold active
    /// values from before. The int list is stricter and changes only on Fetched.
    /// </summary>
    [Theory]
    [InlineData(ConfigFetchStatus.NotStarted, 9, 4, "1,2")]
    [InlineData(ConfigFetchStatus.Fetching, 9, 4, "1,2")]
    [InlineData(ConfigFetchStatus.FetchedFail, 12, 6, "1,2")]
    [InlineData(ConfigFetchStatus.Fetched, 12, 6, "3,4,5")]
    public void Remote_values_refresh_once_a_fetch_has_ended_and_the_int_list_only_after_a_successful_one(
        ConfigFetchStatus status, int expectedInt, int expectedAds, string expectedList)
    {
        // The stored 0 and the remote "on" disagree, so the bool result shows which of the two was
        // read.
        _kit.Prefs.SetInt("use_open_ads_as_interstitial", 0);
        _kit.Remote.SetActive("cap", "12");
        _kit.Remote.SetActive("ads", "6");
        _kit.Remote.SetActive("use_open_ads_as_interstitial", "on");
        _kit.Remote.SetActive("milestones", "3,4,5");
        // The stored list is what an unrefreshed read returns, ahead of the constructor default
        // [8].
        _kit.Prefs.SetString("milestones", "1,2");
        SharedRemoteConfigController.FetchStatus = status;

        var refreshed = status is ConfigFetchStatus.Fetched or ConfigFetchStatus.FetchedFail;
        Assert.Equal(expectedInt, new PlayerPrefRemoteInt("cap", 9).Value);
        Assert.Equal(expectedAds.ToString(System.Globalization.CultureInfo.InvariantCulture), new PlayerPrefRemoteString("ads", "4").Value);
        Assert.Equal(refreshed, new PlayerPrefRemoteBool(RemoteConfigKey.use_open_ads_as_interstitial, false).Value);
        Assert.Equal(expectedList, string.Join(",", new PlayerPrefRemoteArrayInt("milestones", [8]).Value));
        // The default 9 is not written when no refresh happens, so the key appears only together
        // with a remote value.
        Assert.Equal(refreshed, _kit.Prefs.HasKey("cap"));
    }

    [Fact]
    public void A_remote_int_list_that_is_not_a_list_is_not_taken()
    {
        // The items must be separated by commas, so this text fails to parse; the default is
        // returned without being stored.
        _kit.Remote.SetActive("milestones", "3;4");
        SharedRemoteConfigController.FetchStatus = ConfigFetchStatus.Fetched;
        Assert.Equal([1, 4], new PlayerPrefRemoteArrayInt("milestones", [1, 4]).Value);
        Assert.False(_kit.Prefs.HasKey("milestones"));
        Assert.True(_kit.Logged("remote list 'milestones' is not a list of whole numbers"));
    }

    [Fact]
    public void A_remote_text_falls_back_to_its_default_when_empty_and_a_remote_int_keeps_the_low_32_bits()
    {
        _kit.Prefs.SetString("unit", "");
        Assert.Equal("fallback", new PlayerPrefRemoteString("unit", "fallback").DefaultValueWhenEmpty());
        // 4294967301 is 2^32 + 5, so its low 32 bits are 5.
        _kit.Remote.SetActive("cap", "4294967301");
        SharedRemoteConfigController.FetchStatus = ConfigFetchStatus.Fetched;
        Assert.Equal(5, new PlayerPrefRemoteInt("cap", 0).Value);
    }

    /// <summary>
    /// For 2026-03-01: 56 years give 56 * 365 = 20440 days, plus 14 leap days, plus 31 and 28 for
    /// January and February, which makes 20513.
    /// </summary>
    [Theory]
    [InlineData(1970, 1, 1, 0)]
    [InlineData(1970, 1, 2, 1)]
    [InlineData(2026, 3, 1, 20513)]
    public void Day_numbers_count_whole_days_since_1970(int year, int month, int day, int expected)
    {
        // The parameters run day, month, year, the reverse of the test data. The DateTime overload
        // must drop the time, so 23:59 still belongs to the same day.
        Assert.Equal(expected, SdkExtenstions.GetEpochDate(day, month, year));
        Assert.Equal(expected, SdkExtenstions.GetEpochDate(new DateTime(year, month, day, 23, 59, 0, DateTimeKind.Unspecified)));
    }

    [Fact]
    public void Small_helpers_keep_valid_keys_and_see_duplicates()
    {
        Assert.Equal("K7xYz2AppId", ZorvikSerializationExtensions.RemoveWhiteSpace("K7xYz2AppId"));
        // White space inside the text goes too, not only at its ends.
        Assert.Equal("K7xYz2", ZorvikSerializationExtensions.RemoveWhiteSpace(" K7x\tYz2\n"));
        // The equal numbers are not neighbours, so comparing adjacent items would not be enough.
        Assert.True(SdkExtenstions.HasDuplicate([1, 2, 1]));
        Assert.False(SdkExtenstions.HasDuplicate([1, 2, 3]));
        Assert.Equal("mediation", SdkExtenstions.LowercaseFirstLetter("Mediation"));
    }
}
