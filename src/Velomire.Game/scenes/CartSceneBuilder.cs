/*
 * Builds the star store around one CartManager, which provides every click handler and receives
 * the views, sprites and templates it works with. Build sets up the camera and the header,
 * computes the scales that turn world-sized layout into reference pixels, and then adds the
 * balance, the tabs, the sheet, the two content panels, the item templates and the dialogs. The
 * design grid is left empty here; the manager gets its holder together with the ball, paddle and
 * background templates. The shared fit keeps the grid and the power-up tab at the same scale.
 */
using System.Numerics;
using Velomire.Engine;
using Velomire.Game.Art;
using Velomire.Game.Config;
using Velomire.Game.Store;

namespace Velomire.Game.Scenes;

/// <summary>Builds "Cart", the star store: header, balance, tab bar, the design grid, the power-up panel and two dialogs.</summary>
public static class CartSceneBuilder
{
    /// <summary>Grid units per world unit before the screen fit; the fit then scales by the screen's width.</summary>
    public const float GridUnitsPerWorldUnit = 60f;
    /// <summary>
    /// A divisor, so a smaller number makes larger content: the tabs are drawn about 1.3 times the
    /// scale of the grid.
    /// </summary>
    public const float TabUnitsPerWorldUnit = 46.4f;
    /// <summary>
    /// The three heights are reference pixels from the top of the screen and depend on each other:
    /// the row's centre, the sheet's upper edge below it, and the content 14 further down inside
    /// the sheet. The balance chip, 62 high, ends at 199, which leaves 15 above the sheet.
    /// </summary>
    private const float RowY = 168;
    private const float SheetTop = 214;
    private const float ContentTop = 228;

    public static void Build(Scene scene)
    {
        // Runs before the first StoreArt sprite is requested further down, so keep it first.
        StoreArt.Register();
        // Falls back to a size of 5 when the host has no GameConfig service, so the store can be
        // built without one.
        var cam = SceneKit.Camera(scene, Theme.ScreenBottom, scene.Host.TryService<GameConfig>()?.OrthographicSize ?? 5f);
        SceneKit.Backdrop(scene, Theme.ScreenTop, Theme.ScreenBottom);
        // Created before the views, because the header, tabs and dialogs take its methods as
        // handlers and write into its fields.
        var cart = scene.CreateObject("CartManager").AddComponent<CartManager>();
        ScreenKit.Header(scene, "Star Store", cart.OnBackClick);

        // Reference pixels per world unit, so the world-sized fit of the store lands on the screen.
        var screenScale = MathF.Min(scene.Host.ScreenWidth / UIElement.ReferenceWidth, scene.Host.ScreenHeight / UIElement.ReferenceHeight);
        // Pixels per world unit, divided by the scale of the reference layout. On a 1920 pixel
        // high screen with a camera size of 5 and a screenScale of 2 this gives 192 / 2 = 96, so
        // the grid scale is 96 / 60 = 1.6 and the tab scale about 2.07.
        var refPerWorld = scene.Host.ScreenHeight / (2 * cam.orthographicSize) / screenScale;

        Balance(scene, cart);
        Tabs(scene, cart, refPerWorld / TabUnitsPerWorldUnit);

        // Hung by its top edge and 2400 tall, so it runs on past the lower end of the screen and
        // its bottom corners stay out of view. The order of -10 puts it behind the tabs and
        // content.
        var sheet = SceneKit.Element(scene, "Sheet", null, new Vector2(0.5f, 0), new Vector2(0, SheetTop), new Vector2(516, 2400), pivot: new Vector2(0.5f, 0));
        SceneKit.Panel(sheet, StoreArt.Sheet, 34, shadow: 10);
        sheet.GetComponent<UIElement>()!.order = -10;

        var baseScale = refPerWorld / GridUnitsPerWorldUnit;
        DesignGrid(scene, cart, baseScale);
        CartPowerUps.Build(scene, cart, baseScale, ContentTop);

        cart.BallItemTemplate = CartTemplates.Ball(scene);
        cart.PaddleItemTemplate = CartTemplates.Paddle(scene);
        cart.BackroundItemTemplate = CartTemplates.Background(scene);
        cart.BallNormal = SceneKit.Sprite(StoreArt.BallNormal);
        cart.BallSelected = SceneKit.Sprite(StoreArt.BallSelected);
        cart.BallUnlocked = SceneKit.Sprite(StoreArt.BallUnlocked);
        cart.BackgroundNormal = SceneKit.Sprite(StoreArt.BackgroundNormal);
        cart.BackgroundSeleted = SceneKit.Sprite(StoreArt.BackgroundSelected);
        cart.BackgroundUnlocked = SceneKit.Sprite(StoreArt.BackgroundUnlocked);

        CartDialogs.BuyNow(scene, cart);
        CartDialogs.BuyMore(scene, cart);
    }

    /// <summary>
    /// The chip's radius is half its height, which makes a pill. Inside it the star covers 11 to 53
    /// from the left and the text box starts at 52, so the number grows to the right, away from the
    /// star.
    /// </summary>
    private static void Balance(Scene scene, CartManager cart)
    {
        var chip = SceneKit.Element(scene, "Balance", null, new Vector2(0, 0), new Vector2(100, RowY), new Vector2(164, 62));
        var img = SceneKit.Panel(chip, Theme.Ink.WithAlpha(0.34f), 31);
        img.outlineColor = Color.White.WithAlpha(0.25f);
        img.outlineWidth = 2;
        var star = SceneKit.Element(scene, "BalanceStar", chip.transform, new Vector2(0, 0.5f), new Vector2(32, 0), new Vector2(42, 42));
        star.AddComponent<UIImage>().sprite = SceneKit.Sprite(ArtPaths.UiStar);
        cart.totalStarText = SceneKit.Text(scene, "TotalStars", chip.transform, new Vector2(0, 0.5f), new Vector2(104, 0), new Vector2(104, 50),
            "0", 32, Color.White, TextAlign.Left);
        cart.totalStarText.shadowColor = new Color(0, 0, 0, 0.3f);
    }

