using System.Numerics;
using Velomire.Engine;
using Velomire.Game.Data;
using Velomire.Game.Shell;

namespace Velomire.Game.Store;

/// <summary>
/// The star store: the balance, four tabs (balls, backgrounds, paddles, power-ups), the design
/// grids and the two dialogs. Everything it writes goes through its own <see cref="DataService"/>.
/// </summary>
public sealed partial class CartManager : Component
{
    public const int PowerUpPrice = 100;

    // ---- set by the scene ----
    public GameObject BallItemTemplate = null!;
    public GameObject PaddleItemTemplate = null!;
    public GameObject BackroundItemTemplate = null!;
    public GameObject TabMenu = null!;
    public GameObject listItemHolder = null!;
    public GameObject powerUpListing = null!;
    public UIImage BallTab = null!, BackgroundTab = null!, PaddleTab = null!, PowerUpTabs = null!;
    public Sprite? SelectedBg, UnSelectedBg;
    public Sprite? BallNormal, BallSelected, BallUnlocked;
    public Sprite? BackgroundNormal, BackgroundSeleted, BackgroundUnlocked;
    public UIText totalStarText = null!;
    public UIText bigPaddleCount_txt = null!, slowBallCount_txt = null!;
    public GameObject DialogBuyNow = null!, DialogBuyMore = null!;
    public GameObject DialogBall = null!, DialogBackground = null!, DialogPaddle = null!;
    public UIImage DialogBallImg = null!, DialogBackgroundImg = null!, DialogPaddleImg = null!;
    /// <summary>The price line of the offer dialog.</summary>
    public UIText? DialogPriceText;
    public GameObject PowerUpPanel = null!;
    public GameObject OtherPanel = null!;
    /// <summary>Reference pixels left free under the grid.</summary>
    public float gridBottomMargin = 12;

    // ---- kept by the screen ----
    public UIGridLayout layoutGroup = null!;
    public readonly List<GameObject> listBallItems = new();
    public readonly List<GameObject> listPaddleItems = new();
    public readonly List<GameObject> listBackgroundItems = new();
    public readonly List<StoreProduct> BallProductList = new();
    public readonly List<StoreProduct> PaddleProductList = new();
    public readonly List<StoreProduct> BackgroundProductList = new();
    public StoreCategoryEnum currentProductType;
    public DataService? dataService;
    public int index;

    // Opened as the scene is built rather than at its first update, so the very first frame the
    // player sees is already arranged: tabs fitted, the balls grid up, the balance shown.
    protected override void Awake()
    {
        if (!Guarded("opening", needsData: false, action: Open) && UnavailablePanel is null) ShowUnavailable(Progress.LastFailure);
    }

    private void Open()
    {
        dataService = Progress.Data;
        if (dataService is null)
        {
            ShowUnavailable(Progress.Unavailable);
            return;
        }
        layoutGroup = listItemHolder.GetComponent<UIGridLayout>()!;
        layoutGroup.spacing = new Vector2(10, 10);
        SetTotalStars();
        BallProduct();
        PowerUpPanel.SetActive(false);
        OtherPanel.SetActive(true);
        setSize();
        setPowerUpCounts();
    }

    protected override void OnDestroy() => dataService = null; // the host's: it stays open

    private ProgressData Progress => ProgressData.For(Host);

    /// <summary>Fits the tab bar and the two listings to the width of the screen.</summary>
    public void setSize()
    {
        var cam = Scene.MainCamera!;
        var right = cam.ScreenToWorldPoint(new Vector3(cam.pixelWidth, cam.pixelHeight, cam.transform.position.Z)).X;
        var tabScale = right / 5.8f;
        TabMenu.transform.localScale = new Vector3(tabScale, tabScale, tabScale);
        Log.Info("Dovrin: ScreenBounds: " + right);
        var at = TabMenu.transform.position;
        TabMenu.transform.position = new Vector3(right / 5.8f + 0.4f, at.Y, at.Z);
        Log.Info("Dovrin: TabBar Position: " + TabMenu.transform.position);
        var listScale = right / 2.5f;
        listItemHolder.transform.localScale = new Vector3(listScale, listScale, listScale);
        powerUpListing.transform.localScale = new Vector3(listScale, listScale, listScale);
        FollowWorldLayout(cam);
    }

