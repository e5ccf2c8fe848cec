using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Ui.Shell;
using Quelvarin.Game.World.Loading;
namespace Quelvarin.Game.Screens.Characters;

/// <summary>
/// Developer builds only: tells a script driving the window where the character screens' buttons
/// are and what they show. When the first screen comes to rest (camera still, no loading screen)
/// it writes "[dev] character screens" with the buttons' boxes ("name=x,y,w,h" in window pixels
/// from the top-left corner); then "[dev] character screen open: list|look|class|name" each time
/// another screen comes to rest, and "[dev] character list shows NAME" each time the list rests on
/// a character.
/// </summary>
public sealed class Char_DeveloperLog : Behaviour
{
    /// <summary>The boxes written, by name, with their path under the screens' canvas.</summary>
    private static readonly (string Name, string Path)[] Buttons =
    [
        ("create", "Selection Screen/Create Character Button"),
        ("next", "Selection Screen/With Characters/Next Character"),
        ("play", "Selection Screen/With Characters/Play Button"),
        ("lookConfirm", "Look Screen/Confirm Button"),
        ("rogue", "Class Screen/Classes/Rogue"),
        ("classConfirm", "Class Screen/Confirm Button"),
        ("field", "Name Screen/Name Window/Name Field"),
    ];

    public Transform? canvas;

    private readonly List<(string Name, GameObject Root)> screens = new(4);
    private Char_CharacterSelectionManager? selection;
    private Char_CharacterCreationManager? creation;
    private bool reported;
    private string? open;
    private string? shown;

    /// <summary>" name=x,y,w,h" for each button under the canvas ("none" for a missing one).</summary>
    public static string ButtonBoxes(Transform canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var text = new System.Text.StringBuilder();
        foreach (var (name, path) in Buttons)
        {
            var rect = canvas.Find(path)?.GetComponent<RectTransform>();
            text.Append(' ').Append(name).Append('=').Append(rect == null ? "none" : UiKit.Pixels(rect));
        }

        return text.ToString();
    }

    protected override void Start()
    {
        selection = GetComponent<Char_CharacterSelectionManager>();
        creation = GetComponent<Char_CharacterCreationManager>();
        Add("list", selection?.allUIElements);
        Add("look", canvas?.Find("Look Screen")?.GameObject);
        Add("class", canvas?.Find("Class Screen")?.GameObject);
        Add("name", creation?.window);
    }

    private void Add(string name, GameObject? root)
    {
        if (root != null)
        {
            screens.Add((name, root));
        }
    }

    protected override void Update()
    {
        if (canvas == null || selection == null)
        {
            return;
        }

        string? now = null;
        if (!(creation?.cameraMoving ?? false) && LoadingMapScreen.IsGone() && !(selection.pleaseWaitMessage?.ActiveSelf ?? false))
        {
            foreach (var (name, root) in screens)
            {
                if (root.ActiveInHierarchy)
                {
                    now = name;
                    break;
                }
            }
        }

        if (now != null && !reported)
        {
            reported = true;
            Log.Info("[dev] character screens" + ButtonBoxes(canvas));
        }

        if (now != open)
        {
            open = now;
            if (now != null)
            {
                Log.Info("[dev] character screen open: " + now);
            }
        }

        var character = now == "list" ? selection.GetCurrentCharacterPreviewData()?.name : null;
        if (character != shown)
        {
            shown = character;
            if (character != null)
            {
                Log.Info("[dev] character list shows " + character);
            }
        }
    }
}
