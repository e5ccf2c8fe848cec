namespace Quelvarin.Game.Session;

/// <summary>
/// The short and grouped number forms of the head-up display, hitsplats and wallet texts. Every value
/// of a 64-bit integer, signed or unsigned, has a form: the extremes never fail and unsigned values
/// from 2^63 on stay positive.
/// </summary>
public static class Utils_TextUtils
{
    private const ulong Thousand = 1_000;
    private const ulong Million = 1_000_000;
    private const ulong Billion = 1_000_000_000;

    /// <summary>Up to 9,999 in full; then one decimal cut toward zero with K, M or B ("10.0K", "999.9M", "2.0B").</summary>
    public static string NumberKMBFormat(long number) => KMB(number < 0, Magnitude(number), number, number);

    public static string NumberKMBFormat(ulong number) => KMB(false, number, number, number);

    /// <summary>Comma-grouped up to 1,000,000,000; above it the whole billions followed by " B".</summary>
    public static string NumberCommaFormat(long number) => Comma(number < 0, Magnitude(number));

    public static string NumberCommaFormat(ulong number) => Comma(false, number);

    private static ulong Magnitude(long n) => n < 0 ? (ulong)(-(n + 1)) + 1 : (ulong)n;

    private static string KMB(bool negative, ulong magnitude, double asDouble, float asSingle)
    {
        var sign = negative ? "-" : string.Empty;
        if (magnitude <= 9_999)
        {
            return sign + magnitude.ToString(MUDUtils.Culture);
        }

        var thousands = magnitude / Thousand;
        double value;
        string suffix;
        if (thousands <= 999)
        {
            value = asDouble / Thousand;
            suffix = "K";
        }
        else if (thousands <= 999_999)
        {
            value = asDouble / Million;
            suffix = "M";
        }
        else
        {
            // The billions are worked out in single precision, as the game has always shown them.
            value = asSingle / 1_000_000_000f;
            suffix = "B";
        }

        var cut = Math.Truncate(value * 10.0) / 10.0;
        return cut.ToString("0.0", MUDUtils.Culture) + suffix;
    }

    private static string Comma(bool negative, ulong magnitude)
    {
        var sign = negative ? "-" : string.Empty;
        if (magnitude <= Billion)
        {
            return sign + magnitude.ToString("N0", MUDUtils.Culture);
        }

        return sign + (magnitude / Billion).ToString("N0", MUDUtils.Culture) + " B";
    }
}
