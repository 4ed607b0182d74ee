using Velomire.Engine;
using Velomire.Game.Replay;

namespace Velomire.Game.Platform.Online;

/// <summary>
/// The game's side of the online leaderboards, a host service present only when a server is
/// configured: gives each match the player's next numbered seed, registers the player once, sends
/// every finished match's replay through the outbox, and fetches boards and replays for the
/// leaderboard screen. All network work runs off the main thread; answers come back through
/// <c>post</c> (the main-thread dispatcher).
/// </summary>
public sealed class OnlineScores : IDisposable, IMatchSeeds
{
    /// <summary>What the player is told, once a session, when the server ranks newer rules than this game plays.</summary>
    public const string RulesNotice = "The online board plays newer rules:\nupdate the game to rank your scores";
    /// <summary>The same when the server is the one behind.</summary>
    public const string OlderServerNotice = "The online board is not up to date yet:\nyour scores are kept on this computer";

    private static readonly TimeSpan FirstRetry = TimeSpan.FromSeconds(15);
    private static readonly TimeSpan LastRetry = TimeSpan.FromMinutes(5);

    private readonly string _dataFolder;
    private volatile string? _chosenName;
    private volatile string? _nameProblem;
    private readonly Action<Action> _post;
    private readonly LeaderboardApi _api;
    private readonly CancellationTokenSource _closing = new();
    private readonly object _gate = new();
    private Task? _sending;
    private bool _sendAgain;
    private Task<OnlineAccount?>? _signingIn;
    private TimeSpan _retry = FirstRetry;
    private bool _retryWaiting;
    private volatile OnlineAccount? _account;
    // The whole file (key, match count, registration); changed under _gate and written whole.
    private OnlineAccount? _file;
    private string? _notice;
    private bool _rulesTold;
    private bool? _crypto;

    /// <param name="playerName">the name the player chose to register with; null or empty until they have</param>
    public OnlineScores(OnlineSettings settings, string dataFolder, string? playerName, Action<Action> post,
        HttpMessageHandler? handler = null)
    {
        Settings = settings;
        Server = settings.Server ?? throw new ArgumentException("no server configured", nameof(settings));
        _dataFolder = dataFolder;
        _chosenName = string.IsNullOrWhiteSpace(playerName) ? null : playerName.Trim();
        _post = post;
        _api = new LeaderboardApi(Server, settings.Timeout, handler);
        Outbox = new ReplayOutbox(dataFolder);
        _file = OnlineAccount.Load(dataFolder);
        _account = _file?.RegisteredWith(Server) == true ? _file : null;
    }

    public OnlineSettings Settings { get; }
    public Uri Server { get; }
    public ReplayOutbox Outbox { get; }
    public OnlineAccount? Account => _account;

    /// <summary>Raised on the main thread after the server ranked a replay.</summary>
    public event Action<SubmitResult>? Ranked;

    /// <summary>Raised on the main thread when the server refused the chosen name, with its reason: the game asks again.</summary>
    public event Action<string>? NameRefused;

    /// <summary>No account yet and no name to register with: the game asks the player for one.</summary>
    public bool NeedsName => _account is null && _chosenName is null;

    /// <summary>Why the last name asked for was refused; null when none was.</summary>
    public string? NameProblem => _nameProblem;

    /// <summary>The name the player goes by: the account's, else the one chosen and waiting to register.</summary>
    public string? PlayerName => _account?.Name ?? _chosenName;

    /// <summary>A name to offer: the player keeps it by confirming, or by closing the dialog.</summary>
    // Only a suggestion: no crypto random, which a system without OpenSSL cannot give without ending the process.
    public static string SuggestName() =>
        "Player " + new Random().Next(1000, 10000).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The name to register with; registering (and sending what waits) starts at once.</summary>
    public Task<OnlineAccount?> ChooseName(string name)
    {
        _chosenName = name.Trim();
        _nameProblem = null;
        var signIn = SignInAsync();
        _ = signIn.ContinueWith(_ => Send(), TaskScheduler.Default);
        return signIn;
    }

