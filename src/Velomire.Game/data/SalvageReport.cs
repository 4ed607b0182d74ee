namespace Velomire.Game.Data;

/// <summary>What became of a damaged progress database: where it is kept and what was read from it.</summary>
public sealed record SalvageReport(string KeptAs, string Reason, int StarRows, int PowerUpRows, int DesignRows)
{
    /// <summary>Stars credited so that designs whose payment was read back without the stars that paid for them leave no debt.</summary>
    public int AdjustedStars { get; init; }

    /// <summary>What the home screen tells the player, once.</summary>
    public string Message =>
        (StarRows + PowerUpRows + DesignRows > 0
            ? "Your progress file was damaged. The game made a new one\n" +
              $"from what could still be read: {StarRows} star records,\n{PowerUpRows} power-up records and {DesignRows} designs.\n"
            : "Your progress file was damaged and nothing in it\ncould be read, so the game started a new one.\n") +
        (AdjustedStars > 0 ? $"Some star records were lost: {AdjustedStars} stars were\nadded so that your balance is not below zero.\n" : "") +
        "The old file is kept, untouched, as\n" + Path.GetFileName(KeptAs) + "\nin " + Path.GetDirectoryName(KeptAs);
}
