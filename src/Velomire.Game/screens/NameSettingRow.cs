using Velomire.Engine;
using Velomire.Game.Platform.Online;
using Velomire.Game.Scenes;

namespace Velomire.Game.Screens;

/// <summary>The settings row of the online name: shows the name in use and keeps it current after a change.</summary>
public sealed class NameSettingRow : Component
{
    public UIText? value;
    public UIButton? change;
    private OnlineScores? _online;

    protected override void OnEnable() => _online = Host.TryService<OnlineScores>();

    protected override void Update()
    {
        if (value is null || _online is null) return;
        var name = _online.PlayerName;
        var shown = name is null ? "Not chosen yet" : name.Length <= 13 ? name : name[..12] + "…";
        value.text = shown;
        value.color = name is null ? Theme.InkSoft : Theme.Ink;
    }
}
