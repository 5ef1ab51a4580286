-- Ads shown per session and per game
-- An ad counts as shown by its paid impression (paid_ad_impression, by ad_format); a banner counts each ad it
-- showed, refreshes included. Interstitial chances are the game's show_interstitial requests, shown or not.
WITH shown AS (
    SELECT SUM(CASE WHEN string_value = 'interstitial' THEN 1 ELSE 0 END) AS interstitials,
           SUM(CASE WHEN string_value = 'banner' THEN 1 ELSE 0 END) AS banners,
           SUM(CASE WHEN string_value IN ('rewarded', 'rewarded_video') THEN 1 ELSE 0 END) AS rewarded,
           SUM(CASE WHEN string_value = 'app_open' THEN 1 ELSE 0 END) AS app_open
    FROM event_params
    WHERE event_name = 'paid_ad_impression' AND param = 'ad_format'
),
totals AS (
    SELECT COUNT(*) AS sessions, SUM(games) AS games FROM sessions
)
SELECT t.sessions, t.games,
       (SELECT COUNT(*) FROM events WHERE kind = 'event' AND name = 'show_interstitial') AS interstitial_chances,
       COALESCE(s.interstitials, 0) AS interstitials,
       COALESCE(s.banners, 0) AS banners,
       COALESCE(s.rewarded, 0) AS rewarded,
       COALESCE(s.app_open, 0) AS app_open,
       1.0 * COALESCE(s.interstitials, 0) / NULLIF(t.sessions, 0) AS interstitials_per_session,
       1.0 * COALESCE(s.interstitials, 0) / NULLIF(t.games, 0) AS interstitials_per_game,
       1.0 * COALESCE(s.banners, 0) / NULLIF(t.sessions, 0) AS banners_per_session,
       1.0 * COALESCE(s.banners, 0) / NULLIF(t.games, 0) AS banners_per_game
FROM totals AS t
CROSS JOIN shown AS s
