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
        """
        CREATE TABLE world_state (key TEXT PRIMARY KEY, value INTEGER NOT NULL);
        CREATE TABLE clans (
            id TEXT PRIMARY KEY, tenant TEXT NOT NULL, name TEXT NOT NULL, description TEXT NOT NULL, region TEXT NOT NULL,
            metadata TEXT NOT NULL, owner_id TEXT NOT NULL, allow_application INTEGER NOT NULL, auto_join INTEGER NOT NULL,
            created_at INTEGER NOT NULL);
        CREATE INDEX clans_by_region ON clans (tenant, region);
        CREATE INDEX clans_by_name ON clans (tenant, name COLLATE NOCASE);
        CREATE TABLE clan_members (
            clan_id TEXT NOT NULL REFERENCES clans ON DELETE CASCADE, player_id TEXT NOT NULL, level TEXT NOT NULL,
            state TEXT NOT NULL, message TEXT NOT NULL, approver_id TEXT NOT NULL, created_at INTEGER NOT NULL,
            updated_at INTEGER NOT NULL, PRIMARY KEY (clan_id, player_id));
        CREATE UNIQUE INDEX one_team_each ON clan_members (player_id) WHERE state = 'approved';
        CREATE INDEX clan_members_by_player ON clan_members (player_id);
        CREATE TABLE clan_players (
            tenant TEXT NOT NULL, id TEXT NOT NULL, name TEXT NOT NULL, metadata TEXT NOT NULL, created_at INTEGER NOT NULL,
            updated_at INTEGER NOT NULL, PRIMARY KEY (tenant, id));
        CREATE TABLE team_kicks (team_id TEXT NOT NULL, player_id TEXT NOT NULL, PRIMARY KEY (team_id, player_id));
        CREATE TABLE team_events (
            position INTEGER PRIMARY KEY AUTOINCREMENT, team_id TEXT NOT NULL, msg_id TEXT NOT NULL UNIQUE,
            time INTEGER NOT NULL, payload TEXT NOT NULL);
        CREATE INDEX team_events_by_team ON team_events (team_id, time);
        CREATE TABLE life_requests (
            id TEXT PRIMARY KEY, team_id TEXT NOT NULL, requester_id TEXT NOT NULL, requested_at INTEGER NOT NULL);
        CREATE INDEX life_requests_by_team ON life_requests (team_id, requested_at);
        CREATE TABLE life_sends (
            request_id TEXT NOT NULL REFERENCES life_requests ON DELETE CASCADE, responder_id TEXT NOT NULL,
            PRIMARY KEY (request_id, responder_id));
        CREATE TABLE team_gifts (
            id TEXT PRIMARY KEY, team_id TEXT NOT NULL, sender_id TEXT NOT NULL, gift_type TEXT NOT NULL,
            sent_at INTEGER NOT NULL, expires_at INTEGER NOT NULL);
        CREATE INDEX team_gifts_by_team ON team_gifts (team_id, sent_at);
        CREATE TABLE gift_claims (gift_id TEXT NOT NULL, player_id TEXT NOT NULL, PRIMARY KEY (gift_id, player_id));
        CREATE TABLE world_agenda (
            position INTEGER PRIMARY KEY AUTOINCREMENT, team_id TEXT NOT NULL, due_at INTEGER NOT NULL, kind TEXT NOT NULL,
            actor TEXT NOT NULL, subject TEXT NOT NULL);
        CREATE INDEX world_agenda_by_team ON world_agenda (team_id, due_at);
        CREATE INDEX world_agenda_by_time ON world_agenda (due_at);
        """,
        """
        CREATE TABLE help_tickets (
            id TEXT PRIMARY KEY, account_id TEXT NOT NULL REFERENCES accounts ON DELETE CASCADE, form_id INTEGER NOT NULL,
            subject TEXT NOT NULL, name TEXT NOT NULL, email TEXT NOT NULL, tags TEXT NOT NULL, fields TEXT NOT NULL,
            status TEXT NOT NULL, created_at INTEGER NOT NULL, updated_at INTEGER NOT NULL);
        CREATE INDEX help_tickets_by_account ON help_tickets (account_id, updated_at);
        CREATE TABLE help_comments (
            position INTEGER PRIMARY KEY AUTOINCREMENT, ticket_id TEXT NOT NULL REFERENCES help_tickets ON DELETE CASCADE,
            author TEXT NOT NULL, from_agent INTEGER NOT NULL, body TEXT NOT NULL, created_at INTEGER NOT NULL);
        CREATE INDEX help_comments_by_ticket ON help_comments (ticket_id, position);
        CREATE TABLE event_boards (
            id TEXT PRIMARY KEY, tenant TEXT NOT NULL, event_type INTEGER NOT NULL, session_key TEXT NOT NULL,
            session_no INTEGER NOT NULL, size INTEGER NOT NULL, begins_at INTEGER NOT NULL, ends_at INTEGER NOT NULL,
            team_id TEXT NOT NULL, created_at INTEGER NOT NULL);
        CREATE INDEX event_boards_by_session ON event_boards (tenant, event_type, session_key, team_id);
        CREATE TABLE event_rows (
            board_id TEXT NOT NULL REFERENCES event_boards ON DELETE CASCADE, player_id TEXT NOT NULL, score INTEGER NOT NULL,
            joined_at INTEGER NOT NULL, scored_at INTEGER NOT NULL, PRIMARY KEY (board_id, player_id));
        CREATE INDEX event_rows_by_player ON event_rows (player_id);
        """,
        """
        CREATE TABLE friendships (
            tenant TEXT NOT NULL, account_id TEXT NOT NULL, friend_id TEXT NOT NULL, since INTEGER NOT NULL,
            PRIMARY KEY (account_id, friend_id));
        CREATE INDEX friendships_by_friend ON friendships (friend_id);
        CREATE TABLE friend_invites (
            tenant TEXT NOT NULL, from_id TEXT NOT NULL, to_id TEXT NOT NULL, created_at INTEGER NOT NULL,
            due_at INTEGER NOT NULL, announced INTEGER NOT NULL, PRIMARY KEY (from_id, to_id));
        CREATE INDEX friend_invites_by_target ON friend_invites (to_id);
        CREATE TABLE invite_tokens (
            token TEXT PRIMARY KEY, tenant TEXT NOT NULL, account_id TEXT NOT NULL REFERENCES accounts ON DELETE CASCADE,
            created_at INTEGER NOT NULL);
        CREATE TABLE social_circles (
            account_id TEXT PRIMARY KEY REFERENCES accounts ON DELETE CASCADE, social_id TEXT NOT NULL,
            joined_at INTEGER NOT NULL);
        CREATE TABLE referrals (
            id TEXT PRIMARY KEY, tenant TEXT NOT NULL, referrer_id TEXT NOT NULL, referred_id TEXT NOT NULL UNIQUE,
            acked INTEGER NOT NULL, created_at INTEGER NOT NULL);
        CREATE INDEX referrals_by_referrer ON referrals (referrer_id);
        """,
        """
        ALTER TABLE clan_members ADD COLUMN tenant TEXT NOT NULL DEFAULT '';
        UPDATE clan_members SET tenant = COALESCE((SELECT tenant FROM clans WHERE clans.id = clan_id), '');
        DROP INDEX one_team_each;
        CREATE UNIQUE INDEX one_team_each_in_game ON clan_members (tenant, player_id) WHERE state = 'approved';
        DROP INDEX clan_members_by_player;
        CREATE INDEX clan_members_by_game_and_player ON clan_members (tenant, player_id);
        INSERT INTO world_state SELECT 'team-ids:' || substr(key, 8), 0 FROM world_state WHERE key LIKE 'seeded:%';
        """,
        """
        ALTER TABLE event_boards ADD COLUMN player_level INTEGER NOT NULL DEFAULT 0;
        """,
    ];
}
