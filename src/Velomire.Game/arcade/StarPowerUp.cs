using System.Numerics;
using Velomire.Engine;
using Velomire.Game.Classic;

namespace Velomire.Game.Arcade;

/// <summary>
/// A star pickup: a ball that passes through it earns a star, and the pickup flies to the star
/// counter. It keeps its trigger on the way, so a ball can collect it again.
/// </summary>
public sealed class StarPowerUp : Component
{
    public const float FlightSpeed = 30f;

    public static StarPowerUp? instance { get => HostSlot<StarPowerUp>.Value; set => HostSlot<StarPowerUp>.Value = value; }

    /// <summary>World position of the star counter's icon when the pickup started.</summary>
    public Vector3 destination;
    /// <summary>Collected and flying.</summary>
    public bool isUpdate;
    /// <summary>Marks a pickup still waiting; it goes when the pickup takes off.</summary>
    public GameObject? halo;
    /// <summary>A streak behind a flying pickup.</summary>
    public TrailRenderer? flightTrail;

    protected override void Awake() => instance = this;

    protected override void Start() => destination = StarCounterPosition();

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.gameObject.name.Contains("ArcadeBall", StringComparison.Ordinal)) Collect();
    }

    /// <summary>A ball passed through: one star, and off to the counter.</summary>
    public void Collect()
    {
        var gm = ArcadeGameManager.instance;
        if (gm is null) return;
        gm.starPowerUpList.Remove(gameObject);
        ArcadeBall.Happtic(this, HAPPTIC_ENUM.STAR);
        gm.DecreamentStarCount();
        isUpdate = true;
        halo?.SetActive(false);
        if (flightTrail is not null) flightTrail.emitting = true;
    }

    protected override void Update()
    {
        if (!isUpdate) return;
        var p = transform.position;
        if (Vector3.DistanceSquared(p, destination) < 1e-10f)
        {
            isUpdate = false;
            Destroy(gameObject);
            return;
        }
        transform.position = MoveTowards(p, destination, FlightSpeed * Time.deltaTime);
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float step)
    {
        var d = to - from;
        var len = d.Length();
        return len <= step || len == 0 ? to : from + d / len * step;
    }

    /// <summary>The counter icon may be a field object or a screen control; either way, a world point.</summary>
    private Vector3 StarCounterPosition()
    {
        var icon = ArcadeGameManager.instance?.StarImage;
        if (icon is null) return transform.position;
        var ui = icon.GetComponent<UIElement>();
        var cam = Scene.MainCamera;
        if (ui is null || cam is null) return icon.transform.position;
        var r = ui.ScreenRect;
        var w = cam.ScreenToWorldPoint(new Vector3(r.centerX, Host.ScreenHeight - r.centerY, 0));
        return new Vector3(w.X, w.Y, 0);
    }
}
