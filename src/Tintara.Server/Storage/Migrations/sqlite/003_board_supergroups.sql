-- Counts per super-group of 4,096 levels (64 groups), so that a rank sums few rows on a board whose scores
-- spread over many groups (the daily challenge's boards: a score per pours and second).
CREATE TABLE board_supergroups (
    board TEXT NOT NULL,
    sgrp  INTEGER NOT NULL,
    n     INTEGER NOT NULL,
    PRIMARY KEY (board, sgrp)
);
INSERT INTO board_supergroups (board, sgrp, n) SELECT board, grp / 64, SUM(n) FROM board_groups GROUP BY board, grp / 64;
