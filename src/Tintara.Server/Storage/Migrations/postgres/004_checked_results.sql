-- Results the server has checked, progress that never goes back, and the account safeguards.

-- Board entries made before results were checked stay where they are, marked unchecked (0); every entry
-- written from now on comes from a replayed solution or a replayed daily result (1).
ALTER TABLE board_entries ADD COLUMN checked BIGINT NOT NULL DEFAULT 0;

-- profiles.checked_level: the highest level up to which every level's solution has been replayed (the board
-- score); profiles.revision: the client's revision of the stored state (an older upload changes nothing);
-- profiles.hidden (already there): the hide-me choice, set only by its own request from now on.
ALTER TABLE profiles ADD COLUMN checked_level BIGINT NOT NULL DEFAULT 0;
ALTER TABLE profiles ADD COLUMN revision BIGINT NOT NULL DEFAULT 0;

-- One row per level a player's solution was replayed for (pours and undos, extra tubes and reshuffles).
CREATE TABLE level_results (
    user_id     TEXT NOT NULL,
    level       BIGINT NOT NULL,
    steps       BIGINT NOT NULL,
    pours       BIGINT NOT NULL,
    powerups    BIGINT NOT NULL,
    verified_at BIGINT NOT NULL,
    PRIMARY KEY (user_id, level)
);

-- One row per replayed daily result (the best one of that player and day).
CREATE TABLE daily_results (
    user_id     TEXT NOT NULL,
    day         TEXT NOT NULL,
    pours       BIGINT NOT NULL,
    seconds     BIGINT NOT NULL,
    verified_at BIGINT NOT NULL,
    PRIMARY KEY (user_id, day)
);

-- Wrong passwords counted per account and source address: a stranger elsewhere cannot lock the owner out.
CREATE TABLE login_attempts (
    account_id   TEXT NOT NULL,
    source       TEXT NOT NULL,
    failures     BIGINT NOT NULL,
    locked_until BIGINT NOT NULL,
    PRIMARY KEY (account_id, source)
);

-- Names compared in a folded form that maps look-alike letters together (filled at start for older rows).
ALTER TABLE accounts ADD COLUMN name_fold TEXT;
CREATE UNIQUE INDEX ux_accounts_name_fold ON accounts(name_fold);

-- A friendship needs both sides: a request waits here until the other account asks back.
CREATE TABLE friend_requests (
    from_id    TEXT NOT NULL,
    to_id      TEXT NOT NULL,
    created_at BIGINT NOT NULL,
    PRIMARY KEY (from_id, to_id)
);
CREATE INDEX ix_friend_requests_to ON friend_requests(to_id);
