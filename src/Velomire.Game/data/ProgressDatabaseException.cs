namespace Velomire.Game.Data;

/// <summary>The progress database cannot be used; the message names the file and the reason.</summary>
public sealed class ProgressDatabaseException : Exception
{
    public ProgressDatabaseException(string databasePath, string reason, Exception? inner = null)
        : base($"The progress database \"{databasePath}\" cannot be used: {reason}", inner)
    {
        DatabasePath = databasePath;
        Reason = reason;
    }

    public string DatabasePath { get; }

    /// <summary>The file itself is damaged (not a database, broken pages): a case for salvage, not for stopping.</summary>
    public bool Damaged { get; init; }

    public string Reason { get; }

    internal static bool IsDamage(SQLite.SQLiteException e) =>
        e.Result is SQLite.SQLite3.Result.Corrupt or SQLite.SQLite3.Result.NonDBFile;
}
