using Cubrio.Game.Services.MoreApp;
using Cubrio.Kit.Analytics;
using Cubrio.Kit.Core;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Graphics;
using Cubrio.Platform.Ui;

namespace Cubrio.Game.Services;

/// <summary>
/// One tile of the house advertisement. It shows its spinner until the picture of its item has arrived, then
/// the picture and the download badge, and from then on a tap opens the promoted app's store page. A picture
/// that will not come leaves the tile plain: a spinner turning for ever would look broken.
/// </summary>
public sealed class AdsItem : Component
{
    public Node? Loading;
    public Node? download;
    public UiImage AppImage = null!;
    public string AppStoreUrl = "";
    public UiText? AppTitle;
    public UiText? AppDescription;

    /// <summary>0 the big tile, 1 and 2 the first and second small ones, 3 the endpoint's promoted app.</summary>
    public int imageindex;

    public bool isLoaded;
    public bool isdone;

    protected override void Start()
    {
        // No picture yet: an image without one would draw as a plain white rectangle.
        if (!isLoaded) AppImage.Enabled = false;
        download?.SetActive(isLoaded);
    }

    protected override void Update()
    {
        if (isdone) return;
        if (!isLoaded)
        {
            CheckIndex();
            return;
        }
        Loading?.SetActive(false);
        isdone = true;
    }

    /// <summary>Takes the picture of this tile's item once it is there.</summary>
    public void CheckIndex()
    {
        if (Item() is not { } item) return;
        if (item.sprite is not null) SetInfo(item);
        // Still looked at every frame: a reload on the return to the app may yet bring the picture.
        else Loading?.SetActive(!item.failed);
    }

    private AdsItemType2? Item()
    {
        if (Cubrio_MoreAppController.instance is not { } controller) return null;
        var info = controller.adsinfo;
        var small = info.smart_more_app.small_ad;
        return imageindex switch
        {
            0 => info.smart_more_app.big_ad,
            1 when small.Count >= 1 => small[0],
            2 when small.Count >= 2 => small[1],
            3 => info.more_app,
            _ => null,
        };
    }

    public void SetInfo(AdsItemType2 ads)
    {
        isLoaded = true;
        AppImage.Sprite = ads.sprite;
        AppImage.Color = Color.White;
        AppImage.Enabled = ads.sprite is not null;
        AppStoreUrl = ads.storeUrl;
        download?.SetActive(true);
    }

    /// <summary>For the tile: opens the store page, and reports the link and the title it was given.</summary>
    public void ImageClick()
    {
        if (!string.IsNullOrEmpty(AppStoreUrl))
        {
            Kernel.LogFirebase("click_more_app", [new LogParameter("app_link", AppStoreUrl)]);
            CrossPromotion.OpenStore(Engine, AppStoreUrl, CrossPromotion.HouseAdCampaign);
        }
        if (AppTitle is not null && AppTitle.Text.Length > 0)
            Kernel.LogFirebase("click_more_app", [new LogParameter("app_title", AppTitle.Text.ToString())]);
    }
}
