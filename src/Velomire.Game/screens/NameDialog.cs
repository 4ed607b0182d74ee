using System.Numerics;
using Velomire.Engine;
using Velomire.Game.Art;
using Velomire.Game.Platform.Online;
using Velomire.Game.Scenes;
using Velomire.Game.Shell;

namespace Velomire.Game.Screens;

/// <summary>
/// The player's name on the online leaderboard: asked for at the first online use (on the first
/// screen that is not a match), asked again with the server's reason when it refuses one, and
/// changed from the settings. Enter confirms; Escape keeps the suggested name (or, when changing,
/// the current one).
/// </summary>
public sealed class NameDialog : Component
{
    public GameObject? panel;
    public UITextField? field;
    public UIImage? fieldFace;
    public UIText? title, problem;
    public UIButton? confirm;
    public UIText? keepLabel;

    private OnlineScores? _online;
    private string _suggested = "";
    private bool _changing;
    private Task<OnlineAccount?>? _registering;
    private bool _renaming;

    public bool IsShown => panel is not null && panel.activeSelf;
    public bool IsChanging => _changing;
    /// <summary>The name the dialog offers (kept by Escape at the first use).</summary>
    public string Suggested => _suggested;

    protected override void OnEnable()
    {
        _online = Host.TryService<OnlineScores>();
        if (_online is not null) _online.NameRefused += OnRefused;
    }

    protected override void OnDisable()
    {
        if (_online is not null) _online.NameRefused -= OnRefused;
    }

    protected override void Start()
    {
        // A match is never interrupted: the next screen asks.
        if (Scene.name is SceneNames.Game or SceneNames.ArcadeGame) return;
        if (_online is { NeedsName: true }) Ask(_online.NameProblem);
    }

    private void OnRefused(string reason)
    {
        if (!IsAlive || Scene.name is SceneNames.Game or SceneNames.ArcadeGame) return;
        Ask(reason);
    }

    /// <summary>Asks for the name to register with; <paramref name="reason"/> says why the last one was not taken.</summary>
    public void Ask(string? reason = null)
    {
        if (_online is null) return;
        _changing = false;
        if (_suggested.Length == 0) _suggested = OnlineScores.SuggestName();
        // Asked again over the name just refused: it stays to be edited.
        Open("Choose your name", IsShown && field is not null ? field.text : "", reason, "Use " + _suggested);
    }

    /// <summary>Changes the name (from the settings); before registering, it is the name to register with.</summary>
    public void Change()
    {
        if (_online is null) return;
        if (_online.PlayerName is null) { Ask(_online.NameProblem); return; }
        _changing = true;
        Open("Your name", _online.PlayerName, null, "Keep " + _online.PlayerName);
    }

    private void Open(string heading, string text, string? reason, string keep)
    {
        if (panel is null || field is null) return;
        _registering = null;
        _renaming = false;
        if (title is not null) title.text = heading;
        field.text = text;
        field.placeholder = _changing ? "" : _suggested;
        SetProblem(reason);
        if (keepLabel is not null) keepLabel.text = Fit(keep);
        if (confirm is not null) confirm.interactable = true;
        panel.SetActive(true);
        field.Focus();
    }

    private static string Fit(string s) => s.Length <= 22 ? s : s[..21] + "…";

    /// <summary>Enter, or the OK button: the typed name (at the first use an empty field takes the suggestion).</summary>
    public void Confirm()
    {
        if (_online is null || field is null || Busy) return;
        var name = field.text.Trim();
        if (name.Length == 0 && !_changing) name = _suggested;
        if (name.Length == 0) { SetProblem("Type a name"); return; }
        if (_changing && name == _online.PlayerName) { Hide(); return; }
        SetProblem(null);
        if (confirm is not null) confirm.interactable = false;
        // Before the server has registered the player, a new name is simply the one to register with.
        if (_changing && _online.Account is not null)
        {
            _renaming = true;
            if (problem is not null) problem.text = "Checking the name…";
            _online.Rename(name, OnRenamed);
            return;
        }
        Host.TryService<PreferenceStore>()?.SetString(OnlineSettings.PlayerNameKey, name);
        if (problem is not null) problem.text = "Checking the name…";
        _registering = _online.ChooseName(name);
    }

    private bool Busy => _renaming || _registering is { IsCompleted: false };

