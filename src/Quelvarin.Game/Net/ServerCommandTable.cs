using System.Reflection;

namespace Quelvarin.Game.Net;

/// <summary>Binds a handler of <see cref="ServerConnector"/> to the inbound command word that calls it.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false, Inherited = true)]
public sealed class ServerCommandAttribute(string word) : Attribute
{
    public string Word { get; } = word;
}

/// <summary>A handler of an inbound command: the connector and the command's fields (borrowed for the call).</summary>
public delegate void ServerCommandHandler(ServerConnector connector, List<string> fields);

/// <summary>
/// The inbound command table: every command word with its handler, read once from the
/// <see cref="ServerCommandAttribute"/>s of <see cref="ServerConnector"/>'s handlers, in declaration
/// order. The handlers are virtual, so a word reaches the game's override.
/// </summary>
public static class ServerCommandTable
{
    /// <summary>The word that is accepted and ignored.</summary>
    public const string NoOperation = "noop";

    // Open addressing over a small power-of-two table: a word is found by its length and three of its
    // characters, then compared in full. Looking a word up allocates nothing.
    private const int SlotCount = 512;
    private static readonly string?[] SlotWords = new string?[SlotCount];
    private static readonly ServerCommandHandler?[] SlotHandlers = new ServerCommandHandler?[SlotCount];

    static ServerCommandTable()
    {
        var entries = new List<(string Word, string Handler)>();
        var handlers = new Dictionary<string, ServerCommandHandler?>(StringComparer.Ordinal) { [NoOperation] = null };
        var methods = typeof(ServerConnector).GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly);
        Array.Sort(methods, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
        foreach (var method in methods)
        {
            var attribute = method.GetCustomAttribute<ServerCommandAttribute>();
            if (attribute == null)
            {
                continue;
            }

            if (!handlers.TryAdd(attribute.Word, method.CreateDelegate<ServerCommandHandler>()))
            {
                throw new InvalidOperationException($"The command word \"{attribute.Word}\" has two handlers.");
            }

            entries.Add((attribute.Word, method.Name));
        }

        Entries = entries;
        foreach (var (word, handler) in handlers)
        {
            var slot = Slot(word);
            while (SlotWords[slot] != null)
            {
                slot = (slot + 1) & (SlotCount - 1);
            }

            SlotWords[slot] = word;
            SlotHandlers[slot] = handler;
        }
    }

    private static int Slot(ReadOnlySpan<char> word)
    {
        if (word.IsEmpty)
        {
            return 0;
        }

        var h = (uint)word.Length * 0x9E3779B1u;
        h ^= word[0] * 0x85EBCA77u;
        h ^= word[^1] * 0xC2B2AE3Du;
        h ^= word[word.Length >> 1] * 0x27D4EB2Fu;
        h ^= h >> 15;
        return (int)(h & (SlotCount - 1));
    }

    /// <summary>Every command word with its handler's name, in the order the connector declares them ("noop" not included).</summary>
    public static IReadOnlyList<(string Word, string Handler)> Entries { get; }

    /// <summary>
    /// Looks a command word up, exactly and case-sensitively. True for every known word; the handler
    /// is null for "noop".
    /// </summary>
    public static bool TryGet(ReadOnlySpan<char> word, out ServerCommandHandler? handler)
    {
        for (var slot = Slot(word); SlotWords[slot] is { } candidate; slot = (slot + 1) & (SlotCount - 1))
        {
            if (word.SequenceEqual(candidate))
            {
                handler = SlotHandlers[slot];
                return true;
            }
        }

        handler = null;
        return false;
    }

    public static bool IsKnown(string word) => TryGet(word, out _);
}
