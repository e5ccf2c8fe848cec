using Quelvarin.Engine;
using Quelvarin.Game.Player;
using Quelvarin.Game.Population;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui.Hud;
using Quelvarin.Game.World.Cameras;
namespace Quelvarin.Game.Boot;

/// <summary>
/// The field fixture's set-up: once the map's mobs are awake, one of each kind stands in a row in
/// front of the player (a character of about the field's level, a few steps on from its arrival), the weakest
/// straight ahead and hit so its bar shows and it comes at the player, and the camera comes round behind the player.
/// </summary>
public static class FieldFixture
{
    public const int PlayerLevel = 6;
    public const float RowDistance = 7f;
    public const float Spacing = 3.2f;
    public const float WalkIn = 12f;

    /// <summary>About how many of the player's swings take the weakest kind from full health.</summary>
    public const int SwingsForTheWeakest = 5;

    /// <summary>How many frames in a row must come quickly before the fixture calls itself ready for input.</summary>
    public const int SteadyFrames = 20;

    /// <summary>The slowest frame that still counts as a quick one, in seconds.</summary>
    public const float QuickFrame = 0.1f;

    /// <summary>The gathered mobs, one of each kind, the hit one first.</summary>
    public static IReadOnlyList<MobAdvisor_Mob> Gathered => gathered ?? [];

    [ThreadStatic] private static List<MobAdvisor_Mob>? gathered;

    [HostReset]
    private static void ResetStatics() => gathered = null;

    /// <summary>Gathers the mobs; false while they are not set up yet.</summary>
    public static bool Gather(LocalPlayerController player)
    {
        ArgumentNullException.ThrowIfNull(player);
        var mobs = EngineObject.FindObjectsOfType<MobAdvisor_Mob>().FindAll(m => m.IsAlive && m.state != null);
        if (mobs.Count == 0 || !player.CanDrawAggro())
        {
            return false;
        }

        // A character of about the field's level (one below its strongest regular kind), to survive a while.
        var regular = mobs.FindAll(m => !m.IsBoss);
        MUDPlayerStats.level = regular.Count == 0 ? PlayerLevel : Math.Max(PlayerLevel, regular.Max(m => m.level) - 1);
        MUDPlayerStats.maxEffectiveLevel = 120;
        MUDPlayerStats.max_hp = MUDPlayerStats.hp = 1500;
        MUDPlayerStats.damage = 6 * MUDPlayerStats.level;
        if (EngineObject.FindObjectOfType<UI_HP_Exp_Username>() is { } bar)
        {
            bar.setMaxHP(MUDPlayerStats.max_hp);
            bar.setHP(MUDPlayerStats.hp);
            bar.setLevel();
        }

        var kinds = new List<MobAdvisor_Mob>();
        foreach (var mob in mobs)
        {
            if (!kinds.Exists(k => k.type == mob.type))
            {
                kinds.Add(mob);
            }
        }

        // The weakest kind first: it is the one hit, which comes to the player.
        kinds.Sort((a, b) => a.level != b.level ? a.level.CompareTo(b.level) : string.CompareOrdinal(a.type, b.type));
        gathered = kinds;

        // A few swings for the weakest, so its bar and the numbers show while it lives.
        MUDPlayerStats.damage = Math.Max(1, kinds[0].MaxHP / SwingsForTheWeakest);

        // Out of the arrival's safe zone, a few steps up the road.
        var forward = player.Transform.Forward;
        player.ForcePositionAndRotation(player.Transform.Position + (forward * WalkIn), player.Transform.EulerAngles.Y);
        var at = player.Transform.Position;
        var right = player.Transform.Right;
        for (var i = 0; i < kinds.Count; i++)
        {
            // The hit one straight ahead, so the player's swing meets it; the others to either side.
            var side = (i + 1) / 2 * (i % 2 == 0 ? -1 : 1);
            var place = at + (forward * RowDistance) + (right * (side * Spacing));
            var mob = kinds[i];
            mob.mover?.ForceAndAdjustPosition(place, NavmeshAgentMover.Yaw(-forward));
            mob.SpawnPosition = mob.Transform.Position;
            mob.mover?.EndPath();
        }

        kinds[0].GotHit(player, Math.Max(1, kinds[0].MaxHP / 3));
        EngineObject.FindObjectOfType<RotarCamara>()?.relocateCamera(true);
        return true;
    }

