/*
 * Tests the slash shown with a weapon swing, from the table of offsets, turns and delays to the
 * object that appears in the scene. The controller looks up an entry under a key made of combo and
 * animation number, such as "2_2", and spawns a holder that later creates the slash itself. The
 * tuning setters and the tuning scene change those same static entries, so the tests read the
 * table before and after. Time is stepped in fixed frames, since the delay and the end of a slash
 * are part of what is checked.
 */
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
        // Combo 0 with animation 0 stands for bare hands. The record names a prefab all the same,
        // so the null must come from the missing table entry.
        Assert.Null(vfx.SpawnAttackSlash(character.Transform, new PlayerAttackAnimationData(0, 0, 1f, 0.4f, "none") { SlashPrefabName = "combo1_slash_default" }, 1f));

        var record = new PlayerAttackAnimationData(2, 2, 1f, 0.4f, "none") { SlashPrefabName = "combo1_slash_default" };
        var holder = vfx.SpawnAttackSlash(character.Transform, record, 1f)!;
        // The character stands at the origin without a turn, so the holder's world position is the
        // entry's offset itself.
        Assert.Equal(new Vector3(-1f, 2f, 0.5f), holder.Transform.Position);
        Assert.True(Rotations.Angle(holder.Transform.Rotation, Rotations.Euler(0f, 0f, -70f)) < 0.5f);
        var slash = holder.GetComponent<VFX_WeaponSlashHolder>()!;
        // After 0.30 seconds there is a holder but no slash yet; two frames later, at 0.34, it has
        // appeared.
        host.RunFrames(15, 0.02);
        Assert.Null(slash.slashInstance);
        host.RunFrames(2, 0.02);
        Assert.True(slash.slashInstance.IsAlive());
        var at = slash.slashInstance!.Transform.Position;
        // Moving the character after the slash has appeared shows that the slash does not follow
        // it.
        character.Transform.Position = new Vector3(5f, 0f, 5f);
        host.RunFrames(1, 0.02);
        Assert.Equal(at, slash.slashInstance.Transform.Position);
        // Brings the time to 73 frames, or 1.46 seconds, by which both the slash and its holder
        // must have removed themselves.
        host.RunFrames(55, 0.02);
        Assert.False(holder.IsAlive());
        Assert.False(slash.slashInstance.IsAlive());
    }

    [Fact]
    public void The_tuning_setters_change_one_field_of_an_existing_entry_and_the_next_swing_shows_it()
    {
        using var host = new HeadlessHost(HeadlessHost.TestOptions().WithGame());
        var vfx = VFX_WeaponVFXController.GetOrCreate();
        // Kept for a comparison by value: the entry after the change must equal this one with a
        // new offset, which proves that the turn and the delay were left alone.
        var before = VFX_WeaponVFXController.WeaponSlashData["2_2"];

        Assert.True(vfx.SetPositionOffset(2, 2, new Vector3(0.5f, 1f, 0f)));
        Assert.Equal(before with { Offset = new Vector3(0.5f, 1f, 0f) }, VFX_WeaponVFXController.WeaponSlashData["2_2"]);
        Assert.True(vfx.SetRotationOffset(2, 2, Rotations.Euler(0f, 90f, 0f)));
        // The delay is a share of the swing, so 1.5 is accepted but stored as 1.
        Assert.True(vfx.SetDelay(2, 2, 1.5f));
        Assert.Equal(1f, VFX_WeaponVFXController.WeaponSlashData["2_2"].NormalizedTimeDelay);
        // NaN is neither below nor above a limit, so limiting the range would not stop it. It has
        // to be refused outright, and the earlier value stays.
        Assert.False(vfx.SetDelay(2, 2, float.NaN));
        Assert.Equal(1f, VFX_WeaponVFXController.WeaponSlashData["2_2"].NormalizedTimeDelay);

        // Bare hands have no entry, and a setter makes none.
        Assert.False(vfx.SetPositionOffset(0, 0, Vector3.One));
        Assert.False(vfx.SetRotationOffset(0, 0, Quaternion.Identity));
        Assert.False(VFX_WeaponVFXController.WeaponSlashData.ContainsKey("0_0"));

        // A swing started after the changes must take position, turn and delay from the altered
        // entry.
        var holder = vfx.SpawnAttackSlash(new GameObject("Character").Transform, new PlayerAttackAnimationData(2, 2, 1f, 0.4f, "none"), 1f)!;
        Assert.Equal(new Vector3(0.5f, 1f, 0f), holder.Transform.Position);
        Assert.True(Rotations.Angle(holder.Transform.Rotation, Rotations.Euler(0f, 90f, 0f)) < 0.5f);
        Assert.Equal(1f, holder.GetComponent<VFX_WeaponSlashHolder>()!.normalizedTimeDelay);
    }

    [Fact]
    public void The_tuning_scene_takes_up_the_chosen_entry_its_keys_change_it_live_and_P_logs_it_as_a_table_line()
    {
        using var host = new HeadlessHost(HeadlessHost.TestOptions().WithGame());
        // The scene must be registered under its name before it can be loaded. Loading is
        // asynchronous, so the host is stepped until it is done, and two more frames pass before
        // the controller is read.
        host.Scenes.Register(WeaponSlashTuningScene.Name, WeaponSlashTuningScene.Build);
        var op = host.Scenes.LoadAsync(WeaponSlashTuningScene.Name);
        host.RunUntil(() => op.IsDone, 10);
        host.RunFrames(2);
        var tuning = EngineObject.FindObjectOfType<VFX_WeaponVFXAdjustSceneController>()!;
        Assert.Equal((1, 0), (tuning.attackComboNumber, tuning.attackAnimationNumber));
        Assert.Equal(new Vector3(1f, 1.2f, 0.5f), tuning.positionOffset);

        // Stepping to combo 2, animation 2 takes its values up and leaves both entries as they were.
        var first = VFX_WeaponVFXController.WeaponSlashData["1_0"];
        // C steps the combo from 1 to 2 and V the animation from 0 to 2. The values follow on the
        // next frame, and the danger tested here is that the old entry's values get written into
        // the newly chosen one.
        tuning.ApplyKey(KeyCode.C, fine: false);
        tuning.ApplyKey(KeyCode.V, fine: false);
        tuning.ApplyKey(KeyCode.V, fine: false);
        host.RunFrames(1);
        Assert.Equal((2, 2), (tuning.attackComboNumber, tuning.attackAnimationNumber));
        Assert.Equal(first, VFX_WeaponVFXController.WeaponSlashData["1_0"]);
        Assert.Equal(new Vector3(0f, 0f, -70f), Round(tuning.eulerRotation));
        Assert.Equal(new Vector3(-1f, 2f, 0.5f), tuning.positionOffset);

        // A coarse turn about z, a fine shift up, a longer delay: written into the entry on the next frame.
        tuning.ApplyKey(KeyCode.E, fine: false);
        tuning.ApplyKey(KeyCode.I, fine: true);
        tuning.ApplyKey(KeyCode.RightBracket, fine: false);
        // A key without a function reports false and changes nothing that the checks below would
        // see.
        Assert.False(tuning.ApplyKey(KeyCode.Z, fine: false));
        host.RunFrames(1);
        var entry = VFX_WeaponVFXController.WeaponSlashData["2_2"];
        // The coarse turn is 5 degrees, from -70 to -65, and the fine shift is 0.01, from 2 to
        // 2.01. The turn is compared as an angle between rotations, which allows for rounding.
        Assert.True(Rotations.Angle(entry.Rotation, Rotations.Euler(0f, 0f, -65f)) < 0.1f);
        Assert.Equal(2.01f, entry.Offset.Y, 4);
        Assert.Equal(0.35f, entry.NormalizedTimeDelay, 4);

        tuning.ApplyKey(KeyCode.P, fine: false);
        // The order in the line is key, three angles, three offsets, delay. The whole text is
        // compared, so the number format counts as well.
        Assert.True(host.Log.Contains("[dev] slash entry \"2_2\", 0f, 0f, -65f, -1f, 2.01f, 0.5f, 0.35f"), "the entry was not logged as a table line");

        // The swing of the chosen entry shows a slash on the character.
        Assert.True(host.RunUntil(() => EngineObject.FindObjectsOfType<VFX_WeaponSlashHolder>().Count > 0, 120), "no swing showed a slash");
    }

    /// <summary>
    /// Rounding to two places removes the small error of angles worked back from a rotation, and
    /// adding 0 turns a negative zero into a plain one.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 2) + 0f, MathF.Round(v.Y, 2) + 0f, MathF.Round(v.Z, 2) + 0f);
}
