using System.Globalization;
using System.Numerics;
using Velomire.Engine;
using Velomire.Game.Data;
using Velomire.Game.Match;

namespace Velomire.Game.Arcade;

/// <summary>The power-up handlers of the arcade match: what each power-up does when it starts and ends.</summary>
public partial class ArcadeGameManager
{
    public List<PowerUp> powerUpList = new();
    public PowerUp CURRENT_POWER_UP = PowerUp.WIDE_PADDLE;
    /// <summary>Set by a mystery-box power-up, cleared when any power-up ends; no box shows while it is set.</summary>
    public bool isPowerActive;

    public Blockers? blocker;
    public int totalBlockers = 5;

    public int totalBalls = 4;
    public bool isBallPowerActive;

    public float tmpBallCurrentVelocity;

    public StarPowerUp? starPowerUp;
    /// <summary>Star pickups of the current star power-up not yet collected.</summary>
    public List<GameObject> starPowerUpList = new();
    public int totalPowerUpStar = 5;

    public UIText? bigPaddleCount_txt;
    public UIText? slowBallCount_txt;

    private static PowerUpManager? PowerUps => PowerUpManager.instance;

    /// <summary>The mystery box's choices: all six, in their order.</summary>
    public void FillPowerUpList()
    {
        powerUpList.Clear();
        foreach (var p in Enum.GetValues<PowerUp>()) powerUpList.Add(p);
    }

    /// <summary>A ball entered the mystery box.</summary>
    public void StartPowerUp()
    {
        isMystryBoxActive = false;
        mystryBox?.SetActive(false);
        HandlePowerUp();
    }

    public void HandlePowerUp()
    {
        if (powerUpList.Count == 0) FillPowerUpList();
        CURRENT_POWER_UP = powerUpList[MatchDraws.Of(Host).PowerUp.Range(0, powerUpList.Count)];
        AddPowerUp(false);
    }

    public void AddPowerUp(bool isOnDemand)
    {
        if (!isOnDemand) isPowerActive = true;
        PowerUps?.addPowerUp(CURRENT_POWER_UP, isOnDemand);
    }

    public void EndPowerUp(PowerUp powerUp) => PowerUps?.EndPowerUp(new PowerUpInfo { powerUpType = powerUp });

    // ---- blockers ----

    public void AddBlocker()
    {
        totalBlockers = 5;
        if (blocker is null) return;
        var paddleY = PaddleY;
        var draws = MatchDraws.Of(Host).Blocker;
        for (var i = 0; i < 5; i++)
        {
            var x = draws.Range(-2f, 2f);
            var y = draws.Range(paddleY + 0.3f, 3f);
            Log.Info("Dovrin: PosY: " + y.ToString(CultureInfo.InvariantCulture));
            Instantiate(blocker.gameObject, new Vector3(x, y, 0));
        }
    }

    /// <summary>A blocker was hit; the fifth hit ends the power-up.</summary>
    public void RemainingBlockersCount()
    {
        totalBlockers -= 1;
        if (totalBlockers <= 0) EndPowerUp(PowerUp.BLOCKERS);
    }

    // ---- slow ball ----

    public void SlowBallSpeed()
    {
        tmpBallCurrentVelocity = ballCurrentVelocity;
        SetBallVeloctity(initialBallSpeed);
    }

    // ---- more balls ----

    public void AddMoreBalls()
    {
        isBallPowerActive = true;
        totalBalls = 4;
        if (ball is null) return;
        for (var i = 0; i < 4; i++)
        {
            // The newest ball is never the one copied, as with a level's extra ball; a lost ball
            // never is. With none in play the new ball starts where a first ball does.
            var from = PickInPlay();
            var copy = NewBall(from is not null ? At(from) : LaunchPosition);
            if (copy is null) return;
            copy.AddVelocityForPowerUp();
            allBalls.Add(copy);
        }
    }

    /// <summary>A ball was lost while more-balls runs; any four losses end it.</summary>
    public void EndBallPower()
    {
        totalBalls -= 1;
        if (totalBalls > 0) return;
        isBallPowerActive = false;
        EndPowerUp(PowerUp.MORE_BALLS);
    }

    // ---- star pickups ----

    public void AddStarPowertUp()
    {
        totalPowerUpStar = 5;
        var bounds = Scene.MainCamera?.ScreenBounds ?? new Vector2(2.8f, 5f);
        starPowerUpList.Clear();
        if (starPowerUp is null) return;
        var paddleY = PaddleY;
        var draws = MatchDraws.Of(Host).Pickup;
        for (var i = 0; i < 5; i++)
        {
            var x = draws.Range(-(bounds.X - 0.6f), bounds.X - 0.6f);
            var y = draws.Range(paddleY + 0.3f, bounds.Y - 0.7f);
            var pickup = Instantiate(starPowerUp.gameObject, new Vector3(x, y, 0));
            pickup.name = i.ToString(CultureInfo.InvariantCulture);
            starPowerUpList.Add(pickup);
        }
    }

    /// <summary>A pickup was collected: one star for the match, one pickup fewer to go.</summary>
    public void DecreamentStarCount()
    {
        starCount += 1;
        totalPowerUpStar -= 1;
        if (totalPowerUpStar <= 0) EndPowerUp(PowerUp.STAR);
        SetStarCount();
    }

    /// <summary>Time ran out with pickups left: they go and give nothing. Flying ones finish their flight.</summary>
    public void EndStarPowerUp()
    {
        if (totalPowerUpStar <= 0) return;
        foreach (var o in starPowerUpList) Destroy(o);
        starPowerUpList.Clear();
    }

    // ---- on-demand buttons ----

    public void OnWidePaddlePowerUpClick() => SpendOnDemand(OnDemandPowerUpType.onDemandWidePaddle, PowerUp.WIDE_PADDLE);

    public void OnSlowBallPowerUpClick() => SpendOnDemand(OnDemandPowerUpType.onDemandSlowBall, PowerUp.SLOW_BALL_SPEED);

    private void SpendOnDemand(OnDemandPowerUpType stock, PowerUp powerUp)
    {
        // Once the result is written the scene is on its way out: a tap then would spend for nothing.
        if (IsEnding || _leaving) return;
        if (!Progress.UsePowerUp("power-up use", stock)) return;
        setPowerUpCount();
        CURRENT_POWER_UP = powerUp;
        AddPowerUp(true);
    }

    /// <summary>The inventory counts beside the two on-demand buttons.</summary>
    public void setPowerUpCount()
    {
        if (bigPaddleCount_txt is not null && Progress.PowerUpQuantity("power-up stock", OnDemandPowerUpType.onDemandWidePaddle) is { } wide)
            bigPaddleCount_txt.text = wide.ToString(CultureInfo.InvariantCulture);
        if (slowBallCount_txt is not null && Progress.PowerUpQuantity("power-up stock", OnDemandPowerUpType.onDemandSlowBall) is { } slow)
            slowBallCount_txt.text = slow.ToString(CultureInfo.InvariantCulture);
    }

    private float PaddleY => paddle is not null ? paddle.transform.position.Y : settings.paddleY;
}
