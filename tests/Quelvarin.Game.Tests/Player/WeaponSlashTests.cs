using Quelvarin.Engine;
using Quelvarin.Game.Boot;
using Quelvarin.Game.Player;
using Quelvarin.Game.Player.Presentation;
namespace Quelvarin.Game.Tests.Player;

/// <summary>The slash that trails a swing: placed by the combo and animation, timed by the swing, and left where it appeared.</summary>
public sealed class WeaponSlashTests
{
    [Fact]
    public void Bare_hands_show_no_slash_and_combo_2_s_third_swing_shows_one_late_shifted_and_turned_that_stays_where_it_appeared()
    {
        using var host = new HeadlessHost(HeadlessHost.TestOptions().WithGame());
        var vfx = VFX_WeaponVFXController.GetOrCreate();
        var character = new GameObject("Character");
        Assert.Null(vfx.SpawnAttackSlash(character.Transform, new PlayerAttackAnimationData(0, 0, 1f, 0.4f, "none") { SlashPrefabName = "combo1_slash_default" }, 1f));

        var record = new PlayerAttackAnimationData(2, 2, 1f, 0.4f, "none") { SlashPrefabName = "combo1_slash_default" };
        var holder = vfx.SpawnAttackSlash(character.Transform, record, 1f)!;
        Assert.Equal(new Vector3(-1f, 2f, 0.5f), holder.Transform.Position);
        Assert.True(Rotations.Angle(holder.Transform.Rotation, Rotations.Euler(0f, 0f, -70f)) < 0.5f);
        var slash = holder.GetComponent<VFX_WeaponSlashHolder>()!;
        host.RunFrames(15, 0.02);
        Assert.Null(slash.slashInstance);
        host.RunFrames(2, 0.02);
        Assert.True(slash.slashInstance.IsAlive());
        var at = slash.slashInstance!.Transform.Position;
        character.Transform.Position = new Vector3(5f, 0f, 5f);
        host.RunFrames(1, 0.02);
        Assert.Equal(at, slash.slashInstance.Transform.Position);
        host.RunFrames(55, 0.02);
        Assert.False(holder.IsAlive());
        Assert.False(slash.slashInstance.IsAlive());
    }
}
