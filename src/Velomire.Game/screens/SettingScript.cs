/*
 * Keeps two switch images in step with the sound and haptic preferences held by GameManager. Start
 * reads both and picks the sprites; a click reads them again, then shows and stores the opposite
 * value. GameManager.instance must be set before any of this runs.
 */
using Velomire.Engine;
using Velomire.Game.Classic;

namespace Velomire.Game.Screens;

/// <summary>The sound and haptic switches; each tap writes the preference at once.</summary>
public sealed class SettingScript : Component
{
    public UIImage? ImgSound, ImgHapptic;
    public Sprite? sprite_sound_on, sprite_sound_off, sprite_happticOn, sprite_happicOff;
    /// <summary>
    /// Values as last read from GameManager. A click does not update them after storing, so until
    /// the next read they hold the state from before that tap.
    /// </summary>
    public bool isSoundOn, isHapticOn;

    private static GameManager Gm => GameManager.instance!;

    private void initlizedVariable()
    {
        isHapticOn = Gm.IsHapticOn();
        isSoundOn = Gm.IsSoundOn();
    }

    protected override void Start()
    {
        initlizedVariable();
        if (ImgSound is not null) ImgSound.sprite = isSoundOn ? sprite_sound_on : sprite_sound_off;
        if (ImgHapptic is not null) ImgHapptic.sprite = isHapticOn ? sprite_happticOn : sprite_happicOff;
    }

    public void OnSoundClick()
    {
        // Read afresh so the tap flips the stored preference, even if it was changed elsewhere
        // since Start.
        initlizedVariable();
        if (isSoundOn)
        {
            if (ImgSound is not null) ImgSound.sprite = sprite_sound_off;
            Gm.SetSoundValue(0);
        }
        else
        {
            if (ImgSound is not null) ImgSound.sprite = sprite_sound_on;
            Gm.SetSoundValue(1);
        }
    }

    public void OnHapticClick()
    {
        initlizedVariable();
        if (isHapticOn)
        {
            if (ImgHapptic is not null) ImgHapptic.sprite = sprite_happicOff;
            Gm.SetHapticValue(0);
        }
        else
        {
            if (ImgHapptic is not null) ImgHapptic.sprite = sprite_happticOn;
            Gm.SetHapticValue(1);
        }
    }
}
