using Velomire.Engine;
using Velomire.Game.Classic;
using Velomire.Game.Match;

namespace Velomire.Game.Arcade;

/// <summary>
/// One blocker of the blockers power-up. Every ball hit counts; a hit blocker turns invisible but
/// stays solid for 0.3 s, so a second hit in that time counts again.
/// </summary>
public sealed class Blockers : Component
{
    public const float RemoveDelay = 0.3f;

    public static Blockers? instance { get => HostSlot<Blockers>.Value; set => HostSlot<Blockers>.Value = value; }

    public ParticleSystem? explosionAnimation;
    public AudioClip? paddleSoundClip;
    /// <summary>The looks a blocker may take; must hold at least one.</summary>
    public Sprite[] spriteArray = Array.Empty<Sprite>();
    public SpriteRenderer? spriteRenderer;

    private bool _hit;

    protected override void Start()
    {
        instance = this;
        spriteRenderer ??= GetComponent<SpriteRenderer>();
        var look = GetRandomSprite();
        if (spriteRenderer is not null && look is not null) spriteRenderer.sprite = look;
    }

    /// <summary>A look drawn uniformly from <see cref="spriteArray"/>; none when it is empty.</summary>
    public Sprite? GetRandomSprite() =>
        spriteArray.Length == 0 ? null : spriteArray[MatchDraws.Of(Host).Blocker.Range(0, spriteArray.Length)];

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (!collision.gameObject.name.Contains("ArcadeBall", StringComparison.Ordinal)) return;
        ArcadeGameManager.instance?.RemainingBlockersCount();
        ArcadeBall.Happtic(this, HAPPTIC_ENUM.WALL_HAPPTIC);
        explosionAnimation?.Play();
        PlaySound();
        if (spriteRenderer is not null) spriteRenderer.color = spriteRenderer.color.WithAlpha(0);
        HideDecorations();
        // Each hit schedules the removal; the object goes with the first.
        Invoke(Remove, RemoveDelay);
    }

    public void PlaySound() => Feedback.PlaySound(this, paddleSoundClip);

    private void Remove() => Destroy(gameObject);

    // The halo and any other drawn parts vanish with the blocker itself.
    private void HideDecorations()
    {
        if (_hit) return;
        _hit = true;
        foreach (var child in transform.children)
        {
            var sr = child.gameObject.GetComponent<SpriteRenderer>();
            if (sr is not null) sr.color = sr.color.WithAlpha(0);
        }
    }
}
