using System.Globalization;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace FieldTrip.Redcap.Forms;

/// <summary>
/// The form responses, in the REDCap store's database file (a table of their own, a connection of
/// their own). A response id is stored once: later arrivals of it only count, which is how a
/// resend after a lost answer is told from a new response.
/// </summary>
internal sealed class FormResponseStore : IDisposable
{
    private const string TimeFormat = "yyyy-MM-dd'T'HH:mm:ss.fff'Z'";

    private readonly SemaphoreSlim gate = new(1, 1);
    private readonly SqliteConnection connection;
    private bool disposed;

    public FormResponseStore(string path)
    {
        connection = Open(path, SqliteOpenMode.ReadWriteCreate);
        using var create = connection.CreateCommand();
        // A post without a response id gets NULL, which UNIQUE lets repeat: it cannot be told
        // from a new response, so it is kept every time.
        create.CommandText = """
            PRAGMA busy_timeout=5000;
            CREATE TABLE IF NOT EXISTS form_responses (
                id              INTEGER PRIMARY KEY AUTOINCREMENT,
                form_id         TEXT NOT NULL,
                received        TEXT NOT NULL,
                response_id     TEXT NULL UNIQUE,
                pairs           TEXT NOT NULL,
                body            TEXT NOT NULL,
                resent          INTEGER NOT NULL,
                arrivals        INTEGER NOT NULL,
                resend_arrivals INTEGER NOT NULL,
                last_arrival    TEXT NOT NULL
            );
            """;
        create.ExecuteNonQuery();
    }

    /// <summary>Stores a response, or counts one more arrival of a response id already stored;
    /// true when it was stored now.</summary>
    public async Task<bool> StoreAsync(string formId, DateTime receivedUtc, string? responseId,
        IReadOnlyList<KeyValuePair<string, string>> pairs, string body, bool resend, CancellationToken ct)
    {
        await gate.WaitAsync(ct).ConfigureAwait(false);
        try
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            using var command = connection.CreateCommand();
            command.CommandText = """
                INSERT INTO form_responses(form_id, received, response_id, pairs, body, resent, arrivals, resend_arrivals, last_arrival)
                VALUES ($form, $time, $id, $pairs, $body, $resend, 1, $resend, $time)
                ON CONFLICT(response_id) DO UPDATE SET
                    arrivals = arrivals + 1,
                    resend_arrivals = resend_arrivals + excluded.resend_arrivals,
                    last_arrival = excluded.last_arrival
                RETURNING arrivals;
                """;
            var time = receivedUtc.ToString(TimeFormat, CultureInfo.InvariantCulture);
            command.Parameters.AddWithValue("$form", formId);
            command.Parameters.AddWithValue("$time", time);
            command.Parameters.AddWithValue("$id", (object?)responseId ?? DBNull.Value);
            command.Parameters.AddWithValue("$pairs", PairsJson(pairs));
            command.Parameters.AddWithValue("$body", body);
            command.Parameters.AddWithValue("$resend", resend ? 1 : 0);
            var arrivals = Convert.ToInt64(await command.ExecuteScalarAsync(ct).ConfigureAwait(false), CultureInfo.InvariantCulture);
            return arrivals == 1;
        }
        finally
        {
            gate.Release();
        }
    }

    /// <summary>Every stored response, in the order stored.</summary>
    public IReadOnlyList<StoredFormResponse> ReadAll()
    {
        gate.Wait();
        try
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            return ReadAll(connection);
        }
        finally
        {
            gate.Release();
        }
    }

    /// <summary>The responses of a database file without a server, opened read-only; empty when
    /// the file has no form responses.</summary>
    /// <exception cref="SqliteException">The file is not a database.</exception>
    public static IReadOnlyList<StoredFormResponse> Read(string path)
    {
        using var connection = Open(path, SqliteOpenMode.ReadOnly);
        using var exists = connection.CreateCommand();
        exists.CommandText = "SELECT COUNT(*) FROM sqlite_master WHERE type = 'table' AND name = 'form_responses';";
        return Convert.ToInt64(exists.ExecuteScalar(), CultureInfo.InvariantCulture) == 0 ? [] : ReadAll(connection);
    }

    public void Dispose()
    {
        gate.Wait();
        try
        {
            if (disposed) return;
            disposed = true;
            connection.Dispose();
        }
        finally
        {
            gate.Release();
        }
    }

    private static SqliteConnection Open(string path, SqliteOpenMode mode)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = mode,
            Pooling = false,
        }.ToString());
        connection.Open();
        return connection;
    }

    private static List<StoredFormResponse> ReadAll(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = """
            SELECT form_id, received, response_id, pairs, body, resent, arrivals, resend_arrivals
            FROM form_responses ORDER BY id;
            """;
        using var reader = command.ExecuteReader();
        var result = new List<StoredFormResponse>();
        while (reader.Read())
        {
            result.Add(new StoredFormResponse(
                reader.GetString(0),
                DateTime.ParseExact(reader.GetString(1), TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal),
                reader.IsDBNull(2) ? null : reader.GetString(2),
                Pairs(reader.GetString(3)),
                reader.GetString(4),
                reader.GetInt64(5) != 0,
                reader.GetInt32(6),
                reader.GetInt32(7)));
        }
        return result;
    }

    private static string PairsJson(IReadOnlyList<KeyValuePair<string, string>> pairs) =>
        JsonSerializer.Serialize(pairs.Select(p => new[] { p.Key, p.Value }));

    private static List<KeyValuePair<string, string>> Pairs(string json) =>
        JsonSerializer.Deserialize<string[][]>(json)!.Select(p => new KeyValuePair<string, string>(p[0], p[1])).ToList();
}
