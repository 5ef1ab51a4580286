-- One row per session (one run of the game): when it ran, the user id it set and what it began with.
CREATE TABLE session_ids AS
SELECT session,
       MIN(ts_ms) AS start_ms,
       MAX(ts_ms) AS end_ms,
       MIN(day) AS day,
       MAX(CASE WHEN kind = 'user_id' AND value <> '' THEN value END) AS user_id,
       MAX(CASE WHEN kind = 'event' AND name = 'my_first_open' THEN 1 ELSE 0 END) AS first_open,
       SUM(CASE WHEN kind = 'event' AND name = 'level_end' THEN 1 ELSE 0 END) AS games
FROM events
GROUP BY session;
