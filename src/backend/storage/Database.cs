using Microsoft.Data.Sqlite;

namespace Kelbrine.Backend;

/// <summary>The server's SQLite file. A statement is an interpolated string whose holes are bound as parameters.</summary>
internal sealed class Database : IDisposable
{
    public const string FileName = "server.db";

    private const string AsideFolder = "set-aside";
    private const int Corrupt = 11;
    private const int NotADatabase = 26;
    private static readonly string[] CompanionSuffixes = ["", "-wal", "-shm"];

    // Readers kept for the next plain read; more than this many idle ones are closed.
    private const int IdleReaders = 16;

    // Each write of a shared commit runs inside this savepoint, one after the other.
    private const string Savepoint = "write";

    // Each writer waits for its commit, so a commit holds at most one write of each thread; this bounds it all the same.
    private const int MostWritesPerCommit = 64;

    private readonly SqliteConnection _connection;
    private readonly Lock _gate = new();
    // A queue rather than a bag: a bag counts its items by stopping every thread that uses it, and readers are rented on
    // one thread and returned on another, which a bag serves only by stealing between threads.
    private readonly System.Collections.Concurrent.ConcurrentQueue<SqliteConnection> _readers = [];
    private SqliteTransaction? _transaction;
    private Commit? _commit;
    private int _waiting;
    private int _idleReaders;
    private bool _isDisposed;

    private Database(SqliteConnection connection) => _connection = connection;

    /// <param name="setAside">
    /// Given, a file that is not a database or is damaged is moved into the folder's set-aside folder, this is told so, and
    /// a new database takes its place. Without it, such a file is refused.
    /// </param>
    public static Database Open(string folder, Action<string>? setAside = null)
    {
        // SQLite follows a link, so one in the place of the file or of its journal would have the server write elsewhere.
        if (CompanionSuffixes.Select(suffix => new FileInfo(Path.Combine(folder, FileName) + suffix).LinkTarget)
                .FirstOrDefault(target => target is not null) is { } target)
        {
            if (setAside is null)
            {
                throw new IOException(
                    $"{Path.Combine(folder, FileName)} or its journal is a link to {target}, and the server writes nothing through a link.");
            }

            var aside = SetAside(folder);
            setAside($"The server's database was a link to {target}; the link is kept as {aside}, and a new database starts.");
        }

        try
        {
            return OpenFile(folder);
        }
        catch (SqliteException error) when (setAside is not null && error.SqliteErrorCode is NotADatabase or Corrupt)
        {
            var aside = SetAside(folder);
            setAside($"The server's database was damaged ({error.Message}); it is kept as {aside}, and a new one starts.");
            return OpenFile(folder);
        }
    }

    /// <summary>How many writers wait for their turn at the open transaction.</summary>
    internal int Waiting => Volatile.Read(ref _waiting);

    /// <summary>Runs a statement and returns how many rows it changed, once the change is on the disk.</summary>
    public int Execute(FormattableString sql) => InTransaction(() =>
    {
        using var command = Prepare(sql);
        return command.ExecuteNonQuery();
    });

    /// <summary>
    /// Runs a statement and reads its rows. A plain SELECT outside a transaction reads on a connection of its own, beside
    /// the writes and the other reads, and sees what was last committed; anything else waits its turn on the writer.
    /// </summary>
    public List<T> Query<T>(FormattableString sql, Func<SqliteDataReader, T> read)
    {
        if (!_gate.IsHeldByCurrentThread && IsPlainRead(sql.Format) && RentReader() is { } connection)
        {
            try
            {
                using var command = Prepare(sql, connection, null);
                return ReadAll(command, read);
            }
            finally
            {
                ReturnReader(connection);
            }
        }

        return InTransaction(() =>
        {
            using var command = Prepare(sql);
            return ReadAll(command, read);
        });
    }

