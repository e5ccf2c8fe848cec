/*
 * Checks that preferences survive being saved and loaded, and that bad files or failed writes do
 * no harm. The tests write through one PreferenceStore and read through a new one on the same
 * path, so the values compared come from disk and not from memory. Files live in a temporary
 * folder made for the test instance and removed by Dispose. FailAfter stands between the store and
 * its output to imitate a disk that fills up.
 */
using Quelvarin.Engine;

namespace Quelvarin.Engine.Tests;

public sealed class PreferenceTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("qv-prefs").FullName;

    /// <summary>
    /// The quelvarin subfolder does not exist at first, so a successful Save also proves that the
    /// store creates missing folders.
    /// </summary>
    private string FilePath => Path.Combine(dir, "quelvarin", "preferences.json");

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void Every_type_round_trips_through_the_file()
    {
        var store = new PreferenceStore(FilePath);
        store.SetInt("int", -42);
        store.SetFloat("float", 0.1f);
        // JSON has no number for NaN, so this value needs a form of its own in the file.
        store.SetFloat("nan", float.NaN);
        store.SetString("text", "line one\nline \"two\" ‹é› \u0001");
        store.SetString("empty", string.Empty);
        Assert.True(store.Save());

        var again = new PreferenceStore(FilePath);
        Assert.Equal(-42, again.GetInt("int"));
        Assert.Equal(0.1f, again.GetFloat("float"));
        Assert.True(float.IsNaN(again.GetFloat("nan")));
        Assert.Equal("line one\nline \"two\" ‹é› \u0001", again.GetString("text"));
        // HasKey is asked because GetString alone could not tell a stored empty string from an
        // empty default.
        Assert.True(again.HasKey("empty"));
        // A key read as another type gives the default.
        Assert.Equal(7, again.GetInt("text", 7));
        // The order is compared too: keys come back in the order they were first set.
        Assert.Equal(new[] { "int", "float", "nan", "text", "empty" }, again.Keys);
    }

    [Fact]
    public void Delete_and_delete_all_are_saved_and_nothing_is_written_without_a_change()
    {
        var store = new PreferenceStore(FilePath);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.Save();
        // Setting the value a key already has is not a change, so the second Save writes nothing
        // and SaveCount stays at 1.
        store.SetInt("a", 1);
        store.Save();
        Assert.Equal(1, store.SaveCount);

        store.DeleteKey("a");
        store.Save();
        Assert.False(new PreferenceStore(FilePath).HasKey("a"));
        store.DeleteAll();
        store.Save();
        Assert.Empty(new PreferenceStore(FilePath).Keys);
    }

    [Fact]
    public void A_write_that_fails_part_way_leaves_the_previous_file_intact()
    {
        var good = new PreferenceStore(FilePath);
        good.SetString("name", "kept");
        good.Save();
        var before = File.ReadAllBytes(FilePath);

        // The second argument wraps the output stream. Ten bytes get through before the exception,
        // so the write breaks off with part of the data already out.
        var failing = new PreferenceStore(FilePath, stream => new FailAfter(stream, 10));
        failing.SetString("name", "new value that never lands");
        // Save reports the failure as false instead of letting the IOException out. The old bytes
        // must be unchanged and the temporary file gone.
        Assert.False(failing.Save());
        Assert.Equal(before, File.ReadAllBytes(FilePath));
        Assert.False(File.Exists(FilePath + ".tmp"));
        Assert.Equal("kept", new PreferenceStore(FilePath).GetString("name"));
    }

    /// <summary>
    /// The cases go from text that is not JSON, through a wrong root or entries shape, to single
    /// entries with a missing or mistyped key, type or value. 1e40 is a valid JSON number but lies
    /// far outside the int range.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"entries\":[{\"key\":\"a\",\"type\":\"weird\",\"value\":1}]}")]
    [InlineData("")]
    [InlineData("{\"format\":1}")]
    [InlineData("[1,2]")]
    [InlineData("{\"entries\":[{\"type\":\"int\",\"value\":1}]}")]
    [InlineData("{\"entries\":[{\"key\":\"a\",\"type\":\"int\"}]}")]
    [InlineData("{\"entries\":[{\"key\":7,\"type\":\"int\",\"value\":1}]}")]
    [InlineData("{\"entries\":[{\"key\":\"a\",\"type\":\"int\",\"value\":\"x\"}]}")]
    [InlineData("{\"entries\":[{\"key\":\"a\",\"type\":\"int\",\"value\":1e40}]}")]
    [InlineData("{\"entries\":{}}")]
    public void A_corrupt_file_gives_the_defaults_one_log_line_and_is_kept_aside(string content)
    {
        // WriteAllText does not create folders, so the parent has to exist first.
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, content);
        var sink = new LogSink(capture: true);
        // The sink is bound before the store is built, so that messages from loading are captured.
        using (Log.Bind(sink))
        {
            var store = new PreferenceStore(FilePath);
            Assert.Empty(store.Keys);
            // Several of the files do mention "a", so getting 5 shows that nothing was taken from
            // the bad entry.
            Assert.Equal(5, store.GetInt("a", 5));
        }

        Assert.Single(sink.Entries);
        Assert.True(File.Exists(FilePath + ".unreadable"));
    }

    [Fact]
    public void A_path_that_cannot_be_read_is_reported_as_unreadable_not_as_missing()
    {
        // A folder where the file should be: it exists, and reading it fails (for root too).
        Directory.CreateDirectory(FilePath);
        var sink = new LogSink(capture: true);
        using (Log.Bind(sink))
        {
            Assert.Empty(new PreferenceStore(FilePath).Keys);
        }

        // Exactly one message is expected, and its wording is what separates this case from a
        // missing file.
        var line = Assert.Single(sink.Messages);
        Assert.Contains("could not be read", line, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_file_gives_the_defaults_and_the_default_path_follows_xdg()
    {
        var store = new PreferenceStore(Path.Combine(dir, "none", "p.json"));
        Assert.Empty(store.Keys);
        // Only the tail is compared, since the folder above it depends on the environment.
        Assert.EndsWith(Path.Combine("quelvarin", "preferences.json"), PreferenceStore.DefaultPath("quelvarin"), StringComparison.Ordinal);
    }

    /// <summary>
    /// Write-only stream that passes the first limit bytes to inner and then throws. It does not
    /// close inner, which stays with whoever opened it.
    /// </summary>
    private sealed class FailAfter(Stream inner, int limit) : Stream
    {
        private int written;

        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => inner.Length;

        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }

        public override void Flush() => inner.Flush();

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        /// <summary>
        /// Forwards to the span overload so that both ways of writing share one count.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            // With a limit of 10, writes of 6 and 8 bytes pass on 6 and then 4, and the second
            // throws because written is 14. Max keeps room from going negative, so a further write
            // passes nothing and throws again. Reaching the limit exactly does not throw.
            var room = Math.Max(0, limit - written);
            inner.Write(buffer[..Math.Min(room, buffer.Length)]);
            written += buffer.Length;
            if (written > limit)
            {
                throw new IOException("disk full");
            }
        }
    }
}
