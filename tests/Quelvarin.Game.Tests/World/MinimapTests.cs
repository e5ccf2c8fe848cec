/*
 * Checks where the minimap draws its markers, how long they live, which sprite they show and how
 * the compass needle turns. Placement is tested alone as a calculation; the other tests build the
 * panel in a ShellHost, move objects in the world and run frames so that the panel catches up.
 * Markers are found through minimapActors, which is keyed by the object they stand for, and their
 * positions are relative to the object marked as the player.
 */
using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Boot;
using Quelvarin.Game.Tests.Ui;
using Quelvarin.Game.World;
using Type = Quelvarin.Game.World.MinimapElement.MarkerType;
namespace Quelvarin.Game.Tests.World;

public sealed class MinimapTests
{
    /// <summary>
    /// The rim lies 70 from the centre. A bank at (150, 0) is pulled in to (70, 0) and drawn at 10
    /// in place of 20, while a shop at (30, 40) is only 50 away and keeps both its place and its
    /// size.
    /// </summary>
    [Theory]
    [InlineData(Type.Bank, 150, 0, 70, 0, 10)] // a place far away is held at the rim, small
    [InlineData(Type.Quest, 150, 0, 70, 0, 20)] // a quest giver there stays at full size
    [InlineData(Type.Warp, 0, -90, 0, -70, 10)]
    [InlineData(Type.Shop, 30, 40, 30, 40, 20)] // within the rim: where it falls
    [InlineData(Type.Mob, 150, 0, 150, 0, 6)] // creatures keep their raw place and size
    [InlineData(Type.FOE, -150, 0, -150, 0, 8)]
    [InlineData(Type.Player, 0, 0, 0, 0, 6)]
    public void A_marker_is_placed_by_its_offset_and_places_are_held_at_the_rim(Type type, float x, float y, float px, float py, float size)
    {
        var (position, drawn) = Minimap.Placement(type, new Vector2(x, y));
        Assert.Equal(px, position.X, 3);
        Assert.Equal(py, position.Y, 3);
        Assert.Equal(size, drawn);
    }

    [Fact]
    public void Markers_follow_their_objects_around_the_player_and_go_with_them()
    {
        using var shell = new ShellHost();
        var minimap = Hud.MinimapPanel(shell.Root);
        var player = new GameObject("Player");
        MinimapElement.Add(player, Type.Player);
        var mob = new GameObject("Mob");
        MinimapElement.Add(mob, Type.Mob);
        var warp = new GameObject("Warp");
        MinimapElement.Add(warp, Type.Warp);
        player.Transform.Position = new Vector3(10f, 0f, 10f);
        mob.Transform.Position = new Vector3(14f, 3f, 8f);
        warp.Transform.Position = new Vector3(10f, 0f, 110f);
        shell.Frames(2);

        Vector2 At(GameObject o) => RectTransform.Of(minimap.minimapActors[o].GameObject).AnchoredPosition;
        Assert.Equal(new Vector2(0f, 0f), At(player));
        // Offsets are taken on the ground plane and scaled by 1.5: the mob is 4 along X and -2
        // along Z from the player, which gives (6, -3), and its height of 3 plays no part. The
        // warp is 100 away, which would give 150, so it stops at 70.
        Assert.Equal(new Vector2(6f, -3f), At(mob));
        Assert.Equal(new Vector2(0f, 70f), At(warp));

        // The mob walks; the player walks after it.
        mob.Transform.Position = new Vector3(20f, 0f, 10f);
        player.Transform.Position = new Vector3(12f, 0f, 10f);
        shell.Frames(2);
        // The player moved as well, so the offset is now 20 - 12 = 8, or 12 on the map. A marker
        // that ignored the player's step would be at 15.
        Assert.Equal(new Vector2(12f, 0f), At(mob));

        // A disabled object loses its marker at once, a destroyed one at the next refresh.
        warp.SetActive(false);
        // No frame runs between switching the object off and this check, so the marker has to go
        // within the SetActive call itself.
        Assert.False(minimap.minimapActors.ContainsKey(warp));
        // The marker is kept in a variable because its entry will be gone after the refresh, and
        // the marker itself must be gone too.
        var markerOfMob = minimap.minimapActors[mob];
        EngineObject.Destroy(mob);
        shell.Frames(3);
        Assert.Single(minimap.minimapActors);
        Assert.False(markerOfMob.IsAlive());
    }

