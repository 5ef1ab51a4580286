-- Retention by install day
-- Of the players who installed on a day, the share who opened the game again exactly 1 and 7 days later. A cohort
-- whose day 1 or day 7 is after the last day of the data has no rate yet (empty).
WITH active AS (
    SELECT DISTINCT player, day FROM sessions WHERE player IS NOT NULL
),
span AS (
    SELECT MAX(day) AS last_day FROM events
)
SELECT p.install_day,
       COUNT(*) AS installs,
       SUM(CASE WHEN d1.player IS NOT NULL THEN 1 ELSE 0 END) AS day1_returned,
       SUM(CASE WHEN d7.player IS NOT NULL THEN 1 ELSE 0 END) AS day7_returned,
       CASE WHEN p.install_day + 1 <= s.last_day
            THEN 1.0 * SUM(CASE WHEN d1.player IS NOT NULL THEN 1 ELSE 0 END) / COUNT(*) END AS day1_retention,
       CASE WHEN p.install_day + 7 <= s.last_day
            THEN 1.0 * SUM(CASE WHEN d7.player IS NOT NULL THEN 1 ELSE 0 END) / COUNT(*) END AS day7_retention
FROM players AS p
CROSS JOIN span AS s
LEFT JOIN active AS d1 ON d1.player = p.player AND d1.day = p.install_day + 1
LEFT JOIN active AS d7 ON d7.player = p.player AND d7.day = p.install_day + 7
GROUP BY p.install_day, s.last_day
ORDER BY p.install_day
