using System.Data.Common;
using System.Runtime.CompilerServices;

namespace Dicemarch.Server.Storage;

/// <summary>Short forms for parameterised commands; values are always bound, never spliced into SQL.</summary>
public static class DbCommandExtensions
{
    private static readonly ConditionalWeakTable<DbConnection, Dictionary<string, DbCommand>> Caches = new();

    /// <summary>
    /// Keeps the commands made on a long-lived connection, so each statement is compiled once
    /// rather than at every use. Only for a connection used by one caller at a time.
    /// </summary>
    public static void CacheCommands(this DbConnection connection) => Caches.AddOrUpdate(connection, new Dictionary<string, DbCommand>(StringComparer.Ordinal));

    public static DbCommand Command(this DbConnection connection, string sql, DbTransaction? transaction = null)
    {
        DbCommand? command = null;
        if (Caches.TryGetValue(connection, out var cache) && cache.TryGetValue(sql, out command))
        {
            command.Parameters.Clear();
        }
        else
        {
            command = connection.CreateCommand();
            command.CommandText = sql;
            cache?.Add(sql, command);
        }
        command.Transaction = transaction;
        return command;
    }

    public static DbCommand With(this DbCommand command, string name, object? value)
    {
        var parameter = command.CreateParameter();
        parameter.ParameterName = name;
        parameter.Value = value ?? DBNull.Value;
        command.Parameters.Add(parameter);
        return command;
    }

    public static long ToUnixMs(this DateTimeOffset time) => time.ToUnixTimeMilliseconds();

    public static DateTimeOffset FromUnixMs(long ms) => DateTimeOffset.FromUnixTimeMilliseconds(ms);

    public static string? GetNullableString(this DbDataReader reader, int ordinal) =>
        reader.IsDBNull(ordinal) ? null : reader.GetString(ordinal);
}
