using Velomire.Engine;

namespace Velomire.Game.Arcade;

/// <summary>
/// A developer aid: starts the power-ups named in the scene value "forcePowerUps" (comma-separated)
/// shortly after the match begins, and when the star pickups are among them sends a few of them
/// flying, so every piece can be looked at without playing for it. "MystryBox" in the list shows the box;
/// "Freeze" stops game time just after the last pickup took off, to catch it in flight.
/// </summary>
public sealed class ForcedPowerUps : Component
{
    public const string SceneValue = "forcePowerUps";
    public const string EnvironmentVariable = "VELOMIRE_FORCE_POWERUPS";

    public float startDelay = 0.4f;
    public float flightInterval = 0.25f;
    public int flightsToSend = 3;

    protected override void Start()
    {
        if (Scene.Values.TryGetValue(SceneValue, out var v) && v is string list) StartCoroutine(Run(list));
    }

    private System.Collections.IEnumerator Run(string list)
    {
        yield return new WaitForSeconds(startDelay);
        var gm = ArcadeGameManager.instance;
        if (gm is null) yield break;
        var star = false;
        var parts = list.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        // The box first: a running mystery power-up keeps it away.
        if (parts.Contains("MystryBox", StringComparer.OrdinalIgnoreCase)) gm.ShowMystryBox();
        foreach (var part in parts)
        {
            if (part.Equals("MystryBox", StringComparison.OrdinalIgnoreCase) || part.Equals("Freeze", StringComparison.OrdinalIgnoreCase)) continue;
            if (!Enum.TryParse<PowerUp>(part, ignoreCase: true, out var p) || !Enum.IsDefined(p))
            {
                Log.Info("Unknown power-up \"" + part + "\" in " + EnvironmentVariable);
                continue;
            }
            gm.CURRENT_POWER_UP = p;
            gm.AddPowerUp(false);
            star |= p == PowerUp.STAR;
        }
        if (!star) yield break;
        for (var i = 0; i < flightsToSend; i++)
        {
            yield return new WaitForSeconds(flightInterval);
            if (gm.starPowerUpList.Count == 0) yield break;
            gm.starPowerUpList[0].GetComponent<StarPowerUp>()?.Collect();
        }
        if (!parts.Contains("Freeze", StringComparer.OrdinalIgnoreCase)) yield break;
        yield return new WaitForSeconds(0.05f);
        Time.timeScale = 0;
    }
}
