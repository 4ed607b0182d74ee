using Velomire.Engine;
using Velomire.Game.Replay;

namespace Velomire.Game.Screens;

/// <summary>The settings screen's ghost switch: whether each match races the best kept run. Stored at once.</summary>
public sealed class GhostSettingScript : Component
{
    public UIImage? ImgGhost;
    public Sprite? sprite_on, sprite_off;

    private PreferenceStore Prefs => Host.Service<PreferenceStore>();
    private bool IsOn => Prefs.GetInt(GhostRace.SettingKey, GhostRace.SettingDefault) == 1;

    protected override void Start() => Show();

    public void OnGhostClick()
    {
        Prefs.SetInt(GhostRace.SettingKey, IsOn ? 0 : 1);
        Show();
    }

    private void Show()
    {
        if (ImgGhost is not null) ImgGhost.sprite = IsOn ? sprite_on : sprite_off;
    }
}
