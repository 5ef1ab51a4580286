-- Tutorial completion
-- Of the players whose first launch is in the data (my_first_open), those who finished the tutorial: a tutorial
-- event (tutorial_complete, finish_tutorial) or the end of their first game (level_end at level 0), which the
-- tutorial opens.
WITH finished AS (
    SELECT DISTINCT s.player
    FROM events AS e
    JOIN sessions AS s ON s.session = e.session
    LEFT JOIN event_params AS p ON p.session = e.session AND p.seq = e.seq AND p.param = 'level'
    WHERE e.kind = 'event'
      AND (e.name IN ('tutorial_complete', 'finish_tutorial') OR (e.name = 'level_end' AND p.int_value = 0))
)
SELECT COUNT(*) AS new_players,
       SUM(CASE WHEN f.player IS NOT NULL THEN 1 ELSE 0 END) AS finished_tutorial,
       1.0 * SUM(CASE WHEN f.player IS NOT NULL THEN 1 ELSE 0 END) / NULLIF(COUNT(*), 0) AS completion
FROM players AS p
LEFT JOIN finished AS f ON f.player = p.player
WHERE p.install_seen = 1
