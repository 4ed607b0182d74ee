using SQLite;
using Velomire.Engine;
using Velomire.Game;

namespace Velomire.Tests.Data;

/// <summary>A temporary data folder for real database files; deleted afterwards.</summary>
public sealed class DataFolder : IDisposable
{
    private readonly List<DataService> _opened = new();

    public DataFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "velomire-data-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        Log.AddSink(Lines.Add);
    }

    public string Path { get; }
    public string DatabasePath => System.IO.Path.Combine(Path, DataService.FileName);
    public List<string> Lines { get; } = new();

    /// <summary>The packaged copy the desktop app ships.</summary>
    public static string Asset => System.IO.Path.Combine(AppContext.BaseDirectory, "assets", DataService.FileName);

    public DataService Open(string? asset = null)
    {
        var data = new DataService(Path, asset ?? Asset);
        _opened.Add(data);
        return data;
    }

    /// <summary>Opens and runs the app's start-up sequence, as at every launch.</summary>
    public DataService Start(IIntPreferences? preferences = null)
    {
        var data = Open();
        DatabaseManager.RunStartup(data, preferences);
        return data;
    }

    /// <summary>A connection of its own, for fixtures and for reading what is really stored.</summary>
    public SQLiteConnection Raw()
    {
        var c = new SQLiteConnection(DatabasePath, SQLiteOpenFlags.ReadWrite | SQLiteOpenFlags.Create, storeDateTimeAsTicks: false);
        _raws.Add(c);
        return c;
    }

    private readonly List<SQLiteConnection> _raws = new();

    /// <summary>Every row of every table as text, in storage order: equal dumps mean nothing changed.</summary>
    public string Dump()
    {
        var c = Raw();
        var lines = new List<string>();
        foreach (var table in new[] { "StoreProduct", "PlayingStars", "OnDemandPowerUp" })
        {
            var columns = c.GetTableInfo(table).Select(i => "quote(\"" + i.Name + "\")");
            var select = "select " + string.Join(" || '|' || ", columns) + " from \"" + table + "\" order by rowid";
            lines.Add(table + ":");
            lines.AddRange(c.QueryScalars<string>(select));
        }
        return string.Join("\n", lines);
    }

    public void Dispose()
    {
        Log.RemoveSink(Lines.Add);
        foreach (var d in _opened) d.Dispose();
        foreach (var c in _raws) c.Dispose();
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
