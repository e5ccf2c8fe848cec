/*
 * Keeps a game server's accounts, characters, items, quests and variables in one SQLite file,
 * reached over a single connection that one monitor guards. Opening runs in a fixed order: refuse
 * links, take the lock file, move an older JSON file aside, connect, then migrate the schema and
 * import. The loading methods read whole tables and hand the rows to in-memory stores, which are
 * keyed by name rather than row id. Changes go through one method that lends a command to an
 * action and commits when it returns. Closing drops the connection before the lock.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Quelvarin.LocalServer;

/// <summary>One step of the database's schema: applied once, in order, each in its own transaction.</summary>
public sealed record Migration(int Version, string Description, string Sql);

/// <summary>
/// The server's SQLite database: accounts and characters with what they fight with and their server
/// variables (and, later, the tables that hang off a character: items, bank, quests). Every change is one transaction, committed before the caller
/// goes on, so what a client was told is stored has reached the disk. The file is kept in WAL mode
/// with full syncs. One process at a time: a lock file beside the database is held while it is
/// open, and neither the database nor its lock is opened through a symbolic link.
/// <para>
/// New tables come as a new entry at the end of <see cref="Migrations"/>; the schema_version table
/// records which were applied, and a database made by a newer server is refused.
/// </para>
/// </summary>
public sealed partial class ServerDatabase : IDisposable
{
    /// <summary>
    /// Versions must rise down the list, because Prepare takes the last entry's version as the
    /// newest and applies those above the highest one recorded. They need not be consecutive: a
    /// database at 5 goes on with 11. An entry that has been applied is not run again, so a change
    /// to a table needs a new entry at the end with a higher number. Columns added without NOT
    /// NULL, such as hp or bank_capacity, read as NULL for characters that existed before, and
    /// LoadInto passes that on as null.
    /// </summary>
    public static readonly IReadOnlyList<Migration> Migrations =
    [
        new(1, "accounts and their characters", """
            CREATE TABLE accounts (
                id INTEGER PRIMARY KEY,
                name TEXT NOT NULL UNIQUE,
                email TEXT UNIQUE,
                salt BLOB NOT NULL,
                hash BLOB NOT NULL,
                iterations INTEGER NOT NULL
            );
            CREATE TABLE characters (
                id INTEGER PRIMARY KEY,
                name TEXT NOT NULL UNIQUE COLLATE NOCASE,
                account_id INTEGER NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
                class_id INTEGER NOT NULL,
                level INTEGER NOT NULL,
                experience INTEGER NOT NULL,
                title_id INTEGER NOT NULL,
                look TEXT NOT NULL,
                map_id TEXT NOT NULL,
                x REAL NOT NULL,
                z REAL NOT NULL,
                yaw REAL NOT NULL,
                has_position INTEGER NOT NULL,
                created_utc TEXT NOT NULL,
                last_played_utc TEXT NOT NULL
            );
            CREATE INDEX characters_by_account ON characters(account_id);
            """),
        new(2, "what characters fight with: health, coins, stats, loadout, learned skills, potions", """
            ALTER TABLE characters ADD COLUMN hp INTEGER;
            ALTER TABLE characters ADD COLUMN coins INTEGER NOT NULL DEFAULT 0;
            ALTER TABLE characters ADD COLUMN strength INTEGER;
            ALTER TABLE characters ADD COLUMN defence INTEGER;
            ALTER TABLE characters ADD COLUMN dexterity INTEGER;
            ALTER TABLE characters ADD COLUMN vitality INTEGER;
            ALTER TABLE characters ADD COLUMN stat_points INTEGER;
            ALTER TABLE characters ADD COLUMN skill1 TEXT NOT NULL DEFAULT '';
            ALTER TABLE characters ADD COLUMN skill2 TEXT NOT NULL DEFAULT '';
            ALTER TABLE characters ADD COLUMN learned_skills TEXT NOT NULL DEFAULT '';
            ALTER TABLE characters ADD COLUMN reset_tickets INTEGER NOT NULL DEFAULT 0;
            ALTER TABLE characters ADD COLUMN health_pots_hundredths INTEGER NOT NULL DEFAULT 0;
            """),
        new(3, "the characters' server variables", """
            CREATE TABLE character_variables (
                character_id INTEGER NOT NULL REFERENCES characters(id) ON DELETE CASCADE,
                name TEXT NOT NULL,
                value INTEGER NOT NULL,
                PRIMARY KEY (character_id, name)
            );
            """),
        new(4, "the characters' quests: step, counter, turned in, tracked", """
            CREATE TABLE character_quests (
                character_id INTEGER NOT NULL REFERENCES characters(id) ON DELETE CASCADE,
                quest_id TEXT NOT NULL,
                step INTEGER NOT NULL,
                count INTEGER NOT NULL,
                completed INTEGER NOT NULL,
                tracked INTEGER NOT NULL DEFAULT -1,
                PRIMARY KEY (character_id, quest_id)
            );
            """),
        new(5, "what characters own: items in the bag, worn and in the bank; crystals, teleport orbs, the bag's capacity", """
            ALTER TABLE characters ADD COLUMN crystals INTEGER NOT NULL DEFAULT 0;
            ALTER TABLE characters ADD COLUMN tp_orbs INTEGER NOT NULL DEFAULT 0;
            ALTER TABLE characters ADD COLUMN bag_capacity INTEGER;
            ALTER TABLE characters ADD COLUMN start_items_given INTEGER NOT NULL DEFAULT 0;
            CREATE TABLE items (
                id INTEGER PRIMARY KEY,
                character_id INTEGER NOT NULL REFERENCES characters(id) ON DELETE CASCADE,
                data_id TEXT NOT NULL,
                place INTEGER NOT NULL,
                ord INTEGER NOT NULL,
                worn INTEGER NOT NULL,
                tab INTEGER NOT NULL,
                upgrade INTEGER NOT NULL,
                excellent INTEGER NOT NULL,
                locked INTEGER NOT NULL
            );
            CREATE INDEX items_by_character ON items(character_id);
            """),
        new(11, "the characters' titles, friends and ignored players; reports of players", """
            CREATE TABLE character_titles (
                character_id INTEGER NOT NULL REFERENCES characters(id) ON DELETE CASCADE,
                title_id INTEGER NOT NULL,
                earned_utc TEXT NOT NULL,
                PRIMARY KEY (character_id, title_id)
            );
            CREATE TABLE character_friends (
                character_id INTEGER NOT NULL REFERENCES characters(id) ON DELETE CASCADE,
                friend_id INTEGER NOT NULL REFERENCES characters(id) ON DELETE CASCADE,
                added_utc TEXT NOT NULL,
                PRIMARY KEY (character_id, friend_id)
            );
            CREATE TABLE character_ignores (
                character_id INTEGER NOT NULL REFERENCES characters(id) ON DELETE CASCADE,
                ignored_id INTEGER NOT NULL REFERENCES characters(id) ON DELETE CASCADE,
                added_utc TEXT NOT NULL,
                PRIMARY KEY (character_id, ignored_id)
            );
            CREATE TABLE reports (
                id INTEGER PRIMARY KEY,
                reporter TEXT NOT NULL,
                reported TEXT NOT NULL,
                reason TEXT NOT NULL,
                reported_utc TEXT NOT NULL
            );
            """),
        new(12, "commerce: gifts waiting for their recipient (items of place 2), cash-shop goods bought once, the bank's capacity", """
            ALTER TABLE characters ADD COLUMN cash_goods TEXT NOT NULL DEFAULT '';
            ALTER TABLE characters ADD COLUMN bank_capacity INTEGER;
            """),
    ];

    /// <summary>What an older data file is renamed to once its contents are in the database.</summary>
    public const string ImportedSuffix = ".imported";

    /// <summary>
    /// Sixteen bytes: fifteen characters and the closing zero, which has to be written out because
    /// a u8 literal's length leaves out its own terminator.
    /// </summary>
    private static readonly byte[] SqliteHeader = "SQLite format 3\0"u8.ToArray();

    /// <summary>
    /// Held for each use of the connection, so statements from different threads can't mix within a
    /// transaction. A thread may enter it again, but an action given to Write must not call Write
    /// itself, since the connection doesn't support nested transactions.
    /// </summary>
    private readonly object gate = new();
    private readonly SqliteConnection connection;
    /// <summary>
    /// Owned from construction on and released in Dispose. While it is held, another server process
    /// can't open the same database.
    /// </summary>
    private readonly DataLock dataLock;
    /// <summary>
    /// 0 while open, 1 once Dispose has run. It is an int so that Interlocked.Exchange can test and
    /// set it in one step.
    /// </summary>
    private int disposed;

    /// <summary>
    /// Takes over a connection that is already open and a lock that is already held. The object
    /// isn't ready for use until Prepare has run, which is why Open is the way to get one.
    /// </summary>
    private ServerDatabase(string path, SqliteConnection connection, DataLock dataLock)
    {
        Path = path;
        this.connection = connection;
        this.dataLock = dataLock;
    }

    /// <summary>The database file's full path.</summary>
    public string Path { get; }

    /// <summary>The lock file held while the database is open: the database's path with ".lock".</summary>
    public static string LockPath(string path) => System.IO.Path.GetFullPath(path) + ".lock";

    /// <summary>
    /// Opens (or creates) the database at a path, takes its lock and brings its schema up to date. A
    /// JSON data file of the earlier format is imported when the database is new: the file at
    /// <paramref name="path"/> itself when it holds JSON, else <paramref name="legacyFile"/>; it is kept
    /// beside it with <see cref="ImportedSuffix"/>. A lock held by another process is a
    /// <see cref="DataInUseException"/>; a symbolic link, a damaged file or a newer schema a
    /// <see cref="FormatException"/> (the file is left as it is).
    /// </summary>
    public static ServerDatabase Open(string path, string? legacyFile, LookRules looks, Action<string>? log)
    {
        // Checked before the disk is touched, so a wrong call creates no directory and takes no
        // lock.
        ArgumentNullException.ThrowIfNull(looks);
        // The absolute path is used from here on, so the lock, the companion files and the
        // messages don't depend on the current directory.
        var full = System.IO.Path.GetFullPath(path);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        // SQLite opens the -wal, -shm and -journal files by itself, under names made from the
        // database's path. They need the same check as the database, because this code doesn't
        // open them and couldn't stop it later.
        foreach (var companion in new[] { full, full + "-wal", full + "-shm", full + "-journal" })
        {
            RefuseLink(companion);
        }

        // Taken before anything is renamed or created, so two servers starting together can't both
        // move the older file or migrate. It stands outside the try because a failure here leaves
        // nothing to release.
        var dataLock = DataLock.Take(LockPath(full));
        SqliteConnection? connection = null;
        try
        {
            // Must come before the connection: ReadWriteCreate creates a missing file, and
            // MoveAsideLegacy decides by whether the database file exists yet.
            var pending = MoveAsideLegacy(full, legacyFile, looks, log);
            // Looked at again just before SQLite opens the path, since reading and moving the
            // older file may have taken a while and changed what lies there.
            RefuseLink(full);
            // Without pooling, disposing the connection really closes the file. A pooled one could
            // keep its handle after the lock has been given up.
            connection = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = full,
                Mode = SqliteOpenMode.ReadWriteCreate,
                Pooling = false,
            }.ToString());
            connection.Open();
            if (!OperatingSystem.IsWindows())
            {
                // Read and write for the owner alone (mode 600). The file has to exist first, so
                // this follows Open; it precedes Prepare because SQLite on Unix gives the -wal and
                // -shm files the permissions of the database file. The call isn't supported on
                // Windows.
                File.SetUnixFileMode(full, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            }

            var database = new ServerDatabase(full, connection, dataLock);
            // A failure in here reaches the catches below, which release the same connection and
            // lock that the new object holds, so the object itself needs no Dispose.
            database.Prepare(pending, looks, log);
            return database;
        }
        catch (SqliteException e)
        {
            // SQLite notices a file that isn't a database at the first statement rather than on
            // opening, so this catch covers Prepare as well. The error becomes a FormatException,
            // letting callers treat damaged, linked and too new files alike.
            connection?.Dispose();
            dataLock.Dispose();
            throw new FormatException($"{full} can't be opened as the server's database ({e.Message}); it was left as it is.", e);
        }
        catch
        {
            // Anything else, such as the FormatException of a newer schema, goes on unchanged. The
            // connection may still be null when the failure came from moving the older file.
            connection?.Dispose();
            dataLock.Dispose();
            throw;
        }
    }

    /// <summary>Whether a file begins as an SQLite database does (an empty or missing file does not).</summary>
    public static bool IsDatabaseFile(string path)
    {
        if (!File.Exists(path))
        {
            return false;
        }

        // Sharing for reading and writing lets the check succeed while another handle has the file
        // open for writing.
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var head = new byte[SqliteHeader.Length];
        // A file shorter than the header gives a smaller count instead of an exception, so an
        // empty file reads 0 of 16 bytes and the answer is false.
        return file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) == head.Length && head.AsSpan().SequenceEqual(SqliteHeader);
    }

    private static void RefuseLink(string path)
    {
        FileSystemInfo info = new FileInfo(path);
        // A missing file passes, as it must: a new database has no file yet, and its companions
        // come and go.
        if (info.Exists && info.LinkTarget != null)
        {
            throw new FormatException($"{path} is a symbolic link; the server opens its data only as a plain file.");
        }
    }

    /// <summary>
    /// Renames an older data file to its ".imported" name before the database is made, so an import cut
    /// short is taken up again at the next start. The name of the file whose contents wait to be imported
    /// into a new database, or null.
    /// </summary>
    private static string? MoveAsideLegacy(string full, string? legacyFile, LookRules looks, Action<string>? log)
    {
        // The presence of this file is the only mark of an import that may still be due. No other
        // state is kept about it.
        var own = full + ImportedSuffix;
        // Content that lacks the SQLite header is taken for the older JSON format. An empty file
        // is left in place, because SQLite treats a file of zero length as a new database.
        if (File.Exists(full) && new FileInfo(full).Length > 0 && !IsDatabaseFile(full))
        {
            // Both files may hold real data, and nothing here can tell which one counts, so the
            // choice is left to the operator.
            if (File.Exists(own))
            {
                throw new FormatException($"{full} is not a database and {own} already exists; move one of them away.");
            }

            // Loads the file into throwaway stores. If it can't be parsed, the exception leaves it
            // under its old name and the next start finds it there again.
            Readable(full, looks);
            File.Move(full, own);
            log?.Invoke($"the data file {full} is imported into a database; the old file is kept as {own}");
        }

        // True right after the move above, but also on later starts, when the import may be long
        // done. Returning the name then does no harm, because Prepare ignores it once any
        // migration is recorded. If an earlier start stopped between the rename and the commit,
        // the version is still 0 and the import runs now.
        if (File.Exists(own))
        {
            return own;
        }

        if (legacyFile == null)
        {
            return null;
        }

        // The older file beside a database that does not exist yet (a database that exists already
        // holds everything, and a file that appeared beside it later is left alone).
        var legacy = System.IO.Path.GetFullPath(legacyFile);
        var aside = legacy + ImportedSuffix;
        // All three conditions matter: an existing database is not overlaid with older data, there
        // must be something to move, and a file kept from an earlier import is not overwritten.
        if (!File.Exists(full) && File.Exists(legacy) && !File.Exists(aside))
        {
            RefuseLink(legacy);
            Readable(legacy, looks);
            File.Move(legacy, aside);
            log?.Invoke($"the data file {legacy} is imported into {full}; the old file is kept as {aside}");
        }

        // Covers both the file just moved and one moved by a start that was cut short. In the
        // second case the database file may already exist, though no migration was committed to
        // it.
        return File.Exists(aside) ? aside : null;
    }

    /// <summary>Reads an older data file through, so one that cannot be imported stops the start before it is renamed.</summary>
    private static void Readable(string file, LookRules looks) => LegacyDataFile.Load(file, new AccountStore(1), new CharacterStore(), looks, null);

    private void Prepare(string? pending, LookRules looks, Action<string>? log)
    {
        var mode = Scalar("PRAGMA journal_mode=WAL;");
        if (!string.Equals(mode as string, "wal", StringComparison.OrdinalIgnoreCase))
        {
            throw new FormatException($"{Path} could not be put in WAL mode (it answered \"{mode}\").");
        }

        Execute("PRAGMA synchronous=FULL; PRAGMA foreign_keys=ON; PRAGMA busy_timeout=5000;");
        // Stands outside the migrations because the version has to be readable before it is known
        // which of them are due.
        Execute("CREATE TABLE IF NOT EXISTS schema_version (version INTEGER PRIMARY KEY, description TEXT NOT NULL, applied_utc TEXT NOT NULL);");
        // MAX over an empty table is NULL, which COALESCE turns into 0, the mark of a new
        // database. SQLite integers arrive as long, hence the conversion.
        var version = Convert.ToInt32(Scalar("SELECT COALESCE(MAX(version), 0) FROM schema_version;"), CultureInfo.InvariantCulture);
        var newest = Migrations[^1].Version;
        // With 12 as the newest known version, a database at 13 is refused: its tables may have
        // columns or rules that these statements don't know.
        if (version > newest)
        {
            throw new FormatException($"{Path} was made by a newer server (schema {version}, this one knows up to {newest}); it was left as it is.");
        }

        // At version 5 this gives 11 and 12, at version 12 nothing, and at 0 the whole list in its
        // order.
        var due = Migrations.Where(m => m.Version > version).ToArray();
        // Any recorded migration rules the import out, even if the older file still lies beside
        // the database, so accounts aren't inserted a second time.
        if (version == 0 && pending != null)
        {
            // A new database: the older file's accounts and characters go in with the tables, in one
            // transaction, so the import is whole or not at all.
            Write(command =>
            {
                foreach (var migration in due)
                {
                    Apply(command, migration);
                }

                // Runs after all due migrations, because InsertCharacter fills columns that the
                // last of them adds. If it throws, the tables and version rows are rolled back
                // too, and the next start begins again from 0.
                Import(command, pending, looks, log);
            });
        }
        else
        {
            // One transaction for each: if 12 fails after 11 was committed, the next start finds
            // 11 recorded and tries 12 alone.
            foreach (var migration in due)
            {
                Write(command => Apply(command, migration));
            }
        }

        // Answers a single row "ok" when nothing is wrong, otherwise rows that describe the
        // damage, of which the first goes into the message. It skips some of the index comparisons
        // of the full integrity check, which keeps the start quicker.
        var check = Scalar("PRAGMA quick_check;") as string;
        if (!string.Equals(check, "ok", StringComparison.Ordinal))
        {
            throw new FormatException($"{Path} is damaged ({check}); it was left as it is.");
        }
    }

    private static void Apply(SqliteCommand command, Migration migration)
    {
        // One call runs all the statements in the text.
        command.CommandText = migration.Sql;
        command.ExecuteNonQuery();
        // Written in the same transaction as the tables. SQLite can roll back schema changes, so a
        // recorded version and its tables stand or fall together.
        command.CommandText = "INSERT INTO schema_version (version, description, applied_utc) VALUES ($v, $d, $t);";
        command.Parameters.AddWithValue("$v", migration.Version);
        command.Parameters.AddWithValue("$d", migration.Description);
        command.Parameters.AddWithValue("$t", DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture));
        command.ExecuteNonQuery();
        // The same command serves the next migration or the import, which add parameters of their
        // own.
        command.Parameters.Clear();
    }

    private static void Import(SqliteCommand command, string file, LookRules looks, Action<string>? log)
    {
        // These stores serve just to hold what the file contains. The server's own stores are
        // filled later from the database by LoadInto.
        var accounts = new AccountStore(1);
        var characters = new CharacterStore();
        LegacyDataFile.Load(file, accounts, characters, looks, log);
        // Accounts go first because each character's insert looks up its account's row id by name.
        // A character whose account is missing would get NULL there, which the NOT NULL column
        // refuses, undoing the whole import.
        foreach (var account in accounts.Snapshot())
        {
            InsertAccount(command, account);
        }

        foreach (var character in characters.Snapshot())
        {
            InsertCharacter(command, character);
        }

        log?.Invoke($"imported {accounts.Count} accounts and {characters.Count} characters from {file}");
    }

    /// <summary>Puts every stored account and character into the stores.</summary>
    public void LoadInto(AccountStore accounts, CharacterStore characters, LookRules looks, Action<string>? log)
    {
        ArgumentNullException.ThrowIfNull(accounts);
        ArgumentNullException.ThrowIfNull(characters);
        ArgumentNullException.ThrowIfNull(looks);
        // Held until both stores are filled, so no Write can fall between reading the characters
        // and reading their items.
        lock (gate)
        {
            var records = new List<AccountRecord>();
            using (var command = connection.CreateCommand())
            {
                command.CommandText = "SELECT name, email, salt, hash, iterations FROM accounts ORDER BY name;";
                using var reader = command.ExecuteReader();
                while (reader.Read())
                {
                    // Salt and hash are stored as raw bytes but travel as Base64 text in the
                    // record; AccountParameters turns them back when writing.
                    records.Add(new AccountRecord(
                        reader.GetString(0),
                        reader.IsDBNull(1) ? null : reader.GetString(1),
                        Convert.ToBase64String((byte[])reader[2]),
                        Convert.ToBase64String((byte[])reader[3]),
                        reader.GetInt32(4)));
                }
            }

            accounts.Restore(records);
            var list = new List<Character>();
            // Runs parallel to the list of characters: ids[i] is the row id of list[i]. It is kept
            // aside to match the items, which refer to their owner by row id.
            var ids = new List<long>();
            using (var command = connection.CreateCommand())
            {
                // Columns are read by position below, so a new one belongs at the end of the
                // SELECT; putting it in the middle would shift the numbers after it. The row id
                // sits at 30, before cash_goods at 31 and bank_capacity at 32.
                command.CommandText = """
                    SELECT c.name, a.name, class_id, level, experience, title_id, look, map_id, x, z, yaw, has_position, created_utc, last_played_utc,
                        hp, coins, strength, defence, dexterity, vitality, stat_points, skill1, skill2, learned_skills, reset_tickets,
                        health_pots_hundredths, crystals, tp_orbs, bag_capacity, start_items_given, c.id, cash_goods, bank_capacity
                    FROM characters c JOIN accounts a ON a.id = c.account_id ORDER BY c.name;
                    """;
                using var reader = command.ExecuteReader();
                while (reader.Read())
                {
                    var text = reader.GetString(6);
                    var look = looks.Parse(text);
                    // One look that can't be parsed doesn't stop the load. The default replaces it
                    // in memory, and the stored text stays as it was until that character is next
                    // saved.
                    if (look == null)
                    {
                        log?.Invoke($"a stored look \"{LogText.Field(text)}\" no longer fits the palette; its character gets the default look");
                        look = looks.Default;
                    }

                    // Coordinates were widened from float to double when stored, which is exact,
                    // so narrowing them here gives back the same values.
                    list.Add(new Character(
                        reader.GetString(0), reader.GetString(1), reader.GetInt32(2), reader.GetInt32(3), reader.GetInt64(4), reader.GetInt32(5),
                        look, reader.GetString(7), (float)reader.GetDouble(8), (float)reader.GetDouble(9), (float)reader.GetDouble(10),
                        reader.GetInt64(11) != 0, Time(reader.GetString(12)), Time(reader.GetString(13)))
                    {
                        // NULL stays null rather than becoming 0, so a value that was not set can
                        // be told from zero. For the stats, strength alone is tested, because
                        // CharacterParameters writes the five columns all set or all NULL. The
                        // comma lists drop empty entries: an empty text gives no skills instead of
                        // one nameless skill, and "a,b" gives two.
                        Hp = reader.IsDBNull(14) ? null : reader.GetInt32(14),
                        Coins = reader.GetInt64(15),
                        Stats = reader.IsDBNull(16) ? null : new CharacterStats(reader.GetInt32(16), reader.GetInt32(17), reader.GetInt32(18), reader.GetInt32(19), reader.GetInt32(20)),
                        Skill1 = reader.GetString(21),
                        Skill2 = reader.GetString(22),
                        LearnedSkills = reader.GetString(23).Split(',', StringSplitOptions.RemoveEmptyEntries),
                        ResetTickets = reader.GetInt32(24),
                        HealthPotions = reader.GetInt32(25),
                        Crystals = reader.GetInt64(26),
                        TeleportOrbs = reader.GetInt64(27),
                        BagCapacity = reader.IsDBNull(28) ? null : reader.GetInt32(28),
                        StartItemsGiven = reader.GetInt64(29) != 0,
                        CashGoods = reader.GetString(31).Split(',', StringSplitOptions.RemoveEmptyEntries),
                        BankCapacity = reader.IsDBNull(32) ? null : reader.GetInt32(32),
                    });
                    ids.Add(reader.GetInt64(30));
                }
            }

            // One query for all characters, matched up in memory, instead of one query for each.
            var owned = ReadItems();
            for (var i = 0; i < list.Count; i++)
            {
                // A character without item rows isn't in the dictionary and keeps the list it was
                // constructed with.
                if (owned.TryGetValue(ids[i], out var items))
                {
                    list[i] = list[i] with { Items = items };
                }
            }

            characters.Restore(list);
        }
    }

    /// <summary>Every stored item by its character's row id, each character's items in place and order.</summary>
    private Dictionary<long, IReadOnlyList<ItemRecord>> ReadItems()
    {
        var byCharacter = new Dictionary<long, List<ItemRecord>>();
        using var command = connection.CreateCommand();
        // The order builds each list directly: by place, then by ord within a place, with the id
        // settling ties so that each load gives the same sequence.
        command.CommandText = "SELECT character_id, id, data_id, place, ord, worn, tab, upgrade, excellent, locked FROM items ORDER BY character_id, place, ord, id;";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var owner = reader.GetInt64(0);
            if (!byCharacter.TryGetValue(owner, out var items))
            {
                items = new List<ItemRecord>();
                byCharacter[owner] = items;
            }

            var place = reader.GetInt32(3);
            // A cast from int to an enum isn't checked, so an unknown number would otherwise slip
            // through as an undefined place. Throwing ends the load before the characters are
            // handed to their store.
            if (place is not (0 or 1 or 2))
            {
                throw new FormatException($"{Path}: the item {reader.GetInt64(1)} lies in no known place ({place}).");
            }

            items.Add(new ItemRecord(reader.GetInt64(1), reader.GetString(2), (ItemPlace)place, reader.GetInt64(4), reader.GetInt32(5), reader.GetInt32(6),
                reader.GetInt32(7), reader.GetInt32(8), reader.GetInt64(9) != 0));
        }

        // A dictionary of lists can't be converted to one of read-only lists, so a new dictionary
        // is built. The lists themselves are not copied.
        return byCharacter.ToDictionary(p => p.Key, p => (IReadOnlyList<ItemRecord>)p.Value);
    }

    /// <summary>The schema version the database is at.</summary>
    public int SchemaVersion => Convert.ToInt32(Scalar("SELECT MAX(version) FROM schema_version;"), CultureInfo.InvariantCulture);

    /// <summary>Stores a new account (one transaction, committed on return).</summary>
    public void AddAccount(AccountRecord account) => Write(c => InsertAccount(c, account));

    /// <summary>Replaces an account's salt, hash and work factor.</summary>
    public void SetPassword(AccountRecord account) => Write(c =>
    {
        // AccountParameters also adds $email, but the statement doesn't name it, so the stored
        // e-mail stays untouched.
        c.CommandText = "UPDATE accounts SET salt = $salt, hash = $hash, iterations = $iterations WHERE name = $name;";
        AccountParameters(c, account);
        // An unknown name changes no row. The exception then rolls the transaction back, so the
        // caller isn't left believing that the new password was stored.
        Expect(c.ExecuteNonQuery(), "account " + account.Name);
    });

    /// <summary>
    /// Names are compared without regard to ASCII case by the column's collation, so adding "anna"
    /// beside "Anna" breaks the UNIQUE rule and throws. Statements elsewhere that look a character
    /// up by name match in the same way.
    /// </summary>
    public void AddCharacter(Character character) => Write(c => InsertCharacter(c, character));

    /// <summary>
    /// Writes characters, all in one transaction: each one's every column, and of its items what
    /// differs from what the database holds (<paramref name="changed"/> pairs that stored version,
    /// null when unknown, with the new one): new items are added, changed ones rewritten, gone ones
    /// deleted; then, in the same transaction, what <paramref name="alongside"/> writes (a quest turned
    /// in with its rewards).
    /// </summary>
    public void SaveCharacters(IReadOnlyCollection<(Character? Stored, Character Now)> changed, Action<SqliteCommand>? alongside = null)
    {
        ArgumentNullException.ThrowIfNull(changed);
        // With no characters but an action alongside, the transaction still runs.
        if (changed.Count == 0 && alongside == null)
        {
            return;
        }

        Write(c =>
        {
            foreach (var (was, now) in changed)
            {
                // Account and creation time are not in the list, so a save leaves them as they
                // were inserted.
                c.CommandText = """
                    UPDATE characters SET class_id = $class, level = $level, experience = $experience, title_id = $title, look = $look,
                        map_id = $map, x = $x, z = $z, yaw = $yaw, has_position = $placed, last_played_utc = $played,
                        hp = $hp, coins = $coins, strength = $str, defence = $def, dexterity = $dex, vitality = $vit, stat_points = $points,
                        skill1 = $skill1, skill2 = $skill2, learned_skills = $learned, reset_tickets = $tickets, health_pots_hundredths = $pots,
                        crystals = $crystals, tp_orbs = $orbs, bag_capacity = $bag, start_items_given = $started,
                        cash_goods = $cash, bank_capacity = $bank
                    WHERE name = $name;
                    """;
                // The command is reused for each character and for the item statements, so it may
                // still carry parameters of the one before.
                c.Parameters.Clear();
                CharacterParameters(c, now);
                Expect(c.ExecuteNonQuery(), "character " + now.Name);
                // Comes after the row check, so a character the database doesn't hold has already
                // failed before its items are touched.
                WriteItems(c, was, now);
            }

            if (alongside != null)
            {
                // The action gets the command without parameters but with the last statement's
                // text still in it, so it must set its own. If it throws, the characters written
                // above are rolled back too.
                c.Parameters.Clear();
                alongside(c);
            }
        });
    }

    private static void WriteItems(SqliteCommand c, Character? was, Character now)
    {
        // The same list instance is taken to mean that nothing changed. This holds as long as a
        // change of items makes a new list: one edited in place would not be saved.
        if (was != null && ReferenceEquals(was.Items, now.Items))
        {
            return;
        }

        var before = new Dictionary<long, ItemRecord>();
        // With no stored version to compare, the character's items are all deleted and then
        // inserted again, since the empty dictionary makes each one look new.
        if (was == null)
        {
            c.CommandText = "DELETE FROM items WHERE character_id = (SELECT id FROM characters WHERE name = $name);";
            c.Parameters.Clear();
            c.Parameters.AddWithValue("$name", now.Name);
            c.ExecuteNonQuery();
        }
        else
        {
            foreach (var item in was.Items)
            {
                before[item.Id] = item;
            }
        }

        foreach (var item in now.Items)
        {
            // Removing looks the item up and strikes it off in one step, so what stays in the
            // dictionary after the loop is what the character no longer has. With items 7 and 8
            // stored, and now a changed 8 and a new 9, 8 is updated, 9 inserted and 7 left over
            // for deletion.
            if (before.Remove(item.Id, out var old) && old == item)
            {
                continue;
            }

            // The id comes from the item and not from SQLite, so it must be unique across all
            // characters. The update also demands the right owner: an item held by someone else
            // matches no row, and Expect then stops the save.
            c.CommandText = old == null
                ? """
                    INSERT INTO items (id, character_id, data_id, place, ord, worn, tab, upgrade, excellent, locked)
                    VALUES ($id, (SELECT id FROM characters WHERE name = $name), $data, $place, $ord, $worn, $tab, $upgrade, $excellent, $locked);
                    """
                : """
                    UPDATE items SET data_id = $data, place = $place, ord = $ord, worn = $worn, tab = $tab, upgrade = $upgrade, excellent = $excellent, locked = $locked
                    WHERE id = $id AND character_id = (SELECT id FROM characters WHERE name = $name);
                    """;
            c.Parameters.Clear();
            c.Parameters.AddWithValue("$id", item.Id);
            c.Parameters.AddWithValue("$name", now.Name);
            c.Parameters.AddWithValue("$data", item.DataId);
            c.Parameters.AddWithValue("$place", (int)item.Place);
            c.Parameters.AddWithValue("$ord", item.Order);
            c.Parameters.AddWithValue("$worn", item.Worn);
            c.Parameters.AddWithValue("$tab", item.Tab);
            c.Parameters.AddWithValue("$upgrade", item.Upgrade);
            c.Parameters.AddWithValue("$excellent", item.Excellent);
            c.Parameters.AddWithValue("$locked", item.Locked ? 1 : 0);
            Expect(c.ExecuteNonQuery(), "item " + item.Id.ToString(CultureInfo.InvariantCulture));
        }

        foreach (var gone in before.Keys)
        {
            c.CommandText = "DELETE FROM items WHERE id = $id AND character_id = (SELECT id FROM characters WHERE name = $name);";
            c.Parameters.Clear();
            c.Parameters.AddWithValue("$id", gone);
            c.Parameters.AddWithValue("$name", now.Name);
            // A stored version that named an item the database doesn't have shows up here as zero
            // rows and undoes the whole save, instead of letting memory and disk drift apart.
            Expect(c.ExecuteNonQuery(), "item " + gone.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>Stores one server variable of a character (one transaction, committed on return).</summary>
    public void SetVariable(string character, string name, int value) => Write(c =>
    {
        // The primary key on character and name turns a second write of the same variable into an
        // update; "excluded" is the row that would have been inserted. An unknown character gives
        // a NULL id, which the NOT NULL column refuses with an exception.
        c.CommandText = """
            INSERT INTO character_variables (character_id, name, value) VALUES ((SELECT id FROM characters WHERE name = $character), $name, $value)
            ON CONFLICT (character_id, name) DO UPDATE SET value = excluded.value;
            """;
        c.Parameters.AddWithValue("$character", character);
        c.Parameters.AddWithValue("$name", name);
        c.Parameters.AddWithValue("$value", value);
        c.ExecuteNonQuery();
    });

    /// <summary>Stores one quest's progress of a character (alone: one transaction; or inside another's, given its command).</summary>
    public void SetQuest(string character, QuestProgress progress, int tracked) => Write(c => WriteQuest(c, character, progress, tracked));

    /// <summary>Writes one quest's progress with the command of an open transaction.</summary>
    public static void WriteQuest(SqliteCommand command, string character, QuestProgress progress, int tracked)
    {
        ArgumentNullException.ThrowIfNull(command);
        ArgumentNullException.ThrowIfNull(progress);
        // SaveCharacters may hand its command on to this method, so parameters from earlier
        // statements have to go first.
        command.Parameters.Clear();
        command.CommandText = """
            INSERT INTO character_quests (character_id, quest_id, step, count, completed, tracked)
            VALUES ((SELECT id FROM characters WHERE name = $character), $quest, $step, $count, $completed, $tracked)
            ON CONFLICT (character_id, quest_id) DO UPDATE SET step = excluded.step, count = excluded.count, completed = excluded.completed, tracked = excluded.tracked;
            """;
        command.Parameters.AddWithValue("$character", character);
        command.Parameters.AddWithValue("$quest", progress.QuestId);
        command.Parameters.AddWithValue("$step", progress.Step);
        command.Parameters.AddWithValue("$count", progress.Count);
        command.Parameters.AddWithValue("$completed", progress.Completed ? 1 : 0);
        command.Parameters.AddWithValue("$tracked", tracked);
        // Insert and update both count as one row. An exception here or from the statement rolls
        // back whatever else the surrounding transaction wrote.
        Expect(command.ExecuteNonQuery(), "quest " + progress.QuestId + " of " + character);
    }

    /// <summary>Puts every stored quest of every character into the store.</summary>
    public void LoadQuests(CharacterQuests into)
    {
        ArgumentNullException.ThrowIfNull(into);
        lock (gate)
        {
            // The rows are collected first and handed over in one call, so a failure while reading
            // leaves the store as it was. The join supplies the character's name in place of the
            // row id.
            var list = new List<(string, QuestProgress, int)>();
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT c.name, q.quest_id, q.step, q.count, q.completed, q.tracked FROM character_quests q JOIN characters c ON c.id = q.character_id ORDER BY c.name, q.quest_id;";
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                list.Add((reader.GetString(0), new QuestProgress(reader.GetString(1), reader.GetInt32(2), reader.GetInt32(3), reader.GetInt32(4) != 0), reader.GetInt32(5)));
            }

            into.Restore(list);
        }
    }

    /// <summary>Puts every stored server variable into the store.</summary>
    public void LoadVariables(CharacterVariables into)
    {
        ArgumentNullException.ThrowIfNull(into);
        lock (gate)
        {
            // Filled as in LoadQuests: each entry is character, variable, value, and the store
            // sees the complete list or nothing.
            var list = new List<(string, string, int)>();
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT c.name, v.name, v.value FROM character_variables v JOIN characters c ON c.id = v.character_id ORDER BY c.name, v.name;";
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                list.Add((reader.GetString(0), reader.GetString(1), reader.GetInt32(2)));
            }

            into.Restore(list);
        }
    }

    /// <summary>
    /// Runs one transaction: the action's commands, then the commit; an exception rolls it back and goes
    /// on to the caller. Later stores (items, bank, quests) write through this too.
    /// </summary>
    public void Write(Action<SqliteCommand> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (gate)
        {
            // Tested inside the lock, so Dispose can't close the connection between this line and
            // the transaction.
            ObjectDisposedException.ThrowIf(Volatile.Read(ref disposed) != 0, this);
            // Disposing a transaction that wasn't committed rolls it back. That is the whole of
            // the error handling: an exception from the action skips the commit and passes
            // through.
            using var transaction = connection.BeginTransaction();
            using (var command = connection.CreateCommand())
            {
                command.Transaction = transaction;
                // The command is lent for the length of this call. It is disposed right
                // afterwards, so the action must not keep it.
                action(command);
            }

            // With synchronous set to FULL this returns after the log has been synced, which is
            // what lets callers report a change as stored.
            transaction.Commit();
        }
    }

    private static void InsertAccount(SqliteCommand c, AccountRecord account)
    {
        c.CommandText = "INSERT INTO accounts (name, email, salt, hash, iterations) VALUES ($name, $email, $salt, $hash, $iterations);";
        // Cleared before and after, because the import calls this in a loop with one shared
        // command. No row count is checked: a plain insert adds its row or throws.
        c.Parameters.Clear();
        AccountParameters(c, account);
        c.ExecuteNonQuery();
        c.Parameters.Clear();
    }

    private static void AccountParameters(SqliteCommand c, AccountRecord account)
    {
        c.Parameters.AddWithValue("$name", account.Name);
        // A parameter whose value is a plain null counts as not set and fails on execution, so
        // DBNull stands for a missing e-mail. The UNIQUE rule lets any number of NULLs coexist.
        c.Parameters.AddWithValue("$email", (object?)account.Email ?? DBNull.Value);
        // Text that isn't valid Base64 throws here, before the statement runs, and the transaction
        // is rolled back.
        c.Parameters.AddWithValue("$salt", Convert.FromBase64String(account.Salt));
        c.Parameters.AddWithValue("$hash", Convert.FromBase64String(account.Hash));
        c.Parameters.AddWithValue("$iterations", account.Iterations);
    }

    private static void InsertCharacter(SqliteCommand c, Character character)
    {
        // Writes the character's row and not its items, which go through SaveCharacters. An
        // account name without a row yields NULL for account_id and fails the insert.
        c.CommandText = """
            INSERT INTO characters (name, account_id, class_id, level, experience, title_id, look, map_id, x, z, yaw, has_position, created_utc, last_played_utc,
                hp, coins, strength, defence, dexterity, vitality, stat_points, skill1, skill2, learned_skills, reset_tickets, health_pots_hundredths,
                crystals, tp_orbs, bag_capacity, start_items_given, cash_goods, bank_capacity)
            VALUES ($name, (SELECT id FROM accounts WHERE name = $account), $class, $level, $experience, $title, $look, $map, $x, $z, $yaw, $placed, $created, $played,
                $hp, $coins, $str, $def, $dex, $vit, $points, $skill1, $skill2, $learned, $tickets, $pots,
                $crystals, $orbs, $bag, $started, $cash, $bank);
            """;
        c.Parameters.Clear();
        CharacterParameters(c, character);
        // These two are added here and not in CharacterParameters, because the update in
        // SaveCharacters has no use for them.
        c.Parameters.AddWithValue("$account", character.Account);
        c.Parameters.AddWithValue("$created", Time(character.CreatedUtc));
        c.ExecuteNonQuery();
        c.Parameters.Clear();
    }

    /// <summary>
    /// Shared by the insert and the update, so their parameter names must agree with these. A new
    /// column needs an entry here, in both statements, and in the SELECT and reading code of
    /// LoadInto.
    /// </summary>
    private static void CharacterParameters(SqliteCommand c, Character character)
    {
        c.Parameters.AddWithValue("$name", character.Name);
        c.Parameters.AddWithValue("$class", character.ClassId);
        c.Parameters.AddWithValue("$level", character.Level);
        c.Parameters.AddWithValue("$experience", character.Experience);
        c.Parameters.AddWithValue("$title", character.TitleId);
        c.Parameters.AddWithValue("$look", character.Look.ToCustomisationString());
        c.Parameters.AddWithValue("$map", character.MapId);
        c.Parameters.AddWithValue("$x", (double)character.X);
        c.Parameters.AddWithValue("$z", (double)character.Z);
        c.Parameters.AddWithValue("$yaw", (double)character.Yaw);
        c.Parameters.AddWithValue("$placed", character.HasPosition ? 1 : 0);
        c.Parameters.AddWithValue("$played", Time(character.LastPlayedUtc));
        c.Parameters.AddWithValue("$hp", (object?)character.Hp ?? DBNull.Value);
        c.Parameters.AddWithValue("$coins", character.Coins);
        // When the stats are null, each of the five values falls through to NULL, so the columns
        // are set or empty together. LoadInto relies on this when it tests the first alone.
        var stats = character.Stats;
        c.Parameters.AddWithValue("$str", (object?)stats?.Strength ?? DBNull.Value);
        c.Parameters.AddWithValue("$def", (object?)stats?.Defence ?? DBNull.Value);
        c.Parameters.AddWithValue("$dex", (object?)stats?.Dexterity ?? DBNull.Value);
        c.Parameters.AddWithValue("$vit", (object?)stats?.Vitality ?? DBNull.Value);
        c.Parameters.AddWithValue("$points", (object?)stats?.Points ?? DBNull.Value);
        c.Parameters.AddWithValue("$skill1", character.Skill1);
        c.Parameters.AddWithValue("$skill2", character.Skill2);
        // Stored as one text, so a skill's name must not contain a comma: it would come back as
        // two. An empty list becomes an empty text, which LoadInto reads as no entries.
        c.Parameters.AddWithValue("$learned", string.Join(',', character.LearnedSkills));
        c.Parameters.AddWithValue("$tickets", character.ResetTickets);
        c.Parameters.AddWithValue("$pots", character.HealthPotions);
        c.Parameters.AddWithValue("$crystals", character.Crystals);
        c.Parameters.AddWithValue("$orbs", character.TeleportOrbs);
        c.Parameters.AddWithValue("$bag", (object?)character.BagCapacity ?? DBNull.Value);
        c.Parameters.AddWithValue("$started", character.StartItemsGiven ? 1 : 0);
        // Joined under the same rule as the learned skills: no commas inside an entry.
        c.Parameters.AddWithValue("$cash", string.Join(',', character.CashGoods));
        c.Parameters.AddWithValue("$bank", (object?)character.BankCapacity ?? DBNull.Value);
    }

    /// <summary>
    /// Turns a statement that hit no row into an error. Called within a transaction, it makes the
    /// whole of it roll back rather than lose one change silently.
    /// </summary>
    private static void Expect(int rows, string what)
    {
        if (rows != 1)
        {
            throw new InvalidOperationException($"the database has no {what} to change.");
        }
    }

    /// <summary>
    /// A time marked UTC passes unchanged, but one of unspecified kind is taken as local and
    /// shifted, so callers should pass UTC. The "O" format keeps all seven decimals of the second
    /// and ends in Z, and so loses nothing.
    /// </summary>
    private static string Time(DateTime utc) => utc.ToUniversalTime().ToString("O", CultureInfo.InvariantCulture);

    /// <summary>
    /// RoundtripKind keeps the Z as UTC. Without it, parsing would convert the time to the
    /// machine's local zone.
    /// </summary>
    private static DateTime Time(string text) => DateTime.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);

    /// <summary>
    /// Gives the first column of the first row: null when there is no row, DBNull when the value is
    /// NULL. Integers come back as long, so callers convert them.
    /// </summary>
    private object? Scalar(string sql)
    {
        lock (gate)
        {
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            return command.ExecuteScalar();
        }
    }

    private void Execute(string sql)
    {
        lock (gate)
        {
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            command.ExecuteNonQuery();
        }
    }

    public void Dispose()
    {
        // Waits for a running Write or load to finish, so the connection isn't closed in the
        // middle of it.
        lock (gate)
        {
            // A second call finds 1 already there and returns without releasing anything twice.
            if (Interlocked.Exchange(ref disposed, 1) != 0)
            {
                return;
            }

            // The order matters: if the lock went first, another server could open the database
            // while this connection was still closing it.
            connection.Dispose();
            dataLock.Dispose();
        }
    }
}

/// <summary>The database is held by another running server (its lock file is taken).</summary>
public sealed class DataInUseException(string message) : IOException(message);
