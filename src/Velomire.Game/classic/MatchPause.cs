using Velomire.Engine;

namespace Velomire.Game;

/// <summary>
/// Pausing a match from the keyboard, in both modes: P stops game time as the window losing focus
/// does, and steering or a touch starts it again (the paddles do that); P also resumes. While time
/// stands still a small "Paused" label shows. The pointer is hidden over the playfield while the
/// match runs, and shown over buttons and panels and while paused.
/// </summary>
public sealed class MatchPause : Component
{
    public GameObject? pausedView;
    /// <summary>Extra work of the mode when it stops or restarts (the arcade's power-up countdown).</summary>
    public Action? onPause, onResume;

    public bool IsPaused => Time.timeScale == 0;

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.P) || Input.GetKeyDown(Key.PadStart))
        {
            if (IsPaused) Resume();
            else Pause();
        }
        if (pausedView is not null && pausedView.activeSelf != IsPaused) pausedView.SetActive(IsPaused);
        Host.CursorHidden = !IsPaused && !Scene.UI.IsPointerOverControl(Input);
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
