/*
 * Turns button taps and the back key into scene changes or web pages. Scene changes go through
 * LoadScene, which runs SceneNavigator's transition as a coroutine on this manager. Pages go
 * through OpenPage, with addresses taken from the "links" configuration section.
 */
using Velomire.Engine;
using Velomire.Game.Config;
using Velomire.Game.Platform;
using Velomire.Game.Shell;

namespace Velomire.Game.Classic;

public partial class GameManager
{
    /// <summary>
    /// Set by the first LoadScene call and not reset here, so later requests on the same manager
    /// are ignored.
    /// </summary>
    private bool _leaving;

    public void LoadScene(string name)
    {
        // One transition at a time: a second tap while leaving changes nothing.
        if (_leaving) return;
        _leaving = true;
        StartCoroutine(SceneNavigator.LoadNewScene(this, sceneAnimator, name));
    }

    // Runs every frame: the handler is handed over only when the key went down.
    private void HandleBackKey()
    {
        if (Input.backKeyDown) SceneNavigator.HandleBackKey(this, LoadScene);
    }

    public void OnTapPlay(bool isArcade)
    {
        Log.Info("Replay Tapped");
        // Stored before the scene change because OnTapRePlay chooses its scene from the saved
        // mode, not from an argument; 1 means arcade, 0 classic.
        SetGameMode(isArcade ? 1 : 0);
        LoadScene(isArcade ? SceneNames.ArcadeGame : SceneNames.Game);
    }

    public void OnTapRePlay()
    {
        Log.Info("Replay Tapped");
        LoadScene(IsClassicMode() ? SceneNames.Game : SceneNames.ArcadeGame);
    }

    public void OnHomeClick() => LoadScene(SceneNames.Home);
    public void OnMenuBackClick() => OnHomeClick();
    public void OnMenuClick() => LoadScene(SceneNames.Menu);
    public void OnSettingClick() => LoadScene(SceneNames.Settings);
    public void OnSettingBackClick() => LoadScene(SceneNames.Menu);
    public void OnCartMenuClick() => LoadScene(SceneNames.Cart);
    public void OnPrizeBoxClick() => LoadScene(SceneNames.Prize);

    private LinkSettings Links => Host.Service<GameConfig>().Section<LinkSettings>("links");

    public void OnTapPrivacy() => OpenPage(Links.privacyPolicy);
    public void OnTapTerms() => OpenPage(Links.terms);
    public void OnTapInfo() => OpenPage(Links.makerSite);
    public void OnTapRating() => OpenPage(Links.storePage);

    private void OpenPage(string address)
    {
        // The opener is an optional service: on a host without one, the tap only leaves a log
        // line.
        var opener = Host.TryService<IUrlOpener>();
        if (opener is null) { Log.Info("No web page opener for " + address); return; }
        opener.Open(address);
    }
}
