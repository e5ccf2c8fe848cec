using Quelvarin.Engine;
using Quelvarin.Game.Net;
using Quelvarin.Game.Player;
using Quelvarin.Game.World.Loading;

namespace Quelvarin.Game.Boot;

/// <summary>
/// Developer scenes of the quest windows in the town, without a server: the world fixture's town with
/// two quests in the log (a kill step half done and a plain step) and the tracker, and then the quest
/// log open ("quests-fixture") or an offer with coins and two items ("quests-fixture-offer"), or the
/// older offer window and quest list ("quests-fixture-older"). The lines
/// are what the server would send. "[quests-fixture] ready" is logged once the windows are drawn.
/// </summary>
public static class QuestsFixtureScene
{
    public const string Name = "quests-fixture";
    public const string OfferName = Name + "-offer";
    public const string OlderName = Name + "-older";

    public static void Register(Host host)
    {
        ArgumentNullException.ThrowIfNull(host);
        foreach (var name in new[] { Name, OfferName, OlderName })
        {
            var shown = name;
            host.Scenes.Register(name, _ =>
            {
                var driver = new GameObject("Quests Fixture");
                driver.AddComponent<WorldFixture>().mapId = WorldFixtureScene.MapId;
                driver.AddComponent<QuestsFixture>().scene = shown;
                EngineObject.DontDestroyOnLoad(driver);
            });
        }
    }
}

/// <summary>Feeds the quest commands once the town is there, then opens the log or the offer.</summary>
public sealed class QuestsFixture : Behaviour
{
    public string scene = QuestsFixtureScene.Name;

    private int stage;
    private float wait;

    protected override void Update()
    {
        var quests = ServerCommandHandlers.Current.Quests.Current;
        if (quests == null || LocalPlayerController.Instance == null || !LoadingMapScreen.IsGone())
        {
            return;
        }

        wait -= Time.DeltaTime;
        if (wait > 0f)
        {
            return;
        }

        switch (stage++)
        {
            case 0:
                quests.OnQuestLog(["False", "wolf_pelts", "False", "Pelts for the Winter", "6", "Bring Old Wen ten wolf pelts."]);
                quests.OnPercentageQuestLog(["False", "goblin_raid", "True", "The Stolen Banner", "5", "goblin", "0.5", "Defeat <name[s]>: 3 / 6"]);
                quests.OnTrackedQuests(["goblin_raid"]);
                wait = 1f;
                break;
            case 1:
                if (scene == QuestsFixtureScene.OlderName)
                {
                    Npc.NpcServices.ShowOlderQuestWindowsForDevelopers();
                }
                else if (scene == QuestsFixtureScene.OfferName)
                {
                    quests.OnQuestOffer(["darkwood_king", "The Goblin King", "The goblins answer to a king who holds court in Darkwood. Find him and end his reign.", "2000", "2", "sunstone_sword", "steel_ore"]);
                }
                else
                {
                    Npc.NpcServices.OpenQuestLog();
                }

                wait = 0.5f;
                break;
            case 2:
                Log.Info("[quests-fixture] ready");
                break;
        }
    }
}
