using Quelvarin.Engine;
namespace Quelvarin.Game.Npc;

/// <summary>A readable book in the world: using it opens the book reader with its book.</summary>
public class ReadableBook : Behaviour
{
    public string book_id = string.Empty;

    public void ReadBook() => FindObjectOfType<Windows.MI_BookController>(true)?.LoadAndShowBook(book_id);
}
