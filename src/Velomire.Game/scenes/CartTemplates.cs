/*
 * Builds one switched-off prototype for each kind of store item: ball, paddle and background. Ball
 * and Paddle pass their own sizes to Design, while Background nests its parts differently; both
 * routes share Root, Picture, PriceChip and LockBadge. Parts are identified by child position, so
 * the order in which they are created is part of the contract and must change together with the
 * code that reads it.
 */
using System.Numerics;
using Velomire.Engine;
using Velomire.Game.Art;

namespace Velomire.Game.Scenes;

/// <summary>
/// The inactive grid-item templates of the store, in grid units. Children by position:
/// balls and paddles — 0 frame, 1 picture, 2 price chip (1: its text), 3 lock badge;
/// backgrounds — 0 picture, holding 0 frame and 1 price chip (1: its text, 2: lock badge).
/// </summary>
public static class CartTemplates
{
    private static readonly Color ChipColor = Theme.Ink.WithAlpha(0.88f);

    public static GameObject Ball(Scene scene) =>
        Design(scene, "BallItem", pictureSize: new Vector2(48, 48), pictureOffset: -6, chip: new Vector2(60, 20), lockSize: 20);

    public static GameObject Paddle(Scene scene) =>
        Design(scene, "PaddleItem", pictureSize: new Vector2(112, 40), pictureOffset: -10, chip: new Vector2(70, 24), lockSize: 24);

    /// <summary>
    /// Creates frame, picture, chip and lock in exactly the order of their child positions. Offsets
    /// count from the anchor, with y growing downwards: for a ball the picture spans 10 to 58 of
    /// the root's 80 units, and the chip spans 54 to 74, covering the picture's lower edge.
    /// </summary>
    private static GameObject Design(Scene scene, string name, Vector2 pictureSize, float pictureOffset, Vector2 chip, float lockSize)
    {
        var root = Root(scene, name);
        var frame = SceneKit.FullScreen(scene, "Frame", root.transform);
        Picture(frame, StoreArt.BallNormal);

        var picture = SceneKit.Element(scene, "Picture", root.transform, new Vector2(0.5f, 0.5f), new Vector2(0, pictureOffset), pictureSize);
        // Left without a sprite, because the picture differs per item while the frame is common.
        picture.AddComponent<UIImage>();

        PriceChip(scene, root.transform, chip, bottomGap: 6);

        // Anchored to the top right corner and moved inwards by 0.6 of its size, which leaves a
        // margin of a tenth: 2 units for a ball's 20-unit badge.
        var lockBadge = SceneKit.Element(scene, "Lock", root.transform, new Vector2(1, 0), new Vector2(-lockSize * 0.6f, lockSize * 0.6f),
            new Vector2(lockSize, lockSize));
        LockBadge(scene, lockBadge, lockSize);
        return root;
    }

    public static GameObject Background(Scene scene)
    {
        var root = Root(scene, "BackgroundItem");
        var picture = SceneKit.Element(scene, "Picture", root.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 166));
        var img = Picture(picture, StoreArt.PlainBackground);
        img.preserveAspect = false;

        var frame = SceneKit.FullScreen(scene, "Frame", picture.transform);
        Picture(frame, StoreArt.BackgroundNormal);

        var price = PriceChip(scene, picture.transform, new Vector2(70, 24), bottomGap: 9);
        // Hangs from the chip, so it moves with it. The chip's top is 133 units down the 166-unit
        // picture (166 - 9 - 24), which puts the lock's centre at 81, close to the middle.
        var lockBadge = SceneKit.Element(scene, "Lock", price.transform, new Vector2(0.5f, 0), new Vector2(0, -52), new Vector2(36, 36));
        LockBadge(scene, lockBadge, 36);
        return root;
    }

    private static GameObject Root(Scene scene, string name)
    {
        var root = SceneKit.Element(scene, name, null, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80, 80));
        root.AddComponent<UIButton>();
        root.SetActive(false);
        return root;
    }

    private static UIImage Picture(GameObject o, string path)
    {
        var img = o.AddComponent<UIImage>();
        img.sprite = SceneKit.Sprite(path);
        img.preserveAspect = false;
        return img;
    }

    /// <summary>A dark pill at the bottom: 0 star icon, 1 price text.</summary>
    private static GameObject PriceChip(Scene scene, Transform parent, Vector2 size, float bottomGap)
    {
        // The pivot sits on the bottom edge, so bottomGap is the clear space below the chip
        // whatever its height.
        var chip = SceneKit.Element(scene, "Price", parent, new Vector2(0.5f, 1), new Vector2(0, -bottomGap), size, pivot: new Vector2(0.5f, 1));
        SceneKit.Panel(chip, ChipColor, size.Y / 2);
        // Everything inside scales with the chip's height. In a 60 by 20 chip the star is 14 wide
        // and spans 4 to 18 from the left, and the text box spans 17 to 57.
        var star = size.Y * 0.7f;
        var icon = SceneKit.Element(scene, "Star", chip.transform, new Vector2(0, 0.5f), new Vector2(size.Y * 0.55f, 0), new Vector2(star, star));
        icon.AddComponent<UIImage>().sprite = SceneKit.Sprite(ArtPaths.UiStar);
        var text = SceneKit.Text(scene, "PriceText", chip.transform, new Vector2(0.5f, 0.5f), new Vector2(size.Y * 0.35f, 0),
            new Vector2(size.X - size.Y, size.Y), "0", size.Y * 0.58f, Theme.Gold);
        text.shadowColor = new Color(0, 0, 0, 0.3f);
        return chip;
    }

    /// <summary>
    /// The size must equal the side of the badge element, since half of it is the corner radius
    /// that makes the panel a circle.
    /// </summary>
    private static void LockBadge(Scene scene, GameObject badge, float size)
    {
        var img = SceneKit.Panel(badge, Theme.Ink.WithAlpha(0.78f), size / 2);
        img.outlineColor = Color.White.WithAlpha(0.9f);
        img.outlineWidth = size * 0.06f;
        var icon = SceneKit.Element(scene, "LockIcon", badge.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size * 0.58f, size * 0.58f));
        icon.AddComponent<UIImage>().sprite = SceneKit.Sprite(ArtPaths.UiLock);
    }
}
