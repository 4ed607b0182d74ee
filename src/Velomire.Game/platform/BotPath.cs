namespace Velomire.Game;

/// <summary>A ball's straight path folded back into the field as the side walls fold it: what the bots reckon with.</summary>
public static class BotPath
{
    /// <summary>Folds a straight-line x back into the field (|x| ≤ <paramref name="limit"/>).</summary>
    public static float Fold(float x, float limit)
    {
        if (limit <= 0) return 0;
        var period = 4 * limit;
        var u = ((x + limit) % period + period) % period;
        return u <= 2 * limit ? u - limit : 3 * limit - u;
    }

    /// <summary>The sideways speed at the folded point: each fold off a wall turns it round.</summary>
    public static float FoldedVelocity(float straightX, float limit, float vx) =>
        limit <= 0 || ((int)MathF.Floor((straightX + limit) / (2 * limit)) & 1) == 0 ? vx : -vx;
}