    /// <summary>Changes the registered player's name; <paramref name="done"/> runs on the main thread.</summary>
    public void Rename(string name, Action<NameResult> done)
    {
        var account = _account;
        if (account is null)
        {
            // Not registered yet: the new name is the one to register with.
            _ = ChooseName(name).ContinueWith(t => _post(() => done(t.Result is { } a
                ? new NameResult(NameOutcome.Done, a.Id, a.Name)
                : _nameProblem is { } why ? new NameResult(NameOutcome.Refused, Error: why)
                // Out of reach: the name waits and registers with the first send that gets through.
                : new NameResult(NameOutcome.Done, Name: name))),
                TaskScheduler.Default);
            return;
        }
        _ = Task.Run(async () =>
        {
            var result = await _api.RenameAsync(account.Token, name, _closing.Token);
            if (result.Outcome == NameOutcome.Done && _account == account)
            {
                var renamed = account with { Name = result.Name };
                try { renamed.Save(_dataFolder); }
                catch (Exception e) when (AtomicFile.IsIoFailure(e)) { Log.Info($"Online: could not save the account ({e.Message})."); }
                _account = renamed;
                Log.Info($"Online: player {account.Id} renamed");
            }
            else if (result.Outcome != NameOutcome.Done) Log.Info($"Online: the server did not take the new name: {result.Error}");
            _post(() => done(result));
        });
    }

    /// <summary>Registers with the server unless this data folder already has an account there (or no name is chosen yet).</summary>
    public Task<OnlineAccount?> SignInAsync()
    {
        lock (_gate)
        {
            if (_account is not null) return Task.FromResult<OnlineAccount?>(_account);
            if (_chosenName is null) return Task.FromResult<OnlineAccount?>(null);
            if (_signingIn is { IsCompleted: false }) return _signingIn;
            return _signingIn = Task.Run(Register);
        }
    }

    private async Task<OnlineAccount?> Register()
    {
        var name = _chosenName;
        if (name is null) return null;
        string key;
        lock (_gate)
        {
            if (KeyedFile() is not { } file) return null;
            key = file.Key;
        }
        var a = await _api.RegisterAsync(name, key, _closing.Token);
        if (a.Outcome == NameOutcome.Refused)
        {
            Log.Info($"Online: the server did not take the name: {a.Error}");
            if (_chosenName == name) _chosenName = null;
            _nameProblem = a.Error;
            _post(() => NameRefused?.Invoke(a.Error));
            return null;
        }
        if (a.Outcome != NameOutcome.Done)
        {
            Log.Info($"Online: could not register with {Server}; scores wait in the outbox.");
            return null;
        }
        OnlineAccount account;
        lock (_gate)
        {
            // The match count may have moved on while the server answered: keep the file's.
            account = new OnlineAccount(Server.ToString(), a.Id, a.Name, a.Token) { Key = key, Matches = _file?.Matches ?? 0 };
            _file = account;
            try { account.Save(_dataFolder); }
            catch (Exception e) when (AtomicFile.IsIoFailure(e))
            {
                // Without the file the next start would register a second player: keep this one for the session.
                Log.Info($"Online: could not save the account ({e.Message}); it lasts until the game closes.");
            }
        }
        Log.Info($"Online: registered as player {account.Id} on {Server}");
        _account = account;
        return account;
    }

    /// <summary>
    /// The next online match's number and seed. The number is kept on disk before the match starts, so
    /// no two matches of this player share one; null (the match gets a local seed and stays on this
    /// machine) when it cannot be kept or the system cannot derive the seed.
    /// </summary>
    public (long Number, long Seed)? Next(ReplayMode mode)
    {
        lock (_gate)
        {
            if (KeyedFile() is not { } file) return null;
            var n = file.Matches + 1;
            long seed;
            try { seed = MatchSeed.Derive(file.KeyBytes()!, mode, n); }
            catch (Exception e) when (MatchSeed.IsMissingCrypto(e))
            {
                Log.Info($"Online: cannot derive this match's seed ({e.Message}); it is played on a local seed and not sent.");
                return null;
            }
            var next = file with { Matches = n };
            try { next.Save(_dataFolder); }
            catch (Exception e) when (AtomicFile.IsIoFailure(e))
            {
                Log.Info($"Online: could not keep the match number ({e.Message}); this match is played on a local seed and not sent.");
                return null;
            }
            _file = next;
            if (_account is not null) _account = next;
            return (n, seed);
        }
    }

