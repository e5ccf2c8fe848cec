using System.Globalization;
using Quelvarin.Engine;
using Quelvarin.Game.Player;
using Quelvarin.Game.Population;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui;
using Quelvarin.Game.Ui.Hud;
using Quelvarin.Game.World.Cameras;
using Quelvarin.Game.World.Loading;
namespace Quelvarin.Game.Boot;

/// <summary>
/// Developer scene: the town as a signed-in player sees it, without a server. The in-game controllers
/// come up, the town loads, the bar shows a character's numbers, three other players walk about and
/// talk.
/// </summary>
public static class WorldFixtureScene
{
    public const string Name = "world-fixture";
    public const string MapId = "lumenhold";

    /// <summary>The fields whose fixture ("field-fixture-" + the map) shows their mobs up close.</summary>
    public static readonly string[] FieldMaps = ["sunmeadow", "darkwood"];

    public const string FieldPrefix = "field-fixture-";

    /// <summary>Darkwood's field fixture with the fight's buttons filled: a loadout of two skills, potions, and the skills menu answered here.</summary>
    public const string CombatName = "combat-fixture";

    public static void Build(Scene scene) => Drive(MapId);

    /// <summary>The fixture scenes: the town, and each field with its mobs gathered in front of the player.</summary>
    public static void Register(Host host)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.Scenes.Register(Name, Build);
        foreach (var map in FieldMaps)
        {
            var id = map;
            host.Scenes.Register(FieldPrefix + id, _ => Drive(id));
        }

        host.Scenes.Register(CombatName, _ => Drive("darkwood", combat: true));
    }

    private static void Drive(string mapId, bool combat = false)
    {
        var driver = new GameObject("World Fixture");
        var fixture = driver.AddComponent<WorldFixture>();
        fixture.mapId = mapId;
        fixture.combat = combat;
        EngineObject.DontDestroyOnLoad(driver);
    }
}

/// <summary>Plays the part of the server for the world fixture.</summary>
public sealed class WorldFixture : Behaviour
{
    public string mapId = WorldFixtureScene.MapId;
    public bool combat;

    private bool placed;
    private int steady;
    private readonly HashSet<MobAdvisor_Mob> reportedDead = [];
    private readonly Dictionary<MobAdvisor_Mob, int> lastHp = [];
    private float talk;
    private int line;

    private static readonly string[] Lines = ["Anyone up for Sunmeadow?", "Selling wolf pelts!", "Nice hat :)"];

    protected override void Start()
    {
        MUDPlayerStats.character_name = "aldric";
        MUDPlayerStats.level = 12;
        MUDPlayerStats.maxEffectiveLevel = 120;
        var controllers = GameControllers.Create();
        DontDestroyOnLoad(controllers);
        SceneManager.SceneLoaded += Loaded;
        StartCoroutine(Enter(mapId));
    }

    protected override void OnDestroy() => SceneManager.SceneLoaded -= Loaded;

    /// <summary>Into the town as a map change goes: behind the loading screen, which goes away once the town is there.</summary>
    private static IEnumerator Enter(string mapId)
    {
        var screen = LoadingMapScreen.GetOrCreate();
        screen.Show();
        while (!screen.IsFullyVisible())
        {
            yield return null;
        }

        SceneManager.LoadSceneAsync(mapId);
    }

    private void Loaded(Scene scene)
    {
        placed = false;
        steady = 0;
        LoadingMapScreen.Instance?.Hide();
    }

    protected override void Update()
    {
        var player = LocalPlayerController.Instance;
        var others = OtherPlayersManager.Instance;
        if (player == null || others == null)
        {
            return;
        }

        if (mapId != WorldFixtureScene.MapId)
        {
            if (!placed && FieldFixture.Gather(player))
            {
                placed = true;
                if (combat)
                {
                    FieldFixture.ArmForCombat(player);
                }
            }

            ReportField(player);
            return;
        }

        if (!placed)
        {
            placed = true;
            Setup(player, others);
        }

        talk -= Time.DeltaTime;
        if (talk <= 0f)
        {
            talk = 2f;
            // As the server's "say" and "global_say" come: through the chat box, which shows them overhead too.
            var name = line % 2 == 0 ? "mira" : "tobin";
            var global = line % 3 == 2;
            FindObjectOfType<UI_ChatController>()?.AddChatMessage(name, Lines[line % Lines.Length], true, global ? "global" : "normal", name == "mira" ? "18" : "131");

            line++;
        }
    }

    /// <summary>
    /// For a script driving the window: "ready" once the mobs stand gathered and the frames come
    /// quickly (input pressed then is seen within a frame or two), then each hit that lowers a gathered mob's health and each death.
    /// </summary>
    private void ReportField(LocalPlayerController player)
    {
        if (!placed)
        {
            return;
        }

        if (steady < FieldFixture.SteadyFrames)
        {
            steady = Time.UnscaledDeltaTime <= FieldFixture.QuickFrame ? steady + 1 : 0;
            if (steady == FieldFixture.SteadyFrames)
            {
                Log.Info("[field-fixture] ready " + string.Join(' ', FieldFixture.Gathered.Select(m => m.type)) + string.Create(CultureInfo.InvariantCulture, $" player={player.Transform.Position.X:0.00},{player.Transform.Position.Z:0.00}"));
            }

            return;
        }

        foreach (var mob in FieldFixture.Gathered)
        {
            var hp = (int)MathF.Ceiling(mob.CurrentHP);
            if (lastHp.TryGetValue(mob, out var before) && hp < before && mob.IsAlive)
            {
                Log.Info(string.Create(CultureInfo.InvariantCulture, $"[field-fixture] {mob.type} hit hp={hp}/{mob.MaxHP}"));
            }

            lastHp[mob] = hp;
            if (!mob.IsAlive && reportedDead.Add(mob))
            {
                Log.Info("[field-fixture] " + mob.type + " died");
            }
        }
    }

    private static void Setup(LocalPlayerController player, OtherPlayersManager others)
    {
        player.ForcePositionAndRotation(64f, 0f, 58f, 0f);
        MUDPlayerStats.max_hp = 240;
        MUDPlayerStats.hp = 172;
        var bar = FindObjectOfType<UI_HP_Exp_Username>();
        if (bar != null)
        {
            bar.setMaxHP(240);
            bar.setHP(172);
            bar.setRequiredExperience(5200);
            bar.setExperience(3100);
            bar.setLevel();
        }

        others.AddPlayer("mira", 61f, 0f, 62f);
        others.AddPlayer("tobin", 67.5f, 0f, 61f);
        others.AddPlayer("sorrel", 58f, 0f, 66f);
        others.GetPlayerByName("mira").SetPlayerLevel(18);
        others.GetPlayerByName("tobin").SetPlayerLevel(131);
        others.GetPlayerByName("sorrel").SetPlayerLevel(7);
        others.GetPlayerByName("sorrel").MoveAlongPath([new Vector3(58f, 0f, 66f), new Vector3(54f, 0f, 60f), new Vector3(50f, 0f, 64f)]);
        player.GetComponent<OverheadChatManager>()?.showMessage("Hello, Lumenhold!", 30f, false);

        FindObjectOfType<RotarCamara>()?.relocateCamera(true);
    }
}
