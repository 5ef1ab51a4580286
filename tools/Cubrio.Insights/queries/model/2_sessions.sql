-- The player of each session. The kit sets the installation's user id early in every session; the analytics
-- installation id rides on each paid impression (fb_instance_id). A session that never set the user id (one
-- stopped within its first second) takes it from another session of the same installation, or else the
-- installation id itself; a session with neither has no player and counts only as a session.
CREATE TABLE sessions AS
WITH installations AS (
    SELECT session, MAX(string_value) AS installation_id
    FROM event_params
    WHERE event_name = 'paid_ad_impression' AND param = 'fb_instance_id' AND string_value <> ''
    GROUP BY session
),
installation_users AS (
    SELECT i.installation_id, MIN(s.user_id) AS user_id
    FROM installations AS i
    JOIN session_ids AS s ON s.session = i.session
    WHERE s.user_id IS NOT NULL
    GROUP BY i.installation_id
)
SELECT s.session, s.start_ms, s.end_ms, s.day, s.first_open, s.games,
       COALESCE(s.user_id, u.user_id, i.installation_id) AS player
FROM session_ids AS s
LEFT JOIN installations AS i ON i.session = s.session
LEFT JOIN installation_users AS u ON u.installation_id = i.installation_id;
