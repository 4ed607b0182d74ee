/*
 * Shows a notice card in place of the store's panels when its data cannot be opened. Open calls
 * ShowUnavailable when there is no DataService, and Awake calls it when Open itself fails and no
 * card exists yet. Plain turns the failure text into a sentence for the player, and Hint picks the
 * advice from that sentence.
 */
using System.Numerics;
using Velomire.Engine;
using Velomire.Game.Scenes;

namespace Velomire.Game.Store;

// The store without its database: an empty grid would look like a store with nothing in it.
public sealed partial class CartManager
{
    /// <summary>The notice shown in place of the grids when the progress database cannot be opened.</summary>
    public GameObject? UnavailablePanel { get; private set; }

    private void ShowUnavailable(string? reason)
    {
        // Hides both listings, because Open may have failed after it had already shown one of
        // them.
        OtherPanel.SetActive(false);
        PowerUpPanel.SetActive(false);
        totalStarText.text = "–";
        var card = SceneKit.Element(Scene, "StoreUnavailable", null, new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(460, 300));
        card.GetComponent<UIElement>()!.order = 400;
        SceneKit.Panel(card, Theme.Ink.WithAlpha(0.94f), 28, shadow: 6);
        SceneKit.Text(Scene, "StoreUnavailableTitle", card.transform, new Vector2(0.5f, 0), new Vector2(0, 56), new Vector2(420, 44),
            "The store cannot open", 30, Theme.Gold);
        SceneKit.Text(Scene, "StoreUnavailableBody", card.transform, new Vector2(0.5f, 0), new Vector2(0, 150), new Vector2(420, 120),
            "Your stars and designs are safe,\nbut the progress file cannot be read now:\n" + Plain(reason), 18, Color.White);
        SceneKit.Text(Scene, "StoreUnavailableHint", card.transform, new Vector2(0.5f, 0), new Vector2(0, 250), new Vector2(420, 40),
            Hint(reason), 17, new Color(1, 1, 1, 0.7f));
        // Awake tests this property, so a card built from within Open is not built a second time.
        UnavailablePanel = card;
    }

    // The database's own words, said the way a player would.
    private static string Plain(string? reason) => reason switch
    {
        null => "the reason is in the log.",
        _ when reason.Contains("locked", StringComparison.OrdinalIgnoreCase) || reason.Contains("busy", StringComparison.OrdinalIgnoreCase)
            => "another program is using it.",
        _ when reason.Contains("full", StringComparison.OrdinalIgnoreCase) => "the disk is full.",
        _ when reason.Contains("read-only", StringComparison.OrdinalIgnoreCase) || reason.Contains("readonly", StringComparison.OrdinalIgnoreCase)
            => "the file is read-only.",
        _ => "it is damaged or missing.",
    };

    /// <summary>
    /// Matches the exact sentences Plain returns, so reword both together. For example, "database
    /// is locked" becomes "another program is using it." and then the advice to close that program;
    /// a null reason falls to the restart advice.
    /// </summary>
    private static string Hint(string? reason) => Plain(reason) switch
    {
        "another program is using it." => "Close the other program, then come back.",
        "the disk is full." => "Free some disk space, then come back.",
        _ => "Restart the game to repair it.",
    };
}
