-- DuckDB only (the one engine-specific step; see the README for ClickHouse and BigQuery): every input file read as
-- newline-delimited JSON with the columns fixed, so no sampling guesses a type. $files is the list of files, bound
-- as a parameter. A torn or foreign line reads as NULLs and is left out.
CREATE TABLE lines AS
SELECT session, seq, epoch_ms(try_strptime(time, '%Y-%m-%dT%H:%M:%S.%gZ')) AS ts_ms, kind, name, value, params
FROM read_ndjson($files,
    columns = {time: 'VARCHAR', session: 'VARCHAR', seq: 'BIGINT', kind: 'VARCHAR', name: 'VARCHAR', value: 'VARCHAR',
               params: 'STRUCT(name VARCHAR, type VARCHAR, value VARCHAR)[]'},
    ignore_errors = true, maximum_object_size = 1048576)
WHERE session IS NOT NULL AND seq IS NOT NULL AND kind IS NOT NULL
  AND try_strptime(time, '%Y-%m-%dT%H:%M:%S.%gZ') IS NOT NULL;
-- A batch that arrived twice (its 2xx answer was lost) holds lines already read: session and seq together name a
-- line, and the first copy read is the one kept. Repeats are few, so this table is small and the steps after it
-- drop the other copies cheaply.
CREATE TABLE repeats AS
SELECT session, seq, min(rowid) AS kept FROM lines GROUP BY session, seq HAVING count(*) > 1;
