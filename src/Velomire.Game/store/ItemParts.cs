/*
 * Finds the pieces of a store grid item purely by child index, so reordering a template's children
 * means changing the indexes here too.
 */
using Velomire.Engine;
using Velomire.Game.Data;

namespace Velomire.Game.Store;

/// <summary>The parts of one grid item, found by child position as each category's template lays them out.</summary>
public readonly record struct ItemParts(UIImage Picture, UIImage Frame, GameObject Price, UIText PriceText, GameObject Lock)
{
    public static ItemParts Of(GameObject item, StoreCategoryEnum category)
    {
        var t = item.transform;
        if (category == StoreCategoryEnum.BACKGROUNDS)
        {
            // Backgrounds nest the rest under the picture: frame at 0, price at 1, and the lock
            // inside the price at 2.
            var picture = t.children[0];
            var price = picture.children[1];
            return new ItemParts(Image(picture), Image(picture.children[0]), price.gameObject,
                price.children[1].gameObject.GetComponent<UIText>()!, price.children[2].gameObject);
        }
        // Other categories keep frame, picture, price and lock as siblings 0 to 3.
        var group = t.children[2];
        return new ItemParts(Image(t.children[1]), Image(t.children[0]), group.gameObject,
            group.children[1].gameObject.GetComponent<UIText>()!, t.children[3].gameObject);
    }

    private static UIImage Image(Transform t) => t.gameObject.GetComponent<UIImage>()!;
}
