using System.Globalization;
using Velomire.Engine;

namespace Velomire.Game;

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
        if (Data.GetTotalStars() < row.startsToUnlock)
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
    /// out of use and puts this one in. With no design in use in the category, only this one is written.
    /// </summary>
    public void SetProductFieldData(StoreProduct selectedProduct, StoreProduct? PreviousSelectedProduct)
    {
        if (selectedProduct.isUnlocked == 0)
        {
            selectedProduct.isUnlocked = 1;
            selectedProduct.usedStars = selectedProduct.startsToUnlock;
        }
        var now = DataService.Now();
        if (PreviousSelectedProduct is not null)
        {
            PreviousSelectedProduct.isClouldUpdate = 1;
            PreviousSelectedProduct.isSelected = 0;
            PreviousSelectedProduct.isClouldSync = 0;
            PreviousSelectedProduct.lastUpdatedDate = now;
        }
        selectedProduct.isSelected = 1;
        selectedProduct.lastUpdatedDate = now;
        selectedProduct.isClouldSync = 0;
        selectedProduct.isClouldUpdate = 1;
        Data.UpadateStoreData(PreviousSelectedProduct ?? selectedProduct, selectedProduct);
        SetTotalStars();
    }

    public void OnWidePaddleBuyNowClick() => OnPowerUpPurchase(OnDemandPowerUpType.onDemandWidePaddle);
    public void OnSlowBallBuyNowClick() => OnPowerUpPurchase(OnDemandPowerUpType.onDemandSlowBall);

    public void OnPowerUpPurchase(OnDemandPowerUpType type) => Guarded("power-up", () =>
    {
        if (Data.GetTotalStars() < PowerUpPrice)
        {
            DialogBuyMore.SetActive(true);
            return;
        }
        Data.addOnDemandPowerUp(OnDemandSource.purchase, type, 1, PowerUpPrice, "");
        setPowerUpCounts();
        SetTotalStars();
        ShowPurchase(type);
    });

    /// <summary>One click spends 100 stars, so the player is told what it bought and what is now in stock.</summary>
    private void ShowPurchase(OnDemandPowerUpType type)
    {
        var wide = type == OnDemandPowerUpType.onDemandWidePaddle;
        var stock = Data.GetPowerUpQuantity(type);
        var name = wide ? "wide paddle" : "slow ball";
        Scene.FindComponent<NoticeToast>()?.Show($"+1 {name} · {stock.ToString(System.Globalization.CultureInfo.InvariantCulture)} in stock");
        (wide ? bigPaddleCount_txt : slowBallCount_txt).transform.parent?.gameObject.GetComponent<Animator>()?.SetTrigger("pop");
    }
}
