using System.Security.Cryptography;

namespace Kelbrine.Backend;

/// <summary>A player's report about a message, a team or another player, as it was received.</summary>
internal sealed record UserReport(string Id, string AccountId, string Kind, string Body, DateTimeOffset ReceivedAt);

/// <summary>Keeps the reports that players send, for support to read.</summary>
internal sealed class UserReportStore(Database database, TimeProvider clock)
{
    public UserReport Add(string accountId, string kind, string body)
    {
        var report = new UserReport(
            RandomNumberGenerator.GetHexString(16, lowercase: true), accountId, kind, body, clock.GetUtcNow());
        database.Execute($"""
            INSERT INTO user_reports (id, account_id, kind, body, received_at)
            VALUES ({report.Id}, {accountId}, {kind}, {body}, {report.ReceivedAt.ToUnixTimeMilliseconds()})
            """);
        return report;
    }

    /// <summary>The latest first.</summary>
    public List<UserReport> All() => database.Query(
        $"SELECT id, account_id, kind, body, received_at FROM user_reports ORDER BY received_at DESC, id",
        row => new UserReport(
            row.GetString(0), row.GetString(1), row.GetString(2), row.GetString(3),
            DateTimeOffset.FromUnixTimeMilliseconds(row.GetInt64(4))));
}
