-- Paid impressions and revenue
-- Revenue is the sum of the paid impressions' valuemicros in US dollars (whole micros; older lines wrote them as
-- doubles); ARPDAU is that revenue over the player-days (a player counted once on each day a session of theirs began).
WITH paid AS (
    SELECT session, seq,
           MAX(CASE WHEN param = 'valuemicros' THEN number_value END) AS micros,
           MAX(CASE WHEN param = 'currency' THEN string_value END) AS currency
    FROM event_params
    WHERE event_name = 'paid_ad_impression'
    GROUP BY session, seq
),
player_days AS (
    SELECT COUNT(*) AS player_days FROM (SELECT DISTINCT player, day FROM sessions WHERE player IS NOT NULL) AS d
)
SELECT COUNT(*) AS paid_impressions,
       COALESCE(SUM(CASE WHEN currency = 'USD' THEN micros END), 0) / 1000000.0 AS revenue_usd,
       SUM(CASE WHEN currency <> 'USD' OR currency IS NULL THEN 1 ELSE 0 END) AS impressions_in_other_currencies,
       (SELECT COUNT(*) FROM players) AS players,
       COALESCE(SUM(CASE WHEN currency = 'USD' THEN micros END), 0) / 1000000.0
           / NULLIF((SELECT COUNT(*) FROM players), 0) AS revenue_per_player_usd,
       MAX(d.player_days) AS player_days,
       COALESCE(SUM(CASE WHEN currency = 'USD' THEN micros END), 0) / 1000000.0 / NULLIF(MAX(d.player_days), 0) AS arpdau_usd
FROM paid
CROSS JOIN player_days AS d
