-- Players and sessions
-- A player is an installation (its user id); a session is one run of the game. Days are UTC days.
SELECT (SELECT COUNT(*) FROM players) AS players,
       (SELECT COUNT(*) FROM sessions) AS sessions,
       (SELECT COUNT(*) FROM sessions WHERE player IS NULL) AS sessions_without_player,
       (SELECT COUNT(*) FROM players WHERE install_seen = 1) AS installs_seen,
       (SELECT COUNT(*) FROM events) AS lines,
       (SELECT MIN(day) FROM events) AS first_day,
       (SELECT MAX(day) FROM events) AS last_day
