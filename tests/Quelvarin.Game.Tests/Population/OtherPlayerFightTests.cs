/*
 * Drives the avatars of other players through server commands and checks what they show in a
 * fight. The constructor builds a walkable ground, a camera, a connector and the controllers,
 * names the local player "aldric" and places "mira" at (4, 4). Each test then calls command
 * methods on the connector with string fields, the player's name first, and reads the result from
 * the avatar that the manager returns for that name. Commands act within the call, so frames are
 * run only where a walk has to start.
 */
using Quelvarin.Engine;
using Quelvarin.Engine.Navigation;
using Quelvarin.Engine.Physics;
using Quelvarin.Engine.Rendering;
using Quelvarin.Game.Boot;
using Quelvarin.Game.Net;
using Quelvarin.Game.Player;
using Quelvarin.Game.Population;
using Quelvarin.Game.Session;
using Quelvarin.Game.Tests.Player;
using Quelvarin.Game.Ui.Hud;
namespace Quelvarin.Game.Tests.Population;

/// <summary>Other players in a fight, as the server reports it: their attack timing, the damage they take, their skills, resets and titles.</summary>
public sealed class OtherPlayerFightTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host already exists when the
    /// constructor makes its game objects.
    /// </summary>
    private readonly HeadlessHost host = new(HeadlessHost.TestOptions().WithGame());
    private readonly ServerConnector_PlayerServerConnector connector;
    private readonly OtherPlayersManager others;

    public OtherPlayerFightTests()
    {
        var ground = new GameObject("Ground") { Layer = LocalPlayer_Layers.MovementRaycastReceiver };
        ground.AddComponent<MeshCollider>().Mesh = Primitives.Plane(60f, 4);
        var navigation = new GameObject("Navigation").AddComponent<NavMeshSurface>();
        // The mask holds one bit per layer, so the shift must use the same layer the ground was
        // given, or the built mesh would leave the ground out.
        navigation.WalkableLayers = 1 << LocalPlayer_Layers.MovementRaycastReceiver;
        navigation.BuildNavMesh();
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 5, -8);
        connector = new GameObject("Session").AddComponent<ServerConnector_PlayerServerConnector>();
        others = GameControllers.Create().GetComponent<OtherPlayersManager>()!;
        MUDPlayerStats.character_name = "aldric";
        host.RunFrames(1);
        connector.PositionCommand(["mira", "4", "4", "0"]);
    }

    public void Dispose() => host.Dispose();

    private OtherPlayerController Mira => others.GetPlayerByName("mira");

    [Fact]
    public void Damage_shows_its_number_over_the_avatar_and_its_bar_until_nothing_is_left()
    {
        var seen = CombatFixture.Numbers();
        var bar = Mira.GetComponentInChildren<UI_HealthbarPosition>()!;
        connector.PlayerTakeDamage(["mira", "35", "65", "100"]);
        Assert.Equal("mob attack 35", Assert.Single(seen.Texts()));
        Assert.Equal(new Vector3(4f, 1f, 4f), seen[0].At);
        Assert.NotNull(bar.CurrentHealthbar);
        connector.PlayerTakeDamage(["mira", "80", "0", "100"]);
        Assert.Null(bar.CurrentHealthbar);
        // Neither an unknown name nor a negative amount adds a number, so the count stays at the
        // two from the hits of 35 and 80.
        connector.PlayerTakeDamage(["ghost", "10", "5", "100"]);
        connector.PlayerTakeDamage(["mira", "-20", "80", "100"]);
        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void Attack_timing_resets_and_titles_reach_the_avatar_and_a_known_skill_plays_its_visual()
    {
        connector.PlayerAttackInfoCommand(["mira", "0.9", "2", "fire_slash"]);
        var animation = Mira.Animator_!;
        Assert.Equal((0.9f, 0, 2, "fire_slash"), (animation.attackCooldown, animation.AttackAnimationNumber, animation.AttackComboNumber, animation.AttackSlashVFX));
        // A cooldown of NaN is not taken over, and the 0.9 from the command before stays.
        connector.PlayerAttackInfoCommand(["mira", "NaN", "1", "x"]);
        Assert.Equal(0.9f, animation.attackCooldown);

        connector.ResetsCommand(["mira", "3"]);
        connector.TitleCommand(["mira", "a."]);
        Assert.Equal((3, 72), (Mira.information!.resets, Mira.information.title_id));
        connector.TitleCommand(["mira", "#"]);
        Assert.Equal(-1, Mira.information.title_id);

        connector.PathCommand(["mira", "4", "4", "20", "4"]);
        host.RunFrames(2);
        connector.PlayerCastSkillCommand(["mira", "slam"]);
        Assert.False(Mira.mover!.IsMovingThroughPath());
        Assert.NotNull(GameObject.Find("Spawner slam_spawner"));
        // Neither an unknown skill nor one cast under the local player's name spawns a visual, so
        // slam's spawner remains the only one.
        connector.PlayerCastSkillCommand(["mira", "slam9"]);
        connector.PlayerCastSkillCommand(["aldric", "spin"]);
        Assert.Single(EngineObject.FindObjectsOfType<Game.Player.Combat.Spawner_BaseSpawner>());
    }
}
