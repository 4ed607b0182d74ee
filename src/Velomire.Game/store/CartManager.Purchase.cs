using System.Globalization;
using Velomire.Engine;
using Velomire.Game.Data;
using Velomire.Game.Screens;

namespace Velomire.Game.Store;

// Tapping designs, the offer, choosing a design and buying power-ups.
public sealed partial class CartManager
{
    public void OnItemClick(int index) => Guarded("item", () =>
    {
        this.index = index;
        var (rows, picture) = currentProductType switch
        {
            StoreCategoryEnum.BALLS => (BallProductList, DialogBallImg),
            StoreCategoryEnum.BACKGROUNDS => (BackgroundProductList, DialogBackgroundImg),
            _ => (PaddleProductList, DialogPaddleImg),
        };
        if (rows.Count == 0 || index < 0 || index >= rows.Count) return;
        var row = rows[index];
        // The plain background has no picture of its own: the dialog keeps the one it has.
        picture.sprite = Resources.LoadSprite(FolderOf(currentProductType) + row.imageName) ?? picture.sprite;
        OpenDialog(row);
    });

    public void OpenDialog(StoreProduct row)
    {
        if (row.isUnlocked == 1)
        {
            OnBuyProduct();
            return;
        }
        // The balance the label shows, kept writes included.
        if (!Progress.CanAfford("store offer", row.startsToUnlock))
        {
            DialogBuyMore.SetActive(true);
            return;
        }
        DialogBall.SetActive(currentProductType == StoreCategoryEnum.BALLS);
        DialogBackground.SetActive(currentProductType == StoreCategoryEnum.BACKGROUNDS);
        DialogPaddle.SetActive(currentProductType == StoreCategoryEnum.PADDLES);
        if (DialogPriceText is not null) DialogPriceText.text = row.startsToUnlock.ToString(CultureInfo.InvariantCulture);
        DialogBuyNow.SetActive(true);
    }

    /// <summary>The offer's confirm button; also called at once for a design already owned.</summary>
    public void OnBuyProduct() => Guarded("choice", () =>
    {
        DialogBuyNow.SetActive(false);
        var previous = Data.GetSelectedProduct(currentProductType);
        var rows = RowsOf(currentProductType);
        if (rows.Count == 0 || index < 0 || index >= rows.Count) return;
        SetProductFieldData(rows[index], previous);
        BuildGrid(currentProductType);
    });

    /// <summary>
    /// Pays for a design not yet owned (through its used stars, no star row), takes the old design
    /// out of use and puts this one in; the grid is then built again from what the database holds.
    /// A purchase the balance does not cover opens "buy more stars"; one the disk refuses says so and
    /// leaves nothing bought.
    /// </summary>
    public void SetProductFieldData(StoreProduct selectedProduct, StoreProduct? PreviousSelectedProduct)
    {
        var buying = selectedProduct.isUnlocked == 0;
        if (buying && !Progress.CanAfford("store purchase", selectedProduct.startsToUnlock))
        {
            DialogBuyMore.SetActive(true);
            return;
        }
        if (!Progress.ChooseDesign(buying ? "store purchase" : "store choice", selectedProduct, PreviousSelectedProduct))
            NotSaved(buying);
        SetTotalStars();
    }

    public void OnWidePaddleBuyNowClick() => OnPowerUpPurchase(OnDemandPowerUpType.onDemandWidePaddle);
    public void OnSlowBallBuyNowClick() => OnPowerUpPurchase(OnDemandPowerUpType.onDemandSlowBall);

    public void OnPowerUpPurchase(OnDemandPowerUpType type) => Guarded("power-up", () =>
    {
        if (!Progress.CanAfford("store power-up", PowerUpPrice))
        {
            DialogBuyMore.SetActive(true);
            return;
        }
        if (!Progress.BuyPowerUp("store power-up", type, PowerUpPrice))
        {
            NotSaved(buying: true);
            return;
        }
        setPowerUpCounts();
        SetTotalStars();
        ShowPurchase(type);
    });

    // A purchase is never kept for later: the player is told and keeps the stars.
    private void NotSaved(bool buying) =>
        Scene.FindComponent<NoticeToast>()?.Show((buying ? "Not bought: " : "Not changed: ") + Plain(Progress.LastFailure).TrimEnd('.') + ".\nYour stars are as they were.", 4f);

    /// <summary>One click spends 100 stars, so the player is told what it bought and what is now in stock.</summary>
    private void ShowPurchase(OnDemandPowerUpType type)
    {
        var wide = type == OnDemandPowerUpType.onDemandWidePaddle;
        var stock = Progress.PowerUpQuantity("store stock", type) ?? 0;
        var name = wide ? "wide paddle" : "slow ball";
        Scene.FindComponent<NoticeToast>()?.Show($"+1 {name} · {stock.ToString(System.Globalization.CultureInfo.InvariantCulture)} in stock");
        (wide ? bigPaddleCount_txt : slowBallCount_txt).transform.parent?.gameObject.GetComponent<Animator>()?.SetTrigger("pop");
    }
}
