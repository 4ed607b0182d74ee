/*
 * Drives the name dialog end to end, from key presses on a headless game to the row in a real
 * server's store. OnlineGame builds the whole game over a temporary folder; a test starts a
 * server, loads a scene, feeds it text, keys and clicks, then compares the dialog with the account
 * file, the preferences and the store. Input is queued on Headless.Next and takes effect in the
 * Step that follows. Whatever depends on an answer from the server goes through StepUntil, because
 * frames advance by hand while the server runs in real time. The last test needs no screens and
 * uses two OnlineScores, one after the other, over one folder.
 */
using System.Net.Http.Json;
using System.Text.Json;
using Velomire.Engine;
using Velomire.Game;

namespace Velomire.Server.Tests;

/// <summary>The game's name dialog on its real screens, with real preference and account files, against the real server.</summary>
public sealed class NameDialogTests
{
    /// <summary>The whole game on a headless host with a manual clock, online.</summary>
    private sealed class OnlineGame : IDisposable
    {
        private readonly TempFolder _folder = new();

        /// <summary>
        /// The order matters: Host is read from Headless, so the host has to be started first, and
        /// ProgressStartup then takes its preferences from the services registered there. "End" is
        /// an empty scene that Dispose switches to.
        /// </summary>
        public OnlineGame(Uri server)
        {
            Headless = OnlineHost.Start(_folder.Path, server);
            ProgressStartup.Open(_folder.Path, DataService.DefaultAssetPath, Host.Service<IIntPreferences>()).Attach(Host);
            VelomireGame.RegisterScenes(Host);
            Host.RegisterScene("End", _ => { });
        }

        public HeadlessHost Headless { get; }
        public GameHost Host => Headless.Host;
        public Scene Scene => Headless.Scene;
        public NameDialog Dialog => Scene.FindComponent<NameDialog>()!;
        public UITextField Field => Dialog.field!;
        public OnlineScores Online => Host.Service<OnlineScores>();
        public string Problem => Dialog.problem!.text;

        /// <summary>
        /// Three frames run after the load, so callers look at a screen whose components have
        /// already been updated and not at one just built.
        /// </summary>
        public void Load(string scene)
        {
            Headless.Load(scene);
            Headless.Step(3);
        }

        public void Type(string text)
        {
            Headless.Next.Typed.Append(text);
            Headless.Step();
        }

        /// <summary>
        /// Each press gets a frame of its own, so Press(Key.Backspace, 3) is three separate
        /// key-downs and removes three characters.
        /// </summary>
        public void Press(Key key, int times = 1)
        {
            for (var i = 0; i < times; i++)
            {
                Headless.Next.KeysDown.Add(key);
                Headless.Step();
            }
        }

        /// <summary>
        /// Aims at the centre of the element's rectangle on screen, so the click goes through the
        /// game's own hit testing. The object must exist and carry a UIElement, otherwise the test
        /// ends with a null reference.
        /// </summary>
        public void Click(string name)
        {
            var r = Scene.Find(name)!.GetComponent<UIElement>()!.ScreenRect;
            Headless.ClickAt(r.centerX, r.centerY);
        }

        /// <summary>Frames on the manual clock until the condition holds; the server answers on its own threads meanwhile.</summary>
        public bool StepUntil(Func<bool> done)
        {
            // A thousand rounds of 10 ms give the server at least ten seconds of real time. The
            // condition is checked before each frame, so one that already holds costs no step.
            for (var i = 0; i < 1000 && !done(); i++)
            {
                Headless.Step();
                Thread.Sleep(10);
            }
            // Asked once more, so that a condition met by the very last frame still counts. The
            // callback therefore runs again after it has returned true.
            return done();
        }

        /// <summary>
        /// Loaded from disk at each access, as is Pref below through a new store, so the assertions
        /// see what was saved and not what the running game holds in memory.
        /// </summary>
        public OnlineAccount? AccountFile => OnlineAccount.Load(_folder.Path);
        public string Pref(string key) => new PreferenceStore(_folder.Path).GetString(key);

        /// <summary>
        /// The empty scene replaces the running one first, so no screen is left working with a
        /// disposed service. The folder goes last, after the services that work in it.
        /// </summary>
        public void Dispose()
        {
            Headless.Load("End");
            Headless.Step();
            Host.TryService<OnlineScores>()?.Dispose();
            Host.TryService<ProgressData>()?.Dispose();
            _folder.Dispose();
        }
    }

