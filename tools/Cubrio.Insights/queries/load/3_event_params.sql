-- DuckDB only: one row per event parameter, its value in the column of its type (a double written as text, such as
-- "NaN", reads NULL).
CREATE TABLE event_params AS
SELECT session, seq, name AS event_name, p.name AS param,
       CASE WHEN p.type = 'string' THEN json_extract_string(p.value, '$') END AS string_value,
       CASE WHEN p.type = 'int' THEN TRY_CAST(p.value AS BIGINT) END AS int_value,
       CASE WHEN p.type = 'double' THEN TRY_CAST(p.value AS DOUBLE) END AS double_value
FROM (SELECT session, seq, name, unnest(params) AS p FROM lines WHERE kind = 'event') AS flat;
DROP TABLE lines;
