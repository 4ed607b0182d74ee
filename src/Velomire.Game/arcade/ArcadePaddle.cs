using System.Numerics;
using Velomire.Engine;
using Velomire.Game.Match;

namespace Velomire.Game.Arcade;

/// <summary>
/// The arcade paddle: dragged in the lower third, clamped to the screen, widened and shortened by
/// the match. Its drawn width, collider and layout rectangle (world units) change together.
/// </summary>
public sealed class ArcadePaddle : MatchPaddle
{
    public static ArcadePaddle? instance { get => HostSlot<ArcadePaddle>.Value; set => HostSlot<ArcadePaddle>.Value = value; }

    public RectTransform? rectTransform;
    public SpriteRenderer? spriteObj;
    public CapsuleCollider2D? collider2D;
    public int perFrameValue = 70;
    public float NewPaddleWidth, PaddleDefaultWidth, WidthFactor, PaddleIncreasedWidth, PaddleDecreasedWidth;
    public bool IsWidePaddle, IsDefaultPaddle;

    protected override void Awake()
    {
        instance = this;
        base.Awake();
        rectTransform ??= GetComponent<RectTransform>();
        spriteObj ??= GetComponent<SpriteRenderer>();
        collider2D ??= GetComponent<CapsuleCollider2D>();
    }

    protected override void Update()
    {
        TouchMove();
        AnimateWidth();
    }

    protected override void OnResumed() => ArcadeGameManager.ResumePowerUpCountdown();

    protected override void OnPaused() => ArcadeGameManager.PausePowerUpCountdown();

    // ---- widening and shortening ----

    public float SpriteWidth => spriteObj?.size.X ?? 0;

    // From a widening until its return is over, the paddle's own width is PaddleDefaultWidth,
    // whatever the sprite shows mid-animation.
    private bool _widened;

    /// <summary>The paddle's true width: without the wide paddle, less the levels' shortening.</summary>
    public float NormalWidth => _widened ? PaddleDefaultWidth : SpriteWidth;

    public void CalculatePowerUpSize(bool isPowerUp)
    {
        if (isPowerUp)
        {
            var w = NormalWidth;
            NewPaddleWidth = w + 0.9f * w;
            if (NewPaddleWidth >= 3.4f) NewPaddleWidth = 3.42f;
            WidthFactor = NewPaddleWidth / perFrameValue;
            // A restart during the return grows again from where the sprite is.
            PaddleIncreasedWidth = MathF.Max(WidthFactor, SpriteWidth - w);
            PaddleDefaultWidth = w;
            IsDefaultPaddle = false;
            SetBodyWidth(NewPaddleWidth);
            IsWidePaddle = true;
            _widened = true;
            return;
        }
        IsWidePaddle = false;
        IsDefaultPaddle = true;
        WidthFactor = NewPaddleWidth / perFrameValue;
        PaddleDecreasedWidth = MathF.Max(WidthFactor, NewPaddleWidth - SpriteWidth);
        SetBodyWidth(PaddleDefaultWidth);
    }

    public void ShortenPaddle(float scaleLimit, float scaleDecreaseFactor)
    {
        if (!(scaleLimit < NormalWidth)) return;
        var w = NormalWidth - scaleDecreaseFactor;
        if (_widened)
        {
            // The wide paddle keeps its width; the width it returns to is the shorter one.
            PaddleDefaultWidth = w;
            if (IsDefaultPaddle) SetBodyWidth(w);
            return;
        }
        SetBodyWidth(w);
        SetSpriteWidth(w);
    }

    /// <summary>One step per frame, so the animation lasts the same number of frames at any frame rate.</summary>
    private void AnimateWidth()
    {
        if (IsWidePaddle)
        {
            if (PaddleIncreasedWidth <= NewPaddleWidth - PaddleDefaultWidth)
            {
                SetSpriteWidth(PaddleDefaultWidth + PaddleIncreasedWidth);
                PaddleIncreasedWidth += WidthFactor;
            }
            else IsWidePaddle = false;
        }
        if (IsDefaultPaddle)
        {
            if (PaddleDecreasedWidth <= NewPaddleWidth - PaddleDefaultWidth)
            {
                SetSpriteWidth(NewPaddleWidth - PaddleDecreasedWidth);
                PaddleDecreasedWidth += WidthFactor;
            }
            else
            {
                // The last step lands on the true width, never a step wider.
                IsDefaultPaddle = false;
                _widened = false;
                SetSpriteWidth(PaddleDefaultWidth);
            }
        }
    }

    private void SetSpriteWidth(float w)
    {
        if (spriteObj is not null) spriteObj.size = new Vector2(w, spriteObj.size.Y);
    }

    /// <summary>The collider and the layout rectangle; heights unchanged.</summary>
    private void SetBodyWidth(float w)
    {
        if (collider2D is not null) collider2D.size = new Vector2(w, collider2D.size.Y);
        if (rectTransform is not null) rectTransform.sizeDelta = new Vector2(w, rectTransform.sizeDelta.Y);
    }
}
