/*
 * Puts a damaged-progress report over the screen when the scene starts. Build makes the hidden
 * overlay and places the component on a separate object, so Start does not depend on the overlay
 * being active. Start takes the report from ProgressData, fills in the texts and reveals the
 * overlay; without the service or a report it stays hidden.
 */
using System.Numerics;
using Velomire.Engine;
using Velomire.Game.Data;
using Velomire.Game.Scenes;

namespace Velomire.Game.Screens;

/// <summary>
/// Home tells the player, once, that the progress file was damaged: what was saved from it and
/// where the old file is kept.
/// </summary>
public sealed class SalvageNotice : Component
{
    public GameObject? panel;
    public UIText? body;
    public UIText? title;

    /// <summary>The report shown, if any.</summary>
    public SalvageReport? Shown { get; private set; }

    protected override void Start()
    {
        if (Host.TryService<ProgressData>()?.TakeSalvage() is not { } report) return;
        Shown = report;
        if (body is not null) body.text = report.Message;
        // One recovered row of any kind is enough: counts of 0, 2 and 0 read "recovered", while
        // three zeros mean nothing came back and read "replaced".
        if (title is not null) title.text = report.StarRows + report.PowerUpRows + report.DesignRows > 0 ? "Progress file recovered" : "Progress file replaced";
        panel?.SetActive(true);
    }

    public void Close() => panel?.SetActive(false);

    public static void Build(Scene scene)
    {
        var root = SceneKit.FullScreen(scene, "SalvageNotice", order: 800);
        SceneKit.Panel(root, new Color(0, 0, 0, 0.6f));
        root.AddComponent<UIBlocker>();
        var card = SceneKit.Element(scene, "SalvageCard", root.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(500, 380));
        SceneKit.Panel(card, Theme.Ink, 28, shadow: 8);
        var title = SceneKit.Text(scene, "SalvageTitle", card.transform, new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(460, 44),
            "Progress file recovered", 30, Theme.Gold);
        var body = SceneKit.Text(scene, "SalvageBody", card.transform, new Vector2(0.5f, 0), new Vector2(0, 180), new Vector2(470, 200),
            "", 17, Color.White);
        var notice = scene.CreateObject("SalvageNoticeScript").AddComponent<SalvageNotice>();
        SceneKit.Button(scene, "SalvageOk", card.transform, new Vector2(0.5f, 1), new Vector2(0, -48), new Vector2(200, 58), "OK",
            Theme.Accent, notice.Close, fontSize: 24);
        // Start skips a null field silently, so these three must be set before it runs.
        notice.panel = root;
        notice.body = body;
        notice.title = title;
        root.SetActive(false);
    }
}
