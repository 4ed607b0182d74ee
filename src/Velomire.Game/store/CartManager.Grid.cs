/*
 * Builds the store's design grid for one category from the database rows. The tab handlers and,
 * after a choice or purchase, OnBuyProduct end in BuildGrid, which empties the old grid, fetches
 * the rows and creates one item per row. The row list and the item list of the category run in
 * parallel, and a row's position is the index its button hands to OnItemClick. Open must have set
 * dataService and layoutGroup before any of this runs.
 */
using System.Globalization;
using System.Numerics;
using Velomire.Engine;
using Velomire.Game.Data;

namespace Velomire.Game.Store;

// The design grids: one item per row of the category, framed by its state.
public sealed partial class CartManager
{
    public void BallProduct() => BuildGrid(StoreCategoryEnum.BALLS);
    public void BackgroundProduct() => BuildGrid(StoreCategoryEnum.BACKGROUNDS);
    public void PaddleProduct() => BuildGrid(StoreCategoryEnum.PADDLES);

    private void BuildGrid(StoreCategoryEnum category)
    {
        // Set before the fetch below, because FetchProductList takes its category from this field;
        // the tap and purchase handlers read it later to find the same rows.
        currentProductType = category;
        (layoutGroup.cellSize, layoutGroup.constraintCount) = category switch
        {
            StoreCategoryEnum.BALLS => (new Vector2(80, 80), 3),
            StoreCategoryEnum.BACKGROUNDS => (new Vector2(120, 170), 2),
            _ => (new Vector2(130, 120), 2),
        };
        // Must come before the rows are added: RowsOf returns a list that outlives the build, so a
        // second build of the same category would otherwise show its rows twice.
        RemoveObjectFromList();
        var rows = RowsOf(category);
        rows.AddRange(FetchProductList());
        var items = ItemsOf(category);
        for (var i = 0; i < rows.Count; i++) items.Add(CreateItem(category, rows[i], i));
        // A rebuild after a purchase keeps the player's place in the list, clamped to the range
        // the scroll view allows; on a tab change ShowDesignTab has already set the offset to 0.
        var scroll = listItemHolder.GetComponent<UIScrollView>();
        if (scroll is not null) scroll.Offset = Mathf.Clamp(scroll.Offset, 0, scroll.MaxOffset);
    }

    /// <summary>Destroys every grid item and detaches them at once, so the grid lays out only what comes next.</summary>
    public void RemoveObjectFromList()
    {
        foreach (var item in listBallItems) Destroy(item);
        foreach (var item in listPaddleItems) Destroy(item);
        foreach (var item in listBackgroundItems) Destroy(item);
        listBallItems.Clear();
        listPaddleItems.Clear();
        listBackgroundItems.Clear();
        BallProductList.Clear();
        PaddleProductList.Clear();
        BackgroundProductList.Clear();
        // Walks a copy, since detaching a child changes the collection being enumerated.
        foreach (var child in listItemHolder.transform.children.ToArray()) child.SetParent(null, keepWorld: false);
    }

    public List<StoreProduct> FetchProductList() => Data.FetchProductListByType(currentProductType);

    private GameObject CreateItem(StoreCategoryEnum category, StoreProduct row, int i)
    {
        var template = category switch
        {
            StoreCategoryEnum.BALLS => BallItemTemplate,
            StoreCategoryEnum.BACKGROUNDS => BackroundItemTemplate,
            _ => PaddleItemTemplate,
        };
        var item = Instantiate(template, Vector3.Zero);
        item.transform.SetParent(listItemHolder.transform, keepWorld: false);
        var parts = ItemParts.Of(item, category);
        // A background row without an image name skips the load and keeps the template's picture;
        // a load that returns null falls back to it too.
        if (category != StoreCategoryEnum.BACKGROUNDS || !string.IsNullOrEmpty(row.imageName))
            parts.Picture.sprite = Resources.LoadSprite(FolderOf(category) + row.imageName) ?? parts.Picture.sprite;
        parts.PriceText.text = row.startsToUnlock.ToString(CultureInfo.InvariantCulture);
        var backgrounds = category == StoreCategoryEnum.BACKGROUNDS;
        // Selection is tested before ownership, so a row with isSelected 1 gets the selected frame
        // whatever isUnlocked holds. Only a row that is neither shows its price and lock. Paddles
        // use the ball frames.
        if (row.isSelected == 1)
        {
            parts.Frame.sprite = backgrounds ? BackgroundSeleted : BallSelected;
            parts.Price.SetActive(false);
            parts.Lock.SetActive(false);
        }
        else if (row.isUnlocked == 1)
        {
            parts.Frame.sprite = backgrounds ? BackgroundUnlocked : BallUnlocked;
            parts.Price.SetActive(false);
            parts.Lock.SetActive(false);
        }
        else
        {
            parts.Frame.sprite = backgrounds ? BackgroundNormal : BallNormal;
            parts.Price.SetActive(true);
            parts.Lock.SetActive(true);
        }
        item.GetComponent<UIButton>()!.AddEventListener(i, OnItemClick);
        return item;
    }

    internal static string FolderOf(StoreCategoryEnum category) => category switch
    {
        StoreCategoryEnum.BALLS => Art.ArtPaths.BallFolder,
        StoreCategoryEnum.BACKGROUNDS => Art.ArtPaths.BackgroundFolder,
        _ => Art.ArtPaths.PaddleFolder,
    };

    /// <summary>
    /// Hands out the field's own list, not a copy: BuildGrid fills it in place and the click
    /// handlers index into the same rows.
    /// </summary>
    private List<StoreProduct> RowsOf(StoreCategoryEnum category) => category switch
    {
        StoreCategoryEnum.BALLS => BallProductList,
        StoreCategoryEnum.BACKGROUNDS => BackgroundProductList,
        _ => PaddleProductList,
    };

    private List<GameObject> ItemsOf(StoreCategoryEnum category) => category switch
    {
        StoreCategoryEnum.BALLS => listBallItems,
        StoreCategoryEnum.BACKGROUNDS => listBackgroundItems,
        _ => listPaddleItems,
    };
}
