using Cubrio.Platform.Engine;
using Cubrio.Platform.Ui;

namespace Cubrio.Game.Screens;

/// <summary>One star of the rate popup; choosing it rates the game with its rank.</summary>
public sealed class UI_Cubrio_RateStar : Component
{
    public UiImage starImg = null!;

    /// <summary>This star's rank, 1 to 5.</summary>
    public int starNumber;

    /// <summary>The popup it belongs to; the nearest one above it when the scene leaves this empty.</summary>
    public Cubrio_PopupRate? popupRate;

    public void HandleClickStar()
    {
        var popup = popupRate ??= FindPopup();
        if (popup is null)
        {
            Engine.Log.Warn($"rate star '{Node.Name}' is not inside a rate popup; the choice is ignored");
            return;
        }
        popup.starNumber = starNumber;
        popup.HandleClickStar();
    }

    private Cubrio_PopupRate? FindPopup()
    {
        for (var n = Node.Parent; n is not null; n = n.Parent)
        {
            var popup = n.GetComponent<Cubrio_PopupRate>();
            if (popup is not null) return popup;
        }
        return null;
    }
}
