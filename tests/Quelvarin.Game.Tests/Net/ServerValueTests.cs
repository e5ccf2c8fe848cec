/*
 * Sends server messages with numbers inside and outside their accepted range through the
 * connector's queue and checks what they change. The constructor builds a headless game with a
 * map, the in-game controllers, the local player and mira, and gives them known starting values. A
 * test then calls Receive and compares State, a one-string snapshot of the values the messages can
 * change, with Lines, the refusals and parse errors logged so far. A refused message must leave
 * State as it was and log one line; an accepted one must show in State and log nothing. The last
 * test drives the limit on how often refusals are written.
 */
using System.Globalization;
using Quelvarin.Engine;
using Quelvarin.Engine.Navigation;
using Quelvarin.Game.Boot;
using Quelvarin.Game.Net;
using Quelvarin.Game.Player;
using Quelvarin.Game.Population;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui.Hud;
using Quelvarin.Game.World;
namespace Quelvarin.Game.Tests.Net;

/// <summary>
/// Numbers from the server outside their meaning, sent through the queue to the real handlers: the
/// in-game controllers (bar, other players), the local player "aldric" and another player "mira" on
/// a map whose ground spans 0..128 in x and z.
/// </summary>
public sealed class ServerValueTests : IDisposable
{
    /// <summary>
    /// Serves both to pick refusals out of the log and to build the expected text, so the two
    /// cannot drift apart.
    /// </summary>
    private const string RefusedLine = "Refused from the server's ";

    /// <summary>
    /// As a field initialiser this runs before the constructor body, so the host exists by the time
    /// the first GameObject is made.
    /// </summary>
    private readonly HeadlessHost host = new(HeadlessHost.TestOptions().WithGame());
    private readonly ServerConnector_PlayerServerConnector connector;
    private readonly OtherPlayersManager others;
    private readonly UI_HP_Exp_Username bar;
    private readonly LocalPlayerController player;
    private readonly OtherPlayerController mira;

    /// <summary>
    /// The order matters: the ground is laid before the navigation mesh is built over it, the map
    /// is registered before any position is checked, and the character name is set before messages
    /// that address "aldric".
    /// </summary>
    public ServerValueTests()
    {
        Map_Layers.Define();
        Player.PlayerWorld.Ground(new Vector3(64f, 0f, 64f), 128f);
        var navigation = new GameObject("Navigation").AddComponent<NavMeshSurface>();
        navigation.WalkableLayers = 1 << LocalPlayer_Layers.MovementRaycastReceiver;
        navigation.BuildNavMesh();
        new GameObject("Map").AddComponent<Ground128>();

        connector = new GameObject("Session").AddComponent<ServerConnector_PlayerServerConnector>();
        var controllers = GameControllers.Create();
        others = controllers.GetComponent<OtherPlayersManager>()!;
        bar = controllers.GetComponentInChildren<UI_HP_Exp_Username>(true)!;
        MUDPlayerStats.character_name = "aldric";
        player = LocalPlayerFactory.Create(new Vector3(20f, 0f, 20f));
        host.RunFrames(1);
        // The position message comes first for mira because it is what adds an unknown player; her
        // speed and level need her to exist. These values are the "previous" ones that the refusal
        // tests expect to find again.
        Receive("maxhp:200", "hp:150", "level:aldric|12", "speed:aldric|5", "position:mira|30|30|0", "speed:mira|4", "level:mira|9");
        mira = others.GetPlayerByName("mira");
        // The setup must log nothing itself, otherwise the line counts in the tests would start
        // above zero.
        Assert.Empty(Lines());
    }

    public void Dispose() => host.Dispose();

    /// <summary>The map's ground as the checks see it.</summary>
    private sealed class Ground128 : Component, ICurrentMap
    {
        /// <summary>
        /// Positions are accepted somewhat beyond these bounds: the cases below take 150 and -30
        /// but refuse 161 and -33.
        /// </summary>
        public (Vector2 Min, Vector2 Max) GroundBounds => (Vector2.Zero, new Vector2(128f, 128f));

        /// <summary>
        /// Registering makes this the map that position checks ask for its bounds; OnDestroy takes
        /// it out again.
        /// </summary>
        protected override void Awake() => ServerCommandHandlers.Current.Map.Register(this);