    // The controls are laid out in screen space: carry the tab bar's world x over to it, and let
    // the grid take the height that is left under it.
    private void FollowWorldLayout(Camera cam)
    {
        var bar = TabMenu.GetComponent<UIElement>();
        var holder = listItemHolder.GetComponent<UIElement>();
        if (bar is null || holder is null) return;
        var refPerWorld = cam.pixelHeight / (2 * cam.orthographicSize) / bar.ScreenScale;
        bar.anchoredPosition = new Vector2(TabMenu.transform.position.X * refPerWorld, bar.anchoredPosition.Y);
        var top = holder.ScreenRect.y / holder.ScreenScale;
        var free = Host.ScreenHeight / holder.ScreenScale - top - gridBottomMargin;
        var unitsPerRef = holder.CanvasScale / holder.ScreenScale;
        holder.sizeDelta = new Vector2(holder.sizeDelta.X, MathF.Max(0, free / unitsPerRef));
    }

    public void setPowerUpCounts()
    {
        // The stock the match's buttons will show, kept writes included.
        bigPaddleCount_txt.text = Stock(OnDemandPowerUpType.onDemandWidePaddle);
        slowBallCount_txt.text = Stock(OnDemandPowerUpType.onDemandSlowBall);
    }

    private string Stock(OnDemandPowerUpType type)
    {
        var stock = Progress.PowerUpQuantity("store stock", type) ?? Data.GetPowerUpQuantity(type);
        return stock.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    // With the stars still waiting to be saved, as every other screen shows them.
    public void SetTotalStars() =>
        totalStarText.text = (Progress.TotalStars("store balance") ?? Data.GetTotalStars()).ToString(System.Globalization.CultureInfo.InvariantCulture);

    // ---- tabs ----

    public void OnClickBallTab() => ShowDesignTab(BallTab, BallProduct);
    public void OnClickBackgroundTab() => ShowDesignTab(BackgroundTab, BackgroundProduct);
    public void OnClickPaddleTab() => ShowDesignTab(PaddleTab, PaddleProduct);

    public void OnPowerUpClick()
    {
        SelectTab(PowerUpTabs);
        PowerUpPanel.SetActive(true);
        OtherPanel.SetActive(false);
    }

    private void ShowDesignTab(UIImage tab, Action build) => Guarded("tab", () =>
    {
        SelectTab(tab);
        PowerUpPanel.SetActive(false);
        OtherPanel.SetActive(true);
        // A new category starts at its top.
        var scroll = listItemHolder.GetComponent<UIScrollView>();
        if (scroll is not null) scroll.Offset = 0;
        build();
    });

    private void SelectTab(UIImage active)
    {
        foreach (var tab in new[] { BallTab, BackgroundTab, PaddleTab, PowerUpTabs })
            tab.sprite = tab == active ? SelectedBg : UnSelectedBg;
    }

    // ---- dialogs and leaving ----

    public void OnBuyNowCloseClick() => DialogBuyNow.SetActive(false);
    public void OnBuyMoreCloseClick() => DialogBuyMore.SetActive(false);

    /// <summary>Back to the home screen at once, without the leaving transition.</summary>
    public void OnBackClick() => Host.LoadScene(SceneNames.Home);

    // Escape leaves the store as its back button does (an open dialog takes the key first).
    protected override void Update()
    {
        if (Input.backKeyDown) OnBackClick();
    }

    private DataService Data => dataService!;

    // A database fault ends the handler at the failing step; it goes to the log and the game goes on.
    // Without a connection (the database could not be opened) the store's handlers do nothing.
    private bool Guarded(string what, Action action, bool needsData = true)
    {
        if (needsData && dataService is null) return false;
        return Progress.Try("store " + what, _ => action());
    }
}
