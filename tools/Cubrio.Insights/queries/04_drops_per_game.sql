-- Drops per game
-- The drops of a game are level_end's move_count; a game that reports 0 is taken as not having counted its drops.
SELECT COUNT(*) AS games,
       SUM(CASE WHEN int_value > 0 THEN 1 ELSE 0 END) AS games_with_drops,
       SUM(CASE WHEN int_value > 0 THEN int_value ELSE 0 END) AS drops,
       1.0 * SUM(CASE WHEN int_value > 0 THEN int_value ELSE 0 END)
           / NULLIF(SUM(CASE WHEN int_value > 0 THEN 1 ELSE 0 END), 0) AS drops_per_game
FROM event_params
WHERE event_name = 'level_end' AND param = 'move_count'
