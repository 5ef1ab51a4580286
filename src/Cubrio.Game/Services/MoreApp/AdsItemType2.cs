namespace Cubrio.Game.Services.MoreApp;

/// <summary>A promoted app with the words and the rating the endpoint may send along.</summary>
public class AdsItemType2 : AdsItemType1
{
    public string title = "";
    public string description = "";
    public int stars;
}
