namespace Cubrio.Game.Services.MoreApp;

/// <summary>The house advertisement's tiles: one big, the rest small.</summary>
public class Smart_more_app
{
    public AdsItemType2? big_ad;
    public List<AdsItemType2> small_ad = [];
}