    /// <summary>The combat fixture's worn gear and the skills it gives: skill 1 the defence buff, skill 2 a fire explosion.</summary>
    public static readonly (string Weapon, string Amulet, string Skill1, string Skill2) CombatLoadout = ("sunstone_warhammer", "amulet_of_fury", "def_buff", "expl1");

    /// <summary>
    /// The combat fixture plays the server's part for the fight's buttons: the loadout and three
    /// potions, a ticket to reset with, and the skills menu's requests answered by the learning rule
    /// (each logged as "[combat-fixture] sent: ..."), as the server answers them with "ply_skills".
    /// </summary>
    public static void ArmForCombat(LocalPlayerController player)
    {
        ArgumentNullException.ThrowIfNull(player);

        // Health to outlast the gathered mobs (the Goblin King among them) for as long as a script needs.
        MUDPlayerStats.max_hp = MUDPlayerStats.hp = 60000;
        if (EngineObject.FindObjectOfType<UI_HP_Exp_Username>() is { } bar)
        {
            bar.setMaxHP(MUDPlayerStats.max_hp);
            bar.setHP(MUDPlayerStats.hp);
        }

        // The slots follow the worn weapon and amulet: the fixture wears them as the server's item commands would.
        if (EngineObject.FindObjectOfType<Items.ItemWindows>() is { } windows)
        {
            var errors = new List<string>();
            var catalogue = Content.Items.ItemCatalogue.Parse(Resources.LoadText(Content.Items.ItemCatalogue.ResourceId) ?? string.Empty, Content.Items.ItemCatalogue.ResourceId, errors);
            var slot = 0;
            foreach (var (kind, place) in new[] { (CombatLoadout.Weapon, "weapon"), (CombatLoadout.Amulet, "amulet") })
            {
                var item = catalogue.Find(kind)!;
                var id = "combat" + (++slot).ToString(MUDUtils.Culture);
                windows.Commands.OnItemData([.. Content.Items.ItemWireFields.Definition(item)]);
                windows.Commands.OnAddItem([.. Content.Items.ItemWireFields.Instance(id, item, 0, 0)]);
                windows.Commands.OnEquipItem([place, id, "False"]);
            }
        }

        var handlers = Net.ServerCommandHandlers.Current.Character.Current;
        handlers?.OnLoadout([CombatLoadout.Skill1, CombatLoadout.Skill2]);
        handlers?.OnHealthPotions(["3"]);
        handlers?.OnResetTickets(["1"]);
        handlers?.OnLearnedSkills([]);
        if (Player.Menus.MI_SkillsMenuController.Instance is { } menu)
        {
            menu.send = message =>
            {
                Log.Info("[combat-fixture] sent: " + message);
                var learned = Player.Skills.Skills_LearnedPlayerSkills.GetLearnedSkills().Select(s => s.SkillId).ToList();
                if (message.StartsWith("learn_skill:", StringComparison.Ordinal))
                {
                    var id = message["learn_skill:".Length..];
                    if (Player.Skills.Skills_AllSkills.HasPassiveSkill(id) && Player.Skills.Skills_AllSkills.GetPassiveSkill(id).CanBeLearnedByPlayer())
                    {
                        learned.Add(id);
                    }
                }
                else if (message == "reset_skills")
                {
                    learned.Clear();
                }

                handlers?.OnLearnedSkills(learned);
            };
        }
    }
}
