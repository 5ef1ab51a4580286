-- DuckDB only: the plain table every figure reads. day is the UTC day number (days since 1970-01-01), so the
-- figures count days with integer arithmetic that every engine shares.
CREATE TABLE events AS
SELECT session, seq, ts_ms, CAST(ts_ms // 86400000 AS INTEGER) AS day, kind, name, value
FROM lines;
