using System.Numerics;
using Cubrio.Game.Services;
using Cubrio.Kit.Core;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Graphics;
using Cubrio.Platform.Ui;

namespace Cubrio.Game.Screens;

/// <summary>
/// Asks for a rating of one to five stars after some game overs. Five stars send the player to the store page;
/// fewer only close the popup. Either answer stops the prompt for good; closing it does not.
/// </summary>
public sealed class Cubrio_PopupRate : Component
{
    public const string rate_inpopup_key = "rate_inpopup_key";

    private const float PopSeconds = 0.3f;
    private const float SettleSeconds = 0.05f;
    private const float SubmitPopSeconds = 0.2f;
    private const float StoreCloseDelay = 0.3f;
    private const float HiddenAfter = 0.36f;
    private static readonly Vector3 Overshoot = new(1.1f, 1.1f, 1.1f);

    /// <summary>The five stars in order, filled by the scene.</summary>
    public List<UI_Cubrio_RateStar> starList = new(5);

    /// <summary>The submit control's root, hidden until a star is chosen.</summary>
    public Node submit = null!;

    /// <summary>The prompt shown until a star is chosen.</summary>
    public UiText textRate = null!;

    public Sprite starOn = null!;
    public Sprite starOff = null!;

    /// <summary>Stars chosen, 1 to 5.</summary>
    public int starNumber = 5;

    /// <summary>The popup's root.</summary>
    public Node popup = null!;

    /// <summary>The frame that grows in and shrinks away.</summary>
    public Node pannel = null!;

    /// <summary>The game-over panel, out of the way while the popup shows.</summary>
    public Node? gameOverPanel;

    private Tween? _pendingHide;
    private bool _answered;

    /// <summary>Hidden and cleared, at preparation and at every game start.</summary>
    public void Preload()
    {
        CancelPending();
        Engine.Tweens.Kill(pannel);
        popup.SetActive(false);
        InitPopup();
    }

    public void InitPopup()
    {
        _answered = false;
        textRate.Node.SetActive(true);
        submit.SetActive(false);
        submit.LocalScale = Vector3.Zero;
        foreach (var star in starList) star.starImg.Sprite = starOff;
    }

    public void ShowPopup()
    {
        CancelPending();
        _answered = false;
        gameOverPanel?.SetActive(false);
        popup.SetActive(true);
        pannel.LocalScale = Vector3.Zero;
        Pop(pannel, PopSeconds);
        Kernel.LogFirebase("popup_rate");
    }

    public void HidePopup()
    {
        CancelPending();
        var tweens = Engine.Tweens;
        var frame = pannel;
        tweens.Kill(frame);
        tweens.ScaleTo(frame, Overshoot, SettleSeconds).OnComplete(() => tweens.ScaleTo(frame, Vector3.Zero, PopSeconds));
        _pendingHide = tweens.DelayedCall(HiddenAfter, FinishHide);
    }

    /// <summary>The close control.</summary>
    public void CloseBtn()
    {
        if (_answered) return;
        _answered = true;
        HidePopup();
        Kernel.LogFirebase("popup_rate_close");
    }

    /// <summary>Lights the first <see cref="starNumber"/> stars and offers the submit button.</summary>
    public void HandleClickStar()
    {
        if (_answered) return;
        for (var i = 0; i < starList.Count; i++) starList[i].starImg.Sprite = i < starNumber ? starOn : starOff;
        textRate.Node.SetActive(false);
        submit.SetActive(true);
        Pop(submit, SubmitPopSeconds);
    }

    /// <summary>The submit control. Only the first answer of a showing counts: the popup stays on screen a moment after it.</summary>
    public void HandleSubmit()
    {
        if (_answered) return;
        _answered = true;
        if (starNumber == 5) HandleRate5Star();
        else HandleRate4Star();
    }

    public void HandleRate5Star()
    {
        Engine.Prefs.SetInt(rate_inpopup_key, 1);
        Rate(Engine);
        CancelPending();
        _pendingHide = Engine.Tweens.DelayedCall(StoreCloseDelay, HidePopup);
        Kernel.LogFirebase("user_rate_5star");
    }

    /// <summary>Any rating of one to four stars.</summary>
    public void HandleRate4Star()
    {
        Engine.Prefs.SetInt(rate_inpopup_key, 1);
        HidePopup();
        Kernel.LogFirebase("user_rate_4star");
    }

    public static void Rate(GameEngine engine) => WebPages.Open(engine, GetRateLink());

    /// <summary>The app's page in the store.</summary>
    public static string GetRateLink() =>
        GameConfig.StoreBaseUrl + "/store/apps/details" + "?id=" + Uri.EscapeDataString(GameConfig.ApplicationId);

    /// <summary>A little past full size, then settled: reads as a pop rather than a slide.</summary>
    private void Pop(Node node, float seconds)
    {
        var tweens = Engine.Tweens;
        tweens.Kill(node);
        tweens.ScaleTo(node, Overshoot, seconds).OnComplete(() => tweens.ScaleTo(node, Vector3.One, SettleSeconds));
    }

    private void FinishHide()
    {
        _pendingHide = null;
        popup.SetActive(false);
        gameOverPanel?.SetActive(true);
    }

    // A hide still on its way must not bring the game-over panel back over a game that has started since,
    // nor close a popup shown again meanwhile.
    private void CancelPending()
    {
        _pendingHide?.Kill();
        _pendingHide = null;
    }
}
