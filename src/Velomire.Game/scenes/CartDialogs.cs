/*
 * Builds the store's two dialogs and hands them to the CartManager, which supplies the button
 * handlers and receives the objects, pictures and price text to fill in later. BuyNow and BuyMore
 * share Modal for the dimmed screen and card, and CloseButton for the corner cross. BuyNow also
 * uses Variant to stack three alternative pictures on one stage. Dialogs and variants are created
 * inactive, so showing an offer takes two activations: the dialog and the variant that fits the
 * item.
 */
using System.Numerics;
using Velomire.Engine;
using Velomire.Game.Art;
using Velomire.Game.Store;

namespace Velomire.Game.Scenes;

/// <summary>The store's two modal dialogs on a dimmed screen: the offer (three variants) and not enough stars.</summary>
public static class CartDialogs
{
    /// <summary>
    /// Offsets are measured from the anchor and grow downwards: an anchor with y 0 is the card's
    /// top edge, and y 1 its bottom, which is why the confirm button uses -70 to sit above that
    /// edge.
    /// </summary>
    public static void BuyNow(Scene scene, CartManager cart)
    {
        var dialog = Modal(scene, "DialogBuyNow", 60, new Vector2(440, 600), out var card);
        SceneKit.Text(scene, "BuyNowTitle", card.transform, new Vector2(0.5f, 0), new Vector2(0, 58), new Vector2(380, 50), "Unlock this design?", 29, Theme.Ink);

        var stage = SceneKit.Element(scene, "Stage", card.transform, new Vector2(0.5f, 0), new Vector2(0, 108), new Vector2(360, 270), pivot: new Vector2(0.5f, 0));
        SceneKit.Panel(stage, StoreArt.Sheet, 24);
        // The three variants overlap in the centre of the same stage, so only one should be active
        // at a time. The out arguments write the picture straight into the manager's fields.
        cart.DialogBall = Variant(scene, stage, "DialogBall", new Vector2(170, 170), out cart.DialogBallImg);
        cart.DialogBackground = Variant(scene, stage, "DialogBackground", new Vector2(140, 248), out cart.DialogBackgroundImg);
        // Lets a scene picture stretch to fill its tall 140 by 248 box; the ball and paddle
        // pictures keep the default setting.
        cart.DialogBackgroundImg.preserveAspect = false;
        cart.DialogPaddle = Variant(scene, stage, "DialogPaddle", new Vector2(300, 100), out cart.DialogPaddleImg);

        var price = SceneKit.Element(scene, "BuyNowPrice", card.transform, new Vector2(0.5f, 0), new Vector2(0, 420), new Vector2(180, 54));
        SceneKit.Panel(price, Theme.Ink.WithAlpha(0.9f), 27);
        var star = SceneKit.Element(scene, "BuyNowStar", price.transform, new Vector2(0, 0.5f), new Vector2(34, 0), new Vector2(36, 36));
        star.AddComponent<UIImage>().sprite = SceneKit.Sprite(ArtPaths.UiStar);
        // Shifted 18 to the right of centre to leave room for the star. In the 180 wide pill the
        // star covers 16 to 52 and the text box 48 to 168.
        cart.DialogPriceText = SceneKit.Text(scene, "BuyNowPriceText", price.transform, new Vector2(0.5f, 0.5f), new Vector2(18, 0), new Vector2(120, 54), "0", 30, Theme.Gold);

        var confirm = SceneKit.Button(scene, "BuyNowConfirm", card.transform, new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(320, 84),
            "Unlock", Theme.Accent, cart.OnBuyProduct, ArtPaths.UiLock, 32);
        CloseButton(scene, card, cart.OnBuyNowCloseClick);
        var blocker = dialog.GetComponent<UIBlocker>()!;
        // Going back runs the same handler as the cross, so both ways out of the dialog leave the
        // manager in the same state.
        blocker.onBack = cart.OnBuyNowCloseClick;
        blocker.defaultFocus = confirm;
        cart.DialogBuyNow = dialog;
    }

