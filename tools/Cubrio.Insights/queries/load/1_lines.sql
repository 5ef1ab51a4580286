-- DuckDB only (the one engine-specific step; see the README for ClickHouse and BigQuery): every input file read as
-- newline-delimited JSON with the columns fixed, so no sampling guesses a type. $files is the list of files, bound
-- as a parameter. A torn or foreign line reads as NULLs and is left out; a batch that arrived twice leaves one copy
-- of each line, since session and seq together name a line.
CREATE TABLE lines AS
SELECT session, seq,
       epoch_ms(min(strptime(time, '%Y-%m-%dT%H:%M:%S.%gZ'))) AS ts_ms,
       min(kind) AS kind, min(name) AS name, min(value) AS value, min(params) AS params
FROM read_ndjson($files,
    columns = {time: 'VARCHAR', session: 'VARCHAR', seq: 'BIGINT', kind: 'VARCHAR', name: 'VARCHAR', value: 'VARCHAR',
               params: 'STRUCT(name VARCHAR, type VARCHAR, value JSON)[]'},
    ignore_errors = true)
WHERE session IS NOT NULL AND seq IS NOT NULL AND kind IS NOT NULL
  AND try_strptime(time, '%Y-%m-%dT%H:%M:%S.%gZ') IS NOT NULL
GROUP BY session, seq;
