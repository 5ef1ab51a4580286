-- Revenue by ad format
-- The paid impressions of each ad format and their revenue in US dollars, with each format's share of it.
WITH paid AS (
    SELECT session, seq,
           MAX(CASE WHEN param = 'ad_format' THEN string_value END) AS ad_format,
           MAX(CASE WHEN param = 'valuemicros' THEN number_value END) AS micros,
           MAX(CASE WHEN param = 'currency' THEN string_value END) AS currency
    FROM event_params
    WHERE event_name = 'paid_ad_impression'
    GROUP BY session, seq
),
total AS (
    SELECT SUM(CASE WHEN currency = 'USD' THEN micros END) AS micros FROM paid
)
SELECT COALESCE(p.ad_format, '') AS ad_format,
       COUNT(*) AS paid_impressions,
       COALESCE(SUM(CASE WHEN p.currency = 'USD' THEN p.micros END), 0) / 1000000.0 AS revenue_usd,
       1.0 * COALESCE(SUM(CASE WHEN p.currency = 'USD' THEN p.micros END), 0) / NULLIF(MAX(t.micros), 0) AS revenue_share
FROM paid AS p
CROSS JOIN total AS t
GROUP BY COALESCE(p.ad_format, '')
ORDER BY revenue_usd DESC, ad_format
