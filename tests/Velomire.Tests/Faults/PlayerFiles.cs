using System.Security.Cryptography;
using SQLite;
using Velomire.Engine;
using Velomire.Game;

namespace Velomire.Tests.Faults;

/// <summary>The files of a player who has played a while: a progress database with stars and a preference file.</summary>
public static class PlayerFiles
{
    public const int Stars = 42;
    public const int BestScore = 17;

    public static string Database(string folder) => Path.Combine(folder, DataService.FileName);
    public static string Prefs(string folder) => Path.Combine(folder, PreferenceStore.FileName);

    /// <summary>Writes the player's files into <paramref name="folder"/> with the game's own code.</summary>
    public static void Write(string folder)
    {
        using (var data = new DataService(folder, Path.Combine(AppContext.BaseDirectory, "assets", DataService.FileName)))
        {
            DatabaseManager.RunStartup(data, new StoreIntPreferences(new PreferenceStore(folder)));
            data.addPlayingStar(Stars, PlayingStarTypeEnum.PLAYING_STARS);
        }
        var prefs = new PreferenceStore(folder);
        prefs.SetInt(Utility.BestScoreKey, BestScore);
        prefs.SetInt(Utility.SoundKey, 0);
    }

    /// <summary>SHA-256 of every file in the folder, by name.</summary>
    public static Dictionary<string, string> Hashes(string folder) =>
        Directory.GetFiles(folder).ToDictionary(f => Path.GetFileName(f), f => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f))));

    public static string Hash(string file) => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(file)));

    /// <summary>Integrity, balance and starting stock as a fresh connection reads them.</summary>
    public static (string integrity, int balance, int stock) Read(string folder)
    {
        using var c = new SQLiteConnection(Database(folder), SQLiteOpenFlags.ReadOnly, storeDateTimeAsTicks: false);
        var integrity = c.ExecuteScalar<string>("pragma integrity_check");
        var balance = c.ExecuteScalar<int>("select ifnull(sum(stars), 0) from PlayingStars where isArchived = 0")
                      - c.ExecuteScalar<int>("select ifnull(sum(usedStars), 0) from StoreProduct")
                      - c.ExecuteScalar<int>("select ifnull(sum(UserdStars), 0) from OnDemandPowerUp");
        var stock = c.ExecuteScalar<int>("select ifnull(sum(Quantity), 0) from OnDemandPowerUp");
        return (integrity, balance, stock);
    }
}