    /// <summary>
    /// Runs several statements so that all of them take effect or none, and returns once they are on the disk. Inside
    /// another, it is part of that one.
    /// </summary>
    /// <remarks>
    /// The disk takes one commit at a time, and waiting for it is most of what a write costs. So the writes that come while
    /// one runs share a transaction: each runs in a savepoint of its own, which its failure rolls back alone, and the last of
    /// them, the one that finds nobody else waiting, commits them all at once. Every one of them returns, or throws, only
    /// after that commit has ended.
    /// </remarks>
    public T InTransaction<T>(Func<T> work)
    {
        if (_gate.IsHeldByCurrentThread)
        {
            return work();
        }

        Commit commit;
        T result;
        Interlocked.Increment(ref _waiting);
        lock (_gate)
        {
            Interlocked.Decrement(ref _waiting);
            commit = Join();
            try
            {
                _transaction!.Save(Savepoint);
                result = work();
                _transaction.Release(Savepoint);
            }
            catch (Exception error)
            {
                TakeBack(commit, error);
                throw;
            }
            finally
            {
                CommitUnlessOthersWait();
            }
        }

        commit.Wait();
        return result;
    }

    public void Dispose()
    {
        Interlocked.Increment(ref _waiting);
        lock (_gate)
        {
            Interlocked.Decrement(ref _waiting);
            CommitUnlessOthersWait();
            Volatile.Write(ref _isDisposed, true);
            _connection.Dispose();
            while (TakeIdleReader() is { } reader)
            {
                reader.Dispose();
            }
        }
    }

    /// <summary>The open transaction of the writes that wait for the next commit, begun for the first of them.</summary>
    private Commit Join()
    {
        if (_commit is null)
        {
            _transaction = _connection.BeginTransaction();
            _commit = new Commit();
        }

        _commit.Writes++;
        return _commit;
    }

    /// <summary>Undoes a write that failed. What SQLite ended itself ends the commit, and the writes before it fail with it.</summary>
    private void TakeBack(Commit commit, Exception error)
    {
        try
        {
            if (!IsInTransaction())
            {
                throw error;
            }

            _transaction!.Rollback(Savepoint);
            _transaction.Release(Savepoint);
        }
        catch (Exception lost)
        {
            End(commit, lost);
        }
    }

    // The next writer takes the commit on; nobody waiting means that nobody would join it, so it ends now.
    private void CommitUnlessOthersWait()
    {
        if (_commit is not { } commit || (Volatile.Read(ref _waiting) > 0 && commit.Writes < MostWritesPerCommit))
        {
            return;
        }

        try
        {
            _transaction!.Commit();
            End(commit, null);
        }
        catch (Exception error)
        {
            End(commit, error);
        }
    }

    private void End(Commit commit, Exception? failure)
    {
        if (_commit != commit)
        {
            return;
        }

        try
        {
            _transaction?.Dispose();
        }
        catch (SqliteException) when (failure is not null)
        {
            // A transaction that SQLite ended itself has nothing to roll back; the commit has failed either way.
        }
        finally
        {
            (_transaction, _commit) = (null, null);
            commit.Finish(failure);
        }
    }

    private bool IsInTransaction() => SQLitePCL.raw.sqlite3_get_autocommit(_connection.Handle) == 0;

    private static List<T> ReadAll<T>(SqliteCommand command, Func<SqliteDataReader, T> read)
    {
        using var reader = command.ExecuteReader();
        var rows = new List<T>();
        while (reader.Read())
        {
            rows.Add(read(reader));
        }

        return rows;
    }

    private static bool IsPlainRead(string format)
    {
        var text = format.AsSpan().TrimStart();
        return text.StartsWith("SELECT", StringComparison.OrdinalIgnoreCase) && !text.Contains(';');
    }

