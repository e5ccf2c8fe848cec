using Quelvarin.Content.Maps;
using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Net;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui.Sound;
using Quelvarin.Game.Items;
namespace Quelvarin.Game.World.Travel;

/// <summary>How a map's marker looks against the player's level.</summary>
public enum MarkerLook
{
    /// <summary>The player's level is inside the range but more than two from both ends: the marker keeps its last look.</summary>
    Keep,
    Town,
    Suggested,
    Easy,
    Hard,
}

/// <summary>One map's marker on the world map: its name, level range, boss badge and look.</summary>
public class WorldMapMarker : Behaviour
{
    public static readonly Color TownColour = Color.FromBytes(255, 235, 4);
    public static readonly Color SuggestedColour = Color.FromBytes(25, 239, 201);
    public static readonly Color HardColour = Color.FromBytes(235, 116, 52);

    public string map_id = string.Empty;
    public string ReadableMapName = "???";
    public bool ShowLevelRange = true;
    public bool isTown;
    public bool isFreeTP;
    public bool isBossMap;
    public bool isBothCombatAndTown;
    public int MinMobLevel = 1;
    public int MaxMobLevel = 2;
    public int TpXCoord;
    public int TpZCoord;
    public Label? mapNameText;
    public Label? levelText;

    /// <summary>The quests and hunts the player could start here ("2 quests, 1 hunt"), empty with none.</summary>
    public Label? questText;
    public int QuestCount;
    public int HuntCount;
    public Image? image;
    public GameObject? bossMarker;
    public GameObject? suggestedMapShine;
    public int LowLevelRange;
    public int HighLevelRange;

    /// <summary>The marker's looks (town, suggested, easy, hard).</summary>
    public Sprite? townSprite, suggestedSprite, easySprite, hardSprite;

    public MarkerLook Look { get; private set; } = MarkerLook.Keep;

    /// <summary>The marker of a map file's world-map entry.</summary>
    public void Configure(string mapId, string readableName, Map_WorldMapInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        map_id = mapId;
        ReadableMapName = readableName;
        ShowLevelRange = info.ShowLevelRange;
        isTown = info.IsTown;
        isFreeTP = info.IsFreeTP;
        isBossMap = info.IsBossMap;
        isBothCombatAndTown = info.IsBothCombatAndTown;
        MinMobLevel = info.MinMobLevel;
        MaxMobLevel = info.MaxMobLevel;
        TpXCoord = info.TpXCoord;
        TpZCoord = info.TpZCoord;
        SetUpWorldMapMarker();
    }

    /// <summary>Shows the quests and hunts available on the map.</summary>
    public void SetQuestCounts(int quests, int hunts)
    {
        (QuestCount, HuntCount) = (quests, hunts);
        if (questText != null)
        {
            questText.Text = CountText(quests, hunts);
        }
    }

    /// <summary>"1 quest", "2 quests, 1 hunt", "3 hunts"; empty for none.</summary>
    public static string CountText(int quests, int hunts)
    {
        var parts = new List<string>(2);
        if (quests > 0)
        {
            parts.Add(quests + (quests == 1 ? " quest" : " quests"));
        }

        if (hunts > 0)
        {
            parts.Add(hunts + (hunts == 1 ? " hunt" : " hunts"));
        }

        return string.Join(", ", parts);
    }

    /// <summary>"(LV low)" or "(LV low, high)", with a town line for a combat map that has a town.</summary>
    public static string LevelText(int low, int high, bool combatAndTown) =>
        (low == high ? $"(LV {low})" : $"(LV {low}, {high})") + (combatAndTown ? "\n<color=yellow>(& Town)</color>" : string.Empty);

    /// <summary>The look for a player level: suggested within two of either end, easy above the range, hard below it.</summary>
    public static MarkerLook LookFor(int level, int low, int high) =>
        Math.Abs(level - low) <= 2 || Math.Abs(level - high) <= 2 ? MarkerLook.Suggested
        : high < level ? MarkerLook.Easy
        : level < low ? MarkerLook.Hard
        : MarkerLook.Keep;

    public bool CanTPForFree() => isFreeTP;

    /// <summary>The teleport price in teleport orbs: nothing to a map with free teleports, else one (the server takes coins from a player without orbs).</summary>
    public long Price => isFreeTP ? 0 : 1;