    [Fact]
    public async Task The_first_screen_asks_for_a_name_and_Enter_registers_it()
    {
        await using var server = await RunningServer.StartAsync("sqlite");
        using var game = new OnlineGame(server.Address);
        game.Load(SceneNames.Home);
        Assert.True(game.Dialog.IsShown);
        Assert.False(game.Dialog.IsChanging);
        // The keys go to the field at once.
        Assert.True(game.Field.IsEditing);
        // The caret ends up behind the space. Left puts it between "ë" and the space, Backspace
        // removes the "ë" and "e" takes its place, which gives "Zoe ". The burst of "xyz" with
        // three backspaces then adds nothing.
        game.Type("Zoë ");
        game.Press(Key.Left);
        game.Press(Key.Backspace);
        game.Type("e");
        // Quick presses within one frame arrive with the text, each one counted.
        game.Type($"xyz{UITextField.BackspaceChar}{UITextField.BackspaceChar}{UITextField.BackspaceChar}");
        // The field keeps the trailing space; the name registered below has lost it.
        Assert.Equal("Zoe ", game.Field.text);
        game.Press(Key.Enter);
        Assert.True(game.StepUntil(() => !game.Dialog.IsShown), "the dialog did not close");
        Assert.Equal("Zoe", game.AccountFile!.Name);
        Assert.Equal("Zoe", (await server.Store.PlayerAsync(game.AccountFile.Id))!.Name);
        Assert.Equal("Zoe", game.Pref(OnlineSettings.PlayerNameKey));

        // Registered: no screen asks again.
        game.Load(SceneNames.Menu);
        Assert.False(game.Dialog.IsShown);
    }

    [Fact]
    public async Task A_taken_name_is_asked_again_with_the_reason_and_the_mouse_works_as_well_as_the_keys()
    {
        await using var server = await RunningServer.StartAsync("sqlite");
        await server.RegisterAsync("ana");
        using var game = new OnlineGame(server.Address);
        game.Load(SceneNames.Home);
        // Full-width letters that fold to the same name as the registered "ana", so the refusal
        // has to come from the server's comparison of names and not from equal text.
        game.Type("ＡＮＡ");
        game.Click("NameConfirm");
        Assert.True(game.StepUntil(() => game.Problem == "That name is taken"), $"no reason shown: {game.Problem}");
        Assert.True(game.Dialog.IsShown);
        // A refused name leaves no trace: neither an account nor a remembered name that a later
        // start could try again.
        Assert.Null(game.Online.Account);
        Assert.Equal("", game.Pref(OnlineSettings.PlayerNameKey));

        // A click gives the field the keys again; typing clears the reason.
        game.Click("NameTitle");
        Assert.False(game.Field.IsEditing);
        game.Click("NameField");
        Assert.True(game.Field.IsEditing);
        // The click may have put the caret anywhere in the text. End moves it behind the three
        // refused letters, so three backspaces empty the field.
        game.Press(Key.End);
        game.Press(Key.Backspace, 3);
        game.Type("Bea");
        // Checked before Enter, so it is the typing that cleared the reason and not a new answer
        // from the server.
        Assert.Equal("", game.Problem);
        game.Press(Key.Enter);
        Assert.True(game.StepUntil(() => game.Online.Account is not null), "not registered");
        Assert.Equal("Bea", game.AccountFile!.Name);
    }

    [Fact]
    public async Task Escape_keeps_the_suggested_name_and_a_match_is_never_interrupted()
    {
        await using var server = await RunningServer.StartAsync("sqlite");
        using var game = new OnlineGame(server.Address);
        // The match scene is loaded while there is still no account, when the dialog would be due.
        // Home shows it right afterwards, which proves that the match only held it back.
        game.Load(SceneNames.Game);
        Assert.False(game.Dialog.IsShown);
        game.Load(SceneNames.Home);
        Assert.True(game.Dialog.IsShown);
        // Kept before the key press, to compare with the name that gets registered. It has the
        // form "Player 0417".
        var suggested = game.Dialog.Suggested;
        Assert.Matches("^Player [0-9]{4}$", suggested);
        game.Press(Key.Escape);
        // On the first screen Escape is an answer and not a cancel: the suggested name is sent to
        // the server like a typed one.
        Assert.True(game.StepUntil(() => game.Online.Account is not null), "not registered");
        Assert.Equal(suggested, game.AccountFile!.Name);
        // Escape answered the dialog only: Home did not quit.
        Assert.True(game.StepUntil(() => !game.Dialog.IsShown), "the dialog did not close");
        Assert.Equal(SceneNames.Home, game.Scene.name);
    }

