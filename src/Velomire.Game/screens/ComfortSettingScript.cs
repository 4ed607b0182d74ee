using Velomire.Engine;
using Velomire.Game.Classic;
using Velomire.Game.Shell;

namespace Velomire.Game.Screens;

/// <summary>
/// The settings screen's sound level (a slider with step buttons for the keyboard) and its reduced
/// motion switch. Each change is stored and put to work at once.
/// </summary>
public sealed class ComfortSettingScript : Component
{
    /// <summary>One press of a step button; dragging snaps to <see cref="DragStep"/>.</summary>
    public const int ButtonStep = 10;
    public const int DragStep = 5;

    public UISlider? soundSlider;
    public UIText? soundLevelText;
    public UIImage? ImgReducedMotion;
    public Sprite? sprite_motion_on, sprite_motion_off;
    /// <summary>A short sound at the new level, so the player hears what was chosen.</summary>
    public AudioSource? preview;

    private bool _showing;

    private ComfortSettings Comfort => Host.Service<ComfortSettings>();

    protected override void Start()
    {
        Show();
        soundSlider?.AddListener(OnSoundSliderChanged);
    }

    /// <summary>Step buttons: −/+ <see cref="ButtonStep"/> percent.</summary>
    public void OnSoundStep(int delta) => SetLevel(Comfort.SoundLevel + delta);

    /// <summary>The slider dragged or clicked; snapped so a drag does not write a hundred times.</summary>
    public void OnSoundSliderChanged(float value)
    {
        if (_showing) return;
        SetLevel((int)MathF.Round(value / DragStep) * DragStep);
    }

    public void OnReducedMotionClick()
    {
        Comfort.SetReducedMotion(!Comfort.ReducedMotion);
        Show();
    }

    private void SetLevel(int percent)
    {
        var before = Comfort.SoundLevel;
        Comfort.SetSoundLevel(percent);
        Show();
        if (Comfort.SoundLevel != before && GameManager.instance?.IsSoundOn() == true) preview?.Play();
    }

    private void Show()
    {
        var level = Comfort.SoundLevel;
        _showing = true;
        if (soundSlider is not null) soundSlider.value = level;
        _showing = false;
        if (soundLevelText is not null) soundLevelText.text = level + " %";
        if (ImgReducedMotion is not null) ImgReducedMotion.sprite = Comfort.ReducedMotion ? sprite_motion_on : sprite_motion_off;
    }
}