    /// <summary>The file's account with a key, made (and kept) at first use; null when it cannot be. Under _gate.</summary>
    private OnlineAccount? KeyedFile()
    {
        if (!CryptoReady()) return null;
        if (_file?.KeyBytes() is not null) return _file;
        byte[] key;
        try { key = MatchSeed.NewKey(); }
        catch (Exception e) when (MatchSeed.IsMissingCrypto(e))
        {
            Log.Info($"Online: cannot make a player key ({e.Message}); matches are played on local seeds and not sent.");
            return null;
        }
        // An account from before keys (or another server's) is registered afresh under the new key; the count goes on.
        var file = new OnlineAccount(Server.ToString(), 0, "", "") { Key = Convert.ToHexStringLower(key), Matches = _file?.Matches ?? 0 };
        try { file.Save(_dataFolder); }
        catch (Exception e) when (AtomicFile.IsIoFailure(e))
        {
            Log.Info($"Online: could not keep the player key ({e.Message}); matches are played on local seeds and not sent.");
            return null;
        }
        _file = file;
        _account = null;
        Log.Info("Online: made this player's key");
        return file;
    }

    private static int RulesOf(byte[] replay)
    {
        try { return ReplayFile.ReadHeader(replay).RulesVersion; }
        catch (ReplayFormatException) { return MatchRules.Version; }
    }

    /// <summary>Asked once a session; without the library the player's matches are played on local seeds, said once in the log.</summary>
    private bool CryptoReady()
    {
        if (_crypto is { } known) return known;
        _crypto = TlsSupport.Available();
        if (_crypto == false) Log.Info($"Online: {TlsSupport.Missing}: the system's crypto library (OpenSSL) is missing; matches are played on local seeds and not sent.");
        return _crypto.Value;
    }

    /// <summary>A notice for the player, once (the screens show it); null when there is none.</summary>
    public string? TakeNotice() => Interlocked.Exchange(ref _notice, null);

    /// <summary>Queues a finished match's replay on disk and starts sending. Safe on the main thread: nothing waits.</summary>
    public void Submit(ReadOnlySpan<byte> replay)
    {
        if (Outbox.Add(replay)) Send();
    }

    /// <summary>Sends what the outbox holds, oldest first, one at a time; returns when the outbox is empty or the server out of reach.</summary>
    public Task Send()
    {
        lock (_gate)
        {
            if (_sending is { IsCompleted: false })
            {
                _sendAgain = true;
                return _sending;
            }
            _sendAgain = false;
            return _sending = Task.Run(SendAll);
        }
    }

    private async Task SendAll()
    {
        while (true)
        {
            var reachedEnd = await SendPending();
            lock (_gate)
            {
                if (!reachedEnd || !_sendAgain) return;
                _sendAgain = false;
            }
        }
    }

