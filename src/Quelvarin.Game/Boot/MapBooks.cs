using Quelvarin.Engine;
using Quelvarin.Game.Npc;
using Quelvarin.Game.Player;
using Quelvarin.Game.World.Maps;
namespace Quelvarin.Game.Boot;

/// <summary>
/// The readable books of the maps: where a map stands one ("book"), the player walks up to it and
/// reads it ("Read" and the book's title), which opens the book reader at its first pages.
/// </summary>
public static class MapBooks
{
    public const string Verb = "Read";

    /// <summary>How far in front of the stand the player stops to read.</summary>
    public const float StandOff = 1f;

    /// <summary>The book at its stand: using it reads it.</summary>
    public static InteractableEntity Build(Transform marker, string bookId)
    {
        ArgumentNullException.ThrowIfNull(marker);
        var entity = MapInteractables.Build(marker, "Book", new Vector3(0.8f, 1.1f, 0.6f), StandOff, InteractableEntity.InteractableType.Book, Verb, Title(bookId), () => { });
        var book = entity.GameObject.AddComponent<ReadableBook>();
        book.book_id = bookId;
        entity.onInteract += book.ReadBook;
        return entity;
    }

    /// <summary>The book's first heading ("**" line), else its id with spaces.</summary>
    public static string Title(string bookId)
    {
        var text = ResourceId.IsValid("books/" + bookId) ? Resources.LoadText("books/" + bookId) : null;
        foreach (var raw in (text ?? string.Empty).Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length > 2 && line.StartsWith("**", StringComparison.Ordinal))
            {
                return line[2..].Trim();
            }
        }

        return bookId.Replace('_', ' ');
    }
}
