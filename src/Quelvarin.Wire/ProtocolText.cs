namespace Quelvarin.Wire;

/// <summary>Checks of the protocol's fixed-form fields (password digests, device identifiers).</summary>
public static class ProtocolText
{
    /// <summary>True when the text is exactly <paramref name="length"/> lower-case hexadecimal digits.</summary>
    public static bool IsLowerHex(string? text, int length)
    {
        if (text == null || text.Length != length)
        {
            return false;
        }

        foreach (var c in text)
        {
            if (!char.IsAsciiDigit(c) && c is not (>= 'a' and <= 'f'))
            {
                return false;
            }
        }

        return true;
    }
}