    [Fact]
    public void The_compass_needle_turns_with_the_camera_and_stands_upright_at_135_degrees()
    {
        using var shell = new ShellHost();
        var minimap = Hud.MinimapPanel(shell.Root);
        var needle = EngineObject.FindObjectOfType<CompassRotation>()!;
        var rig = new GameObject("Rig").AddComponent<Quelvarin.Game.World.Cameras.RotarCamara>();
        // The rig is switched off so that its own updates can't overwrite the angle set in the
        // loop.
        rig.Enabled = false;
        foreach (var (angle, expected) in new[] { (135f, 0f), (225f, 90f), (45f, -90f), (495f, 360f) })
        {
            rig.angulo_h = angle;
            shell.Frames(1);
            // The needle's angle is the camera's minus 135 and isn't wrapped: 45 gives -90, and
            // 495 gives 360, not 0.
            Assert.Equal(expected, needle.last_angle, 3);
            var turned = Vector3.Transform(Vector3.UnitY, needle.Transform.LocalRotation);
            // Turning the up vector by an angle about Z gives an X of minus its sine, so the sign
            // is flipped before comparing; at 90 degrees both sides are 1. This checks the
            // rotation actually applied, not just the stored number.
            Assert.Equal(MathF.Sin(expected * Mathf.Deg2Rad), -turned.X, 3);
        }
    }

    [Fact]
    public void An_npc_shows_its_own_kind_and_a_quest_marker_while_it_has_one()
    {
        using var shell = new ShellHost();
        var minimap = Hud.MinimapPanel(shell.Root);
        new GameObject("Scripts").AddComponent<Quelvarin.Game.Npc.Dialogue.NPC_TOVL_Parser>();
        var marker = new GameObject("Marker");
        var npc = Quelvarin.Game.Npc.NPC_Spawner.Spawn(marker.Transform, "mara", string.Empty, "Bank");
        shell.Frames(2);
        var element = npc.GetComponent<MinimapElement>()!;
        Assert.Equal(Type.Bank, element.minimapMarkerType);
        // Sprites are picked by the number of the marker type, so the order of markerSprites must
        // match the enum.
        Assert.Same(minimap.markerSprites[(int)Type.Bank], minimap.minimapActors[npc.GameObject].Sprite);

        npc.ActivateQuestMarker("goblin_raid");
        shell.Frames(1);
        Assert.Same(minimap.markerSprites[(int)Type.Quest], minimap.minimapActors[npc.GameObject].Sprite);
        // The quest marker is withdrawn by the same quest name it was set with, and the bank
        // sprite has to come back, so the NPC's own kind must outlast the quest.
        npc.DeactivateQuestMarker("goblin_raid");
        shell.Frames(1);
        Assert.Same(minimap.markerSprites[(int)Type.Bank], minimap.minimapActors[npc.GameObject].Sprite);

        // Walking with the NPC's marker: it follows its object.
        var player = new GameObject("Player");
        MinimapElement.Add(player, Type.Player);
        // The object the NPC was spawned for is moved, not the NPC. The player stands at the
        // origin, so (4, 2) times 1.5 gives (6, 3) only if the NPC has followed.
        marker.Transform.Position = new Vector3(4f, 0f, 2f);
        shell.Frames(2);
        Assert.Equal(new Vector2(6f, 3f), RectTransform.Of(minimap.minimapActors[npc.GameObject].GameObject).AnchoredPosition);
    }
}
