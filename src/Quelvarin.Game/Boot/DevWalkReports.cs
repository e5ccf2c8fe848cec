using System.Globalization;
using Quelvarin.Engine;
using Quelvarin.Game.Player;
using Quelvarin.Game.World.Loading;
namespace Quelvarin.Game.Boot;

/// <summary>
/// Developer builds only: what a script driving the window needs beyond the character screens' own
/// report. In a map, once the local player stands in the world behind a hidden loading screen it logs
/// where; in any scene F9 writes a screenshot ("shot-N.png" in the working folder) and logs it, with
/// the player's place when there is one.
/// </summary>
public sealed class DevWalkReports : Behaviour
{
    [ThreadStatic] private static int shots;

    private bool placed;

    /// <summary>Puts a reporter into every scene that loads.</summary>
    public static void Install(Host host)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.Scenes.SceneLoaded += _ => new GameObject("Dev Walk Reports").AddComponent<DevWalkReports>();
    }

    [HostReset]
    private static void Reset() => shots = 0;

    protected override void Update()
    {
        var player = LocalPlayerController.Instance;
        if (player != null && !placed && LoadingMapScreen.IsGone())
        {
            placed = true;
            Log.Info("[dev] player in the world on " + GameObject.Scene.Name + " " + Describe(player));
        }

        if (Input.GetKeyDown(KeyCode.F9))
        {
            var file = "shot-" + shots.ToString(CultureInfo.InvariantCulture) + ".png";
            shots++;
            Host.Current.CaptureRequests.Enqueue(file);
            Log.Info("[dev] shot " + file + (player != null ? " " + Describe(player) : string.Empty));
        }
    }


    private static string Describe(LocalPlayerController player)
    {
        var p = player.Transform.Position;
        return string.Create(CultureInfo.InvariantCulture, $"x={p.X:0.00} z={p.Z:0.00} state={player.state?.GetType().Name}");
    }
}
