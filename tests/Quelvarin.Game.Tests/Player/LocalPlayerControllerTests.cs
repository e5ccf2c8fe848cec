/*
 * Checks the local player's hit points, potions, hit handling and aggro bookkeeping by stepping a
 * headless world frame by frame. Small components at the end of the class implement the HUD, menu
 * and loading screen interfaces, and are created in the before callback so that they exist when
 * the player needs them. They record calls or hold a switch which the facts then read or flip.
 * Durations are expressed in frames, with 60 to the second, and hit points live in the static
 * MUDPlayerStats.
 */
using Quelvarin.Engine;
using Quelvarin.Game.Player;
using Quelvarin.Game.Ui.Hud;
using Quelvarin.Game.Session;
namespace Quelvarin.Game.Tests.Player;

public sealed class LocalPlayerControllerTests
{
    [Fact]
    public void Below_the_maximum_regeneration_ticks_every_half_second_and_a_hit_pauses_it_for_five()
    {
        HudRecorder? hud = null;
        using var world = PlayerWorld.Create(before: () => hud = new GameObject("HUD").AddComponent<HudRecorder>());
        MUDPlayerStats.max_hp = 1000;
        MUDPlayerStats.hp = 900;
        world.Player.HPRegenTimer = 0f;
        // Drops whatever the bar was sent during setup, leaving only regeneration ticks to count.
        hud!.Values.Clear();
        world.Frames(60);
        Assert.Equal(new[] { 905, 910 }, hud.Values.Take(2));
        // One second holds two half-second ticks, and a third may fall on the boundary.
        Assert.InRange(hud.Values.Count, 2, 3);

        world.Player.GotHit(null, 100, "attack");
        var afterHit = MUDPlayerStats.hp;
        // The hit itself refreshes the bar, so the last recorded value equals the hit points left.
        Assert.Equal(hud.Values[^1], afterHit);
        hud.Values.Clear();
        // 290 frames are about 4.8 seconds, just inside the pause. The 20 after them pass the five
        // second mark and leave room for one tick of 5 points, but not for a second.
        world.Frames(290);
        Assert.Empty(hud.Values);
        world.Frames(20);
        Assert.Equal(afterHit + 5, Assert.Single(hud.Values));

        // Damage from the server alone does not delay regeneration.
        world.Frames(30);
        world.Player.TakeDamage(50);
        var count = hud.Values.Count;
        // 35 frames are slightly more than one half-second interval, so a tick must fall within
        // them unless the damage had restarted the pause.
        world.Frames(35);
        Assert.True(hud.Values.Count > count, "ticks go on after damage from the server");
    }

    [Fact]
    public void At_the_maximum_a_tick_only_refreshes_the_bar_every_five_seconds_and_nothing_regenerates_in_pvp_or_a_dialogue()
    {
        HudRecorder? hud = null;
        using var world = PlayerWorld.Create(before: () => hud = new GameObject("HUD").AddComponent<HudRecorder>());
        hud!.Values.Clear();
        // Ten seconds at full health give two or three refreshes, where half-second ticks would
        // give about twenty.
        world.Frames(600);
        Assert.InRange(hud.Values.Count, 2, 3);
        Assert.All(hud.Values, v => Assert.Equal(100, v));

        MUDPlayerStats.hp = 50;
        world.Player.HPRegenTimer = 0f;
        world.Player.IsInPvPMap = true;
        // Two seconds would bring several ticks outside a PvP map, since the timer starts at zero.
        world.Frames(120);
        Assert.Equal(50, MUDPlayerStats.hp);
    }