    /// <summary>
    /// Its order of 70 against the offer's 60 places it over that dialog if both are shown. The
    /// confirming button, the cross and the back action share one handler, as there is nothing to
    /// decide here.
    /// </summary>
    public static void BuyMore(Scene scene, CartManager cart)
    {
        var dialog = Modal(scene, "DialogBuyMore", 70, new Vector2(440, 470), out var card);
        var halo = SceneKit.Element(scene, "BuyMoreHalo", card.transform, new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(128, 128));
        SceneKit.Panel(halo, Theme.Gold.WithAlpha(0.2f), 64);
        var star = SceneKit.Element(scene, "BuyMoreStar", halo.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(92, 92));
        star.AddComponent<UIImage>().sprite = SceneKit.Sprite(ArtPaths.UiStar);
        SceneKit.Text(scene, "BuyMoreTitle", card.transform, new Vector2(0.5f, 0), new Vector2(0, 212), new Vector2(380, 50), "Not enough stars", 36, Theme.Ink);
        SceneKit.Text(scene, "BuyMoreBody", card.transform, new Vector2(0.5f, 0), new Vector2(0, 280), new Vector2(380, 70),
            "Play arcade matches, watch videos\nand spin the prize wheel to earn more.", 21, Theme.InkSoft);
        var ok = SceneKit.Button(scene, "BuyMoreOk", card.transform, new Vector2(0.5f, 1), new Vector2(0, -64), new Vector2(260, 80),
            "Got it", Theme.Violet, cart.OnBuyMoreCloseClick, fontSize: 30);
        CloseButton(scene, card, cart.OnBuyMoreCloseClick);
        var blocker = dialog.GetComponent<UIBlocker>()!;
        blocker.onBack = cart.OnBuyMoreCloseClick;
        blocker.defaultFocus = ok;
        cart.DialogBuyMore = dialog;
    }

    /// <summary>
    /// Returns the full-screen view, which is what gets shown and hidden; the card comes back
    /// separately as the parent for content. The callers fetch the UIBlocker from the view without
    /// a null check, so it must be added here.
    /// </summary>
    private static GameObject Modal(Scene scene, string name, int order, Vector2 size, out GameObject card)
    {
        var view = SceneKit.FullScreen(scene, name, order: order);
        SceneKit.Panel(view, Theme.Dim);
        view.AddComponent<UIBlocker>();
        card = SceneKit.Element(scene, name + "Card", view.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        SceneKit.Panel(card, Theme.Card, 30, shadow: 12);
        // Hidden before the caller adds content, so the dialog does not appear while the scene is
        // being built.
        view.SetActive(false);
        return view;
    }

    /// <summary>
    /// Wraps the picture in a holder as large as the stage. The holder is returned for switching
    /// the variant on and off, and the picture is passed out for changing its sprite.
    /// </summary>
    private static GameObject Variant(Scene scene, GameObject stage, string name, Vector2 pictureSize, out UIImage picture)
    {
        var variant = SceneKit.FullScreen(scene, name, stage.transform);
        var pic = SceneKit.Element(scene, name + "Img", variant.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, pictureSize);
        picture = pic.AddComponent<UIImage>();
        // Gives the picture a plain sprite to start with, until one for the offered item is set.
        picture.sprite = SceneKit.Sprite(StoreArt.PlainBackground);
        variant.SetActive(false);
        return variant;
    }

    /// <summary>
    /// Anchored to the card's top right corner with its centre 40 in from both edges, so a button
    /// of 52 leaves a margin of 14.
    /// </summary>
    private static void CloseButton(Scene scene, GameObject card, Action onClose) =>
        SceneKit.IconButton(scene, "Close", card.transform, new Vector2(1, 0), new Vector2(-40, 40), 52, ArtPaths.UiClose, Theme.InkSoft.WithAlpha(0.85f), onClose);
}
