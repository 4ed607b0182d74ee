using System.Numerics;
using Velomire.Engine;

namespace Velomire.Game;

/// <summary>
/// The arcade paddle: dragged in the lower third, clamped to the screen, widened and shortened by
/// the match. Its drawn width, collider and layout rectangle (world units) change together.
/// </summary>
public sealed class ArcadePaddle : Component
{
    public static ArcadePaddle? instance { get => HostSlot<ArcadePaddle>.Value; set => HostSlot<ArcadePaddle>.Value = value; }

    public Rigidbody2D? rb;
    public Vector2 screenBounds;
    public float objectWidth;
    public float paddleXPosition;
    public RectTransform? rectTransform;
    public SpriteRenderer? spriteObj;
    public CapsuleCollider2D? collider2D;
    public int perFrameValue = 70;
    public float NewPaddleWidth, PaddleDefaultWidth, WidthFactor, PaddleIncreasedWidth, PaddleDecreasedWidth;
    public bool IsWidePaddle, IsDefaultPaddle;
    /// <summary>Desktop addition: arrow-key steering speed in world units per second.</summary>
    public float keySpeed = 9f;

    protected override void Awake()
    {
        instance = this;
        rb = GetComponent<Rigidbody2D>();
        rectTransform ??= GetComponent<RectTransform>();
        spriteObj ??= GetComponent<SpriteRenderer>();
        collider2D ??= GetComponent<CapsuleCollider2D>();
    }

    protected override void Start()
    {
        screenBounds = PaddleSteering.ScreenCorner(Scene);
        objectWidth = PaddleSteering.HalfWidth(this);
    }

    protected override void Update()
    {
        TouchMove();
        AnimateWidth();
    }

    private void TouchMove()
    {
        var line = screenBounds.Y / -3f;
        var cam = Scene.MainCamera!;
        if (Input.touchCount > 0)
        {
            var t = Input.GetTouch(0);
            var p = cam.ScreenToWorldPoint(new Vector3(t.position, 0));
            if (t.phase == TouchPhase.Began)
            {
                Unfreeze();
                paddleXPosition = p.X - transform.position.X;
                return;
            }
            if (t.phase != TouchPhase.Moved) return;
            if (p.Y < line) transform.position = new Vector3(p.X - paddleXPosition, transform.position.Y, 0);
            Clamp();
            return;
        }
        // A click counts as a touch beginning for restarting frozen time.
        if (Input.GetMouseButtonDown(0)) Unfreeze();
        if (Input.GetMouseButton(0))
        {
            var m = cam.ScreenToWorldPoint(Input.mousePosition);
            if (m.Y < line) transform.position = new Vector3(m.X, transform.position.Y, 0);
            Clamp();
            return;
        }
        var frozen = Time.timeScale == 0;
        if (PaddleSteering.KeyboardSteer(this, keySpeed))
        {
            if (frozen) ArcadeGameManager.ResumePowerUpCountdown();
            Clamp();
            return;
        }
        rb!.velocity = Vector2.Zero;
    }

    private void Unfreeze()
    {
        if (Time.timeScale == 0) ArcadeGameManager.ResumePowerUpCountdown();
        Time.timeScale = 1;
    }

    private void Clamp()
    {
        objectWidth = PaddleSteering.HalfWidth(this);
        var x = Mathf.Clamp(transform.position.X, objectWidth - screenBounds.X, screenBounds.X - objectWidth);
        transform.position = new Vector3(x, transform.position.Y, 0);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) return;
        Time.timeScale = 0;
        ArcadeGameManager.PausePowerUpCountdown();
    }

    // ---- widening and shortening ----

    public float SpriteWidth => spriteObj?.size.X ?? 0;

    public void CalculatePowerUpSize(bool isPowerUp)
    {
        if (isPowerUp)
        {
            var w = SpriteWidth;
            NewPaddleWidth = w + 0.9f * w;
            if (NewPaddleWidth >= 3.4f) NewPaddleWidth = 3.42f;
            WidthFactor = PaddleIncreasedWidth = NewPaddleWidth / perFrameValue;
            PaddleDefaultWidth = w;
            SetBodyWidth(NewPaddleWidth);
            IsWidePaddle = true;
            return;
        }
        IsDefaultPaddle = true;
        WidthFactor = PaddleDecreasedWidth = NewPaddleWidth / perFrameValue;
        SetBodyWidth(PaddleDefaultWidth);
    }

    public void ShortenPaddle(float scaleLimit, float scaleDecreaseFactor)
    {
        if (!(scaleLimit < SpriteWidth)) return;
        var w = SpriteWidth - scaleDecreaseFactor;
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
            else IsDefaultPaddle = false;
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