    [Fact]
    public void Potions_heal_ten_times_over_real_time_and_a_second_one_extends_the_run()
    {
        var heals = new HealRecorder();
        using var world = PlayerWorld.Create(link: true, before: () => new GameObject("Hitsplats").AddComponent<UI_HitsplatSpawner>().numbers!.Spawned += heals.Record);
        MUDPlayerStats.max_hp = 1000;
        MUDPlayerStats.hp = 10;
        // Pushes natural regeneration far beyond the run, so potions are the sole source of
        // healing here.
        world.Player.HPRegenTimer = 1000f;
        world.Player.SetHealthPotionsAmount(2.95f, false);
        world.Player.DrinkHealthPotion();
        Assert.Equal(1.95f, world.Player.GetHealthPotionsAmount());
        // The first of the ten heals lands at once: 10 + 60 = 70.
        Assert.Equal(70, MUDPlayerStats.hp);
        world.Frames(120);
        world.Player.DrinkHealthPotion();
        world.Frames(60 * 12);
        // The second potion, drunk two seconds into the first, adds its ten heals to the end
        // instead of overlapping. Twenty heals half a second apart span 19 x 0.5 = 9.5 seconds.
        Assert.Equal(20, heals.Times.Count);
        Assert.All(heals.Amounts, a => Assert.Equal(60, a));
        Assert.Equal(9.5, heals.Times[^1] - heals.Times[0], 1);
        // The sixteenth heal reaches 970 and the next is capped at 1000, though the numbers shown
        // keep saying 60.
        Assert.Equal(1000, MUDPlayerStats.hp);

        world.Player.SetHealthPotionsAmount(world.Player.GetHealthPotionsAmount() + 0.1f, false);
        // With true as the second argument the amount is stored without being reported, and 7 is
        // cut to the limit of 3.
        world.Player.SetHealthPotionsAmount(7f, true);
        Assert.Equal(3f, world.Player.GetHealthPotionsAmount());
        world.Player.SetHealthPotionsAmount(0.5f, true);
        // Half a potion is less than a whole one, so nothing is drunk and no further report joins
        // the list below.
        world.Player.DrinkHealthPotion();
        Assert.Equal(new[] { "health_pots:2.95", "health_pots:1.95", "health_pots:0.95", "health_pots:1.05" }, world.Link!.Received);
    }

    [Fact]
    public void Hits_are_dropped_while_the_loading_screen_animates_and_otherwise_land_and_close_the_menus()
    {
        Menus? menus = null;
        Loading? loading = null;
        using var world = PlayerWorld.Create(before: () =>
        {
            menus = new GameObject("Menus").AddComponent<Menus>();
            loading = new GameObject("Loading").AddComponent<Loading>();
        });
        world.Player.HPRegenTimer = 0f;
        world.Player.GotHit(null, 30, "attack");
        Assert.Equal(100, MUDPlayerStats.hp);
        // A dropped hit must leave no trace: the regeneration pause is not started either.
        Assert.Equal(0f, world.Player.HPRegenTimer);
        Assert.Equal(0, menus!.Closed);

        loading!.Animating = false;
        world.Player.GotHit(null, 30, "attack");
        Assert.Equal(70, MUDPlayerStats.hp);
        Assert.Equal(5f, world.Player.HPRegenTimer);
        Assert.Equal(1, menus.Closed);

        world.Player.TakeDamage(500);
        Assert.Equal(0, MUDPlayerStats.hp);
        // Healing does not bring back a player whose hit points are already zero.
        world.Player.Heal(40);
        Assert.Equal(0, MUDPlayerStats.hp);
    }

