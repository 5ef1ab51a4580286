using System.Collections;
using Cubrio.Kit.Analytics;
using Cubrio.Kit.Core;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Ui;

namespace Cubrio.Game.Services;

/// <summary>One icon of the promoted-apps row: its app, its picture and its store link.</summary>
public sealed class ItemListView : Component
{
    private const float FadeEvery = 3f;
    private const float FadeHalf = 1f;

    public string app_name = "";
    public string url_image = "";
    public string url_store = "";

    /// <summary>The icon's picture; drawn only once a picture has arrived.</summary>
    public UiImage app_icon = null!;

    /// <summary>For the icon: reports the app and its link, then opens the store page.</summary>
    public void IconClick()
    {
        if (string.IsNullOrEmpty(url_store)) return;
        Kernel.LogFirebase("click_list_view_ads", [new LogParameter("app_name", app_name)]);
        Kernel.LogFirebase("click_list_view_ads", [new LogParameter("url_store", url_store)]);
        CrossPromotion.OpenStore(Engine, url_store, CrossPromotion.ListCampaign);
    }

    /// <summary>Downloads <see cref="url_image"/> into the icon; run by the row, which outlives a hidden panel.</summary>
    public IEnumerator LoadSprite() => PictureDownload.Load(Engine, url_image, picture =>
    {
        if (Node.Destroyed)
        {
            PictureDownload.Release(picture);
            return;
        }
        PictureDownload.Release(app_icon.Sprite);
        app_icon.Sprite = picture;
        app_icon.Enabled = true;
    });

    protected override void OnDestroy() => PictureDownload.Release(app_icon?.Sprite);

    /// <summary>A slow blink of the icon without end: every 3 s out to nothing over 1 s and back over 1 s.</summary>
    public void EffectIcon() => StartCoroutine(Blink());

    private IEnumerator Blink()
    {
        var wait = new WaitForSeconds(FadeEvery);
        while (true)
        {
            yield return wait;
            yield return Fade(1f, 0f);
            yield return Fade(0f, 1f);
        }
    }

    private WaitUntil Fade(float from, float to)
    {
        var icon = app_icon;
        var tween = Engine.Tweens.Value(from, to, FadeHalf, a => icon.Color = icon.Color.WithAlpha(a), icon);
        return new WaitUntil(() => !tween.IsActive);
    }
}
