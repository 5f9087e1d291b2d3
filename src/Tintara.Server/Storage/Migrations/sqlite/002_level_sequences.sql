-- Sequence numbers are drawn per board and level, so that the players of one level fill few blocks.
ALTER TABLE board_levels ADD COLUMN next_seq INTEGER NOT NULL DEFAULT 0;
UPDATE board_levels SET next_seq = COALESCE((SELECT MAX(e.seq) + 1 FROM board_entries e WHERE e.board = board_levels.board AND e.level = board_levels.level), 0);
DROP TABLE counters;

-- Counts per group of 64 levels, so that a rank sums few rows however many levels are above.
CREATE TABLE board_groups (
    board TEXT NOT NULL,
    grp   INTEGER NOT NULL,
    n     INTEGER NOT NULL,
    PRIMARY KEY (board, grp)
);
INSERT INTO board_groups (board, grp, n) SELECT board, level / 64, SUM(n) FROM board_levels GROUP BY board, level / 64;