    /// <summary>Escape, or the second button: the suggestion at the first use, the current name when changing.</summary>
    public void Keep()
    {
        if (Busy) return;
        if (_changing) { Hide(); return; }
        if (field is not null) field.text = "";
        Confirm();
    }

    private void OnRenamed(NameResult result)
    {
        _renaming = false;
        if (!IsAlive || !IsShown) return;
        if (confirm is not null) confirm.interactable = true;
        switch (result.Outcome)
        {
            case NameOutcome.Done: Hide(); break;
            case NameOutcome.Refused: SetProblem(result.Error); break;
            case NameOutcome.Unauthorized: SetProblem("The server no longer knows this player"); break;
            default: SetProblem("The server cannot be reached; try again later"); break;
        }
    }

    protected override void Update()
    {
        if (!IsShown) return;
        if (fieldFace is not null && field is not null)
            fieldFace.outlineColor = field.IsEditing ? Theme.Violet : Theme.Hex("#C9CCE3");
        if (_registering is not { IsCompleted: true } done) return;
        _registering = null;
        if (confirm is not null) confirm.interactable = true;
        // Registered, or the server is out of reach (the name waits with the scores): either way the name is settled.
        // A refusal comes back through NameRefused, which asks again.
        if (done.Status == TaskStatus.RanToCompletion && done.Result is null && _online is { NeedsName: true }) return;
        Hide();
    }

    private void SetProblem(string? text)
    {
        if (problem is null) return;
        problem.text = text ?? "";
        problem.color = Theme.AccentText;
    }

    public void Hide() => panel?.SetActive(false);

    public static void Build(Scene scene)
    {
        var root = SceneKit.FullScreen(scene, "NameDialog", order: 460);
        SceneKit.Panel(root, Theme.Dim);
        var blocker = root.AddComponent<UIBlocker>();
        var card = ScreenKit.Card(scene, "NameCard", Vector2.Zero, new Vector2(460, 520), root.transform).transform;
        var top = new Vector2(0.5f, 0);
        var dialog = scene.CreateObject("Name").AddComponent<NameDialog>();
        dialog.panel = root;
        dialog.title = SceneKit.Text(scene, "NameTitle", card, top, new Vector2(0, 62), new Vector2(420, 56), "Choose your name", 36, Theme.Ink);
        SceneKit.Text(scene, "NameText", card, top, new Vector2(0, 128), new Vector2(420, 64),
            "Shown with your scores on\nthe online leaderboard.", 22, Theme.InkSoft);

        var box = SceneKit.Element(scene, "NameField", card, top, new Vector2(0, 218), new Vector2(384, 74));
        dialog.fieldFace = SceneKit.Panel(box, Theme.Hex("#F3F4FB"), 18);
        dialog.fieldFace.outlineWidth = 3;
        dialog.fieldFace.outlineColor = Theme.Violet;
        blocker.defaultFocus = box.AddComponent<UIButton>();
        var field = box.AddComponent<UITextField>();
        field.maxLength = 24;
        field.fontSize = 28;
        field.textColor = Theme.Ink;
        field.placeholderColor = Theme.InkSoft.WithAlpha(0.55f);
        field.caretColor = Theme.Violet;
        field.onSubmit = _ => dialog.Confirm();
        field.onChanged = _ => dialog.SetProblem(null);
        dialog.field = field;

        dialog.problem = SceneKit.Text(scene, "NameProblem", card, top, new Vector2(0, 284), new Vector2(420, 40), "", 21, Theme.AccentText);
        dialog.confirm = SceneKit.Button(scene, "NameConfirm", card, top, new Vector2(0, 362), new Vector2(300, 76), "OK", Theme.Accent,
            dialog.Confirm, ArtPaths.UiCheck, 28);
        var keep = SceneKit.Button(scene, "NameKeep", card, top, new Vector2(0, 452), new Vector2(300, 60), "", Theme.InkSoft, dialog.Keep, fontSize: 22);
        dialog.keepLabel = keep.gameObject.GetComponentInChildren<UIText>();
        if (dialog.keepLabel is null)
        {
            dialog.keepLabel = SceneKit.Text(scene, "NameKeep Label", keep.transform, new Vector2(0.5f, 0.5f), Vector2.Zero,
                new Vector2(290, 60), "", 22, Color.White);
        }
        blocker.onBack = dialog.Keep;
        root.SetActive(false);
    }
}