    private static void Tabs(Scene scene, CartManager cart, float baseScale)
    {
        // The bar is placed and scaled in world terms by the manager's screen fit.
        var bar = SceneKit.Element(scene, "TabMenu", null, new Vector2(0.5f, 0), new Vector2(85, RowY), Vector2.Zero);
        bar.GetComponent<UIElement>()!.scaleWithTransform = true;
        var strip = SceneKit.Element(scene, "TabStrip", bar.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(330, 72));
        strip.GetComponent<UIElement>()!.scaleWithTransform = true;
        // The scale goes on the strip and not on the bar, so when the manager scales the bar the
        // two factors multiply and neither overwrites the other.
        strip.transform.localScale = new Vector3(baseScale, baseScale, 1);
        cart.TabMenu = bar;
        // Both faces must be assigned before the Tab calls, which read them back from the manager.
        // The ball tab gets the selected face, so it is the one shown as open at the start.
        cart.SelectedBg = SceneKit.Sprite(StoreArt.TabSelected);
        cart.UnSelectedBg = SceneKit.Sprite(StoreArt.TabUnselected);

        cart.BallTab = Tab(scene, strip, 0, "BallTab", "Balls", Art.ArtPaths.Ball("ball1_svg"), cart.OnClickBallTab, cart.SelectedBg);
        cart.BackgroundTab = Tab(scene, strip, 1, "BackgroundTab", "Scenes", Art.ArtPaths.Background("BG3"), cart.OnClickBackgroundTab, cart.UnSelectedBg);
        cart.PaddleTab = Tab(scene, strip, 2, "PaddleTab", "Paddles", Art.ArtPaths.Paddle("paddle-01"), cart.OnClickPaddleTab, cart.UnSelectedBg);
        cart.PowerUpTabs = Tab(scene, strip, 3, "PowerUpTabs", "Power-ups", ArtPaths.UiWidePaddle, cart.OnPowerUpClick, cart.UnSelectedBg, tint: Theme.Violet);
    }

    /// <summary>
    /// Returns the tab's background image, not its object, so the manager can swap the selected and
    /// unselected faces on it.
    /// </summary>
    private static UIImage Tab(Scene scene, GameObject strip, int i, string name, string label, string iconPath, Action onClick, Sprite? face, Color? tint = null)
    {
        const float w = 78, gap = 6;
        // Centres four tabs on the strip. Their total width is 4 * 78 + 3 * 6 = 330, the strip's
        // own width, so the centres fall at -126, -42, 42 and 126. A fifth tab needs the 4 and the
        // 3 changed here, and a wider strip.
        var x = -((4 * w + 3 * gap) / 2) + w / 2 + i * (w + gap);
        var tab = SceneKit.Element(scene, name, strip.transform, new Vector2(0.5f, 0.5f), new Vector2(x, 0), new Vector2(w, 72));
        var img = tab.AddComponent<UIImage>();
        img.sprite = face;
        img.preserveAspect = false;
        tab.AddComponent<UIButton>().AddListener(onClick);
        var icon = SceneKit.Element(scene, name + "Icon", tab.transform, new Vector2(0.5f, 0), new Vector2(0, 26), new Vector2(46, 30));
        var iconImg = icon.AddComponent<UIImage>();
        iconImg.sprite = SceneKit.Sprite(iconPath);
        // Without a tint the icon keeps its own colours; only the power-up tab passes one.
        if (tint is { } t) iconImg.color = t;
        SceneKit.Text(scene, name + "Label", tab.transform, new Vector2(0.5f, 1), new Vector2(0, -15), new Vector2(w, 20), label, 13, Theme.Ink);
        return img;
    }

    /// <summary>
    /// Uses the same arrangement as the power-up tab: a full-screen panel, a scaled base of zero
    /// size at ContentTop, and a holder hanging from it, so both tabs start at the same height.
    /// </summary>
    private static void DesignGrid(Scene scene, CartManager cart, float baseScale)
    {
        var panel = SceneKit.FullScreen(scene, "OtherPanel");
        var gridBase = SceneKit.Element(scene, "GridBase", panel.transform, new Vector2(0.5f, 0), new Vector2(0, ContentTop), Vector2.Zero);
        gridBase.GetComponent<UIElement>()!.scaleWithTransform = true;
        gridBase.transform.localScale = new Vector3(baseScale, baseScale, 1);

        var holder = SceneKit.Element(scene, "listItemHolder", gridBase.transform, new Vector2(0.5f, 0), Vector2.Zero, new Vector2(284, 400),
            pivot: new Vector2(0.5f, 0));
        holder.GetComponent<UIElement>()!.scaleWithTransform = true;
        // The layout and the scroll view share one object, so items parented to the holder are
        // both arranged and scrolled.
        var grid = holder.AddComponent<UIGridLayout>();
        grid.paddingTop = 2;
        holder.AddComponent<UIScrollView>().wheelStep = 48;
        cart.listItemHolder = holder;
        cart.OtherPanel = panel;
    }
}
