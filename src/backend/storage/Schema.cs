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
        """
        CREATE TABLE wallet_balances (
            account_id TEXT NOT NULL REFERENCES accounts ON DELETE CASCADE, currency TEXT NOT NULL, amount INTEGER NOT NULL,
            PRIMARY KEY (account_id, currency));
        CREATE TABLE charges (
            account_id TEXT NOT NULL REFERENCES accounts ON DELETE CASCADE, idempotency_key TEXT NOT NULL, route TEXT NOT NULL,
            answer TEXT NOT NULL, made_at INTEGER NOT NULL,
            PRIMARY KEY (account_id, idempotency_key));
        CREATE TABLE store_supplies (
            account_id TEXT NOT NULL REFERENCES accounts ON DELETE CASCADE, product_id TEXT NOT NULL, sold INTEGER NOT NULL,
            PRIMARY KEY (account_id, product_id));
        CREATE TABLE purchase_intentions (
            account_id TEXT NOT NULL REFERENCES accounts ON DELETE CASCADE, product_id TEXT NOT NULL, sku TEXT NOT NULL,
            made_at INTEGER NOT NULL,
            PRIMARY KEY (account_id, product_id, sku));
        CREATE TABLE store_orders (
            id TEXT PRIMARY KEY, account_id TEXT NOT NULL REFERENCES accounts ON DELETE CASCADE, product_id TEXT NOT NULL,
            transaction_id TEXT UNIQUE, sku TEXT NOT NULL DEFAULT '', claimed INTEGER NOT NULL, content TEXT NOT NULL,
            price TEXT NOT NULL, notified INTEGER NOT NULL DEFAULT 0, created_at INTEGER NOT NULL);
        CREATE INDEX store_orders_by_account ON store_orders (account_id, claimed);
        CREATE TABLE subscriptions (
            transaction_id TEXT PRIMARY KEY, account_id TEXT NOT NULL REFERENCES accounts ON DELETE CASCADE, sku TEXT NOT NULL,
            active INTEGER NOT NULL, renewals INTEGER NOT NULL DEFAULT 0, changed_at INTEGER NOT NULL);
        """,
        """
        CREATE TABLE user_reports (
            id TEXT PRIMARY KEY, account_id TEXT NOT NULL REFERENCES accounts ON DELETE CASCADE, kind TEXT NOT NULL,
            body TEXT NOT NULL, received_at INTEGER NOT NULL);
        """,
    ];
}