    /// <summary>True when every queued replay got its answer; false when the server is out of reach.</summary>
    private async Task<bool> SendPending()
    {
        foreach (var file in Outbox.Pending())
        {
            if (_closing.IsCancellationRequested) return false;
            var account = await SignInAsync();
            // Without a name nothing can go: choosing one sends what waits.
            if (account is null) { if (!NeedsName) RetryLater(); return false; }
            byte[] replay;
            try { replay = await File.ReadAllBytesAsync(file, _closing.Token); }
            catch (Exception e) when (AtomicFile.IsIoFailure(e) || e is OperationCanceledException)
            {
                Log.Info($"Online: could not read {file} ({e.Message}).");
                RetryLater();
                return false;
            }
            var result = await _api.SubmitAsync(account.Token, replay, _closing.Token);
            switch (result.Outcome)
            {
                case SubmitOutcome.Sent:
                    Outbox.Sent(file);
                    lock (_gate) _retry = FirstRetry;
                    Log.Info(result.Daily is { } day
                        ? $"Online: {result.Board} score {result.Score} ranked {result.Rank} on the daily challenge of {day}"
                        : $"Online: {result.Board} score {result.Score} ranked {result.Rank}");
                    _post(() => Ranked?.Invoke(result));
                    break;
                case SubmitOutcome.Refused:
                    Outbox.Refused(file);
                    Log.Info($"Online: the server refused {Path.GetFileName(file)}: {result.Error}");
                    if (result.Reason == "rules")
                        lock (_gate)
                        {
                            if (!_rulesTold) _notice = result.Rules < RulesOf(replay) ? OlderServerNotice : RulesNotice;
                            _rulesTold = true;
                        }
                    break;
                case SubmitOutcome.Unauthorized:
                    // The server no longer knows this player (a new store): register again, then retry.
                    Log.Info($"Online: the server no longer knows player {account.Id}; registering again.");
                    _chosenName ??= account.Name;
                    _account = null;
                    RetryLater();
                    return false;
                case SubmitOutcome.StillChecking:
                    // The server has it; sending the same file again later is answered from what it keeps.
                    Log.Info($"Online: {Server} is still checking {Path.GetFileName(file)}; asking again later.");
                    RetryLater();
                    return false;
                default:
                    Log.Info($"Online: {Server} out of reach ({result.Error}); {Outbox.Pending().Count} replay(s) wait in the outbox.");
                    RetryLater();
                    return false;
            }
        }
        return true;
    }

    /// <summary>One retry waits at a time, each twice as long as the last, up to five minutes.</summary>
    private void RetryLater()
    {
        TimeSpan wait;
        lock (_gate)
        {
            if (_retryWaiting) return;
            _retryWaiting = true;
            wait = _retry;
            _retry = TimeSpan.FromTicks(Math.Min(LastRetry.Ticks, _retry.Ticks * 2));
        }
        _ = Task.Delay(wait, _closing.Token).ContinueWith(t =>
        {
            lock (_gate) _retryWaiting = false;
            if (!t.IsCanceled) Send();
        }, TaskScheduler.Default);
    }

    /// <summary>Fetches a board's top lines and the player's neighbourhood; <paramref name="done"/> runs on the main thread (null: out of reach).</summary>
    public void LoadBoard(string board, string period, int limit, Action<OnlineBoard?, OnlineBoard?> done)
    {
        _ = Task.Run(async () =>
        {
            // A match just sent belongs on the board it is about to show; the wait is bounded by the call's timeout.
            Task? sending;
            lock (_gate) sending = _sending;
            if (sending is not null)
            {
                try { await sending.WaitAsync(Settings.Timeout, _closing.Token); }
                catch (TimeoutException) { }
                catch (OperationCanceledException) { }
            }
            var top = _api.TopAsync(board, period, limit, _closing.Token);
            var account = _account;
            var around = account is null ? Task.FromResult<OnlineBoard?>(null) : _api.AroundAsync(board, period, account.Id, _closing.Token);
            var (t, a) = (await top, await around);
            if (t is null) Log.Info($"Online: could not load the {board} board from {Server}");
            _post(() => done(t, a));
        });
    }

    /// <summary>Downloads a ranked score's replay; <paramref name="done"/> runs on the main thread (null: not to be had).</summary>
    public void LoadReplay(long scoreId, Action<byte[]?> done)
    {
        _ = Task.Run(async () =>
        {
            var bytes = await _api.ReplayAsync(scoreId, _closing.Token);
            if (bytes is null) Log.Info($"Online: could not download replay {scoreId} from {Server}");
            _post(() => done(bytes));
        });
    }

    /// <summary>
    /// At exit: lets a send already on its way finish for up to <paramref name="wait"/> (so its answer is
    /// logged and the outbox tidied), then stops all network work. What is not sent stays in the
    /// outbox for the next start.
    /// </summary>
    public void Close(TimeSpan wait)
    {
        Task? sending;
        lock (_gate) sending = _sending;
        try { sending?.Wait(wait); }
        catch (AggregateException) { }
        Dispose();
    }

    public void Dispose()
    {
        _closing.Cancel();
        _api.Dispose();
    }
}
