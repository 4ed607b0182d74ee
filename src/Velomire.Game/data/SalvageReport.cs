namespace Velomire.Game;

/// <summary>What became of a damaged progress database: where it is kept and what was read from it.</summary>
public sealed record SalvageReport(string KeptAs, string Reason, int StarRows, int PowerUpRows, int DesignRows)
{
    /// <summary>What the home screen tells the player, once.</summary>
    public string Message =>
        "Your progress file was damaged, so the game started a new one.\n" +
        (StarRows + PowerUpRows + DesignRows > 0
            ? $"Saved from it: {StarRows} star records, {PowerUpRows} power-up records\nand {DesignRows} designs.\n"
            : "Nothing could be read from it.\n") +
        "The old file is kept, untouched, as\n" + Path.GetFileName(KeptAs) + "\nin " + Path.GetDirectoryName(KeptAs);
}
