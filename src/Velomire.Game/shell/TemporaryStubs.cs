/*
 * Answers the sound, haptic and classic-mode questions with a fixed true and gives the sign-in,
 * score and mode calls empty bodies, so they change nothing. IHaptics separately sets the
 * vibration contract: timed, patterned, preset or constant.
 */
using Velomire.Engine;

namespace Velomire.Game;

// Stand-ins until the preference and play-service code lands.
public partial class GameManager
{
    public bool connectedToGooglePlay;
    private void ActivatePlayServices() { }
    private void StartSignIn() { }
    public void LeaderboardUpdate(int score, bool isArcade) { }
    public static bool IsSoundOn(GameHost host) => true;
    public static bool IsHapticOn(GameHost host) => true;
    public void SetScoreValue(int s) { }
    public void SetGameMode(int m) { }
    public bool IsClassicMode() => true;
}

public enum HapticPreset { LightImpact, MediumImpact, Selection }

public interface IHaptics
{
    void Vibrate(long ms);
    void Vibrate(IReadOnlyList<long> pattern);
    void Preset(HapticPreset p);
    void Constant(float amplitude, float frequency, float duration);
}
