-- One row per player. The install day is the day of the session that opened the app for the first time
-- (my_first_open); a player first seen later than that (the data begins after the install) counts from the
-- first day seen.
CREATE TABLE players AS
SELECT player,
       COALESCE(MIN(CASE WHEN first_open = 1 THEN day END), MIN(day)) AS install_day,
       MAX(first_open) AS install_seen,
       COUNT(*) AS sessions
FROM sessions
WHERE player IS NOT NULL
GROUP BY player;
