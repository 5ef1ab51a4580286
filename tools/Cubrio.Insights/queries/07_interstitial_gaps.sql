-- Gaps between interstitials
-- Seconds from one interstitial's paid impression to the next in the same session, by the lines' clock.
WITH shown AS (
    SELECT e.session, e.ts_ms, ROW_NUMBER() OVER (PARTITION BY e.session ORDER BY e.ts_ms, e.seq) AS n
    FROM events AS e
    JOIN event_params AS p ON p.session = e.session AND p.seq = e.seq
    WHERE p.event_name = 'paid_ad_impression' AND p.param = 'ad_format' AND p.string_value = 'interstitial'
),
gaps AS (
    SELECT 0.001 * (b.ts_ms - a.ts_ms) AS seconds
    FROM shown AS a
    JOIN shown AS b ON b.session = a.session AND b.n = a.n + 1
)
SELECT COUNT(*) AS gaps,
       MIN(seconds) AS shortest_seconds,
       AVG(seconds) AS mean_seconds,
       MAX(seconds) AS longest_seconds,
       SUM(CASE WHEN seconds < 30 THEN 1 ELSE 0 END) AS under_30s,
       SUM(CASE WHEN seconds >= 30 AND seconds < 60 THEN 1 ELSE 0 END) AS from_30s_to_60s,
       SUM(CASE WHEN seconds >= 60 AND seconds < 90 THEN 1 ELSE 0 END) AS from_60s_to_90s,
       SUM(CASE WHEN seconds >= 90 AND seconds < 120 THEN 1 ELSE 0 END) AS from_90s_to_120s,
       SUM(CASE WHEN seconds >= 120 AND seconds < 300 THEN 1 ELSE 0 END) AS from_120s_to_300s,
       SUM(CASE WHEN seconds >= 300 THEN 1 ELSE 0 END) AS from_300s
FROM gaps
