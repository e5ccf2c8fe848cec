using Quelvarin.Engine;

namespace Quelvarin.Game.Items.Older;

/// <summary>Marks the character summary of the older equipment window: its text is the one the equipment controller writes.</summary>
public class UI_Stats_Window : Behaviour
{
}
