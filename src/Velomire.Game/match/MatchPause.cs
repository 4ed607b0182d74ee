using Velomire.Engine;

namespace Velomire.Game.Match;

/// <summary>
/// Pausing a match, in both modes: P or the pause button stops game time as the window losing focus
/// does, and steering or a touch starts it again (the paddles do that); P and the button (then a play
/// button) also resume. While time stands still a small "Paused" label shows. The pointer is hidden over the playfield while the
/// match runs, and shown over buttons and panels and while paused.
/// </summary>
public sealed class MatchPause : Component
{
    public GameObject? pausedView;
    /// <summary>The on-screen button that pauses and resumes; its picture shows what a press does.</summary>
    public UIButton? pauseButton;
    public UIImage? pauseIcon;
    public Sprite? pauseSprite, resumeSprite;
    /// <summary>Extra work of the mode when it stops or restarts (the arcade's power-up countdown).</summary>
    public Action? onPause, onResume;

    public bool IsPaused => Time.timeScale == 0;

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.P) || Input.GetKeyDown(Key.PadStart))
        {
            Toggle();
        }
        if (pausedView is not null && pausedView.activeSelf != IsPaused) pausedView.SetActive(IsPaused);
        var icon = IsPaused ? resumeSprite : pauseSprite;
        if (pauseIcon is not null && icon is not null && pauseIcon.sprite != icon) pauseIcon.sprite = icon;
        Host.CursorHidden = !IsPaused && !Scene.UI.IsPointerOverControl(Input);
    }

    /// <summary>What P and the pause button do.</summary>
    public void Toggle()
    {
        if (IsPaused) Resume();
        else Pause();
    }

    /// <summary>What P does in a running match.</summary>
    public void Pause()
    {
        if (IsPaused) return;
        Time.timeScale = 0;
        onPause?.Invoke();
        Log.Info("Match paused");
    }

    /// <summary>What P does in a paused match; steering and touches resume through the paddle.</summary>
    public void Resume()
    {
        if (!IsPaused) return;
        onResume?.Invoke();
        Time.timeScale = 1;
        Log.Info("Match resumed");
    }

    protected override void OnDisable() => Host.CursorHidden = false;
}
