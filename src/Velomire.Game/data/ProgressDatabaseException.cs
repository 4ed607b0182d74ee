namespace Velomire.Game;

/// <summary>The progress database cannot be used; the message names the file and the reason.</summary>
public sealed class ProgressDatabaseException : Exception
{
    public ProgressDatabaseException(string databasePath, string reason, Exception? inner = null)
        : base($"The progress database \"{databasePath}\" cannot be used: {reason}", inner)
    {
        DatabasePath = databasePath;
    }

    public string DatabasePath { get; }
}
