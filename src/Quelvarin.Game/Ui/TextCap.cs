namespace Quelvarin.Game.Ui;

/// <summary>
/// The most text an interface element lays out. A server may send lines of any length (up to the
/// framer's megabyte); laying one out costs memory and time in proportion, so what is shown is cut,
/// with an ellipsis, while the full text stays where it is kept (the chat box's text history).
/// </summary>
public static class TextCap
{
    public const string Ellipsis = "…";

    /// <summary>A chat entry or a line of the text history.</summary>
    public const int ChatLine = 500;

    /// <summary>The words over a player's head.</summary>
    public const int Bubble = 200;

    /// <summary>A notification, a fanfare or an interaction tooltip.</summary>
    public const int Notice = 300;

    /// <summary>The server's message window.</summary>
    public const int MessageWindow = 4000;

    /// <summary>
    /// The text as laid out: itself when it has at most <paramref name="max"/> characters, else its
    /// first characters and an ellipsis, <paramref name="max"/> in all. The cut never splits a
    /// surrogate pair, nor, with <paramref name="markup"/>, a tag (an unfinished one is left out).
    /// </summary>
    public static string Cut(string? text, int max, bool markup = false)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(max, 1);
        if (text == null)
        {
            return string.Empty;
        }

        if (text.Length <= max)
        {
            return text;
        }

        var keep = max - Ellipsis.Length;
        if (keep > 0 && char.IsHighSurrogate(text[keep - 1]))
        {
            keep--;
        }

        if (markup && keep > 0)
        {
            var open = text.LastIndexOf('<', keep - 1);
            if (open >= 0 && text.LastIndexOf('>', keep - 1) < open)
            {
                keep = open;
            }
        }

        return string.Concat(text.AsSpan(0, keep), Ellipsis);
    }
}
