-- Consent answers
-- Each player's latest answer to the consent form: agree (cmp_user_consent), decline (cmp_user_do_not_consent),
-- shown but not answered (cmp_impression alone), or never asked.
WITH marks AS (
    SELECT s.player, e.name,
           ROW_NUMBER() OVER (PARTITION BY s.player ORDER BY e.ts_ms DESC, e.seq DESC) AS latest
    FROM events AS e
    JOIN sessions AS s ON s.session = e.session
    WHERE e.kind = 'event' AND e.name IN ('cmp_user_consent', 'cmp_user_do_not_consent') AND s.player IS NOT NULL
),
shown AS (
    SELECT DISTINCT s.player
    FROM events AS e
    JOIN sessions AS s ON s.session = e.session
    WHERE e.kind = 'event' AND e.name = 'cmp_impression'
),
answers AS (
    SELECT CASE WHEN m.name = 'cmp_user_consent' THEN 'agree'
                WHEN m.name = 'cmp_user_do_not_consent' THEN 'decline'
                WHEN f.player IS NOT NULL THEN 'shown, no answer'
                ELSE 'not asked' END AS answer
    FROM players AS p
    LEFT JOIN marks AS m ON m.player = p.player AND m.latest = 1
    LEFT JOIN shown AS f ON f.player = p.player
)
SELECT answer, COUNT(*) AS players
FROM answers
GROUP BY answer
ORDER BY players DESC, answer
