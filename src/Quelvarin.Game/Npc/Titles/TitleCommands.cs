using Quelvarin.Content.Titles;
using Quelvarin.Game.Net;

namespace Quelvarin.Game.Npc.Titles;

/// <summary>The server's "titles" (a packed run of ids, each unlocked in order) and "newtitle" (a decimal id) on the titles controller.</summary>
public sealed class TitleCommands : ITitleCommands
{
    private readonly Y4_TitlesController titles;

    public TitleCommands(Y4_TitlesController titles) => this.titles = titles;

    public void OnTitles(List<string> fields)
    {
        foreach (var id in TitleIds.Unpack(CommandFieldParsing.Text(fields, 0)))
        {
            titles.AddUnlockedTitleId(id);
        }
    }

    public void OnNewTitle(List<string> fields) => titles.NewTitleUnlocked(CommandFieldParsing.Int(fields, 0));
}
