/*
 * Pins the exact output of the text helpers in MUDUtils and Utils_TextUtils: base-62 numbers,
 * possessives, capitals, tag stripping, digests and shortened or grouped numbers. The tests are
 * independent calls to static methods with literal expectations, so a changed format shows up as a
 * failed data row. Only the last test starts a headless host, because it checks a component that
 * has to run through frames and write to the log.
 */
using Quelvarin.Engine;
using Quelvarin.Game.Session;
namespace Quelvarin.Game.Tests.Net;

public sealed class TextUtilityTests
{
    /// <summary>
    /// Digits run 0-9, then a-z from 10, then A-Z from 36 to 61. A leading mark adds a multiple of
    /// 62: '.' adds 62 and may repeat, ';' adds 186 and ':' adds 248, so ":Z" is 248 + 61 = 309. An
    /// unknown character anywhere makes the whole result -1, while empty text is 0.
    /// </summary>
    [Theory]
    [InlineData("0", 0)]
    [InlineData("Z", 61)]
    [InlineData(".0", 62)]
    [InlineData(":Z", 309)]
    [InlineData("..1", 125)]
    [InlineData(";a", 196)]
    [InlineData("#", -1)]
    [InlineData("a#", -1)]
    [InlineData("!", -1)]
    [InlineData("", 0)]
    public void Base62_numbers_add_their_marks_and_digits(string text, int expected) => Assert.Equal(expected, MUDUtils.DecodeBase62Number(text));

