/*
 * Chooses the explosion, fire and spark effects that belong to a ball's design and switches off
 * the rest. The three lookups go through EffectSet, which reduces an image name to a set number.
 * KeepOnlyChosenEffects reads ballImageName and isEnergyBall, so both must be set before it runs,
 * as Awake does.
 */
using Velomire.Engine;

namespace Velomire.Game.Arcade;

/// <summary>The ball's particle effects and which design uses which.</summary>
public sealed partial class ArcadeBall
{
    public ParticleSystem? otherExplosion;
    public ParticleSystem? engergyBall1Explosion, engergyBall2Explosion, engergyBall3Explosion, engergyBall5Explosion;
    public ParticleSystem? engergyBall1Fire, engergyBall2Fire, engergyBall3Fire, engergyBall5Fire;
    public ParticleSystem? engergyBall1Spark, engergyBall2Spark, engergyBall3Spark, engergyBall5Spark;

    /// <summary>Energy designs 4 and 6 borrow the effects of designs 1 and 3.</summary>
    private static int EffectSet(string imageName) => imageName switch
    {
        "energyBall1_svg" or "energyBall4_svg" => 1,
        "energyBall2_svg" => 2,
        "energyBall3_svg" or "energyBall6_svg" => 3,
        "energyBall5_svg" => 5,
        _ => 0,
    };

    /// <summary>
    /// A name outside the energy designs gives set 0 and so otherExplosion, which is how plain
    /// balls get theirs.
    /// </summary>
    public ParticleSystem? explorsionAnimation(string imageName) => EffectSet(imageName) switch
    {
        1 => engergyBall1Explosion,
        2 => engergyBall2Explosion,
        3 => engergyBall3Explosion,
        5 => engergyBall5Explosion,
        _ => otherExplosion,
    };

    /// <summary>
    /// Set 3 and unlisted names both reach the default arm, so the result alone does not show that
    /// a ball is an energy ball; callers test isEnergyBall first.
    /// </summary>
    public ParticleSystem? FireAnimation(string imageName) => EffectSet(imageName) switch
    {
        1 => engergyBall1Fire,
        2 => engergyBall2Fire,
        5 => engergyBall5Fire,
        _ => engergyBall3Fire,
    };

    public ParticleSystem? SparkAnimation(string imageName) => EffectSet(imageName) switch
    {
        1 => engergyBall1Spark,
        2 => engergyBall2Spark,
        5 => engergyBall5Spark,
        _ => engergyBall3Spark,
    };

    /// <summary>A ball only ever plays the effects of its own design; the others are switched off so they cost nothing.</summary>
    private void KeepOnlyChosenEffects()
    {
        var explosion = explorsionAnimation(ballImageName);
        // Null for a plain ball; otherwise the default arm would keep design 3's fire switched on.
        var fire = isEnergyBall ? FireAnimation(ballImageName) : null;
        var spark = isEnergyBall ? SparkAnimation(ballImageName) : null;
        ParticleSystem?[] all =
        {
            otherExplosion, engergyBall1Explosion, engergyBall2Explosion, engergyBall3Explosion, engergyBall5Explosion,
            engergyBall1Fire, engergyBall2Fire, engergyBall3Fire, engergyBall5Fire,
            engergyBall1Spark, engergyBall2Spark, engergyBall3Spark, engergyBall5Spark,
        };
        foreach (var fx in all)
        {
            // An effect sitting on the ball's own object is skipped, because deactivating it would
            // switch off the ball.
            if (fx is null || fx.gameObject == gameObject) continue;
            var keep = fx == explosion || fx == fire || fx == spark;
            if (fx.gameObject.activeSelf != keep) fx.gameObject.SetActive(keep);
        }
    }
}
