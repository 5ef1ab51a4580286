-- Games per session
-- A game counts when it ends (level_end, at game over or retry); level_start marks a game begun after the first,
-- which opens with the tutorial and has no level_start of its own.
SELECT COUNT(*) AS sessions,
       SUM(games) AS games,
       (SELECT COUNT(*) FROM events WHERE kind = 'event' AND name = 'level_start') AS games_begun,
       1.0 * SUM(games) / NULLIF(COUNT(*), 0) AS games_per_session,
       MAX(games) AS most_games_in_a_session
FROM sessions