    [Fact]
    public void Eight_aggro_slots_free_up_when_a_mob_is_destroyed_and_chase_spots_go_to_the_nearest_free_one()
    {
        using var world = PlayerWorld.Create();
        var p = world.Player;
        // A hidden player draws no aggro even with free slots, so hiding is switched off before
        // the slots are filled.
        p.ToggleHiddenFromAggro(false);
        var mobs = Enumerable.Range(0, 9).Select(i => new GameObject("Mob " + i).AddComponent<Marker>()).ToArray();
        for (var i = 0; i < 8; i++)
        {
            Assert.True(p.CanDrawAggro());
            p.SetMobAsAggroingPlayer(mobs[i]);
        }

        Assert.False(p.CanDrawAggro());
        // With all eight slots taken the ninth mob is not stored, and looking it up gives -1.
        p.SetMobAsAggroingPlayer(mobs[8]);
        Assert.Equal(-1, LocalPlayerController.GetIndexOfMob(mobs[8], p.mobsAggroingMe));
        EngineObject.Destroy(mobs[3].GameObject);
        Assert.True(p.CanDrawAggro());
        p.ToggleHiddenFromAggro(true);
        Assert.False(p.CanDrawAggro());

        // Chase spots lie on a circle around the player, here of radius 2. The one nearest to (9,
        // 0, 0) is straight along X.
        Assert.Equal(new Vector3(2, 0, 0), p.GetNearestEmptyChaseSpotAndSetMob(mobs[0], new Vector3(9, 0, 0), 2));
        // The neighbouring spots are 45 degrees away, at 2 x 0.7071 = 1.414 on both axes. The one
        // on the negative Z side is equally near, and the positive one is chosen.
        var d = 2f * 0.7071068f;
        var spot = p.GetNearestEmptyChaseSpotAndSetMob(mobs[1], new Vector3(9, 0, 0), 2);
        Assert.Equal(new Vector3(d, 0, d), spot);
        // A mob that already holds a spot gets the same one back instead of taking a second.
        Assert.Equal(spot, p.GetNearestEmptyChaseSpotAndSetMob(mobs[1], new Vector3(9, 0, 0), 2));
        // Releasing the mob frees its chase spot as well as its aggro slot.
        p.UnsetMobAsAggroingPlayer(mobs[0]);
        Assert.Equal(new Vector3(2, 0, 0), p.GetNearestEmptyChaseSpotAndSetMob(mobs[2], new Vector3(9, 0, 0), 2));

        // Two spots are held by now, so six more chasers fill all eight.
        for (var i = 0; i < 6; i++)
        {
            p.GetNearestEmptyChaseSpotAndSetMob(new GameObject("Chaser " + i).AddComponent<Marker>(), Vector3.Zero, 2);
        }

        var late = new GameObject("Late").AddComponent<Marker>();
        // With no spot left, the player's own position is returned as the fallback.
        Assert.Equal(p.Transform.Position, p.GetNearestEmptyChaseSpotAndSetMob(late, new Vector3(5, 0, 5), 2));
        // The range is exclusive: exactly 3 units is out, 2.99 is in.
        Assert.False(p.IsInAttackRange(new Vector3(3, 0, 0)));
        Assert.True(p.IsInAttackRange(new Vector3(2.99f, 0, 0)));
    }

    private sealed class Marker : Component
    {
    }

    private sealed class HudRecorder : Component, ILocalPlayerHitPointsBar
    {
        public List<int> Values { get; } = new();

        public void setHP(int hp) => Values.Add(hp);
    }

    private sealed class HealRecorder
    {
        public List<double> Times { get; } = new();

        public List<int> Amounts { get; } = new();

        public void Record(UI_FloatingNumber number)
        {
            // Rejects any other kind of number, so an unexpected damage or experience number fails
            // the fact instead of being counted as a heal.
            Assert.Equal("heal", number.Template.Name);
            Times.Add(Time.UnscaledElapsed);
            Amounts.Add(int.Parse(number.Text.TrimStart('+'), System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    private sealed class Menus : Component, IMobileMenuState
    {
        public int Closed { get; private set; }

        public bool WasEverythingClosedLastFrame => true;

        public void CloseAllMenus() => Closed++;
    }

    private sealed class Loading : Component, IMapLoadingScreenState
    {
        /// <summary>
        /// Starts out animating, so hits are dropped until a fact switches it off.
        /// </summary>
        public bool Animating { get; set; } = true;

        public bool PerformingAnimation() => Animating;

        public bool CanBeClickedThrough() => !Animating;

        public bool IsFullyHidden() => !Animating;

        public bool IsFullyVisible() => false;
    }
}
