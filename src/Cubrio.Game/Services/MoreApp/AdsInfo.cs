namespace Cubrio.Game.Services.MoreApp;

/// <summary>Everything the house advertisement shows, as remote configuration or the endpoint describes it.</summary>
public class AdsInfo
{
    public Number_level_passed_to_rate? number_level_passed_to_rate;
    public Smart_more_app smart_more_app = new();
    public AdsItemType2? more_app;
}
