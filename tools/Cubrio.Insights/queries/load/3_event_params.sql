-- DuckDB only: one row per event parameter that a figure reads, its value in the column of its type (a double
-- written as text, such as "NaN", reads NULL), and number_value for an int or a double alike, for amounts a build
-- may send as either. Keeping only these makes the table a fifth of all parameters; a
-- figure that reads another parameter adds its name here.
CREATE TABLE event_params AS
SELECT session, seq, name AS event_name, p.name AS param,
       CASE WHEN p.type = 'string' THEN p.value END AS string_value,
       CASE WHEN p.type = 'int' THEN TRY_CAST(p.value AS BIGINT) END AS int_value,
       CASE WHEN p.type = 'double' THEN TRY_CAST(p.value AS DOUBLE) END AS double_value,
       CASE WHEN p.type IN ('int', 'double') THEN TRY_CAST(p.value AS DOUBLE) END AS number_value
FROM (SELECT l.session, l.seq, l.name, unnest(l.params) AS p
      FROM lines AS l
      LEFT JOIN repeats AS r ON r.session = l.session AND r.seq = l.seq
      WHERE l.kind = 'event' AND l.name IN ('paid_ad_impression', 'level_end') AND (r.kept IS NULL OR r.kept = l.rowid)) AS flat
WHERE p.name IN ('ad_format', 'valuemicros', 'currency', 'fb_instance_id', 'move_count', 'level');
DROP TABLE repeats;
DROP TABLE lines;
