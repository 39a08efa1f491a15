using Microsoft.Data.Sqlite;

namespace FieldTrip.Redcap;

/// <summary>One flat record of an import: its name as sent (null when absent) and its fields in
/// the order of the JSON object, without <c>record_id</c>.</summary>
internal sealed record ImportRecord(string? RecordId, IReadOnlyList<KeyValuePair<string, string>> Fields);

/// <summary>
/// The SQLite database of the dev server: one row per (record, field, value), plus one row per
/// record for its numeric name. Every operation runs on one connection under one lock, so writes
/// are serialised and an auto-number is allocated and used inside the same transaction.
/// </summary>
internal sealed class RedcapStore : IDisposable
{
    /// <summary>Record names of up to this many digits count as numbers for auto-numbering.</summary>
    private const int MaxNumericDigits = 18;

    private readonly SemaphoreSlim gate = new(1, 1);
    private readonly SqliteConnection connection;
    private readonly SqliteCommand insertRecord;
    private readonly SqliteCommand maxOrd;
    private readonly SqliteCommand upsertNormal;
    private readonly SqliteCommand upsertOverwrite;
    private readonly SqliteCommand nextNum;
    private bool disposed;

    public RedcapStore(string path)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);
        connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString());
        connection.Open();
        Execute("PRAGMA journal_mode=WAL;");
        Execute("PRAGMA synchronous=NORMAL;");
        Execute("PRAGMA busy_timeout=5000;");
        Execute("""
            CREATE TABLE IF NOT EXISTS records (
                name TEXT PRIMARY KEY NOT NULL,
                num  INTEGER NULL
            );
            CREATE INDEX IF NOT EXISTS records_num ON records(num);
            CREATE TABLE IF NOT EXISTS record_values (
                record TEXT NOT NULL,
                field  TEXT NOT NULL,
                value  TEXT NOT NULL,
                ord    INTEGER NOT NULL,
                PRIMARY KEY (record, field)
            ) WITHOUT ROWID;
            CREATE TABLE IF NOT EXISTS metadata (
                ord INTEGER PRIMARY KEY NOT NULL,
                row TEXT NOT NULL
            );
            CREATE TABLE IF NOT EXISTS settings (
                key   TEXT PRIMARY KEY NOT NULL,
                value INTEGER NOT NULL
            ) WITHOUT ROWID;
            """);

        insertRecord = Prepare(
            "INSERT OR IGNORE INTO records(name, num) VALUES ($name, $num);",
            "$name", "$num");
        maxOrd = Prepare("SELECT COALESCE(MAX(ord), 0) FROM record_values WHERE record = $record;", "$record");
        // One statement per record: the fields come as a JSON array of [field, value] pairs, and
        // json_each numbers them in order, so new fields get increasing ords after the old ones.
        const string upsert = """
            INSERT INTO record_values(record, field, value, ord)
            SELECT $record, json_extract(value, '$[0]'), json_extract(value, '$[1]'), $ord + 1 + key
            FROM json_each($fields) WHERE true
            ON CONFLICT(record, field) DO UPDATE SET value = excluded.value
            """;
        upsertNormal = Prepare(upsert + " WHERE excluded.value <> '';", "$record", "$fields", "$ord");
        upsertOverwrite = Prepare(upsert + ";", "$record", "$fields", "$ord");
        nextNum = Prepare("""
            SELECT MAX(COALESCE((SELECT MAX(num) FROM records), 0) + 1,
                       COALESCE((SELECT value FROM settings WHERE key = 'next_record_name'), 1));
            """);
    }

    /// <summary>Imports the records in one transaction and answers the names written, in
    /// order of first appearance, with the name each came with (null when none).</summary>
    /// <param name="autoNumber">Give records new names (max numeric name + 1). Rows of one
    /// request that carry the same record_id get the same new name, as REDCap does.</param>
    /// <param name="overwrite">REDCap's overwriteBehavior=overwrite: empty values blank out
    /// stored ones. Otherwise (normal) only non-empty values replace stored ones.</param>
    public async Task<IReadOnlyList<(string Name, string? Original)>> ImportAsync(
        IReadOnlyList<ImportRecord> records, bool autoNumber, bool overwrite, CancellationToken ct)
    {
        await gate.WaitAsync(ct).ConfigureAwait(false);
        try
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            using var tx = connection.BeginTransaction(deferred: false);
            var written = new List<(string Name, string? Original)>();
            var seen = new HashSet<string>(StringComparer.Ordinal);
            var renamed = new Dictionary<string, string>(StringComparer.Ordinal);
            long next = NextNumber(tx);
            var upsertCommand = overwrite ? upsertOverwrite : upsertNormal;
            foreach (var record in records)
            {
                string name;
                if (autoNumber)
                {
                    if (record.RecordId is { Length: > 0 } original && renamed.TryGetValue(original, out var earlier))
                    {
                        name = earlier;
                    }
                    else
                    {
                        name = (next++).ToString(System.Globalization.CultureInfo.InvariantCulture);
                        if (record.RecordId is { Length: > 0 } o) renamed[o] = name;
                    }
                }
                else
                {
                    name = record.RecordId!;
                }

                insertRecord.Transaction = tx;
                insertRecord.Parameters["$name"].Value = name;
                insertRecord.Parameters["$num"].Value = (object?)NumericName(name) ?? DBNull.Value;
                insertRecord.ExecuteNonQuery();

                maxOrd.Transaction = tx;
                maxOrd.Parameters["$record"].Value = name;
                long ord = Convert.ToInt64(maxOrd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);

                upsertCommand.Transaction = tx;
                upsertCommand.Parameters["$record"].Value = name;
                upsertCommand.Parameters["$fields"].Value = FieldsJson(record.Fields);
                upsertCommand.Parameters["$ord"].Value = ord;
                upsertCommand.ExecuteNonQuery();

                if (seen.Add(name)) written.Add((name, record.RecordId));
            }
            tx.Commit();
            return written;
        }
        finally
        {
            gate.Release();
        }
    }

    /// <summary>Sets the least name the next auto-numbered record gets.</summary>
    public async Task SetNextRecordNameAsync(long name, CancellationToken ct)
    {
        await gate.WaitAsync(ct).ConfigureAwait(false);
        try
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            using var command = connection.CreateCommand();
            command.CommandText = """
                INSERT INTO settings(key, value) VALUES ('next_record_name', $name)
                ON CONFLICT(key) DO UPDATE SET value = excluded.value;
                """;
            command.Parameters.AddWithValue("$name", name);
            command.ExecuteNonQuery();
        }
        finally
        {
            gate.Release();
        }
    }

    /// <summary>The name the next auto-numbered record gets: the largest numeric record name
    /// plus one, or 1 when there is none, but no less than a name set by
    /// <see cref="SetNextRecordNameAsync"/>.</summary>
    public async Task<long> NextRecordNameAsync(CancellationToken ct)
    {
        await gate.WaitAsync(ct).ConfigureAwait(false);
        try
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            return NextNumber(null);
        }
        finally
        {
            gate.Release();
        }
    }

    /// <summary>All records, numeric names in numeric order first, then the others by name;
    /// each with record_id first and its other fields in the order first seen.</summary>
    public IReadOnlyList<OrderedDictionary<string, string>> Export()
    {
        gate.Wait();
        try
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            var result = new List<OrderedDictionary<string, string>>();
            using var command = connection.CreateCommand();
            command.CommandText = """
                SELECT r.name, v.field, v.value
                FROM records r LEFT JOIN record_values v ON v.record = r.name
                ORDER BY r.num IS NULL, r.num, r.name, v.ord;
                """;
            using var reader = command.ExecuteReader();
            OrderedDictionary<string, string>? current = null;
            string? currentName = null;
            while (reader.Read())
            {
                var name = reader.GetString(0);
                if (current is null || name != currentName)
                {
                    current = new OrderedDictionary<string, string>(StringComparer.Ordinal) { ["record_id"] = name };
                    currentName = name;
                    result.Add(current);
                }
                if (!reader.IsDBNull(1)) current[reader.GetString(1)] = reader.GetString(2);
            }
            return result;
        }
        finally
        {
            gate.Release();
        }
    }

    /// <summary>The imported data dictionary's rows in order; empty when none was imported.</summary>
    public List<Dictionary<string, string>> LoadMetadata()
    {
        gate.Wait();
        try
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT row FROM metadata ORDER BY ord;";
            using var reader = command.ExecuteReader();
            var rows = new List<Dictionary<string, string>>();
            while (reader.Read()) rows.Add(System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(reader.GetString(0))!);
            return rows;
        }
        finally
        {
            gate.Release();
        }
    }

    /// <summary>Replaces the data dictionary in one transaction.</summary>
    public async Task SaveMetadataAsync(IEnumerable<IReadOnlyDictionary<string, string>> rows, CancellationToken ct)
    {
        await gate.WaitAsync(ct).ConfigureAwait(false);
        try
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            using var tx = connection.BeginTransaction(deferred: false);
            using (var clear = connection.CreateCommand())
            {
                clear.Transaction = tx;
                clear.CommandText = "DELETE FROM metadata;";
                clear.ExecuteNonQuery();
            }
            var ord = 0;
            foreach (var row in rows)
            {
                using var insert = connection.CreateCommand();
                insert.Transaction = tx;
                insert.CommandText = "INSERT INTO metadata(ord, row) VALUES ($ord, $row);";
                insert.Parameters.AddWithValue("$ord", ord++);
                insert.Parameters.AddWithValue("$row", System.Text.Json.JsonSerializer.Serialize(row));
                insert.ExecuteNonQuery();
            }
            tx.Commit();
        }
        finally
        {
            gate.Release();
        }
    }

    /// <summary>The value of a PRAGMA, for tests.</summary>
    internal string Pragma(string name)
    {
        gate.Wait();
        try
        {
            using var command = connection.CreateCommand();
            command.CommandText = $"PRAGMA {name};";
            return Convert.ToString(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) ?? "";
        }
        finally
        {
            gate.Release();
        }
    }

    public void Dispose()
    {
        gate.Wait();
        try
        {
            if (disposed) return;
            disposed = true;
            foreach (var c in new[] { insertRecord, maxOrd, upsertNormal, upsertOverwrite, nextNum }) c.Dispose();
            connection.Dispose();
        }
        finally
        {
            gate.Release();
        }
    }

    private long NextNumber(SqliteTransaction? tx)
    {
        nextNum.Transaction = tx;
        return Convert.ToInt64(nextNum.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    private static string FieldsJson(IReadOnlyList<KeyValuePair<string, string>> fields)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var writer = new System.Text.Json.Utf8JsonWriter(buffer))
        {
            writer.WriteStartArray();
            foreach (var (field, value) in fields)
            {
                writer.WriteStartArray();
                writer.WriteStringValue(field);
                writer.WriteStringValue(value);
                writer.WriteEndArray();
            }
            writer.WriteEndArray();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static long? NumericName(string name)
    {
        if (name.Length is 0 or > MaxNumericDigits) return null;
        foreach (var c in name) if (c is < '0' or > '9') return null;
        return long.Parse(name, System.Globalization.CultureInfo.InvariantCulture);
    }

    private void Execute(string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private SqliteCommand Prepare(string sql, params string[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var p in parameters) command.Parameters.Add(new SqliteParameter { ParameterName = p });
        command.Prepare();
        return command;
    }
}
