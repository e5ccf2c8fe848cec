/*
 * Checks the character table that client and server share and the position-dependent encoding
 * built on it. The table is first held to its rules, then broken one rule at a time, both directly
 * and through its file form. Random texts then go through Encode and Decode, and a fixed text pins
 * the exact shift at each position. The last test covers Mod, the remainder that the shift test
 * itself uses to find the expected character.
 */
using System.Text;
using Quelvarin.Engine;
using Quelvarin.Wire;

using Quelvarin.Game.Boot;
using Quelvarin.Game.Session;
namespace Quelvarin.Game.Tests.Net;

public sealed class WireEncodingTests
{
    /// <summary>
    /// The tests use the same key as the test servers, so they check the table that the connections
    /// in other tests run on.
    /// </summary>
    private static WireKey Key => TestServers.Key;

    [Fact]
    public void The_shipped_table_keeps_the_protocol_rules_and_the_client_reads_the_same_one()
    {
        var key = Key.Key;
        Assert.Null(WireKey.Validate(key));
        Assert.Equal(85, key.Distinct().Count());
        // A backslash at the start of a message marks it as not encoded, as WireTap.Read shows, so
        // it must not come out of the table.
        Assert.DoesNotContain('\\', key);
        Assert.All("abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789 :|", c => Assert.Contains(c, key));
        // The parts add up to the length: 62 letters and digits, the blank, ':' and '|', and these
        // 20 make 85.
        Assert.Equal(20, key.Count(c => !char.IsAsciiLetterOrDigit(c) && c is not (' ' or ':' or '|')));

        using var host = new HeadlessHost(HeadlessHost.TestOptions().WithGame());
        // Reads the table through the client's own loading path, since two different tables would
        // garble every message.
        Assert.Equal(key, MUDUtils.WireKey.Key);
    }

    [Theory]
    [InlineData("", "it holds 0 characters")]
    [InlineData("dup", "appears twice")]
    [InlineData("backslash", "backslash")]
    [InlineData("no-bar", "'|' is missing")]
    [InlineData("no-blank", "the blank is missing")]
    [InlineData("tab", "not printable ASCII")]
    public void A_table_that_breaks_a_rule_is_refused_with_the_reason(string change, string reason)
    {
        var key = Key.Key;
        // Each change apart from the empty table keeps the length at 85, so the length rule cannot
        // hide the one being tested. The replacements need their source character in the table;
        // without it the key would come back unchanged and be accepted.
        var broken = change switch
        {
            "dup" => key[..^1] + key[0],
            "backslash" => Replace(key, '!', '\\'),
            "no-bar" => Replace(key, '|', '~'),
            "no-blank" => Replace(key, ' ', '~'),
            "tab" => Replace(key, '!', '\t'),
            _ => change,
        };

        var e = Assert.Throws<FormatException>(() => WireKey.FromKey(broken));
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }

    private static string Replace(string key, char from, char to) => key.Replace(from, to);

    [Fact]
    public void The_table_file_is_read_exactly_and_a_broken_file_says_which_line()
    {
        var key = Key.Key;
        // The Windows line ending must not become part of the key, and the comment line is
        // skipped.
        Assert.Equal(key, WireKey.Parse("# comment\r\nkey=" + key + "\r\n").Key);
        // The second line lacks its '=', and the message counts lines from 1 with comments
        // included.
        Assert.Contains("line 2", Assert.Throws<FormatException>(() => WireKey.Parse("# comment\nkey " + key)).Message, StringComparison.Ordinal);
        Assert.Contains("no \"key=\" line", Assert.Throws<FormatException>(() => WireKey.Parse("# only comments\n")).Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Decoding_gives_back_any_text_including_characters_outside_the_table(int seed)
    {
        // The fixed seed makes a failing text repeatable.
        var random = new Random(seed);
        for (var round = 0; round < 300; round++)
        {
            var text = RandomText(random, random.Next(0, 400));
            var encoded = Key.Encode(text);
            // Encoding swaps characters one for one, so the length in UTF-16 units stays the same
            // even with surrogate pairs.
            Assert.Equal(text.Length, encoded.Length);
            Assert.Equal(text, Key.Decode(encoded));
        }
    }

    private static string RandomText(Random random, int length)
    {
        var builder = new StringBuilder(length);
        while (builder.Length < length)
        {
            // Half the draws fall to plain printable ASCII; the other half is shared by surrogate
            // pairs, other non-ASCII characters and awkward symbols or control characters.
            switch (random.Next(6))
            {
                case 0:
                    // A pair adds two units, so the text can end one longer than asked. That is
                    // why callers compare with text.Length and not with the requested length.
                    builder.Append(char.ConvertFromUtf32(random.Next(0x10000, 0x10FFFF))); // a surrogate pair
                    break;
                case 1:
                    // The range stops below the surrogates, so no unpaired half is produced.
                    builder.Append((char)random.Next(0x80, 0xD7FF));
                    break;
                case 2:
                    builder.Append("\\<>[]^`{}~\u001C\t"[random.Next(12)]);
                    break;
                default:
                    builder.Append((char)random.Next(0x20, 0x7F));
                    break;
            }
        }

        return builder.ToString();
    }

    [Fact]
    public void The_encoding_depends_on_the_position_and_leaves_other_characters_alone()
    {
        var encoded = Key.Encode("aa");
        Assert.NotEqual(encoded[0], encoded[1]);
        Assert.Equal(string.Empty, Key.Encode(string.Empty));
        Assert.Equal("\\é\u001C€", Key.Encode("\\é\u001C€"));

        // Each character moves one step further along the table than the one before it.
        var key = Key.Key;
        // Ninety characters go past the 85 entries, so the wrap is covered: position 84 comes back
        // to key[0] and position 85 gives key[1].
        var plain = new string(key[0], 90);
        var wire = Key.Encode(plain);
        for (var i = 0; i < plain.Length; i++)
        {
            Assert.Equal(key[WireKey.Mod(i + 1, 85)], wire[i]);
        }
    }

    /// <summary>
    /// The result is never negative in these rows, unlike C#'s %: -1 over 85 gives 84, the last
    /// table index. A divisor of zero returns the first number instead of throwing, and a negative
    /// divisor works by its size, so -7 over -3 gives 2. The int.MinValue row catches code that
    /// negates its input, which would overflow.
    /// </summary>
    [Theory]
    [InlineData(7, 3, 1)]
    [InlineData(-7, 3, 2)]
    [InlineData(-1, 85, 84)]
    [InlineData(-86, 85, 84)]
    [InlineData(170, 85, 0)]
    [InlineData(7, -1, 0)]
    [InlineData(7, 0, 7)]
    [InlineData(-7, -3, 2)]
    [InlineData(int.MinValue, 85, 42)]
    public void Mod_follows_the_protocols_remainder(int a, int b, int expected) => Assert.Equal(expected, WireKey.Mod(a, b));
}