    /// <summary>A reader for one read, or none once the database is closed.</summary>
    private SqliteConnection? RentReader()
    {
        if (TakeIdleReader() is { } kept)
        {
            return kept;
        }

        if (Volatile.Read(ref _isDisposed))
        {
            return null;
        }

        var connection = new SqliteConnection(_connection.ConnectionString);
        try
        {
            connection.Open();
            using var readOnly = new SqliteCommand("PRAGMA query_only = 1", connection);
            readOnly.ExecuteNonQuery();
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    // Neither renting nor returning waits for the writer, which may be in a long transaction.
    private void ReturnReader(SqliteConnection connection)
    {
        if (Volatile.Read(ref _isDisposed) || Interlocked.Increment(ref _idleReaders) > IdleReaders)
        {
            Interlocked.Decrement(ref _idleReaders);
            connection.Dispose();
            return;
        }

        _readers.Enqueue(connection);

        // Closed meanwhile: what was put back after the close emptied the queue is closed here.
        if (Volatile.Read(ref _isDisposed) && TakeIdleReader() is { } late)
        {
            late.Dispose();
        }
    }

    private SqliteConnection? TakeIdleReader()
    {
        if (!_readers.TryDequeue(out var reader))
        {
            return null;
        }

        Interlocked.Decrement(ref _idleReaders);
        return reader;
    }

    private static Database OpenFile(string folder)
    {
        Directory.CreateDirectory(folder);
        var settings = new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(folder, FileName),
            ForeignKeys = true,
            Pooling = false,
        };
        var database = new Database(new SqliteConnection(settings.ToString()));
        try
        {
            database._connection.Open();
            database.RunScript("PRAGMA journal_mode = WAL; PRAGMA synchronous = FULL");
            database.InTransaction(database.Migrate);
            return database;
        }
        catch
        {
            database.Dispose();
            throw;
        }
    }

    /// <summary>Moves the file and its journal under a number that is free, and tells where the file went.</summary>
    private static string SetAside(string folder)
    {
        var asideFolder = Path.Combine(folder, AsideFolder);
        if (new FileInfo(asideFolder).LinkTarget is not null)
        {
            File.Delete(asideFolder);
        }

        var aside = Directory.CreateDirectory(asideFolder).FullName;
        var target = Enumerable.Range(1, int.MaxValue)
            .Select(number => Path.Combine(aside, $"{FileName}.{number}"))
            .First(candidate => CompanionSuffixes.All(suffix => !IsThere(candidate + suffix)));
        foreach (var suffix in CompanionSuffixes.Where(suffix => IsThere(Path.Combine(folder, FileName) + suffix)))
        {
            // A link moves as itself, whatever it points to, and a link to a folder only as a folder does.
            var (from, to) = (Path.Combine(folder, FileName) + suffix, target + suffix);
            if (Directory.Exists(from))
            {
                Directory.Move(from, to);
            }
            else
            {
                File.Move(from, to);
            }
        }

        return target;
    }

    private static bool IsThere(string path) => Path.Exists(path) || new FileInfo(path).LinkTarget is not null;

    private int Migrate()
    {
        var version = Query($"PRAGMA user_version", row => row.GetInt32(0))[0];
        while (version < Schema.Steps.Length)
        {
            RunScript(Schema.Steps[version++]);
            RunScript($"PRAGMA user_version = {version}");
        }

        return version;
    }

    private void RunScript(string script)
    {
        using var command = new SqliteCommand(script, _connection, _transaction);
        command.ExecuteNonQuery();
    }

    private SqliteCommand Prepare(FormattableString sql) => Prepare(sql, _connection, _transaction);

    private static SqliteCommand Prepare(FormattableString sql, SqliteConnection connection, SqliteTransaction? transaction)
    {
        var names = Enumerable.Range(0, sql.ArgumentCount).Select(index => $"@p{index}").ToArray();
        var command = new SqliteCommand(string.Format(sql.Format, names), connection, transaction);
        for (var index = 0; index < names.Length; index++)
        {
            command.Parameters.AddWithValue(names[index], sql.GetArgument(index) ?? DBNull.Value);
        }

        return command;
    }

    /// <summary>One commit of the writes that shared a transaction, which each of them waits for.</summary>
    private sealed class Commit
    {
        private readonly ManualResetEventSlim _ended = new();
        private Exception? _failure;

        /// <summary>How many writes have joined it.</summary>
        public int Writes { get; set; }

        public void Finish(Exception? failure)
        {
            _failure = failure;
            _ended.Set();
        }

        /// <summary>Returns once the commit has ended, and throws if it did not reach the disk.</summary>
        public void Wait()
        {
            _ended.Wait();
            if (_failure is not null)
            {
                throw new IOException("The write was not saved.", _failure);
            }
        }
    }
}
