using Microsoft.Data.Sqlite;

namespace Quelvarin.Game.Tests.LocalServer;

/// <summary>Reads a server's database file from outside the server, as anyone looking at the disk would.</summary>
internal static class DatabaseFiles
{
    public static object? Scalar(string path, string sql)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}
