namespace Kelbrine.Backend;

/// <summary>The tables. A database runs the steps that it has not seen yet, so add a step and never edit an old one.</summary>
internal static class Schema
{
    // Times are Unix milliseconds. Whatever belongs to an account goes with it when it is deleted.
    public static readonly string[] Steps =
    [
        """
        CREATE TABLE accounts (
            id TEXT PRIMARY KEY, tenant TEXT NOT NULL, data TEXT NOT NULL,
            created_at INTEGER NOT NULL, last_login INTEGER NOT NULL, retry_key_hash BLOB,
            name TEXT NOT NULL DEFAULT '', team_id TEXT NOT NULL DEFAULT '', team_name TEXT NOT NULL DEFAULT '');
        CREATE TABLE tokens (
            account_id TEXT NOT NULL REFERENCES accounts ON DELETE CASCADE, hash BLOB NOT NULL,
            PRIMARY KEY (account_id, hash));
        CREATE TABLE providers (
            tenant TEXT NOT NULL, name TEXT NOT NULL, user_id TEXT NOT NULL, token_hash BLOB NOT NULL,
            account_id TEXT NOT NULL REFERENCES accounts ON DELETE CASCADE,
            PRIMARY KEY (tenant, name, user_id), UNIQUE (account_id, name));
        CREATE TABLE documents (
            account_id TEXT NOT NULL REFERENCES accounts ON DELETE CASCADE, is_public INTEGER NOT NULL, id TEXT NOT NULL,
            data TEXT NOT NULL, written_at INTEGER NOT NULL,
            PRIMARY KEY (account_id, is_public, id));
        CREATE TABLE envelopes (
            position INTEGER PRIMARY KEY AUTOINCREMENT, id TEXT NOT NULL UNIQUE,
            account_id TEXT NOT NULL REFERENCES accounts ON DELETE CASCADE,
            sender TEXT NOT NULL, type TEXT NOT NULL, payload TEXT NOT NULL);
        CREATE INDEX envelopes_by_account ON envelopes (account_id);
        CREATE TABLE uploads (
            position INTEGER PRIMARY KEY AUTOINCREMENT, account_id TEXT NOT NULL REFERENCES accounts ON DELETE CASCADE,
            kind TEXT NOT NULL, data BLOB NOT NULL, received_at INTEGER NOT NULL);
        CREATE TABLE orders (
            transaction_id TEXT PRIMARY KEY, account_id TEXT NOT NULL REFERENCES accounts ON DELETE CASCADE,
            claimed_at INTEGER NOT NULL);
        CREATE TABLE links (
            id TEXT PRIMARY KEY, account_id TEXT NOT NULL REFERENCES accounts ON DELETE CASCADE, action TEXT NOT NULL,
            project TEXT NOT NULL, environment TEXT NOT NULL, domain TEXT NOT NULL, payload TEXT NOT NULL,
            expires_at INTEGER NOT NULL);
        CREATE TABLE installs (
            id TEXT NOT NULL, link_id TEXT NOT NULL REFERENCES links ON DELETE CASCADE,
            account_id TEXT NOT NULL REFERENCES accounts ON DELETE CASCADE, installed_at INTEGER NOT NULL,
            PRIMARY KEY (link_id, account_id));
        """,
    ];
}
