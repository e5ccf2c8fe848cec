/*
 * Checks what a hit, a kill and a heal leave on screen: experience orbs flying to the player, the
 * marker where hit numbers start, and the player's timed effects. MobWorld supplies the player,
 * the mobs and the stepped clock, and is made anew for each test. The tests cause an event through
 * the mob or the player, step frames, then read the scene objects or the effect table.
 */
using Quelvarin.Engine;
using Quelvarin.Game.Player;
using Quelvarin.Game.Player.Combat;
using Quelvarin.Game.Player.Presentation;
using Quelvarin.Game.Population;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui.Hud;

namespace Quelvarin.Game.Tests.Population;

/// <summary>What a hit and a kill show around the mob and the player: the orbs, the hit marker, the player's short effects.</summary>
public sealed class KillEffectsTests : IDisposable
{
    /// <summary>
    /// The player stands 6 m from the origin, where the tests put their mobs, so the orbs have a
    /// way to fly.
    /// </summary>
    private readonly MobWorld world = new(playerAt: new Vector3(0f, 0f, -6f));

    public void Dispose() => world.Dispose();

    private static List<Mob_ExperienceDrop> Orbs() => EngineObject.FindObjectsOfType<Mob_ExperienceDrop>();

    [Fact]
    public void A_dying_mob_drops_three_to_six_orbs_that_reach_the_player_in_the_same_time_at_any_frame_rate()
    {
        var slime = world.Add("slime", 0f, 0f);
        world.Start();
        world.Frames(2);
        Assert.NotNull(slime.experienceDropper);
        slime.GotHit(world.Player, slime.MaxHP + 10);
        Assert.False(slime.IsAlive);
        // Read before another frame runs, so the orbs are still close to where they were dropped,
        // half a metre above the slime's position.
        var orbs = Orbs();
        Assert.InRange(orbs.Count, 3, 6);
        Assert.All(orbs, o => Assert.InRange(Vector3.Distance(o.Transform.Position, slime.Transform.Position + new Vector3(0, 0.5f, 0)), 0f, 0.75f));

        // Each orb moves by time: one flown at 30 frames a second and one at 120 cover about the same
        // ground in the same second.
        float Flown(double step)
        {
            var orb = Mob_ExperienceDrop.CreateOrb();
            orb.Transform.Position = new Vector3(40f, 0.5f, 40f);
            var drop = orb.GetComponent<Mob_ExperienceDrop>()!;
            // Waits until the orb is moving, so a slow start doesn't count in the measured
            // distance.
            world.Host.RunUntil(() => drop.speed > 0.1f, 200, step);
            var from = orb.Transform.Position;
            // Half a second in either case: 15 frames at 1/30 s, 60 frames at 1/120 s.
            world.Host.RunFrames((int)(0.5 / step), step);
            var moved = Vector3.Distance(from, orb.Transform.Position);
            // A test orb left alive would be counted by the check below that no orbs remain.
            EngineObject.Destroy(orb);
            return moved;
        }

        var slow = Flown(1.0 / 30.0);
        var fast = Flown(1.0 / 120.0);
        Assert.InRange(fast / slow, 0.9f, 1.1f);

        // All of them reach the player and are gone.
        Assert.True(world.Until(() => Orbs().Count == 0, 10), Orbs().Count + " orbs still flying");
    }

    [Fact]
    public void Hit_numbers_start_at_the_mob_s_marker_part_way_up_its_body()
    {
        var wolf = world.Add("wolf", 0f, 0f);
        world.Start();
        world.Frames(2);
        Assert.NotNull(wolf.GetComponent<IsAttackable>());
        var marker = wolf.GetComponentInChildren<HitsplatPosition>()!;
        Assert.True(marker.Transform.Position.Y > wolf.Transform.Position.Y + 0.2f);
        Assert.Equal(marker.Transform.Position, wolf.HitsplatAnchor);
        var bare = new GameObject("Bare").AddComponent<IsAttackable>();
        // With no marker on the object, Of falls back to the object's own position.
        HitsplatPosition? none = null;
        Assert.Equal(bare.Transform.Position, HitsplatPosition.Of(bare, ref none));
    }

    [Fact]
    public void The_player_s_short_effects_extend_when_repeated_and_go_after_their_time()
    {
        world.Start();
        var effects = world.Player.VFXController!;
        MUDPlayerStats.hp = 50;
        world.Player.Heal(10);
        Assert.True(effects.VFXSpawnTime.ContainsKey(VFX_OnPlayerVFXController.HealId));
        world.Frames(40);
        var first = effects.VFXSpawnTime[VFX_OnPlayerVFXController.HealId].Effect;
        world.Player.Heal(10);
        // Now 80 frames after the first heal. The effect is still there, yet 30 frames later, only
        // 70 after the second heal, it is gone, so the second heal must have lengthened its time.
        world.Frames(40);
        Assert.Same(first, effects.VFXSpawnTime[VFX_OnPlayerVFXController.HealId].Effect);
        world.Frames(30);
        Assert.Empty(effects.VFXSpawnTime);
        Assert.True(first.IsDestroyed);

        effects.PlayBlockVFX();
        effects.PlayReflectVFX();
        // Block and reflect have entries of their own, so neither replaces the other.
        Assert.Equal(2, effects.VFXSpawnTime.Count);
        effects.DestroyAllVFX();
        // The table must be empty at once, with no frame run in between.
        Assert.Empty(effects.VFXSpawnTime);
    }
}
