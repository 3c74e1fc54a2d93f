namespace Pelvane.Server.Storage;

/// <summary>
/// The tables, the same on both engines. Objects of every class share one table; their fields
/// are kept as JSON, and the top-level numbers and short strings are copied into two key tables
/// whose indexes answer equality and "order by a field, first N" without reading the JSON.
/// </summary>
internal static class Schema
{
    public const int CurrentVersion = 3;

    /// <summary>Strings longer than this are stored but not indexed.</summary>
    public const int MaxIndexedText = 256;

    public static IReadOnlyList<string> Version1(DatabaseKind kind)
    {
        // Byte order for indexed text, so both engines sort strings alike.
        string text = kind == DatabaseKind.Postgres ? "TEXT COLLATE \"C\"" : "TEXT";
        // Key tables are small rows looked up by their key; SQLite stores them best without a rowid.
        string keyed = kind == DatabaseKind.Sqlite ? " WITHOUT ROWID" : "";
        return
        [
            """
            CREATE TABLE IF NOT EXISTS objects (
                class_name TEXT NOT NULL,
                object_id TEXT NOT NULL,
                created_at BIGINT NOT NULL,
                updated_at BIGINT NOT NULL,
                owner_user TEXT NULL,
                owner_installation TEXT NULL,
                data TEXT NOT NULL,
                PRIMARY KEY (class_name, object_id))
            """,
            "CREATE INDEX IF NOT EXISTS objects_by_created ON objects (class_name, created_at, object_id)",
            $"""
            CREATE TABLE IF NOT EXISTS object_numbers (
                class_name TEXT NOT NULL,
                object_id TEXT NOT NULL,
                field TEXT NOT NULL,
                value DOUBLE PRECISION NOT NULL,
                PRIMARY KEY (class_name, object_id, field)){keyed}
            """,
            "CREATE INDEX IF NOT EXISTS object_numbers_by_value ON object_numbers (class_name, field, value, object_id)",
            $"""
            CREATE TABLE IF NOT EXISTS object_texts (
                class_name TEXT NOT NULL,
                object_id TEXT NOT NULL,
                field TEXT NOT NULL,
                value {text} NOT NULL,
                PRIMARY KEY (class_name, object_id, field)){keyed}
            """,
            "CREATE INDEX IF NOT EXISTS object_texts_by_value ON object_texts (class_name, field, value, object_id)",
            """
            CREATE TABLE IF NOT EXISTS users (
                object_id TEXT NOT NULL PRIMARY KEY,
                username TEXT NOT NULL UNIQUE,
                password_hash TEXT NOT NULL,
                created_at BIGINT NOT NULL,
                updated_at BIGINT NOT NULL,
                data TEXT NOT NULL)
            """,
            """
            CREATE TABLE IF NOT EXISTS sessions (
                token_hash TEXT NOT NULL PRIMARY KEY,
                user_id TEXT NOT NULL,
                installation_id TEXT NULL,
                created_at BIGINT NOT NULL,
                expires_at BIGINT NOT NULL)
            """,
            "CREATE INDEX IF NOT EXISTS sessions_by_user ON sessions (user_id)",
            """
            CREATE TABLE IF NOT EXISTS activity_logs (
                log_id TEXT NOT NULL PRIMARY KEY,
                received_at BIGINT NOT NULL,
                coin BIGINT NOT NULL,
                os TEXT NOT NULL)
            """,
        ];
    }

    /// <summary>
    /// The room registry: every open room of every instance sharing this database, with the UDP
    /// endpoint of the instance that holds it, so matchmaking on any instance can send a player there.
    /// </summary>
    public static IReadOnlyList<string> Version2() =>
    [
        """
        CREATE TABLE IF NOT EXISTS realtime_rooms (
            room_id TEXT NOT NULL PRIMARY KEY,
            instance_id TEXT NOT NULL,
            host TEXT NOT NULL,
            port BIGINT NOT NULL,
            game_version TEXT NOT NULL,
            players BIGINT NOT NULL,
            max_players BIGINT NOT NULL,
            is_open BIGINT NOT NULL,
            heartbeat_at BIGINT NOT NULL)
        """,
        "CREATE INDEX IF NOT EXISTS realtime_rooms_by_version ON realtime_rooms (game_version, heartbeat_at)",
        "CREATE INDEX IF NOT EXISTS realtime_rooms_by_instance ON realtime_rooms (instance_id)",
    ];

    /// <summary>
    /// Class schemas: the type each field of each class was fixed to by its first stored value
    /// (the types as Parse names them: "Number", "String", "*_User" for a pointer).
    /// </summary>
    public static IReadOnlyList<string> Version3() =>
    [
        """
        CREATE TABLE IF NOT EXISTS class_fields (
            class_name TEXT NOT NULL,
            field TEXT NOT NULL,
            type TEXT NOT NULL,
            PRIMARY KEY (class_name, field))
        """,
    ];
}
