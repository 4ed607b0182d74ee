/*
 * Connects the review service's dialog requests to a full-screen panel that starts hidden. Build
 * puts the component on an object of its own, not on the panel, so it can listen while the panel
 * is inactive. While enabled it hears DialogRequested; Show remembers the dialog and a coroutine
 * opens the panel after a delay. Either button, or the back action, answers the remembered dialog
 * and hides the panel.
 */
using System.Numerics;
using Velomire.Engine;
using Velomire.Game.Art;
using Velomire.Game.Platform;
using Velomire.Game.Scenes;

namespace Velomire.Game.Screens;

/// <summary>Shows the review request: "rate" opens the store page, "not now" closes it.</summary>
public sealed class ReviewDialogView : Component
{
    public GameObject? panel;
    private DialogReviewService? _service;
    private ReviewDialog? _dialog;

    protected override void OnEnable()
    {
        // Kept in a field so that OnDisable unsubscribes from the same instance; with no service
        // the panel simply stays hidden.
        _service = Host.TryService<DialogReviewService>();
        if (_service is not null) _service.DialogRequested += Show;
    }

    protected override void OnDisable()
    {
        if (_service is not null) _service.DialogRequested -= Show;
        // Leaving the screen counts as declining, so the request never hangs.
        if (_dialog is { IsClosed: false }) _dialog.Dismiss();
    }

    /// <summary>Seconds the screen shows by itself before the request covers it (a new best gets its moment).</summary>
    public float showAfterSeconds = 1.8f;

    private void Show(ReviewDialog dialog)
    {
        _dialog = dialog;
        StartCoroutine(ShowSoon(dialog));
    }

    private System.Collections.IEnumerator ShowSoon(ReviewDialog dialog)
    {
        yield return new WaitForSecondsRealtime(showAfterSeconds);
        // Things may have changed during the wait: a dialog that was closed, or replaced by a
        // newer request, must not open the panel. If a second request arrives after one second,
        // the first coroutine finds a different _dialog and does nothing, and the second opens the
        // panel after its own full delay.
        if (_dialog == dialog && !dialog.IsClosed) panel?.SetActive(true);
    }

    public void Rate() { _dialog?.Rate(); panel?.SetActive(false); }
    public void NotNow() { _dialog?.Dismiss(); panel?.SetActive(false); }

    public static void Build(Scene scene)
    {
        var root = SceneKit.FullScreen(scene, "ReviewDialog", order: 450);
        SceneKit.Panel(root, Theme.Dim);
        var blocker = root.AddComponent<UIBlocker>();
        var card = ScreenKit.Card(scene, "ReviewCard", Vector2.Zero, new Vector2(440, 380), root.transform);
        SceneKit.Text(scene, "ReviewTitle", card.transform, new Vector2(0.5f, 0), new Vector2(0, 65), new Vector2(400, 60), "Enjoying Velomire?", 36, Theme.Ink);
        SceneKit.Text(scene, "ReviewText", card.transform, new Vector2(0.5f, 0), new Vector2(0, 130), new Vector2(400, 70), "A quick rating helps\nother players find the game.", 22, Theme.InkSoft);
        var view = scene.CreateObject("Review").AddComponent<ReviewDialogView>();
        view.panel = root;
        blocker.onBack = view.NotNow;
        blocker.defaultFocus = SceneKit.Button(scene, "ReviewRate", card.transform, new Vector2(0.5f, 0), new Vector2(0, 225), new Vector2(300, 76), "Rate it", Theme.Accent, view.Rate, ArtPaths.UiStar, 28);
        SceneKit.Button(scene, "ReviewLater", card.transform, new Vector2(0.5f, 0), new Vector2(0, 315), new Vector2(300, 60), "Not now", Theme.InkSoft, view.NotNow, fontSize: 24);
        root.SetActive(false);
    }
}
