using System.Collections;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Graphics;

namespace Cubrio.Game.Services.MoreApp;

/// <summary>One promoted app as a picture and a store link.</summary>
public class AdsItemType1
{
    public string storeUrl = "";
    public string imageUrl = "";

    /// <summary>The downloaded picture; none until it has arrived.</summary>
    public Sprite? sprite;

    /// <summary>The last download ended without a picture, or there was no address to download.</summary>
    public bool failed;

    /// <summary>Downloads <see cref="imageUrl"/> into <see cref="sprite"/>; an empty address ends at once.</summary>
    public IEnumerator LoadSprite(GameEngine engine)
    {
        failed = string.IsNullOrEmpty(imageUrl);
        return PictureDownload.Load(engine, imageUrl, picture =>
        {
            PictureDownload.Release(sprite);
            sprite = picture;
        }, () => failed = true);
    }
}
