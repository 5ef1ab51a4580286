-- Fill rate
-- Ad loads against the loads asked for, all formats together (the ad events do not name their format). The kit
-- logs a request when it asks for an ad, but a banner's own refresh loads without one, so the rate is taken over
-- the loads answered, filled (admob_ad_load_success) or not (admob_ad_load_fail).
SELECT SUM(CASE WHEN name = 'admob_ad_request' THEN 1 ELSE 0 END) AS requests,
       SUM(CASE WHEN name = 'admob_ad_load_success' THEN 1 ELSE 0 END) AS loads,
       SUM(CASE WHEN name = 'admob_ad_load_fail' THEN 1 ELSE 0 END) AS load_failures,
       1.0 * SUM(CASE WHEN name = 'admob_ad_load_success' THEN 1 ELSE 0 END)
           / NULLIF(SUM(CASE WHEN name IN ('admob_ad_load_success', 'admob_ad_load_fail') THEN 1 ELSE 0 END), 0) AS fill_rate
FROM events
WHERE kind = 'event' AND name IN ('admob_ad_request', 'admob_ad_load_success', 'admob_ad_load_fail')
