using System.Numerics;
using Velomire.Engine;

namespace Velomire.Game;

// The store without its database: an empty grid would look like a store with nothing in it.
public sealed partial class CartManager
{
    /// <summary>The notice shown in place of the grids when the progress database cannot be opened.</summary>
    public GameObject? UnavailablePanel { get; private set; }

    private void ShowUnavailable(string? reason)
    {
        OtherPanel.SetActive(false);
        PowerUpPanel.SetActive(false);
        totalStarText.text = "–";
        var card = SceneKit.Element(Scene, "StoreUnavailable", null, new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(460, 300));
        card.GetComponent<UIElement>()!.order = 400;
        SceneKit.Panel(card, Theme.Ink.WithAlpha(0.94f), 28, shadow: 6);
        SceneKit.Text(Scene, "StoreUnavailableTitle", card.transform, new Vector2(0.5f, 0), new Vector2(0, 56), new Vector2(420, 44),
            "The store cannot open", 30, Theme.Gold);
        SceneKit.Text(Scene, "StoreUnavailableBody", card.transform, new Vector2(0.5f, 0), new Vector2(0, 150), new Vector2(420, 120),
            "Your stars and designs are safe,\nbut the progress file cannot be read:\n" + Shorten(reason ?? "unknown reason"), 18, Color.White);
        SceneKit.Text(Scene, "StoreUnavailableHint", card.transform, new Vector2(0.5f, 0), new Vector2(0, 250), new Vector2(420, 40),
            "Close other programs using it and come back.", 17, new Color(1, 1, 1, 0.7f));
        UnavailablePanel = card;
    }

    // One line of the reason, without the file's full path, which is in the log.
    private static string Shorten(string reason)
    {
        var cut = reason.IndexOf(" cannot be used: ", StringComparison.Ordinal);
        var text = cut >= 0 ? reason[(cut + " cannot be used: ".Length)..] : reason;
        return text.Length > 48 ? text[..47] + "…" : text;
    }
}
