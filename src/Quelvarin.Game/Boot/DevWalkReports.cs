using System.Globalization;
using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Net.Characters;
using Quelvarin.Game.Player;
using Quelvarin.Game.World.Loading;

namespace Quelvarin.Game.Boot;

/// <summary>
/// Developer builds only: what a window test needs to play the real game from the login screen on.
/// On the character scene, each time the list stands (answered, no wait box or loading screen, camera at rest) it logs
/// the character count and the boxes of the buttons that create a character and play (window pixels
/// from the top-left corner). In a map, once the local player stands in the world behind a hidden
/// loading screen it logs where, and F9 writes a screenshot ("walk-N.png") with the player's place.
/// </summary>
public sealed class DevWalkReports : Behaviour
{
    private Char_CharacterSelectionManager? selection;
    private Char_CharacterCreationManager? creation;
    private int listedCount = -1;
    private bool placed;
    private int shots;

    /// <summary>Puts a reporter into every scene that loads.</summary>
    public static void Install(Host host)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.Scenes.SceneLoaded += _ => new GameObject("Dev Walk Reports").AddComponent<DevWalkReports>();
    }

    /// <summary>The screens are built with their scene, so one look finds them (and a map has none).</summary>
    protected override void Start()
    {
        selection = FindObjectOfType<Char_CharacterSelectionManager>();
        creation = FindObjectOfType<Char_CharacterCreationManager>();
    }

    protected override void Update()
    {
        if (selection.IsAlive())
        {
            ReportList(selection);
        }

        if (LocalPlayerController.Instance is not { } player)
        {
            return;
        }

        if (!placed && LoadingScreenGone())
        {
            placed = true;
            Log.Info("[dev] player in the world " + Describe(player));
        }

        if (placed && Input.GetKeyDown(KeyCode.F9))
        {
            var file = "walk-" + shots.ToString(CultureInfo.InvariantCulture) + ".png";
            shots++;
            Host.Current.CaptureRequests.Enqueue(file);
            Log.Info("[dev] shot " + file + " " + Describe(player));
        }
    }

    private void ReportList(Char_CharacterSelectionManager selection)
    {
        var standing = selection.characterSlots > 0
            && selection.allUIElements is { ActiveInHierarchy: true }
            && selection.pleaseWaitMessage is not { ActiveInHierarchy: true }
            && !(creation.IsAlive() && creation.cameraMoving)
            && LoadingScreenGone();
        if (!standing || selection.GetCharacterCount() == listedCount)
        {
            return;
        }

        listedCount = selection.GetCharacterCount();
        Log.Info("[dev] character list n=" + listedCount.ToString(CultureInfo.InvariantCulture)
            + " create=" + Box("Selection Screen/Create Character Button")
            + " lookConfirm=" + Box("Look Screen/Confirm Button")
            + " classConfirm=" + Box("Class Screen/Confirm Button")
            + " play=" + Box("Selection Screen/With Characters/Play Button"));
    }

    /// <summary>True when no loading screen covers the window (it catches the pointer until it has faded out).</summary>
    private static bool LoadingScreenGone() => LoadingMapScreen.Instance is not { } loading || loading.IsFullyHidden();

    private static string Box(string path)
    {
        var canvas = FindObjectOfType<Canvas>(true)!;
        var rect = canvas.Transform.Find(path)?.GetComponent<RectTransform>();
        return rect == null ? "none" : UiFixtureScene.Pixels(rect);
    }

    private static string Describe(LocalPlayerController player)
    {
        var p = player.Transform.Position;
        return string.Create(CultureInfo.InvariantCulture, $"x={p.X:0.00} z={p.Z:0.00} state={player.state?.GetType().Name}");
    }
}
