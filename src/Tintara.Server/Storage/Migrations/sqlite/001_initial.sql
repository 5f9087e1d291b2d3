-- Accounts: the server is the identity provider of the desktop game.
CREATE TABLE accounts (
    account_id    TEXT PRIMARY KEY,
    name_key      TEXT NOT NULL UNIQUE,
    display_name  TEXT NOT NULL,
    pw_hash       TEXT NOT NULL,
    created_at    INTEGER NOT NULL,
    failed_logins INTEGER NOT NULL DEFAULT 0,
    locked_until  INTEGER NOT NULL DEFAULT 0
);
CREATE TABLE account_tokens (
    token_hash TEXT PRIMARY KEY,
    account_id TEXT NOT NULL,
    created_at INTEGER NOT NULL,
    expires_at INTEGER NOT NULL
);
CREATE INDEX ix_account_tokens_account ON account_tokens(account_id);
CREATE TABLE friends (
    account_id TEXT NOT NULL,
    friend_id  TEXT NOT NULL,
    created_at INTEGER NOT NULL,
    PRIMARY KEY (account_id, friend_id)
);

-- Players of the game protocol.
CREATE TABLE profiles (
    user_id      TEXT PRIMARY KEY,
    account_id   TEXT,
    first_name   TEXT NOT NULL,
    country      TEXT NOT NULL,
    level        INTEGER NOT NULL,
    hidden       INTEGER NOT NULL,
    profile_json TEXT NOT NULL,
    created_at   INTEGER NOT NULL,
    updated_at   INTEGER NOT NULL
);
CREATE INDEX ix_profiles_account ON profiles(account_id);
CREATE TABLE player_keys (
    user_id    TEXT NOT NULL,
    key_hash   TEXT NOT NULL,
    created_at INTEGER NOT NULL,
    PRIMARY KEY (user_id, key_hash)
);
CREATE TABLE sessions (
    id          INTEGER PRIMARY KEY AUTOINCREMENT,
    user_id     TEXT NOT NULL,
    received_at INTEGER NOT NULL,
    payload     TEXT NOT NULL
);
CREATE INDEX ix_sessions_user ON sessions(user_id);
CREATE TABLE devices (
    user_id     TEXT PRIMARY KEY,
    received_at INTEGER NOT NULL,
    payload     TEXT NOT NULL
);
CREATE TABLE purchases (
    id          INTEGER PRIMARY KEY AUTOINCREMENT,
    user_id     TEXT NOT NULL,
    product_id  TEXT NOT NULL,
    received_at INTEGER NOT NULL,
    payload     TEXT NOT NULL
);
CREATE INDEX ix_purchases_user ON purchases(user_id);
CREATE TABLE gift_claims (
    user_id  TEXT PRIMARY KEY,
    last_day TEXT NOT NULL,
    claims   INTEGER NOT NULL
);

-- Operator content (configuration rows, products, statements) as loaded from the content folder.
CREATE TABLE content_rows (
    kind       TEXT NOT NULL,
    row_key    TEXT NOT NULL,
    ord        INTEGER NOT NULL,
    hash       TEXT NOT NULL,
    updated_at TEXT NOT NULL,
    row_json   TEXT NOT NULL,
    PRIMARY KEY (kind, row_key)
);
CREATE INDEX ix_content_rows_updated ON content_rows(kind, updated_at);

-- Leaderboards: one entry per player and board, ranked by level (higher first), then by seq (earlier
-- first). Counts per level and per block of 1024 seq numbers within a level give a rank without
-- counting the players above.
CREATE TABLE board_entries (
    board   TEXT NOT NULL,
    user_id TEXT NOT NULL,
    level   INTEGER NOT NULL,
    seq     INTEGER NOT NULL,
    visible INTEGER NOT NULL,
    PRIMARY KEY (board, user_id)
);
CREATE INDEX ix_board_entries_rank ON board_entries(board, visible, level DESC, seq);
CREATE INDEX ix_board_entries_user ON board_entries(user_id);
CREATE TABLE board_levels (
    board TEXT NOT NULL,
    level INTEGER NOT NULL,
    n     INTEGER NOT NULL,
    PRIMARY KEY (board, level)
);
CREATE TABLE board_blocks (
    board TEXT NOT NULL,
    level INTEGER NOT NULL,
    block INTEGER NOT NULL,
    n     INTEGER NOT NULL,
    PRIMARY KEY (board, level, block)
);
CREATE TABLE counters (
    name  TEXT PRIMARY KEY,
    value INTEGER NOT NULL
);
INSERT INTO counters (name, value) VALUES ('board_seq', 0);
