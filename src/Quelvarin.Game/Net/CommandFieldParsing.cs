using System.Globalization;

using Quelvarin.Game.Session;
namespace Quelvarin.Game.Net;

/// <summary>
/// Reading a server command's fields by position: integers, decimals (with "." as decimal point),
/// unsigned counts and True/False flags. A field that is missing or does not parse throws
/// <see cref="FormatException"/> naming the field, which the queue routine logs with the message.
/// </summary>
public static class CommandFieldParsing
{
    public static string Text(IReadOnlyList<string> fields, int index)
    {
        ArgumentNullException.ThrowIfNull(fields);
        if ((uint)index >= (uint)fields.Count)
        {
            throw new FormatException($"Field {index} is missing (the command has {fields.Count}).");
        }

        return fields[index];
    }

    public static int Int(IReadOnlyList<string> fields, int index) =>
        int.TryParse(Text(fields, index), NumberStyles.Integer, MUDUtils.Culture, out var value) ? value : throw NotA("an integer", fields, index);

    public static ulong ULong(IReadOnlyList<string> fields, int index) =>
        ulong.TryParse(Text(fields, index), NumberStyles.Integer, MUDUtils.Culture, out var value) ? value : throw NotA("a count", fields, index);

    /// <summary>A finite decimal number; "NaN" and the infinities are refused like any other bad text.</summary>
    public static float Float(IReadOnlyList<string> fields, int index) =>
        float.TryParse(Text(fields, index), NumberStyles.Float | NumberStyles.AllowThousands, MUDUtils.Culture, out var value) && float.IsFinite(value)
            ? value
            : throw NotA("a decimal number", fields, index);

    /// <summary>
    /// A decimal number as it was sent, "NaN" and the infinities (and numbers too large for a float)
    /// included, for a handler that checks the value's range itself (<see cref="ServerValueChecks"/>).
    /// </summary>
    public static float Number(IReadOnlyList<string> fields, int index) =>
        float.TryParse(Text(fields, index), NumberStyles.Float, MUDUtils.Culture, out var value) ? value : throw NotA("a decimal number", fields, index);

    /// <summary>"True" or "False" in any letter case.</summary>
    public static bool Flag(IReadOnlyList<string> fields, int index) =>
        bool.TryParse(Text(fields, index), out var value) ? value : throw NotA("True or False", fields, index);

    /// <summary>An integer flag: any value but 0 is true.</summary>
    public static bool IntFlag(IReadOnlyList<string> fields, int index) => Int(fields, index) != 0;

    private static FormatException NotA(string what, IReadOnlyList<string> fields, int index) =>
        new($"Field {index} (\"{fields[index]}\") is not {what}.");
}