    public void SetUpWorldMapMarker()
    {
        suggestedMapShine?.SetActive(false);
        if (mapNameText != null)
        {
            mapNameText.Text = ReadableMapName;
        }

        if (isTown)
        {
            MinMobLevel = MaxMobLevel = 0;
            if (levelText != null)
            {
                levelText.GameObject.SetActive(true);
                levelText.Text = "(Town)";
                levelText.Color = TownColour;
            }

            Apply(MarkerLook.Town);
        }
        else
        {
            LowLevelRange = MinMobLevel;
            HighLevelRange = MaxMobLevel;
            if (levelText != null)
            {
                levelText.GameObject.SetActive(ShowLevelRange);
                levelText.Text = LevelText(LowLevelRange, HighLevelRange, isBothCombatAndTown);
            }
        }

        bossMarker?.SetActive(isBossMap);
    }

    protected override void Update() => UpdateMapDetailsAccordingToLevel();

    public void UpdateMapDetailsAccordingToLevel()
    {
        if (!isTown && ShowLevelRange)
        {
            Apply(LookFor(MUDPlayerStats.GetEffectiveLevel(), LowLevelRange, HighLevelRange));
        }
    }

    private void Apply(MarkerLook look)
    {
        if (look == MarkerLook.Keep)
        {
            return;
        }

        Look = look;
        var (sprite, colour) = look switch
        {
            MarkerLook.Town => (townSprite, Color.White),
            MarkerLook.Suggested => (suggestedSprite, SuggestedColour),
            MarkerLook.Easy => (easySprite, Color.White),
            _ => (hardSprite, HardColour),
        };
        if (image != null)
        {
            image.Sprite = sprite;
        }

        suggestedMapShine?.SetActive(look == MarkerLook.Suggested);
        if (look != MarkerLook.Town)
        {
            if (levelText != null)
            {
                levelText.Color = colour;
            }

            if (mapNameText != null)
            {
                mapNameText.Color = colour;
            }
        }
    }
}

/// <summary>
/// The teleport menu of the world map: the destination, its price, a warning when its mobs are far above
/// the player, and the teleport button, which sends "wm_teleport:" and stays disabled until the server's
/// answer (the server decides the price and the arrival point: an orb, else coins, refused without either).
/// </summary>
public class WorldMapTeleporter : Behaviour, IWorldMapCommands
{
    /// <summary>What a teleport to a map without free teleports costs a player without orbs, as the local server asks it.</summary>
    public const long CoinPrice = 50;

    /// <summary>The price line: "FREE", one orb while the player holds one, else the coins the server takes instead.</summary>
    public static string CostText(long orbPrice, ulong heldOrbs) =>
        orbPrice == 0 ? "FREE" : heldOrbs >= (ulong)orbPrice ? orbPrice + " Teleport Orb" : CoinPrice + " coins";

    public GameObject? TeleportMenu;
    public Label? TeleportMenuText;
    public Label? TeleportCostText;
    public GameObject? TooDangerousText;
    public Button? TeleportButton;
    public WorldMapMarker? MapMarker;

    /// <summary>True from the request until the server's answer.</summary>
    public bool AwaitingAnswer { get; private set; }

    // Registered for its whole life, so an answer that comes after the map was closed still frees the button.
    protected override void Awake() => ServerCommandHandlers.Current.WorldMap.Register(this);

    protected override void OnDestroy() => ServerCommandHandlers.Current.WorldMap.Unregister(this);

    public static string Question(string readableName) => "Teleport to <color=yellow>" + readableName + "</color>?";

    /// <summary>The marker of the map the player is on (scene names are map ids), or none.</summary>
    public WorldMapMarker? PlayerCurrentMapMarker()
    {
        var scene = SceneManager.GetActiveScene().Name;
        foreach (var marker in GetComponentsInChildren<WorldMapMarker>(true))
        {
            if (string.Equals(marker.map_id, scene, StringComparison.OrdinalIgnoreCase))
            {
                return marker;
            }
        }

        return null;
    }

