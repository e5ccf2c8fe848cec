using System.Text;

namespace Quelvarin.Wire;

/// <summary>Receives the whole messages a <see cref="MessageFramer"/> cuts out of the byte stream.</summary>
public interface IFrameSink
{
    /// <summary>One whole message without its delimiter; the span is only valid during the call.</summary>
    void OnMessage(ReadOnlySpan<char> message);

    /// <summary>Nothing stood between two delimiters (or before the first one).</summary>
    void OnEmptyMessage();
}

public enum FrameResult
{
    Ok,

    /// <summary>A message grew past <see cref="MessageFramer.MaxMessageChars"/>: the stream can't be trusted any more.</summary>
    MessageTooLong,
}

/// <summary>
/// Cuts one connection's byte stream into messages: UTF-8 text (a multi-byte character split between
/// reads is kept for the next one; invalid bytes become U+FFFD) ended by the delimiter 0x1C. Text
/// after the last delimiter waits for the next read. A message may span any number of reads up to
/// <see cref="MaxMessageChars"/> characters; a longer one is an error. Not thread-safe: one reader owns it.
/// </summary>
public sealed class MessageFramer
{
    public const char Delimiter = '\u001C';

    /// <summary>The longest message accepted: 1 MiB of text (1,048,576 UTF-16 characters).</summary>
    public const int MaxMessageChars = 1 << 20;

    private readonly Decoder decoder = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false).GetDecoder();
    private char[] pending = new char[2048];
    private int pendingLength;

    /// <summary>Characters received after the last delimiter.</summary>
    public int PendingLength => pendingLength;

    public string PendingText => new(pending, 0, pendingLength);

    /// <summary>Decodes one read's bytes and hands every message it completes to the sink, in order.</summary>
    public FrameResult Feed(ReadOnlySpan<byte> bytes, IFrameSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        var needed = pendingLength + bytes.Length + 4;
        if (needed > pending.Length)
        {
            Array.Resize(ref pending, Math.Max(needed, pending.Length * 2));
        }

        var scanFrom = pendingLength;
        pendingLength += decoder.GetChars(bytes, pending.AsSpan(pendingLength), flush: false);

        var start = 0;
        while (true)
        {
            var offset = pending.AsSpan(scanFrom, pendingLength - scanFrom).IndexOf(Delimiter);
            if (offset < 0)
            {
                break;
            }

            var end = scanFrom + offset;
            var length = end - start;
            if (length == 0)
            {
                sink.OnEmptyMessage();
            }
            else if (length > MaxMessageChars)
            {
                return FrameResult.MessageTooLong;
            }
            else
            {
                sink.OnMessage(pending.AsSpan(start, length));
            }

            start = end + 1;
            scanFrom = start;
        }

        if (start > 0)
        {
            pending.AsSpan(start, pendingLength - start).CopyTo(pending);
            pendingLength -= start;
        }

        return pendingLength > MaxMessageChars ? FrameResult.MessageTooLong : FrameResult.Ok;
    }

    /// <summary>Forgets pending text and any half-received character.</summary>
    public void Reset()
    {
        decoder.Reset();
        pendingLength = 0;
    }
}
