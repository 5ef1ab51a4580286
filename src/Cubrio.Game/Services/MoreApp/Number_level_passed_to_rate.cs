using System.Globalization;

namespace Cubrio.Game.Services.MoreApp;

/// <summary>The endpoint's advice on when to ask for a rating.</summary>
public class Number_level_passed_to_rate
{
    public int rate_condition = 10;

    /// <summary>A decimal int; anything else counts as 0.</summary>
    public void SetRateCondition(string text) =>
        rate_condition = int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : 0;
}
