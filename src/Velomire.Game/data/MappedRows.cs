using System.Diagnostics.CodeAnalysis;
using SQLite;

namespace Velomire.Game.Data;

/// <summary>
/// Writes through the mapper with the record's type named as a generic argument, so a trimmed
/// build keeps every member the mapper reads by reflection (the mapper's own object overloads
/// only know the type at run time). Tables are made and read the same way, by type argument.
/// </summary>
internal static class MappedRows
{
    public const DynamicallyAccessedMemberTypes Mapped = DynamicallyAccessedMemberTypes.All;

    public static int InsertRow<[DynamicallyAccessedMembers(Mapped)] T>(this SQLiteConnection c, T row, string extra = "") where T : class =>
        c.Insert(row, extra, typeof(T));

    public static int InsertRows<[DynamicallyAccessedMembers(Mapped)] T>(this SQLiteConnection c, IEnumerable<T> rows, bool runInTransaction = true)
        where T : class => c.InsertAll(rows, typeof(T), runInTransaction);

    public static int UpdateRow<[DynamicallyAccessedMembers(Mapped)] T>(this SQLiteConnection c, T row) where T : class =>
        c.Update(row, typeof(T));

    /// <summary>Every row updated in one transaction, as the mapper's own list update does.</summary>
    public static int UpdateRows<[DynamicallyAccessedMembers(Mapped)] T>(this SQLiteConnection c, IEnumerable<T> rows) where T : class
    {
        var n = 0;
        c.RunInTransaction(() =>
        {
            foreach (var row in rows) n += c.Update(row, typeof(T));
        });
        return n;
    }
}
