-- DuckDB only: the plain table every figure reads. day is the UTC day number (days since 1970-01-01), so the
-- figures count days with integer arithmetic that every engine shares.
CREATE TABLE events AS
SELECT l.session, l.seq, l.ts_ms, CAST(l.ts_ms // 86400000 AS INTEGER) AS day, l.kind, l.name, l.value
FROM lines AS l
LEFT JOIN repeats AS r ON r.session = l.session AND r.seq = l.seq
WHERE r.kept IS NULL OR r.kept = l.rowid;
