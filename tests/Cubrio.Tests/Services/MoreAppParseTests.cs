/*
 * Checks how the text of an ad reply becomes the ad record: which fields are read, what stands in
 * for missing ones, and how much survives a damaged reply. Parse takes the text in its constructor
 * and GetAdsInfo returns the record. Damage raises no exception to the caller but leaves a line in
 * the log, which the tests read through the game's static log setting.
 */
using Cubrio.Game;
using Cubrio.Game.Board;
using Cubrio.Game.Services.MoreApp;
using Cubrio.Platform.Systems;

namespace Cubrio.Tests.Services;

public sealed class MoreAppParseTests : IDisposable
{
    private readonly Logger _log = new(null, echo: false);

    /// <summary>
    /// The log is set after the reset, so the reset cannot take it away again.
    /// </summary>
    public MoreAppParseTests()
    {
        GameProcessState.Reset();
        Cubrio_Settings.Log = _log;
    }

    public void Dispose() => GameProcessState.Reset();

    [Fact]
    public void A_reply_with_only_more_app_fills_that_item_and_leaves_the_rest_empty()
    {
        // Only the first entry of the more_app list is used. A star given as the text "4" is read
        // as the number 4, and the missing description becomes an empty string.
        var info = new Parse("""{"more_app": [{"appUrl": "s", "thumbnailUrl": "t", "star": "4", "title": "Gem Drop"}, {"appUrl": "ignored"}]}""").GetAdsInfo();

        var more = Assert.IsType<AdsItemType2>(info.more_app);
        Assert.Equal(("s", "t", 4, "Gem Drop", ""), (more.storeUrl, more.imageUrl, more.stars, more.title, more.description));
        Assert.Null(info.smart_more_app.big_ad);
        Assert.Empty(info.smart_more_app.small_ad);
        Assert.Null(info.number_level_passed_to_rate);
    }

    [Fact]
    public void The_tiles_keep_the_order_of_the_reply_and_numbers_are_read_as_their_text()
    {
        // A small tile that lacks a field keeps its place with an empty string for it, so the two
        // lists below stay in step. The number 17 is read as "17".
        var info = new Parse("""
            {"smart_more_app": {
                "big_ad": {"url": "https://store/big", "image": "https://pics/big.png"},
                "small_ad": [{"url": "https://store/1", "image": 17}, {"url": "https://store/2"}, {"image": "https://pics/3.png"}]},
             "number_level_passed_to_rate": {"rate_condition": 7}}
            """).GetAdsInfo();

        var smart = info.smart_more_app;
        Assert.Equal(("https://store/big", "https://pics/big.png"), (smart.big_ad!.storeUrl, smart.big_ad.imageUrl));
        Assert.Equal(["https://store/1", "https://store/2", ""], smart.small_ad.Select(a => a.storeUrl));
        Assert.Equal(["17", "", "https://pics/3.png"], smart.small_ad.Select(a => a.imageUrl));
        Assert.Equal(7, info.number_level_passed_to_rate!.rate_condition);
    }

    /// <summary>
    /// Text that holds an int counts, so "12" gives 12, while "abc" and 2.5 give 0. An empty
    /// section gives 10; with no section at all the record's entry is null, as the first test
    /// shows.
    /// </summary>
    [Theory]
    [InlineData("""{"number_level_passed_to_rate": {"rate_condition": "abc"}}""", 0)]
    [InlineData("""{"number_level_passed_to_rate": {"rate_condition": "12"}}""", 12)]
    [InlineData("""{"number_level_passed_to_rate": {"rate_condition": 2.5}}""", 0)]
    [InlineData("""{"number_level_passed_to_rate": {}}""", 10)]
    public void The_rate_condition_is_a_decimal_int_else_0_and_10_when_absent(string reply, int expected)
    {
        Assert.Equal(expected, new Parse(reply).GetAdsInfo().number_level_passed_to_rate!.rate_condition);
    }

    /// <summary>
    /// The first two replies are no JSON object, so nothing is read. In the third the big tile is
    /// read before more_app turns out to be no list. In the fourth small_ad is an object where a
    /// list is due, and the well-formed big tile beside it is lost as well.
    /// </summary>
    [Theory]
    [InlineData("<html>502 Bad Gateway</html>", false)]
    [InlineData("[1, 2]", false)]
    [InlineData("""{"smart_more_app": {"big_ad": {"url": "u", "image": "i"}}, "more_app": "none"}""", true)]
    [InlineData("""{"smart_more_app": {"big_ad": {"url": "u", "image": "i"}, "small_ad": {"url": "x"}}}""", false)]
    public void A_damaged_reply_is_logged_and_keeps_what_was_read_before_the_damage(string reply, bool bigTileKept)
    {
        var info = new Parse(reply).GetAdsInfo();

        Assert.Equal(bigTileKept, info.smart_more_app.big_ad is not null);
        Assert.Null(info.more_app);
        Assert.True(_log.Contains("MoreApp.Parse"), "the damage should be in the log");
    }
}