    public void OpenTeleportMenu(WorldMapMarker marker)
    {
        ArgumentNullException.ThrowIfNull(marker);
        Audio_SFXJukeBox.Instance?.PlayLoginButton();
        if (marker == PlayerCurrentMapMarker())
        {
            return;
        }

        MapMarker = marker;
        TeleportMenu?.SetActive(true);
        if (TeleportMenuText != null)
        {
            TeleportMenuText.Text = Question(marker.ReadableMapName);
        }

        if (TeleportCostText != null)
        {
            TeleportCostText.Text = CostText(marker.Price, UI_Currency_Weight_Area.GetTpOrbs());
        }

        TooDangerousText?.SetActive(MUDPlayerStats.GetEffectiveLevel() + 2 < marker.MinMobLevel);
    }

    protected override void Update()
    {
        if (TeleportButton != null && TeleportMenu is { ActiveSelf: true })
        {
            TeleportButton.Interactable = !AwaitingAnswer && MUDPlayerStats.hp > 0;
        }
    }

    public void TeleportToMap()
    {
        if (MapMarker == null || AwaitingAnswer)
        {
            return;
        }

        Audio_SFXJukeBox.Instance?.PlayClickButton();
        var connector = ServerConnector_PlayerServerConnector.Instance;
        if (connector == null)
        {
            return;
        }

        AwaitingAnswer = true;
        if (TeleportButton != null)
        {
            TeleportButton.Interactable = false;
        }

        connector.send_message_to_server(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"wm_teleport:{MapMarker.map_id}|{(MapMarker.Price == 0 ? 0 : 1)}|{MapMarker.TpXCoord}|{MapMarker.TpZCoord}"));
    }

    public void CloseTeleportMenu()
    {
        Audio_SFXJukeBox.Instance?.PlayDismissButton();
        TeleportMenu?.SetActive(false);
    }

    /// <summary>
    /// "wm_teleport_result": the menu closes; on success the teleport sound plays and the whole map
    /// closes, as the "map" command that follows changes the scene.
    /// </summary>
    public void OnTeleportResult(List<string> fields)
    {
        AwaitingAnswer = false;
        TeleportMenu?.SetActive(false);
        if (CommandFieldParsing.Flag(fields, 0))
        {
            Audio_SFXJukeBox.Instance?.PlayTeleport();
            GetComponent<WorldMapToggler>()?.DisableMap();
        }
    }
}

/// <summary>Opens and closes the world map window; it counts as open while its window is on.</summary>
public class WorldMapToggler : Behaviour, Ui.Windows.IDesktopPanel
{
    public GameObject? ToggleableArea;
    public WorldMapTeleporter? teleporter;

    /// <summary>The counters of the quests and hunts the player could start, written when the map opens.</summary>
    public Label? QuestCounter, HuntCounter;

    public bool IsMapEnabled() => ToggleableArea is { ActiveInHierarchy: true };

    public void ToggleMap()
    {
        if (IsMapEnabled())
        {
            DisableMap();
        }
        else
        {
            EnableMap();
        }
    }

    public void EnableMap()
    {
        if (ToggleableArea == null)
        {
            return;
        }

        ToggleableArea.SetActive(true);
        ToggleableArea.Transform.SetAsLastSibling();
        ServerCommandHandlers.Current.PreviewRoom.Current?.EnableLightroomLighting();
        teleporter?.TeleportMenu?.SetActive(false);
        Audio_SFXJukeBox.Instance?.PlayPaperSound();
        var current = teleporter?.PlayerCurrentMapMarker();
        foreach (var marker in ToggleableArea.GetComponentsInChildren<WorldMapMarker>(true))
        {
            marker.SetUpWorldMapMarker();
            var counts = Npc.NpcQuestCounts.OnMap(marker.map_id);
            marker.SetQuestCounts(counts.Quests, counts.Hunts);
            if (marker.GetComponent<Button>() is { } button)
            {
                button.Interactable = marker != current;
            }
        }

        WorldMapQuests.Refresh(ToggleableArea, QuestCounter, HuntCounter);
    }

    public void DisableMap()
    {
        if (!IsMapEnabled())
        {
            return;
        }

        teleporter?.TeleportMenu?.SetActive(false);
        ToggleableArea!.SetActive(false);
        ServerCommandHandlers.Current.PreviewRoom.Current?.DisableLightroomLighting();
        Audio_SFXJukeBox.Instance?.PlayPaperSound();
        Audio_SFXJukeBox.Instance?.PlayDismissButton();
    }

    /// <summary>The desktop panels close the map when they open.</summary>
    public void HidePanel() => DisableMap();
}
