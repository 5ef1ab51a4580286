-- Revenue by day
-- Each UTC day: the players who began a session, the paid impressions and their revenue in US dollars, and the
-- revenue per daily active player (ARPDAU).
WITH active AS (
    SELECT day, COUNT(DISTINCT player) AS players
    FROM sessions
    WHERE player IS NOT NULL
    GROUP BY day
),
paid AS (
    SELECT e.day,
           COUNT(*) AS paid_impressions,
           SUM(CASE WHEN c.string_value = 'USD' THEN m.number_value END) / 1000000.0 AS revenue_usd
    FROM events AS e
    JOIN event_params AS m ON m.session = e.session AND m.seq = e.seq AND m.param = 'valuemicros'
    LEFT JOIN event_params AS c ON c.session = e.session AND c.seq = e.seq AND c.param = 'currency'
    WHERE e.kind = 'event' AND e.name = 'paid_ad_impression'
    GROUP BY e.day
)
SELECT COALESCE(a.day, p.day) AS day,
       COALESCE(a.players, 0) AS active_players,
       COALESCE(p.paid_impressions, 0) AS paid_impressions,
       COALESCE(p.revenue_usd, 0) AS revenue_usd,
       COALESCE(p.revenue_usd, 0) / NULLIF(a.players, 0) AS arpdau_usd
FROM active AS a
FULL OUTER JOIN paid AS p ON p.day = a.day
ORDER BY 1
