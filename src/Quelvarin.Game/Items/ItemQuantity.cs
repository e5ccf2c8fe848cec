using System.Globalization;

namespace Quelvarin.Game.Items;

/// <summary>
/// A quantity the player types into an item dialog (sell, buy, deposit, withdraw, drop so many): a
/// whole number is kept within one and what is held (or affordable); text that is not a whole
/// number, or nothing to take, is no quantity, and the dialog sends nothing.
/// </summary>
public static class ItemQuantity
{
    /// <summary>The quantity to send, or null when there is none.</summary>
    public static long? Typed(string? text, long most)
    {
        if (most < 1 || !long.TryParse((text ?? string.Empty).Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
        {
            // A number too long for 64 bits is still a number: all that is held.
            return most >= 1 && IsWholeNumber(text) ? most : null;
        }

        return Math.Clamp(n, 1, most);
    }

    private static bool IsWholeNumber(string? text)
    {
        var t = (text ?? string.Empty).Trim();
        return t.Length > 0 && t.All(char.IsAsciiDigit);
    }
}
