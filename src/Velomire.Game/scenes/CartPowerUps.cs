/*
 * Lays out the store's power-up tab as two offer cards and a hint, all under one scaled base.
 * Build creates the panel, calls Offer once for each power-up and stores the returned stock texts
 * in the CartManager, whose handlers the buy buttons call. The stock texts start at "0", and
 * nothing here reads the real stock, so the manager has to write it. Positions inside the listing
 * are in unscaled units; baseScale turns them into screen size.
 */
using System.Numerics;
using Velomire.Engine;
using Velomire.Game.Art;
using Velomire.Game.Store;

namespace Velomire.Game.Scenes;

/// <summary>The power-up tab: two offers, each with its stock and a buy button for 100 stars.</summary>
public static class CartPowerUps
{
    /// <summary>
    /// The top value is the distance of the listing from the screen's top edge and is not scaled,
    /// whereas everything under the base is multiplied by baseScale.
    /// </summary>
    public static void Build(Scene scene, CartManager cart, float baseScale, float top)
    {
        var panel = SceneKit.FullScreen(scene, "PowerUpPanel");
        // A base of zero size serves only as a scaled origin at the top centre. The listing hangs
        // from it by its own top edge, so a larger scale makes it grow downwards and sideways
        // without moving its top.
        var listBase = SceneKit.Element(scene, "PowerUpBase", panel.transform, new Vector2(0.5f, 0), new Vector2(0, top), Vector2.Zero);
        listBase.GetComponent<UIElement>()!.scaleWithTransform = true;
        listBase.transform.localScale = new Vector3(baseScale, baseScale, 1);
        var listing = SceneKit.Element(scene, "powerUpListing", listBase.transform, new Vector2(0.5f, 0), Vector2.Zero, new Vector2(260, 330),
            pivot: new Vector2(0.5f, 0));
        // Set on the listing as well as on its base, so that the base's transform scale reaches
        // the cards.
        listing.GetComponent<UIElement>()!.scaleWithTransform = true;

        // The index decides the card's row, and the returned text is the one that shows this
        // power-up's stock.
        cart.bigPaddleCount_txt = Offer(scene, listing, 0, "Wide paddle", "A longer paddle for 15 seconds", ArtPaths.UiWidePaddle, Theme.Teal,
            cart.OnWidePaddleBuyNowClick);
        cart.slowBallCount_txt = Offer(scene, listing, 1, "Slow ball", "Every ball slows down for 15 seconds", ArtPaths.UiSlowBall, Theme.Violet,
            cart.OnSlowBallBuyNowClick);
        // Placed under the second card, whose lower edge is at 8 + 128 + 116 = 252. A third offer
        // would need this hint moved and the 330 high listing extended.
        SceneKit.Text(scene, "PowerUpHint", listing.transform, new Vector2(0.5f, 0), new Vector2(0, 268), new Vector2(250, 40),
            "Use them from the arcade match\nwhenever you need a hand.", 11, Theme.InkSoft);

        cart.powerUpListing = listing;
        cart.PowerUpPanel = panel;
    }

    /// <summary>One offer card; returns the text that shows its stock.</summary>
    private static UIText Offer(Scene scene, GameObject listing, int i, string title, string blurb, string icon, Color tint, Action onBuy)
    {
        // Cards are 116 high on a step of 128, which leaves a gap of 12: the first starts at 8 and
        // the second at 136.
        var card = SceneKit.Element(scene, title + " Offer", listing.transform, new Vector2(0.5f, 0), new Vector2(0, 8 + i * 128),
            new Vector2(256, 116), pivot: new Vector2(0.5f, 0));
        var face = SceneKit.Panel(card, Color.White, 16, shadow: 4);
        face.outlineColor = StoreArt.SaleBorder;
        face.outlineWidth = 1.5f;

        var disc = SceneKit.Element(scene, title + " Disc", card.transform, new Vector2(0, 0.5f), new Vector2(42, -8), new Vector2(60, 60));
        // A radius of half the 60 unit side turns the panel into a circle.
        SceneKit.Panel(disc, tint, 30);
        var glyph = SceneKit.Element(scene, title + " Icon", disc.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(38, 38));
        glyph.AddComponent<UIImage>().sprite = SceneKit.Sprite(icon);

        SceneKit.Text(scene, title + " Title", card.transform, new Vector2(0, 0), new Vector2(158, 24), new Vector2(150, 24), title, 17, Theme.Ink, TextAlign.Left);
        SceneKit.Text(scene, title + " Blurb", card.transform, new Vector2(0, 0), new Vector2(158, 46), new Vector2(150, 20), blurb, 9.5f, Theme.InkSoft, TextAlign.Left);

        // Stock: a small badge with the count.
        SceneKit.Text(scene, title + " StockLabel", card.transform, new Vector2(0, 1), new Vector2(110, -26), new Vector2(54, 22), "In stock", 10, Theme.InkSoft, TextAlign.Left);
        var badge = SceneKit.Element(scene, title + " Stock", card.transform, new Vector2(0, 1), new Vector2(154, -26), new Vector2(34, 24));
        SceneKit.Panel(badge, tint.WithAlpha(0.16f), 12);
        // Held in a variable because the pop clip changes its scale on each step. The sine gives 1
        // at t = 0, 1.45 at t = 0.5 and 1 again at t = 1, so the badge ends at its normal size.
        var badgeElement = badge.GetComponent<UIElement>()!;
        // A bought one makes the count jump, so the eye finds the new stock.
        badge.AddComponent<Animator>().On("pop", new AnimationClip("pop", 0.4f, (_, t) => badgeElement.scale = 1 + 0.45f * MathF.Sin(t * MathF.PI)));
        var count = SceneKit.Text(scene, title + " Count", badge.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(34, 24), "0", 14, Theme.Ink);

        var buy = SceneKit.Element(scene, title + " Buy", card.transform, new Vector2(1, 1), new Vector2(-40, -26), new Vector2(64, 30));
        SceneKit.Panel(buy, Theme.Accent, 15, shadow: 2);
        buy.AddComponent<UIButton>().AddListener(onBuy);
        var star = SceneKit.Element(scene, title + " BuyStar", buy.transform, new Vector2(0, 0.5f), new Vector2(15, 0), new Vector2(18, 18));
        star.AddComponent<UIImage>().sprite = SceneKit.Sprite(ArtPaths.UiStar);
        // Takes the number from the manager's price constant, so the label follows it, and formats
        // it with the invariant culture so the text does not depend on the device's language.
        SceneKit.Text(scene, title + " Price", buy.transform, new Vector2(0.5f, 0.5f), new Vector2(9, 0), new Vector2(40, 30),
            CartManager.PowerUpPrice.ToString(System.Globalization.CultureInfo.InvariantCulture), 14, Color.White);
        return count;
    }
}