    [Fact]
    public async Task The_settings_change_the_name_on_the_server_and_a_taken_one_keeps_the_old()
    {
        await using var server = await RunningServer.StartAsync("sqlite");
        await server.RegisterAsync("Dan");
        using var game = new OnlineGame(server.Address);
        // Registers before any screen is loaded, so Settings opens with a player who already has a
        // name and the dialog stays closed until it is asked for.
        Assert.NotNull(await game.Online.ChooseName("Ana"));
        game.Load(SceneNames.Settings);
        Assert.False(game.Dialog.IsShown);
        Assert.Equal("Ana", game.Scene.Find("Name Value")!.GetComponent<UIText>()!.text);

        game.Click("Name Change");
        Assert.True(game.Dialog.IsShown);
        Assert.True(game.Dialog.IsChanging);
        Assert.Equal("Ana", game.Field.text);
        // The field opens with the current name and the caret behind it, so three backspaces clear
        // "Ana". "dan" differs from the taken "Dan" only in case.
        game.Press(Key.Backspace, 3);
        game.Type("dan");
        game.Press(Key.Enter);
        Assert.True(game.StepUntil(() => game.Problem == "That name is taken"), $"no reason shown: {game.Problem}");
        // When changing a name, Escape cancels. The dialog is gone after that single frame,
        // without waiting for the server, and the account keeps "Ana".
        game.Press(Key.Escape);
        Assert.False(game.Dialog.IsShown);
        Assert.Equal(SceneNames.Settings, game.Scene.name);
        Assert.Equal("Ana", game.AccountFile!.Name);

        // Edits from the front this time: "Cleo " goes before the three letters already in the
        // field and three deletes remove those. What is left is "Cleo ", saved as "Cleo".
        game.Click("Name Change");
        game.Press(Key.Home);
        game.Type("Cleo ");
        game.Press(Key.Delete, 3);
        game.Press(Key.Enter);
        Assert.True(game.StepUntil(() => !game.Dialog.IsShown), $"the dialog did not close: {game.Problem}");
        Assert.Equal("Cleo", game.AccountFile!.Name);
        Assert.Equal("Cleo", (await server.Store.PlayerAsync(game.AccountFile.Id))!.Name);
        // Gives the settings screen one more frame after the dialog has closed, so that its label
        // can show the new name.
        game.Headless.Step();
        Assert.Equal("Cleo", game.Scene.Find("Name Value")!.GetComponent<UIText>()!.text);
    }

    [Fact]
    public async Task A_name_chosen_while_the_server_is_away_registers_at_the_next_start_and_the_matches_played_meanwhile_go_out()
    {
        // Starting a server and disposing it yields a real address where nothing listens any more.
        // The second server below is started on the same one.
        Uri gone;
        await using (var away = await RunningServer.StartAsync("sqlite")) gone = away.Address;
        using var folder = new TempFolder();
        var settings = new OnlineSettings(gone, TimeSpan.FromSeconds(2));
        // With no frame loop here, the last argument runs each action handed to it at once. The
        // block disposes this instance before the second one opens the same folder.
        using (var offline = new OnlineScores(settings, folder.Path, null, a => a()))
        {
            Assert.True(offline.NeedsName);
            // A match finished before there is a name waits for one.
            offline.Submit(Replays.For(offline).ToBytes());
            await offline.Send();
            Assert.Single(offline.Outbox.Pending());
            // Null means that no account was made, yet the name is kept: NeedsName turns false and
            // PlayerName already returns it.
            Assert.Null(await offline.ChooseName("Ana"));
            Assert.False(offline.NeedsName);
            Assert.Equal("Ana", offline.PlayerName);
        }
        // A Uri prints with a trailing slash, which is cut off before the address is passed as the
        // one to listen on.
        await using var server = await RunningServer.StartAsync("sqlite", "--urls", gone.ToString().TrimEnd('/'));
        // The game passes the name it kept in its preferences.
        using var online = new OnlineScores(settings, folder.Path, "Ana", a => a());
        // Signing in registers the kept name and comes before Send, since the waiting match can
        // only go out for a player with an account.
        var account = await online.SignInAsync();
        Assert.Equal("Ana", account!.Name);
        await online.Send();
        Assert.Empty(online.Outbox.Pending());
        Assert.Equal("Ana", (await server.Store.ScoreAsync(1))!.PlayerName);
        var me = await server.Client.GetAsync($"/v1/leaderboards/classic/around/{account.Id}");
        Assert.Equal("Ana", JsonDocument.Parse(await me.Content.ReadAsStringAsync()).RootElement.GetProperty("name").GetString());
    }
}
