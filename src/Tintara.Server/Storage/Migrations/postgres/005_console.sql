-- The operator's console: operators (added from the command line), their signed-in sessions, the audit log of
-- every change made through the console, and the players an operator took off the boards.
CREATE TABLE operators (
    operator_id   TEXT PRIMARY KEY,
    name_key      TEXT NOT NULL UNIQUE,
    display_name  TEXT NOT NULL,
    pw_hash       TEXT NOT NULL,
    created_at    BIGINT NOT NULL,
    failed_logins BIGINT NOT NULL DEFAULT 0,
    locked_until  BIGINT NOT NULL DEFAULT 0
);
CREATE TABLE console_sessions (
    token_hash  TEXT PRIMARY KEY,
    operator_id TEXT NOT NULL,
    created_at  BIGINT NOT NULL,
    expires_at  BIGINT NOT NULL
);
CREATE INDEX ix_console_sessions_operator ON console_sessions(operator_id);
CREATE TABLE console_audit (
    id       BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
    at       BIGINT NOT NULL,
    operator TEXT NOT NULL,
    action   TEXT NOT NULL,
    target   TEXT NOT NULL,
    detail   TEXT NOT NULL
);
CREATE INDEX ix_console_audit_target ON console_audit(target, id);
CREATE TABLE console_holds (
    user_id  TEXT PRIMARY KEY,
    reason   TEXT NOT NULL,
    operator TEXT NOT NULL,
    at       BIGINT NOT NULL
);
