using System.Numerics;
using Velomire.Engine;

namespace Velomire.Game.Match;

/// <summary>
/// The steering both modes' paddles share: it follows the first finger (or the mouse, or the keys)
/// in the lower third, clamped to the screen; sending the application away stops game time and the
/// next touch that begins starts it again.
/// </summary>
public abstract class MatchPaddle : Component
{
    public Rigidbody2D? rb;
    public Vector2 screenBounds;
    public float objectWidth;
    public float paddleXPosition;
    /// <summary>Desktop addition: arrow-key steering speed in world units per second.</summary>
    public float keySpeed = 9f;

    protected override void Awake() => rb = GetComponent<Rigidbody2D>();

    protected override void Start()
    {
        screenBounds = PaddleSteering.ScreenCorner(Scene);
        objectWidth = PaddleSteering.HalfWidth(this);
    }

    protected void TouchMove()
    {
        var line = screenBounds.Y / -3f;
        var cam = Scene.MainCamera!;
        // A press that landed on a HUD button or a panel belongs to it and steers nothing.
        var pointerFree = Input.PointerCapturedBy is null;
        if (Input.touchCount > 0 && pointerFree)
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
        // A click counts as a touch beginning for restarting frozen time (one on a button is the button's).
        if (Input.GetMouseButtonDown(0) && pointerFree) Unfreeze();
        if (Input.GetMouseButton(0) && pointerFree)
        {
            var m = cam.ScreenToWorldPoint(Input.mousePosition);
            if (m.Y < line) transform.position = new Vector3(m.X, transform.position.Y, 0);
            Clamp();
            return;
        }
        var frozen = Time.timeScale == 0;
        if (PaddleSteering.KeyboardSteer(this, keySpeed))
        {
            if (frozen) OnResumed();
            Clamp();
            return;
        }
        rb!.velocity = Vector2.Zero;
    }

    private void Unfreeze()
    {
        if (Time.timeScale == 0) OnResumed();
        Time.timeScale = 1;
    }

    /// <summary>Frozen time started again: the mode's own countdowns resume with it.</summary>
    protected virtual void OnResumed() { }

    /// <summary>The application was paused: the mode's own countdowns stop with game time.</summary>
    protected virtual void OnPaused() { }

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
        OnPaused();
    }
}
