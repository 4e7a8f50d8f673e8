/*
 * Runs writes against one Database from several tasks at once and judges them by what has been
 * committed. Insert writes through the database under test, while Committed opens a separate
 * connection to the same file. One test arranges by hand which writes wait together; the other
 * lets 200 writes on up to sixteen threads fall as they may.
 */
using Microsoft.Data.Sqlite;

namespace Kelbrine.Server.Tests;

/// <summary>Writes that wait for the disk together share a commit, and each still stands or falls on its own.</summary>
public sealed class DatabaseTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("orvasta-database-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public async Task AWriteThatFailsInASharedCommitTakesBackOnlyItself()
    {
        using var database = Database.Open(_folder);
        using var inside = new ManualResetEventSlim();
        using var goOn = new ManualResetEventSlim();
        // This transaction stays open until goOn is set, so the two writes started after it have
        // to queue behind it.
        var first = Task.Run(() => database.InTransaction(() =>
        {
            Insert(database, "first");
            inside.Set();
            goOn.Wait();
            return true;
        }));
        inside.Wait();
        var failing = Task.Run(() => database.InTransaction<bool>(() =>
        {
            Insert(database, "failing");
            throw new InvalidOperationException("refused");
        }));
        var plain = Task.Run(() => database.Execute(
            $"INSERT INTO accounts (id, tenant, data, created_at, last_login) VALUES ('plain', 't', '{{}}', 0, 0)"));
        // Both writes must be waiting before the first is let go; otherwise they might commit one
        // after the other and the shared commit would go untested.
        SpinWait.SpinUntil(() => database.Waiting == 2);
        goOn.Set();

        Assert.True(await first.WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.Equal("refused", (await Assert.ThrowsAsync<InvalidOperationException>(() => failing)).Message);
        Assert.Equal(1, await plain);
        Assert.Equal(["first", "plain"], CommittedIds());
    }

    [Fact]
    public void EveryWriteIsOnTheDiskWhenItReturns()
    {
        using var database = Database.Open(_folder);
        var ids = Enumerable.Range(0, 200).Select(index => $"player-{index:D3}").ToList();
        Parallel.ForEach(ids, new ParallelOptions { MaxDegreeOfParallelism = 16 }, id =>
        {
            database.InTransaction(() =>
            {
                Insert(database, id);

                // A write inside another is part of that one, and sees what it wrote.
                return database.InTransaction(() => database.Execute($"UPDATE accounts SET name = {id} WHERE id = {id}"));
            });
            // Read as soon as the write returns, while other threads still write. The name equals
            // the id only if the inner update found the row of the outer insert.
            Assert.Equal([id], Committed($"SELECT id FROM accounts WHERE id = '{id}' AND name = id"));
        });

        // Three digits keep text order equal to number order: player-002 sorts before player-010.
        Assert.Equal(ids, CommittedIds());
        Assert.Equal(0, database.Waiting);
    }

    /// <summary>
    /// The id stands in the text without quotes, so Execute has to bind it as a value. The doubled
    /// braces give a literal {}.
    /// </summary>
    private static void Insert(Database database, string id) => database.Execute(
        $"INSERT INTO accounts (id, tenant, data, created_at, last_login) VALUES ({id}, 't', '{{}}', 0, 0)");

    private List<string> CommittedIds() => Committed("SELECT id FROM accounts ORDER BY id");

    /// <summary>Reads on a connection of its own, which sees only what has been committed.</summary>
    private List<string> Committed(string sql)
    {
        using var connection = new SqliteConnection($"Data Source={Path.Combine(_folder, Database.FileName)};Pooling=False");
        connection.Open();
        using var command = new SqliteCommand(sql, connection);
        using var reader = command.ExecuteReader();
        var rows = new List<string>();
        while (reader.Read())
        {
            rows.Add(reader.GetString(0));
        }

        return rows;
    }
}