    /// <summary>
    /// Only a lower-case final s drops the added s, so "BOSS" still gets "'s". Null and empty names
    /// both give empty text rather than a lone apostrophe.
    /// </summary>
    [Theory]
    [InlineData("Boss", "Boss'")]
    [InlineData("Bear", "Bear's")]
    [InlineData("BOSS", "BOSS's")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void Possessives_follow_a_final_lower_case_s(string? name, string expected) => Assert.Equal(expected, MUDUtils.AddPossesive(name));

    /// <summary>
    /// The rest of each word is lowered, the blanks at both ends go, and the double blank inside
    /// stays. The accented row shows that capitals are not limited to ASCII.
    /// </summary>
    [Theory]
    [InlineData("hELLO wORLD", "Hello World")]
    [InlineData("  two  blanks ", "Two  Blanks")]
    [InlineData("", "")]
    [InlineData("ístván", "Ístván")]
    public void Words_get_a_capital_first_letter(string text, string expected) => Assert.Equal(expected, MUDUtils.UppercaseFirst(text));

    /// <summary>
    /// A tag runs from the first '&lt;' to the next '&gt;' on the same line, whatever is between,
    /// so "a &lt; b and c &gt; d" loses its middle and keeps two blanks. A line break before the
    /// '&gt;' leaves the text as it was.
    /// </summary>
    [Theory]
    [InlineData("<color=red>Hot</color> and <b>bold</b>", "Hot and bold")]
    [InlineData("a < b and c > d", "a  d")]
    [InlineData("no close <here\nnext> line", "no close <here\nnext> line")]
    [InlineData("<<x>", "")]
    [InlineData("plain", "plain")]
    public void Tags_are_stripped_one_line_at_a_time(string text, string expected) => Assert.Equal(expected, MUDUtils.StripHTML(text));

    [Fact]
    public void Stripping_a_long_run_of_unclosed_tags_stays_linear()
    {
        // With no '>' at all, a search restarted at each '<' and run to the end would take about
        // 20 billion steps for this length. The assertion checks the text, not the time, so a slow
        // version shows as a very long run.
        var text = new string('<', 200_000);
        Assert.Equal(text, MUDUtils.StripHTML(text));
    }

    [Theory]
    [InlineData(0, "")]
    [InlineData(1, "1 Ascension")]
    [InlineData(2, "2 Ascensions")]
    [InlineData(-3, "-3 Ascensions")]
    public void Reset_texts(int resets, string expected) => Assert.Equal(expected, MUDUtils.getResetText(resets));

    [Fact]
    public void Digests_match_the_published_test_vectors()
    {
        // The comparison is case-sensitive: the SHA-256 digest is in lower-case hex and the MD5
        // digest in upper case.
        Assert.Equal("ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad", MUDUtils.ComputeSha256Hash("abc"));
        Assert.Equal("900150983CD24FB0D6963F7D28E17F72", MUDUtils.ComputeMD5Hash("abc"));
        // A character outside ASCII is hashed as '?', so these two texts share a digest.
        Assert.Equal(MUDUtils.ComputeMD5Hash("a?c"), MUDUtils.ComputeMD5Hash("aéc"));
    }

    /// <summary>
    /// Numbers are shortened from 10,000 up, by size and not by sign. Thousands and millions are
    /// cut, not rounded: 999,999 gives 999.9K instead of 1000.0K. Billions do round, so
    /// 1,999,999,999 gives 2.0B.
    /// </summary>
    [Theory]
    [InlineData(9_999L, "9999")]
    [InlineData(-9_999L, "-9999")]
    [InlineData(10_000L, "10.0K")]
    [InlineData(999_999L, "999.9K")]
    [InlineData(1_000_000L, "1.0M")]
    [InlineData(-15_500L, "-15.5K")]
    [InlineData(999_999_999L, "999.9M")]
    [InlineData(1_000_000_000L, "1.0B")]
    [InlineData(1_999_999_999L, "2.0B")]
    [InlineData(long.MaxValue, "9223371776.0B")]
    [InlineData(long.MinValue, "-9223371776.0B")]
    // The billions are single-precision values: the extremes show as the nearest float, never fail.
    public void Short_number_forms(long number, string expected) => Assert.Equal(expected, Utils_TextUtils.NumberKMBFormat(number));

    /// <summary>
    /// The short form starts above one billion, not at it, and drops the remainder: 1,000,000,001
    /// becomes "1 B". The lowest long has no positive counterpart, so its row catches a formatter
    /// that simply negates its input.
    /// </summary>
    [Theory]
    [InlineData(1_234_567L, "1,234,567")]
    [InlineData(1_000_000_000L, "1,000,000,000")]
    [InlineData(1_000_000_001L, "1 B")]
    [InlineData(1_234_567_890_123L, "1,234 B")]
    [InlineData(-1_234_567L, "-1,234,567")]
    [InlineData(long.MinValue, "-9,223,372,036 B")]
    public void Grouped_number_forms(long number, string expected) => Assert.Equal(expected, Utils_TextUtils.NumberCommaFormat(number));

    [Fact]
    public void Unsigned_wallet_values_from_two_to_the_63_on_stay_positive()
    {
        // Cast to long, this value would turn negative, so the unsigned overloads must not pass
        // through the signed ones unchecked.
        Assert.Equal("9,223,372,036 B", Utils_TextUtils.NumberCommaFormat(1UL << 63));
        Assert.Equal("18,446,744,073 B", Utils_TextUtils.NumberCommaFormat(ulong.MaxValue));
        // A float near this size moves in steps of 2,048, which is why the last digits differ from
        // the exact 18,446,744,073.
        Assert.Equal("18446743552.0B", Utils_TextUtils.NumberKMBFormat(ulong.MaxValue));
        Assert.Equal("12.3K", Utils_TextUtils.NumberKMBFormat(12_345UL));
    }

    [Fact]
    public void The_developer_hash_component_logs_its_digest_once()
    {
        // The host comes before the game object, and its log is what the assertion reads.
        using var host = new HeadlessHost(HeadlessHost.TestOptions());
        var test = new GameObject("hash").AddComponent<HashTest>();
        test.hashText = "abc";
        // Three frames give a component that logs on every update the chance to do so, which
        // Single would then reject.
        host.RunFrames(3);
        Assert.Single(host.Log.Messages, m => m == MUDUtils.ComputeSha256Hash("abc"));
    }
}
