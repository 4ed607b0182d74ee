using System.Globalization;
using Velomire.Engine;

namespace Velomire.Game.Arcade;

/// <summary>
/// The active power-ups and the one countdown they share. Starting a power-up that is already
/// active only lends it another 15 s; the countdown shows the longest time as of the last start.
/// </summary>
public sealed class PowerUpManager : Component
{
    public static PowerUpManager? instance { get => HostSlot<PowerUpManager>.Value; set => HostSlot<PowerUpManager>.Value = value; }

    public List<PowerUpInfo> activePowerUpList = new();
    /// <summary>The shared countdown in seconds.</summary>
    public float counter;
    /// <summary>Cleared by an application pause; the first touch after it sets it again.</summary>
    public bool isRunning;
    public float timerDuration = 15;
    public UIText? timerText;
    /// <summary>The countdown display, shown and hidden as a whole.</summary>
    public GameObject? timerObj;

    private readonly List<PowerUpInfo> _snapshot = new();

    private static ArcadeGameManager? Match => ArcadeGameManager.instance;

    protected override void Awake() => instance = this;

    public void addPowerUp(PowerUp powerUpObj, bool isOnDemand)
    {
        var entry = InsertNewPowerUp(powerUpObj, isOnDemand);
        foreach (var e in activePowerUpList) Log.Info("Dovrin: " + e.powerUpType + " Counter: " + Text(e.counter));
        calculateTimer();
        if (entry is null) return;
        AddNewPowerUp(entry);
        Log.Info("Dovrin Add NewPowerUp " + powerUpObj);
    }

    /// <summary>A repeat of an active type only adds time; a new type gets an entry.</summary>
    private PowerUpInfo? InsertNewPowerUp(PowerUp type, bool isOnDemand)
    {
        foreach (var e in activePowerUpList)
        {
            if (e.powerUpType != type) continue;
            e.isOnDemand = isOnDemand;
            e.counter += timerDuration;
            Log.Info("Dovrin: PowerUp Exist:" + type);
            return null;
        }
        var wasEmpty = activePowerUpList.Count == 0;
        var timeLimited = HasPowerUpTimeLimit(type);
        var entry = new PowerUpInfo
        {
            powerUpType = type,
            isOnDemand = isOnDemand,
            isTimeLimit = timeLimited,
            counter = timeLimited ? timerDuration : 0,
        };
        activePowerUpList.Add(entry);
        Log.Info((wasEmpty ? "Dovrin: Empty PowerUp AddNew:" : "Dovrin: PowerUp AddNew:") + type + " ArrayList: " + activePowerUpList.Count);
        return entry;
    }

    private void calculateTimer()
    {
        var longest = 0f;
        var any = false;
        foreach (var e in activePowerUpList)
        {
            if (!any || e.counter > longest) longest = e.counter;
            any = true;
        }
        counter = any ? longest : 0;
    }

    private void AddNewPowerUp(PowerUpInfo entry)
    {
        if (entry.isTimeLimit)
        {
            isRunning = true;
            timerObj?.SetActive(true);
        }
        var gm = Match;
        if (gm is null) return;
        switch (entry.powerUpType)
        {
            case PowerUp.WIDE_PADDLE: gm.paddle?.CalculatePowerUpSize(true); break;
            case PowerUp.BLOCKERS: gm.AddBlocker(); break;
            case PowerUp.SLOW_BALL_SPEED: gm.SlowBallSpeed(); break;
            case PowerUp.WIDE_ISLAND: ArcadeIsland.instance?.WideIsland(true); break;
            case PowerUp.MORE_BALLS: gm.AddMoreBalls(); break;
            case PowerUp.STAR: gm.AddStarPowertUp(); break;
        }
    }

    public static bool HasPowerUpTimeLimit(PowerUp CURRENT_POWER_UP) => CURRENT_POWER_UP switch
    {
        PowerUp.WIDE_PADDLE or PowerUp.SLOW_BALL_SPEED or PowerUp.WIDE_ISLAND or PowerUp.STAR => true,
        _ => false,
    };

