/*
 * Checks how the attribution settings are read from environment variables and how they print.
 * Values are trimmed and blank ones replaced by placeholders, and the text form gives away no more
 * than the end of the developer key.
 */
using Cubrio.Kit.Analytics;

namespace Cubrio.Tests.Kit;

public class AttributionSettingsTests
{
    [Theory]
    [InlineData(null, null, AttributionSettings.PlaceholderDevKey, AttributionSettings.PlaceholderAppId)]
    [InlineData("  ", "", AttributionSettings.PlaceholderDevKey, AttributionSettings.PlaceholderAppId)]
    [InlineData(" Zq81Kx0pLmN4Vb7TyU2wE9\n", "com.example.game", "Zq81Kx0pLmN4Vb7TyU2wE9", "com.example.game")]
    public void The_environment_gives_the_key_and_id_and_blank_values_leave_the_placeholders(string? key, string? appId, string expectedKey, string expectedAppId)
    {
        var variables = new Dictionary<string, string?> { [AttributionSettings.DevKeyVariable] = key, [AttributionSettings.AppIdVariable] = appId };

        // The lookup is passed in as a function, so the test never touches the variables of the
        // real process.
        var settings = AttributionSettings.FromEnvironment(name => variables.GetValueOrDefault(name));

        Assert.Equal(new AttributionSettings(expectedKey, expectedAppId), settings);
    }

    /// <summary>
    /// The 22-character key shows its last four characters, while the five-letter "short" shows
    /// none, as four of five would nearly spell it out.
    /// </summary>
    [Theory]
    [InlineData("Zq81Kx0pLmN4Vb7TyU2wE9", "a developer key ending in 2wE9")]
    [InlineData("short", "a developer key")]
    [InlineData("", "no developer key")]
    [InlineData(AttributionSettings.PlaceholderDevKey, "the placeholder developer key")]
    public void The_key_shows_in_text_as_at_most_its_last_four_characters(string key, string described)
    {
        var text = new AttributionSettings(key, "com.example.game").ToString();

        Assert.Contains("DevKey = " + described, text, StringComparison.Ordinal);
        if (key.Length > 4) Assert.DoesNotContain(key, text, StringComparison.Ordinal);
    }
}