        protected override void OnDestroy() => ServerCommandHandlers.Current.Map.Unregister(this);
    }

    private void Receive(params string[] messages)
    {
        // A leading backslash goes before the message text, the form in which these tests queue
        // plain text. The queue is then drained in the same call, without running a frame, so
        // callers can look at the state immediately.
        foreach (var message in messages)
        {
            connector.command_queue.Enqueue("\\" + message);
        }

        connector.ProcessQueuedMessages(int.MaxValue);
    }

    /// <summary>The refusals and the queue's error lines logged so far.</summary>
    private string[] Lines() =>
        host.Log.Messages.Where(m => m.StartsWith(RefusedLine, StringComparison.Ordinal) || m.StartsWith("Error parseando", StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// Rounds to two decimals and leaves out the height, so a change in y alone does not show in
    /// State. The invariant culture keeps the decimal point the same on any machine.
    /// </summary>
    private static string Round(Vector3 p) => string.Create(CultureInfo.InvariantCulture, $"({p.X:0.##}, {p.Z:0.##})");

    /// <summary>Everything the commands may change.</summary>
    private string State() => string.Join(
        "; ",
        "mira at " + Round(mira.Transform.Position),
        "mira speed " + mira.mover!.agentSpeed.ToString(CultureInfo.InvariantCulture),
        "mira level " + mira.information!.level.ToString(CultureInfo.InvariantCulture),
        "mira path " + ((NavmeshAgentMover)mira.mover).currentPath.Count.ToString(CultureInfo.InvariantCulture),
        "others " + others.GetPlayerCount().ToString(CultureInfo.InvariantCulture),
        "local at " + Round(player.Transform.Position),
        "walk speed " + MUDConstants.player_walk_speed.ToString(CultureInfo.InvariantCulture),
        "local speed " + player.mover!.agentSpeed.ToString(CultureInfo.InvariantCulture),
        $"session hp {MUDPlayerStats.hp}/{MUDPlayerStats.max_hp} level {MUDPlayerStats.level}",
        $"bar {bar.hp}/{bar.max_hp} {bar.UsernameLevelText!.Text}");

    /// <summary>
    /// The second column is the middle of the log line, with the number as it was parsed. 1e38
    /// still fits a float and is printed as 1E+38, while 1e39 exceeds the largest float, about
    /// 3.4e38, and arrives as Infinity. The newcomer row also shows that a refused position adds no
    /// player, because State holds the player count.
    /// </summary>
    [Theory]
    [InlineData("speed:mira|-5", "\"speed\": a speed out of range -5;")]
    [InlineData("speed:mira|1e38", "\"speed\": a speed out of range 1E+38;")]
    [InlineData("speed:mira|NaN", "\"speed\": a speed out of range NaN;")]
    [InlineData("speed:aldric|-5", "\"speed\": a speed out of range -5;")]
    [InlineData("speed:aldric|1e39", "\"speed\": a speed out of range Infinity;")]
    [InlineData("hp:-2147483648", "\"hp\": negative hit points -2147483648;")]
    [InlineData("hp:-1", "\"hp\": negative hit points -1;")]
    [InlineData("maxhp:0", "\"maxhp\": a maximum of hit points below 1 0;")]
    [InlineData("maxhp:-1", "\"maxhp\": a maximum of hit points below 1 -1;")]
    [InlineData("level:aldric|-1", "\"level\": a level out of range -1;")]
    [InlineData("level:aldric|0", "\"level\": a level out of range 0;")]
    [InlineData("level:mira|-1", "\"level\": a level out of range -1;")]
    [InlineData("position:mira|3.4e38|5|0", "\"position\": a point off the map (3.4E+38, 5);")]
    [InlineData("position:newcomer|3.4e38|5|0", "\"position\": a point off the map (3.4E+38, 5);")]
    [InlineData("position:aldric|3.4e38|5|0", "\"position\": a point off the map (3.4E+38, 5);")]
    [InlineData("position:aldric|20|-1e30|0", "\"position\": a point off the map (20, -1E+30);")]
    [InlineData("position:aldric|30|30|NaN", "\"position\": a heading out of range NaN;")]
    [InlineData("position:mira|40|40|1e38", "\"position\": a heading out of range 1E+38;")]
    [InlineData("position:mira|161|40|0", "\"position\": a point off the map (161, 40);")]
    [InlineData("position:mira|40|-33|0", "\"position\": a point off the map (40, -33);")]
    [InlineData("pos:mira|1e30|0|0", "\"pos\": a point off the map (1E+30, 0);")]
    [InlineData("pos:mira|40|40|-1e39", "\"pos\": a heading out of range -Infinity;")]
    [InlineData("path:mira|40|40|1e30|40", "\"path\": a point off the map (1E+30, 40);")]
    [InlineData("path:mira|40|40|NaN|40", "\"path\": a point off the map (NaN, 40);")]
    [InlineData("ply_attack:mira|NaN|30", "\"ply_attack\": a point off the map (NaN, 30);")]
    public void A_value_outside_its_meaning_is_refused_with_one_line_and_the_previous_value_stays(string message, string line)
    {
        var before = State();
        Receive(message);
        Assert.Equal(before, State());
        // Single fails on no line as well as on two, and hands back the one line for the exact
        // comparison.
        var logged = Assert.Single(Lines());
        Assert.Equal(RefusedLine + line + " the previous value stays.", logged);
    }

    /// <summary>
    /// These rows sit at the edges of what is accepted: speed 0 and hp 0 pass, although level 0 and
    /// maxhp 0 are refused above. The two hit point messages differ: hp:250 may exceed the maximum
    /// of 200, but maxhp:1 pulls the current 150 down to 1.
    /// </summary>
    [Theory]
    [InlineData("position:mira|150|140|0", "mira at (150, 140)")] // beyond the ground, within the margin
    [InlineData("position:mira|-30|0|-360", "mira at (-30, 0)")]
    [InlineData("position:newcomer|100|100|0", "others 2")]
    [InlineData("speed:mira|0", "mira speed 0")]
    [InlineData("speed:aldric|50", "walk speed 50")]
    [InlineData("hp:0", "session hp 0/200")]
    [InlineData("hp:250", "session hp 250/200")] // more than the maximum until the next maximum comes
    [InlineData("maxhp:1", "session hp 1/1")]
    [InlineData("level:aldric|1354", "level 1354")]
    [InlineData("level:mira|1", "mira level 1")]
    public void A_value_within_its_meaning_is_taken(string message, string expected)
    {
        Receive(message);
        Assert.Contains(expected, State(), StringComparison.Ordinal);
        Assert.Empty(Lines());
    }

    [Fact]
    public void A_flood_of_refusals_writes_one_line_per_kind_and_interval_and_counts_the_rest()
    {
        var before = State();
        // Three refusals a round give 500 * 3 = 1500 counted but three lines written, one per
        // kind. The position and hp values change from round to round, so a new value does not
        // make a new kind.
        for (var i = 0; i < 500; i++)
        {
            // The hp value starts at -1 because -0 would parse as zero, which is accepted.
            Receive("position:mira|3.4e38|" + i + "|0", "hp:-" + (i + 1), "speed:mira|-1");
        }

        Assert.Equal(before, State());
        Assert.Equal(3, Lines().Length);
        Assert.Equal(1500, connector.Handlers.Checks.Refusals);

        // Still inside the interval: nothing more is written.
        host.RunFor(ServerValueChecks.LogInterval - 1);
        // Refused and counted silently; it joins the 499 hp refusals that the flood left
        // unwritten.
        Receive("hp:-7");
        Assert.Equal(3, Lines().Length);

        // LogInterval - 1 + 2 passes the end of the interval, so the next hp refusal may be
        // written.
        host.RunFor(2);
        // The -8 is written and reports 499 + 1 = 500 silent ones before it. The -9 falls into the
        // interval that line has just opened, so the total is four lines and not five.
        Receive("hp:-8", "hp:-9");
        var lines = Lines();
        Assert.Equal(4, lines.Length);
        Assert.Equal(RefusedLine + "\"hp\": negative hit points -8; the previous value stays. (500 more refused like it since the last line.)", lines[^1]);
    }
}