    /// <summary>Undoes the effect of the given type. Only the lone star entry leaves the list here; the countdown removes the other timed ones.</summary>
    public void EndPowerUp(PowerUpInfo info)
    {
        Log.Info("Dovrin: EndPowerUpInfo: " + info.powerUpType);
        var gm = Match;
        if (gm is not null) gm.isPowerActive = false;
        if (counter < 0) timerObj?.SetActive(false);
        switch (info.powerUpType)
        {
            case PowerUp.WIDE_PADDLE: gm?.paddle?.CalculatePowerUpSize(false); break;
            case PowerUp.SLOW_BALL_SPEED: gm?.SetBallVeloctity(gm.tmpBallCurrentVelocity); break;
            case PowerUp.WIDE_ISLAND: ArcadeIsland.instance?.WideIsland(false); break;
            case PowerUp.STAR: EndStar(gm); break;
            case PowerUp.BLOCKERS:
            case PowerUp.MORE_BALLS: removeNoLimitPowerUp(info); break;
        }
    }

    private void EndStar(ArcadeGameManager? gm)
    {
        if (gm is null) return;
        if (gm.totalPowerUpStar <= 0 && activePowerUpList.Count == 1 && activePowerUpList[0].powerUpType == PowerUp.STAR)
        {
            activePowerUpList.RemoveAt(0);
            counter = 0;
            isRunning = false;
            timerObj?.SetActive(false);
            Log.Info("Dovrin: ActivePowerUpList: " + activePowerUpList.Count);
        }
        gm.EndStarPowerUp();
    }

    /// <summary>Drops the first untimed entry of the type, at most one.</summary>
    public void removeNoLimitPowerUp(PowerUpInfo info)
    {
        for (var i = 0; i < activePowerUpList.Count; i++)
        {
            var e = activePowerUpList[i];
            if (e.isTimeLimit || e.powerUpType != info.powerUpType) continue;
            activePowerUpList.RemoveAt(i);
            return;
        }
    }

    /// <summary>The end of the match: every entry goes, no effect is undone.</summary>
    public void removeAllPowerUps()
    {
        isRunning = false;
        if (Match is { } gm) gm.isPowerActive = false;
        counter = 0;
        removePowerUpFromList();
    }

    public void removePowerUpFromList()
    {
        foreach (var e in activePowerUpList) e.counter = 0;
        activePowerUpList.Clear();
    }

    public void resetTimer()
    {
        counter = 0;
        isRunning = false;
    }

    protected override void Update()
    {
        if (!isRunning) return;
        var dt = Time.deltaTime;
        _snapshot.Clear();
        _snapshot.AddRange(activePowerUpList);
        if (counter > 0)
        {
            counter -= dt;
            foreach (var e in _snapshot)
            {
                if (e.counter > 0) { e.counter -= dt; continue; }
                if (!e.isTimeLimit) continue;
                e.counter = 0;
                Log.Info("Dovrin: Counter: " + Text(counter));
                Expire(e);
            }
            if (timerText is not null) timerText.text = Seconds(counter);
            return;
        }
        foreach (var e in _snapshot)
        {
            if (!e.isTimeLimit) continue;
            e.counter = 0;
            Expire(e);
        }
        isRunning = false;
        // A countdown that lands on exactly zero would otherwise leave "0s" on screen.
        timerObj?.SetActive(false);
    }

    private void Expire(PowerUpInfo e)
    {
        EndPowerUp(e);
        var i = activePowerUpList.FindIndex(x => ReferenceEquals(x, e));
        if (i >= 0) activePowerUpList.RemoveAt(i);
    }

    // The game's clock stops with a pause; so does the countdown until the next touch.
    protected override void OnApplicationPause(bool paused)
    {
        if (paused) isRunning = false;
    }

    /// <summary>Whole seconds, halves to the even neighbour, then "s".</summary>
    public static string Seconds(float value)
    {
        var whole = (int)MathF.Round(value, MidpointRounding.ToEven);
        // The label is set every frame: the usual values come ready-made rather than as new text.
        return whole >= 0 && whole < SecondsTexts.Length
            ? SecondsTexts[whole]
            : whole.ToString(CultureInfo.InvariantCulture) + "s";
    }

    private static readonly string[] SecondsTexts =
        Enumerable.Range(0, 301).Select(i => i.ToString(CultureInfo.InvariantCulture) + "s").ToArray();

    private static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);
}
