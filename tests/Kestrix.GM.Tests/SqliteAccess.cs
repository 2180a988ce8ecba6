using GmServer;
using Microsoft.Data.Sqlite;

namespace Kestrix.GM.Tests;

/// <summary>Tests of the client read what the service stored straight from the SQLite file their fixture started it with.</summary>
internal static class SqliteAccess
{
    public static SqliteConnection OpenSqlite(this GmDatabase database) => (SqliteConnection)((SqliteDatabase)database).OpenAsync().AsTask().GetAwaiter().GetResult();
}
