using System.Numerics;
using Velomire.Engine;

namespace Velomire.Game;

/// <summary>The classic paddle: follows the first finger (or the mouse) in the lower third, clamped to the screen.</summary>
public sealed class Paddle : Component
{
    public Rigidbody2D? rb;
    public float objectWidth;
    public Vector2 screenBounds;
    public float paddleXPosition;
    /// <summary>Desktop addition: arrow-key steering speed in world units per second.</summary>
    public float keySpeed = 9f;

    protected override void Awake() => rb = GetComponent<Rigidbody2D>();

    protected override void Start()
    {
        screenBounds = PaddleSteering.ScreenCorner(Scene);
        objectWidth = PaddleSteering.HalfWidth(this);
    }

    protected override void Update() => TouchMove();

    private void TouchMove()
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
                Time.timeScale = 1;
                paddleXPosition = p.X - transform.position.X;
                return;
            }
            if (t.phase != TouchPhase.Moved) return;
            if (p.Y < line) transform.position = new Vector3(p.X - paddleXPosition, transform.position.Y, 0);
            Clamp();
            return;
        }
        // A click counts as a touch beginning for restarting frozen time.
        if (Input.GetMouseButtonDown(0)) Time.timeScale = 1;
        if (Input.GetMouseButton(0) && pointerFree)
        {
            var m = cam.ScreenToWorldPoint(Input.mousePosition);
            if (m.Y < line) transform.position = new Vector3(m.X, transform.position.Y, 0);
            Clamp();
            return;
        }
        if (PaddleSteering.KeyboardSteer(this, keySpeed)) { Clamp(); return; }
        rb!.velocity = Vector2.Zero;
    }

    private void Clamp()
    {
        objectWidth = PaddleSteering.HalfWidth(this);
        var x = Mathf.Clamp(transform.position.X, objectWidth - screenBounds.X, screenBounds.X - objectWidth);
        transform.position = new Vector3(x, transform.position.Y, 0);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) Time.timeScale = 0;
    }
}
