/*
 * Keeps the social side of the characters in SQL tables: earned titles, friend and ignore lists,
 * and reports. The writing methods each hand Write a lambda that fills in and runs one command,
 * while the reading methods take the gate lock and use the shared connection themselves. Callers
 * name characters by name; titles and lists store row ids, which subqueries look up on writing and
 * joins turn back into names on loading. ListTable picks the table and column for both kinds of
 * list, so friends and ignored players share the same SQL.
 */
using System.Globalization;

namespace Quelvarin.LocalServer;

/// <summary>The characters' titles, friend and ignore lists, and the players' reports.</summary>
public sealed partial class ServerDatabase
{
    /// <summary>Stores a title a character earned (one transaction, committed on return).</summary>
    public void AddTitle(string character, int titleId, DateTime utc) => Write(c =>
    {
        // Earning the same title again changes nothing, so the first earned_utc stays. The
        // conflict target needs a unique index or key over exactly these two columns.
        c.CommandText = """
            INSERT INTO character_titles (character_id, title_id, earned_utc) VALUES ((SELECT id FROM characters WHERE name = $character), $title, $utc)
            ON CONFLICT (character_id, title_id) DO NOTHING;
            """;
        c.Parameters.AddWithValue("$character", character);
        c.Parameters.AddWithValue("$title", titleId);
        // The "O" format with the invariant culture gives the same text under any system locale
        // and keeps the time's kind.
        c.Parameters.AddWithValue("$utc", utc.ToString("O", CultureInfo.InvariantCulture));
        c.ExecuteNonQuery();
    });

    /// <summary>Adds a character to another's friend or ignore list (one transaction).</summary>
    public void AddToList(string character, string other, SocialList list, DateTime utc) => Write(c =>
    {
        var (table, column) = ListTable(list);
        // Table and column names can't be SQL parameters, so they are interpolated from
        // ListTable's constants; the character names stay parameters.
        c.CommandText = $"""
            INSERT INTO {table} (character_id, {column}, added_utc)
            VALUES ((SELECT id FROM characters WHERE name = $character), (SELECT id FROM characters WHERE name = $other), $utc)
            ON CONFLICT DO NOTHING;
            """;
        c.Parameters.AddWithValue("$character", character);
        c.Parameters.AddWithValue("$other", other);
        c.Parameters.AddWithValue("$utc", utc.ToString("O", CultureInfo.InvariantCulture));
        c.ExecuteNonQuery();
    });

    /// <summary>Takes a character off another's friend or ignore list (one transaction).</summary>
    public void RemoveFromList(string character, string other, SocialList list) => Write(c =>
    {
        var (table, column) = ListTable(list);
        // A name without a row makes its subquery NULL, and a comparison with NULL matches
        // nothing, so no row is deleted. Only this character's own entry goes, not one the other
        // holds in return.
        c.CommandText = $"""
            DELETE FROM {table} WHERE character_id = (SELECT id FROM characters WHERE name = $character)
            AND {column} = (SELECT id FROM characters WHERE name = $other);
            """;
        c.Parameters.AddWithValue("$character", character);
        c.Parameters.AddWithValue("$other", other);
        c.ExecuteNonQuery();
    });

    /// <summary>Stores a report (one transaction).</summary>
    public void AddReport(PlayerReport report) => Write(c =>
    {
        ArgumentNullException.ThrowIfNull(report);
        // Both names are stored as given, not looked up in characters as the list methods do.
        c.CommandText = "INSERT INTO reports (reporter, reported, reason, reported_utc) VALUES ($reporter, $reported, $reason, $utc);";
        c.Parameters.AddWithValue("$reporter", report.Reporter);
        c.Parameters.AddWithValue("$reported", report.Reported);
        c.Parameters.AddWithValue("$reason", report.Reason);
        c.Parameters.AddWithValue("$utc", report.Utc.ToString("O", CultureInfo.InvariantCulture));
        c.ExecuteNonQuery();
    });

    /// <summary>Every stored report, oldest first.</summary>
    public IReadOnlyList<PlayerReport> Reports()
    {
        lock (gate)
        {
            var list = new List<PlayerReport>();
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT reporter, reported, reason, reported_utc FROM reports ORDER BY id;";
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                // RoundtripKind keeps a UTC time as UTC; a plain parse would convert it to local
                // time.
                list.Add(new PlayerReport(reader.GetString(0), reader.GetString(1), reader.GetString(2), DateTime.Parse(reader.GetString(3), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind)));
            }

            return list;
        }
    }

    /// <summary>Puts every stored title, friend and ignored player into the store.</summary>
    public void LoadSocial(CharacterSocial into)
    {
        ArgumentNullException.ThrowIfNull(into);
        lock (gate)
        {
            var titles = new List<(string, int)>();
            var lists = new List<(string, string, SocialList)>();
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT c.name, t.title_id FROM character_titles t JOIN characters c ON c.id = t.character_id ORDER BY c.name, t.rowid;";
            // The braces dispose this reader before the command gets its next text, which it can't
            // take while a reader is open.
            using (var reader = command.ExecuteReader())
            {
                while (reader.Read())
                {
                    titles.Add((reader.GetString(0), reader.GetInt32(1)));
                }
            }

            foreach (var list in new[] { SocialList.Friends, SocialList.Ignored })
            {
                var (table, column) = ListTable(list);
                // The table characters is joined twice: c is the list's owner, o the one listed.
                command.CommandText = $"SELECT c.name, o.name FROM {table} l JOIN characters c ON c.id = l.character_id JOIN characters o ON o.id = l.{column} ORDER BY c.name, l.rowid;";
                using var reader = command.ExecuteReader();
                while (reader.Read())
                {
                    lists.Add((reader.GetString(0), reader.GetString(1), list));
                }
            }

            // Restore runs inside the lock, so no write that takes the gate can fall between the
            // reads and the handover.
            into.Restore(titles, lists);
        }
    }

    /// <summary>
    /// Every value other than Friends maps to the ignore table, so a new kind of list needs its own
    /// case here.
    /// </summary>
    private static (string Table, string Column) ListTable(SocialList list) =>
        list == SocialList.Friends ? ("character_friends", "friend_id") : ("character_ignores", "ignored_id");
}
