using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Boot;
using Quelvarin.Game.Tests.Ui;
using Quelvarin.Game.World;
using Type = Quelvarin.Game.World.MinimapElement.MarkerType;
namespace Quelvarin.Game.Tests.World;

public sealed class MinimapTests
{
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
        Assert.Equal(new Vector2(6f, -3f), At(mob));
        Assert.Equal(new Vector2(0f, 70f), At(warp));

        // The mob walks; the player walks after it.
        mob.Transform.Position = new Vector3(20f, 0f, 10f);
        player.Transform.Position = new Vector3(12f, 0f, 10f);
        shell.Frames(2);
        Assert.Equal(new Vector2(12f, 0f), At(mob));

        // A disabled object loses its marker at once, a destroyed one at the next refresh.
        warp.SetActive(false);
        Assert.False(minimap.minimapActors.ContainsKey(warp));
        var markerOfMob = minimap.minimapActors[mob];
        EngineObject.Destroy(mob);
        shell.Frames(3);
        Assert.Single(minimap.minimapActors);
        Assert.False(markerOfMob.IsAlive());
    }
}
