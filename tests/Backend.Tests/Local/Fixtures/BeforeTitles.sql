-- A database as the backend made it before accounts and tickets were bound to a title: its schema
-- as it stood then, and a player with a login, a ticket, a score, a balance and title data.
CREATE TABLE players (id TEXT PRIMARY KEY, created INTEGER NOT NULL, last_login INTEGER,
    display_name TEXT, deleted INTEGER NOT NULL DEFAULT 0, data_version INTEGER NOT NULL DEFAULT 0);
CREATE TABLE custom_ids (custom_id TEXT PRIMARY KEY, player_id TEXT NOT NULL);
CREATE INDEX custom_ids_player ON custom_ids (player_id);
CREATE TABLE devices (platform TEXT NOT NULL, device_id TEXT NOT NULL, player_id TEXT NOT NULL,
    model TEXT, os TEXT, PRIMARY KEY (platform, device_id));
CREATE TABLE facebook_links (facebook_id TEXT PRIMARY KEY, player_id TEXT NOT NULL UNIQUE, full_name TEXT);
CREATE TABLE title_data (key TEXT PRIMARY KEY, value TEXT NOT NULL);
CREATE TABLE user_data (player_id TEXT NOT NULL, key TEXT NOT NULL, value TEXT NOT NULL,
    permission INTEGER NOT NULL, updated INTEGER NOT NULL, PRIMARY KEY (player_id, key));
CREATE TABLE statistics (player_id TEXT NOT NULL, name TEXT NOT NULL, value INTEGER NOT NULL,
    updated INTEGER NOT NULL, PRIMARY KEY (player_id, name));
CREATE INDEX statistics_rank ON statistics (name, value DESC, updated, player_id);
CREATE TABLE balances (player_id TEXT NOT NULL, currency TEXT NOT NULL, amount INTEGER NOT NULL,
    version INTEGER NOT NULL DEFAULT 0, PRIMARY KEY (player_id, currency));
CREATE TABLE player_records (player_id TEXT NOT NULL, key TEXT NOT NULL, json TEXT NOT NULL,
    PRIMARY KEY (player_id, key));
CREATE TABLE title_records (key TEXT PRIMARY KEY, json TEXT NOT NULL);
CREATE TABLE events (id INTEGER PRIMARY KEY AUTOINCREMENT, player_id TEXT NOT NULL,
    name TEXT NOT NULL, body TEXT NOT NULL, time INTEGER NOT NULL);
CREATE INDEX events_player ON events (player_id, id);
CREATE TABLE sessions (ticket_hash TEXT PRIMARY KEY, player_id TEXT NOT NULL, expires INTEGER NOT NULL);
CREATE INDEX sessions_player ON sessions (player_id);
CREATE TABLE banned_players (player_id TEXT PRIMARY KEY, since INTEGER NOT NULL);

INSERT INTO players (id, created, last_login, display_name) VALUES ('00000000000000A1', 1700000000000, 1700000000000, 'Old Timer');
INSERT INTO custom_ids VALUES ('old-device', '00000000000000A1');
-- The ticket "old-ticket", kept as its SHA-256, live until 2100.
INSERT INTO sessions VALUES ('4DF8F1DFB7D76EF6C31A33495910DD0B15EBB3158174CA966CFD500CE69AD191', '00000000000000A1', 4102444800000);
INSERT INTO statistics VALUES ('00000000000000A1', 'race_score', 42, 638000000000000000);
INSERT INTO balances VALUES ('00000000000000A1', 'RC', 7, 1700000000000);
INSERT INTO title_data VALUES ('game_meta', '{"minVersion":1}');
