-- Ads shown per session and per game
-- An ad counts as shown by its paid impression (paid_ad_impression, by ad_format); a banner counts each ad it
-- showed, refreshes included. Interstitial chances are the game's show_interstitial requests.
WITH shown AS (
    SELECT string_value AS ad_format, COUNT(*) AS impressions
    FROM event_params
    WHERE event_name = 'paid_ad_impression' AND param = 'ad_format'
    GROUP BY string_value
),
totals AS (
    SELECT COUNT(*) AS sessions, SUM(games) AS games FROM sessions
)
SELECT t.sessions, t.games,
       (SELECT COUNT(*) FROM events WHERE kind = 'event' AND name = 'show_interstitial') AS interstitial_chances,
       COALESCE(SUM(CASE WHEN s.ad_format = 'interstitial' THEN s.impressions END), 0) AS interstitials,
       COALESCE(SUM(CASE WHEN s.ad_format = 'banner' THEN s.impressions END), 0) AS banners,
       COALESCE(SUM(CASE WHEN s.ad_format IN ('rewarded', 'rewarded_video') THEN s.impressions END), 0) AS rewarded,
       COALESCE(SUM(CASE WHEN s.ad_format = 'app_open' THEN s.impressions END), 0) AS app_open,
       1.0 * COALESCE(SUM(CASE WHEN s.ad_format = 'interstitial' THEN s.impressions END), 0) / NULLIF(t.sessions, 0) AS interstitials_per_session,
       1.0 * COALESCE(SUM(CASE WHEN s.ad_format = 'interstitial' THEN s.impressions END), 0) / NULLIF(t.games, 0) AS interstitials_per_game,
       1.0 * COALESCE(SUM(CASE WHEN s.ad_format = 'banner' THEN s.impressions END), 0) / NULLIF(t.sessions, 0) AS banners_per_session,
       1.0 * COALESCE(SUM(CASE WHEN s.ad_format = 'banner' THEN s.impressions END), 0) / NULLIF(t.games, 0) AS banners_per_game
FROM totals AS t
LEFT JOIN shown AS s ON 1 = 1
GROUP BY t.sessions, t.games
