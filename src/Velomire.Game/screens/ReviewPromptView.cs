/*
 * Builds a review card each time DialogReviewService raises DialogRequested and destroys it once
 * the player answers. Show keeps both the dialog and the card's root object; both buttons lead to
 * Close, which passes on the answer and drops the two references. Disabling the component
 * unsubscribes and dismisses a dialog that is still waiting.
 */
using System.Numerics;
using Velomire.Engine;

namespace Velomire.Game;

/// <summary>Shows the review service's in-game dialog over the screen while the review flow waits on it.</summary>
public sealed class ReviewPromptView : Component
{
    private DialogReviewService? _service;
    private ReviewDialog? _dialog;
    private GameObject? _view;

    /// <summary>
    /// The card can be destroyed without Close, which leaves the field set, so the object is also
    /// asked whether it is alive.
    /// </summary>
    public bool IsShowing => _view is not null && _view.IsAlive;

    protected override void OnEnable()
    {
        _service = Host.TryService<DialogReviewService>();
        if (_service is not null) _service.DialogRequested += Show;
    }

    protected override void OnDisable()
    {
        if (_service is not null) _service.DialogRequested -= Show;
        // Leaving the screen is a "not now".
        _dialog?.Dismiss();
        // With the dialog cleared, a later press on a card still standing only removes the card
        // and sends no second answer.
        _dialog = null;
    }

    private void Show(ReviewDialog dialog)
    {
        _dialog = dialog;
        var view = SceneKit.FullScreen(Scene, "ReviewDialog", order: 800);
        SceneKit.Panel(view, Theme.Dim);
        view.AddComponent<UIBlocker>();
        var card = SceneKit.Element(Scene, "ReviewCard", view.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(440, 380));
        SceneKit.Panel(card, Theme.Card, 28, shadow: 8);
        SceneKit.Text(Scene, "ReviewTitle", card.transform, new Vector2(0.5f, 0), new Vector2(0, 64), new Vector2(400, 50), "Enjoying Velomire?", 34, Theme.Ink);
        SceneKit.Text(Scene, "ReviewHint", card.transform, new Vector2(0.5f, 0), new Vector2(0, 112), new Vector2(400, 40),
            "A quick rating helps a lot", 22, Theme.InkSoft);
        // Offsets run -116, -58, 0, 58, 116, centred on the card. The stars are pictures without a
        // handler; only the buttons answer.
        for (var i = 0; i < 5; i++)
        {
            var star = SceneKit.Element(Scene, "ReviewStar" + i, card.transform, new Vector2(0.5f, 0), new Vector2((i - 2) * 58, 178), new Vector2(50, 50));
            star.AddComponent<UIImage>().sprite = SceneKit.Sprite(Art.ArtPaths.UiStar);
        }
        SceneKit.Button(Scene, "ReviewRate", card.transform, new Vector2(0.5f, 0), new Vector2(0, 262), new Vector2(300, 70), "Rate", Theme.Accent,
            () => Close(rate: true), fontSize: 28);
        SceneKit.Button(Scene, "ReviewLater", card.transform, new Vector2(0.5f, 0), new Vector2(0, 336), new Vector2(200, 44), "Not now",
            new Color(0, 0, 0, 0), () => Close(rate: false), fontSize: 22, labelColor: Theme.InkSoft);
        _view = view;
    }

    private void Close(bool rate)
    {
        // The answer must go out before the field is cleared. Clearing it then keeps OnDisable
        // from dismissing a dialog that was already answered.
        if (rate) _dialog?.Rate(); else _dialog?.Dismiss();
        _dialog = null;
        if (_view is not null) Destroy(_view);
        _view = null;
    }
}
