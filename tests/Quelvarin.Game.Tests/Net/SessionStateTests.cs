/*
 * Checks the static session values, the client's constants, the parsing of versions and server
 * settings, and the stored device identifier. The session values and preferences belong to a
 * running host, so the tests that use them create a HeadlessHost first and dispose it at the end;
 * the two parsing tests need none. One test starts a second host on another thread to show that
 * the statics are not shared between hosts.
 */
using Quelvarin.Engine;
using Quelvarin.Game.Boot;
using Quelvarin.Game.Session;
namespace Quelvarin.Game.Tests.Net;

public sealed class SessionStateTests
{
    /// <summary>
    /// Levels above 120 count as extra: 130 gives 120 and 10, written "120 + 10". With no extra
    /// levels the written form drops the plus sign.
    /// </summary>
    [Theory]
    [InlineData(130, 120, 10, "120 + 10")]
    [InlineData(120, 120, 0, "120")]
    [InlineData(1, 1, 0, "1")]
    public void Full_levels_split_into_effective_and_extra(int full, int effective, int extra, string written)
    {
        using var host = new HeadlessHost(HeadlessHost.TestOptions().WithGame());
        Assert.Equal((effective, extra), MUDPlayerStats.GetEffectiveAndExtraLevelsFromFullLevel(full));
        Assert.Equal(written, MUDPlayerStats.GetWrittenEffectiveAndExtraLevelsFromFullLevel(full));
        // The parameterless getters split the stored level, so it has to be set before they are
        // asked.
        MUDPlayerStats.level = full;
        Assert.Equal(effective, MUDPlayerStats.GetEffectiveLevel());
        Assert.Equal(extra, MUDPlayerStats.GetExtraLevels());
    }

    /// <summary>
    /// The first two numbers count and a missing second one is 0: "12" gives (12, 0). A third part
    /// is ignored, and "4.2-beta" loses its suffix.
    /// </summary>
    [Theory]
    [InlineData("3.7", 3, 7)]
    [InlineData("0.1.0", 0, 1)]
    [InlineData("12", 12, 0)]
    [InlineData("4.2-beta", 4, 2)]
    [InlineData("", 0, 0)]
    public void Versions_give_the_client_and_sub_version(string version, int client, int sub) =>
        Assert.Equal((client, sub), MUDConstants.ParseVersion(version));

    [Fact]
    public void A_reset_keeps_the_user_name_and_clears_the_session()
    {
        using var host = new HeadlessHost(HeadlessHost.TestOptions().WithGame());
        Assert.Equal(CharacterClasses.None, MUDPlayerStats.character_class);
        // These values differ from what a reset writes, so the checks can tell a cleared value
        // from a kept one. Damage survives along with the user name, while hp, max_hp and
        // exp_needed_to_lv_up go to 1 and the title to -1.
        MUDPlayerStats.username = "aldric";
        MUDPlayerStats.password = "digest";
        MUDPlayerStats.current_title_id = 4;
        MUDPlayerStats.damage = 30;
        MUDPlayerStats.reset();
        Assert.Equal("aldric", MUDPlayerStats.username);
        Assert.Equal(string.Empty, MUDPlayerStats.password);
        Assert.Equal(-1, MUDPlayerStats.current_title_id);
        Assert.Equal(30, MUDPlayerStats.damage);
        Assert.Equal((1, 1, 1), (MUDPlayerStats.hp, MUDPlayerStats.max_hp, MUDPlayerStats.exp_needed_to_lv_up));
        Assert.Equal("error_platemail", MUDPlayerStats.body_slot_equipment);
    }

    [Fact]
    public void Each_host_has_its_own_session_and_reads_the_server_settings()
    {
        using var first = new HeadlessHost(HeadlessHost.TestOptions().WithGame());
        Assert.Equal("game.quelvarin.example", MUDConstants.server_ip);
        Assert.Equal(MUDConstants.prod_server_ip, MUDConstants.server_ip);
        Assert.Equal("127.0.0.1", MUDConstants.local_server_ip);
        Assert.Equal(35311, MUDConstants.server_port);
        Assert.Equal(12f, MUDConstants.min_auto_warp_distance, 4);
        MUDPlayerStats.username = "first";

        string? seenByOther = null;
        // A separate thread is needed so that the second host can live beside the first.
        var other = new Thread(() =>
        {
            using var second = new HeadlessHost(HeadlessHost.TestOptions().WithGame());
            seenByOther = MUDPlayerStats.username;
        });
        other.Start();
        // Join makes sure the other thread has written seenByOther before it is read here.
        other.Join();
        Assert.Equal(string.Empty, seenByOther);
        Assert.Equal("first", MUDPlayerStats.username);
    }

    /// <summary>
    /// The port 70000 is above 65535, the highest TCP port. The "not json" row has an empty reason,
    /// which any message contains, so it checks the exception type alone.
    /// </summary>
    [Theory]
    [InlineData("{}", "\"server_port\" is missing")]
    [InlineData("{\"server_port\": 70000}", "not a TCP port")]
    [InlineData("{\"server_port\": 1, \"local_server_ip\": \"\", \"stage_server_ip\": \"s\", \"prod_server_ip\": \"p\", \"web_base_url\": \"w\"}", "\"local_server_ip\" is empty")]
    [InlineData("not json", "")]
    public void Broken_server_settings_are_refused_with_the_reason(string json, string reason)
    {
        // Throws wants exactly FormatException, so an exception of the JSON reader that escaped
        // from Parse would fail the test.
        var e = Assert.Throws<FormatException>(() => ServerSettings.Parse(json));
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_device_identifier_is_made_once_and_kept_in_the_preferences()
    {
        using var host = new HeadlessHost(HeadlessHost.TestOptions().WithGame());
        var id = DeviceIdentity.Get();
        Assert.True(DeviceIdentity.IsWellFormed(id));
        Assert.Equal(id, DeviceIdentity.Get());
        Assert.Equal(id, PlayerPrefs.GetString(DeviceIdentity.PreferenceKey));

        // A stored value that is not well formed is replaced by a new identifier instead of being
        // returned.
        PlayerPrefs.SetString(DeviceIdentity.PreferenceKey, "tampered|value");
        var replaced = DeviceIdentity.Get();
        Assert.True(DeviceIdentity.IsWellFormed(replaced));
        Assert.NotEqual(id, replaced);
    }
}
