using System.Collections;
using Velomire.Engine;
using Velomire.Game.Screens;

namespace Velomire.Game.Shell;

/// <summary>The leaving transition and the back-key table, shared by both match controllers and the screens.</summary>
public static class SceneNavigator
{
    public const float TransitionSeconds = 0.3f;

    /// <summary>Trigger "end", wait 0.3 s of game time, then load.</summary>
    public static IEnumerator LoadNewScene(Component owner, Animator? sceneAnimator, string name)
    {
        sceneAnimator?.SetTrigger("end");
        yield return new WaitForSeconds(TransitionSeconds);
        owner.Host.LoadScene(name);
    }

    public enum BackAction { None, ToMenu, ToHome, Quit }

    /// <summary>
    /// On the desktop Escape is also the way out of every screen, so only Home quits: the others
    /// step back towards it (the store, the wheel and game over straight to Home).
    /// </summary>
    public static BackAction BackKeyAction(string activeScene) => activeScene switch
    {
        SceneNames.Settings => BackAction.ToMenu,
        SceneNames.Game or SceneNames.ArcadeGame => BackAction.None,
        SceneNames.Home => BackAction.Quit,
        _ => BackAction.ToHome,
    };

    /// <summary>Acts on the back key if it went down this frame.</summary>
    public static void HandleBackKey(Component owner, Action<string> leaveFor)
    {
        if (!owner.Input.backKeyDown) return;
        // The back key waits while the prize wheel turns: leaving then would drop the spin's prize.
        if (owner.Scene.FindComponent<PrizeWheel>() is { } wheel && wheel.IsWheelSpinning()) return;
        switch (BackKeyAction(owner.Scene.name))
        {
            case BackAction.ToMenu: leaveFor(SceneNames.Menu); break;
            case BackAction.ToHome: leaveFor(SceneNames.Home); break;
            case BackAction.Quit: owner.Host.Quit(); break;
        }
    }
}
