using System.Numerics;
using Velomire.Engine;
using Velomire.Game.Match;

namespace Velomire.Game.Arcade;

/// <summary>
/// The arcade island. Its container's layout rectangle is in screen pixels; the widening adds
/// 16 % of the screen width and the drawn island follows the rectangle.
/// </summary>
public sealed class ArcadeIsland : Component
{
    public static ArcadeIsland? instance { get => HostSlot<ArcadeIsland>.Value; set => HostSlot<ArcadeIsland>.Value = value; }

    public Animator? islandAnimator1, islandAnimator2;
    public List<Action>? myEvents;
    public GameObject? IslandContainer;
    public RectTransform? IslandTransform;
    public float IslandDefaultWidth = 154;
    public float IslandNewWidth, WidthFactor, IslandIncreasedWidth, IslandDecreasedWidth;
    public bool IsWideIsland, isDefaultIsland;
    public int perFrameValue = 100;
    /// <summary>The drawn body of the island; its width follows the rectangle.</summary>
    public SpriteRenderer? body;

    private CapsuleCollider2D? _collider;
    private float _colliderRatio = 1;
    private float _bodyDefaultWidth;

    protected override void Awake()
    {
        instance = this;
        _collider = GetComponent<CapsuleCollider2D>();
        body ??= GetComponent<SpriteRenderer>();
        if (body is not null) _bodyDefaultWidth = body.size.X;
        // The collider keeps its proportion to the drawn island (its round ends sit inside the picture).
        if (_collider is not null && _bodyDefaultWidth > 0) _colliderRatio = _collider.size.X / _bodyDefaultWidth;
    }

    protected override void Start() => IslandTransform = IslandContainer?.GetComponent<RectTransform>();

    /// <summary>World units per screen pixel.</summary>
    private float WorldPerPixel
    {
        get
        {
            var cam = Scene.MainCamera;
            return cam is null || Host.ScreenWidth == 0 ? 0.01f : 2 * cam.ScreenBounds.X / Host.ScreenWidth;
        }
    }

    public void WideIsland(bool isPowerUp)
    {
        if (IslandTransform is null) return;
        if (isPowerUp)
        {
            IslandNewWidth = IslandTransform.sizeDelta.X + Host.ScreenWidth * 16 / 100;
            WidthFactor = IslandIncreasedWidth = IslandNewWidth / perFrameValue;
            IsWideIsland = true;
            SetColliderWidth(IslandNewWidth);
            return;
        }
        isDefaultIsland = true;
        WidthFactor = IslandDecreasedWidth = IslandNewWidth / 100;
        SetColliderWidth(IslandDefaultWidth);
    }

    private void SetColliderWidth(float pixels)
    {
        if (_collider is not null) _collider.size = new Vector2(pixels * WorldPerPixel * _colliderRatio, _collider.size.Y);
    }

    protected override void Update()
    {
        if (IslandTransform is null) return;
        if (IsWideIsland)
        {
            if (IslandIncreasedWidth <= IslandNewWidth - IslandDefaultWidth)
            {
                SetRectWidth(IslandDefaultWidth + IslandIncreasedWidth);
                IslandIncreasedWidth += WidthFactor;
            }
            else IsWideIsland = false;
        }
        if (isDefaultIsland)
        {
            if (IslandDecreasedWidth <= IslandNewWidth - IslandDefaultWidth)
            {
                SetRectWidth(IslandNewWidth - IslandDecreasedWidth);
                IslandDecreasedWidth += WidthFactor;
            }
            else isDefaultIsland = false;
        }
        FollowRect();
    }

    private void SetRectWidth(float w) => IslandTransform!.sizeDelta = new Vector2(w, IslandTransform.sizeDelta.Y);

    private void FollowRect()
    {
        if (body is null) return;
        var w = IslandTransform!.sizeDelta.X * WorldPerPixel;
        if (MathF.Abs(body.size.X - w) <= 1e-5f) return;
        body.size = new Vector2(w, body.size.Y);
        // The two drawn parts stretch with the body.
        foreach (var part in drawnParts) part.size = new Vector2(w, part.size.Y);
    }

    /// <summary>The sprites that draw the island; they take the body's width.</summary>
    public SpriteRenderer[] drawnParts = Array.Empty<SpriteRenderer>();

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        islandAnimator1?.SetTrigger("animate");
        islandAnimator2?.SetTrigger("animate");
    }

    /// <summary>The 3D trigger path; no 3D contact exists in this game, but the rule stays reachable.</summary>
    public void OnTriggerEnter3D() => IslandEvents.Trigger(myEvents);
}
