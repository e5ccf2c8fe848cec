/*
 * Drives the local player's state machine through a simulated world and checks what it accepts,
 * refuses and sends. Two table tests build states and actions by name through the helpers Make and
 * Action: one offers nine kinds of action to a row's state, the other hands an action to the state
 * factory and reads back a state type or an exception message. The remaining tests run whole
 * sequences: they execute an action, step the world some frames, then compare the current state,
 * the chat lines or the messages received by the link. Frame counts matter there, because several
 * checks depend on how many frames have passed since the last change.
 */
using Quelvarin.Engine;
using Quelvarin.Game.Player;
using Quelvarin.Game.Player.Skills;
using Quelvarin.Game.Player.States;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui;
namespace Quelvarin.Game.Tests.Player;

public sealed class StateMachineTests
{
    /// <summary>
    /// Shared by the "skill" action and the CastSkill state, so the CastSkill row offers a cast the
    /// very skill instance that is already being cast.
    /// </summary>
    private static readonly Skills_ActivePlayerSkill Skill = new("whirlwind", "Whirlwind", 6f, 1, 0.6f, "whirl", "whirl", null, 1.5f);

    /// <summary>
    /// The kinds offered to the state of each HandlerTable row. A word in that table that is
    /// missing here would never be offered, and its row would pass without testing it; the further
    /// kinds that Action knows serve the factory table.
    /// </summary>
    private static readonly string[] Kinds = { "move", "pickup", "pad", "attack", "skill", "emote", "interact", "repeat", "stop" };

    /// <summary>Which actions each state takes (a fresh state for every offer); everything else is refused.</summary>
    public static TheoryData<string, string> HandlerTable => new()
    {
        { "Idle", "move pickup pad attack skill emote" },
        { "SingleMovement", "move pickup pad" },
        { "WASDMovement", "pickup attack skill" },
        { "Attack", "move pickup pad skill" },
        { "AttackLate", "move pickup pad attack skill" },
        { "CastSkill", "skill" },
        { "ChasingForAttack", "move pickup pad" },
        { "PickUpItem", "move pickup" },
        { "SayHiToNPC", string.Empty },
        { "TalkToNPC", string.Empty },
        { "BeginInteraction", "move pickup attack skill interact repeat stop" },
        { "InteractWithEntity", "move pickup attack skill repeat stop" },
        { "MiscAnimation", "move pickup pad attack skill emote" },
        { "Stun", string.Empty },
        { "Death", string.Empty },
        { "Respawn", string.Empty },
    };

    /// <summary>
    /// Both directions are checked: an action named in the row must be taken, and a kind left out
    /// of it must be refused.
    /// </summary>
    [Theory]
    [MemberData(nameof(HandlerTable))]
    public void Each_state_takes_the_actions_of_its_row_and_refuses_the_rest(string stateName, string accepted)
    {
        // The chat has to exist in the world because a refused emote reports itself there, and the
        // next line relies on finding it.
        using var world = PlayerWorld.Create(before: () => new GameObject("Chat").AddComponent<UI_ChatController>());
        var chat = EngineObject.FindObjectOfType<UI_ChatController>()!;
        // Dropping empty entries turns the empty rows, such as Stun, into an empty set, so all
        // nine kinds must be refused there.
        var wanted = accepted.Split(' ', StringSplitOptions.RemoveEmptyEntries).ToHashSet();
        foreach (var kind in Kinds)
        {
            // A taken action may move the player on to another state. Building the row's state
            // again and assigning it directly, without ExecuteAction, keeps one offer from
            // influencing the next.
            var state = Make(stateName, world.Player);
            world.Player.state = state;
            // Emptied before each offer, so that the single line expected below can only come from
            // this one.
            chat.clear();
            var taken = Action(kind).GetActionFor(world.Player);
            // Compares two booleans, so it fails on a wrong acceptance as well as on a wrong
            // refusal; the message gives the state and the kind, as one row covers nine offers.
            Assert.True(wanted.Contains(kind) == taken, $"{stateName} {(taken ? "took" : "refused")} {kind}");
            // The emote is the kind whose refusal must be announced, with exactly one grey line.
            // The wording is the same whatever the state: SingleMovement refuses with it too,
            // although the player is walking there.
            if (kind == "emote" && !taken)
            {
                Assert.Equal(Net.ChatHistory.Line("You are already performing an animation.", "grey"), Assert.Single(chat.messages));
            }
        }
    }

    public static TheoryData<string, string> FactoryTable => new()
    {
        { "move", nameof(LocalPlayer_IdleState) },
        { "attackmove", nameof(LocalPlayer_ChasingForAttackState) },
        { "pickup", nameof(LocalPlayer_PickUpItemState) },
        { "sayhi", nameof(LocalPlayer_SayHiToNPCState) },
        { "talk", nameof(LocalPlayer_TalkToNPCState) },
        { "begin", nameof(LocalPlayer_BeginInteractionWithEntityState) },
        { "pad", nameof(LocalPlayer_WASDMovementState) },
        { "attack", "Transition to action LocalPlayer_AttackAction not set" },
        { "repeat", "Transition to action RepeatInteractWithEntityAction not set" },
    };

    /// <summary>
    /// The expected column has two meanings. Text beginning with "Transition" is the whole message
    /// of the exception, anything else is the name of the state type: "pad" must give
    /// LocalPlayer_WASDMovementState, while "repeat" must throw.
    /// </summary>
    [Theory]
    [MemberData(nameof(FactoryTable))]
    public void The_factory_turns_each_walk_into_its_state_and_names_an_action_it_has_no_state_for(string kind, string expected)
    {
        using var world = PlayerWorld.Create();
        var action = Action(kind);
        if (expected.StartsWith("Transition", StringComparison.Ordinal))
        {
            // The factory is called directly with null for its second argument, so the result here
            // depends on the action and not on a state the player was in.
            var e = Assert.Throws<InvalidOperationException>(() => LocalPlayer_StateFactory.buildStateForAction(world.Player, null, action));
            Assert.Equal(expected, e.Message);
        }
        else
        {
            Assert.Equal(expected, LocalPlayer_StateFactory.buildStateForAction(world.Player, null, action).GetType().Name);
        }
    }

    [Fact]
    public void An_emote_sends_its_name_and_going_idle_runs_its_exit_first()
    {
        // The link records what the client sends, which is how this test sees the start and the
        // end of the emote.
        using var world = PlayerWorld.Create(link: true);
        Assert.True(world.Player.ExecuteAction(new LocalPlayer_MiscAnimationAction("wave")));
        world.Frames(2);
        Assert.IsType<LocalPlayer_MiscAnimationState>(world.Player.state);
        Assert.Contains("misc_anim:wave", world.Link!.Received);

        // No frame runs between this call and the checks, so both the change to idle and the exit
        // message of the emote must happen inside GoIdle. The message is read from the end of the
        // list because the start of the emote was recorded before it.
        world.Player.GoIdle();
        Assert.IsType<LocalPlayer_IdleState>(world.Player.state);
        Assert.Equal("unset_misc_anim", world.Link.Received[^1]);
    }

    [Fact]
    public void Death_interrupts_an_emote_and_the_server_hit_points_bring_the_player_back_through_one_frame_of_respawn()
    {
        using var world = PlayerWorld.Create(link: true);
        world.Player.ExecuteAction(new LocalPlayer_MiscAnimationAction("dance"));
        world.Frames(2);
        // The test relies on 500 being enough to empty the hit points; the death state is then
        // expected one frame later, not within this call.
        world.Player.TakeDamage(500);
        world.Frames(1);
        Assert.IsType<LocalPlayer_DeathState>(world.Player.state);
        // Compares the whole list, so order counts: the emote has to be closed by its exit before
        // the death is announced, and nothing else may be sent.
        Assert.Equal(new[] { "misc_anim:dance", "unset_misc_anim", "died" }, world.Link!.Received);
        // Thirty more frames with the player still dead show that the death is announced once on
        // entry and not again while the state lasts.
        world.Frames(30);
        Assert.IsType<LocalPlayer_DeathState>(world.Player.state);
        Assert.Single(world.Link.Starting("died"));

        // Stands for the server's update: writing the static hit points is all it takes, with no
        // action executed. The first frame after it leads to the respawn state and the second to
        // idle.
        MUDPlayerStats.hp = 40;
        world.Frames(1);
        Assert.IsType<LocalPlayer_RespawnState>(world.Player.state);
        world.Frames(1);
        Assert.IsType<LocalPlayer_IdleState>(world.Player.state);
    }

    /// <summary>
    /// With max_hp at 0 as well, hit points of 0 count as not yet known. Ten frames must then bring
    /// neither the death state nor a message, whereas 0 hit points with a positive maximum do mean
    /// death.
    /// </summary>
    [Fact]
    public void Before_the_server_has_sent_the_hit_points_the_player_is_not_dead()
    {
        using var world = PlayerWorld.Create(link: true);
        MUDPlayerStats.hp = 0;
        MUDPlayerStats.max_hp = 0;
        world.Frames(10);
        Assert.IsType<LocalPlayer_IdleState>(world.Player.state);
        Assert.Empty(world.Link!.Received);
    }

    [Fact]
    public void An_emote_while_walking_is_refused_with_the_grey_line_and_the_walk_goes_on()
    {
        using var world = PlayerWorld.Create(before: () => new GameObject("Chat").AddComponent<UI_ChatController>());
        world.Player.ExecuteAction(new LocalPlayer_OnlyMovementAction(new Vector3(0, 0, 10)));
        world.Frames(2);
        Assert.IsType<LocalPlayer_SingleMovementState>(world.Player.state);
        // ExecuteAction reports the refusal through its result, and the chat gets its line in the
        // same call, since no frame runs before the check.
        Assert.False(world.Player.ExecuteAction(new LocalPlayer_MiscAnimationAction("wave")));
        Assert.Equal(Net.ChatHistory.Line("You are already performing an animation.", "grey"), Assert.Single(EngineObject.FindObjectOfType<UI_ChatController>()!.messages));
        // The goal lies 10 units along z. Being beyond 1.5 after these frames shows that the
        // refused emote did not stop the walk.
        world.Frames(30);
        Assert.True(world.Position.Z > 1.5f);
    }

    /// <summary>
    /// Builds a new action for a kind and throws on an unknown one, so a misspelt table entry fails
    /// loudly. The NPC is looked up before it is created, which lets the nine offers of one test
    /// share a single figure instead of adding one per call.
    /// </summary>
    private static LocalPlayer_Action Action(string kind)
    {
        var npc = EngineObject.FindObjectOfType<Npc>()?.GameObject ?? new GameObject("NPC").AddComponent<Npc>().GameObject;
        return kind switch
        {
            "move" => new LocalPlayer_OnlyMovementAction(new Vector3(3, 0, 3)),
            "pickup" => new LocalPlayer_PickUpItemAction(new Vector3(-3, 0, 2), null),
            "pad" => new LocalPlayer_WASDMovementAction(),
            "attack" => new LocalPlayer_AttackAction(),
            "skill" => new LocalPlayer_ActiveSkillAction(Skill),
            "emote" => new LocalPlayer_MiscAnimationAction("dance"),
            "interact" => new LocalPlayer_InteractWithEntityAction("chop_wood", "axe"),
            "repeat" => new RepeatInteractWithEntityAction(),
            "stop" => new StopInteractingWithEntityAction(),
            "attackmove" => new LocalPlayer_AttackMoveAction(new Vector3(2, 0, 2), null),
            "sayhi" => new LocalPlayer_SayHiToNPCAction(npc.Transform.Position, npc, false),
            "talk" => new LocalPlayer_TalkToNPCAction(npc.Transform.Position, npc, false),
            "begin" => new LocalPlayer_BeginInteractionWithEntityAction(new Vector3(1, 0, 1), null, null, string.Empty),
            _ => throw new ArgumentException(kind),
        };
    }

    /// <summary>
    /// Calls the state constructors directly, without the factory, so states that no walk leads to,
    /// such as Stun or Respawn, can be tested as well. The second argument is null throughout.
    /// </summary>
    private static LocalPlayer_State Make(string name, LocalPlayerController p)
    {
        var npc = new GameObject("NPC");
        // Attack and AttackLate are the same state at different times. With 0.45 of 0.8 seconds
        // gone, about 56 percent of the swing, a new attack is taken; at the start of the swing it
        // is refused.
        return name switch
        {
            "Idle" => new LocalPlayer_IdleState(p, null),
            "SingleMovement" => new LocalPlayer_SingleMovementState(p, null, new LocalPlayer_OnlyMovementAction(new Vector3(5, 0, 0))),
            "WASDMovement" => new LocalPlayer_WASDMovementState(p, null),
            "Attack" => new LocalPlayer_AttackState(p, null) { stateDuration = 0.8f },
            "AttackLate" => new LocalPlayer_AttackState(p, null) { stateDuration = 0.8f, currentStateTime = 0.45f },
            "CastSkill" => new LocalPlayer_CastSkillState(p, null, Skill),
            "ChasingForAttack" => new LocalPlayer_ChasingForAttackState(p, null, null),
            "PickUpItem" => new LocalPlayer_PickUpItemState(p, null, null),
            "SayHiToNPC" => new LocalPlayer_SayHiToNPCState(p, null, npc, false),
            "TalkToNPC" => new LocalPlayer_TalkToNPCState(p, null, npc, false),
            "BeginInteraction" => new LocalPlayer_BeginInteractionWithEntityState(p, null, null, null, string.Empty),
            "InteractWithEntity" => new LocalPlayer_InteractWithEntityState(p, null, null, null, string.Empty, null, false),
            "MiscAnimation" => new LocalPlayer_MiscAnimationState(p, null, "dance"),
            "Stun" => new LocalPlayer_StunState(p, null),
            "Death" => new LocalPlayer_DeathState(p, null),
            "Respawn" => new LocalPlayer_RespawnState(p, null),
            _ => throw new ArgumentException(name),
        };
    }

    /// <summary>
    /// An empty marker that lets Action find the NPC it made earlier. The plain object created in
    /// Make does not carry it and so is not found by that lookup.
    /// </summary>
    private sealed class Npc : Component
    {
    }
}

/// <summary>
/// Follows one use of an entity from the walk to the return to idle. The entity's event is counted,
/// so that a use too many shows up as clearly as a missing one.
/// </summary>
public sealed class EntityUseTests
{
    /// <summary>
    /// A book leaves the interaction detector active at the end, a warp leaves it inactive;
    /// everything before that last step is the same for both kinds.
    /// </summary>
    [Theory]
    [InlineData(InteractableEntity.InteractableType.Book, true)]
    [InlineData(InteractableEntity.InteractableType.Warp, false)]
    public void Walking_to_an_entity_uses_it_on_arrival_refuses_a_second_use_and_leaves_the_detector_by_its_kind(InteractableEntity.InteractableType kind, bool detectorAfter)
    {
        using var world = PlayerWorld.Create(before: () => new GameObject("Chat").AddComponent<UI_ChatController>());
        var entity = new GameObject("Entity").AddComponent<InteractableEntity>();
        entity.type = kind;
        entity.Transform.Position = new Vector3(0, 0, 5);
        var uses = 0;
        entity.onInteract += () => uses++;
        // The spot to walk to is at z = 4, one unit short of the entity at z = 5.
        var use = new LocalPlayer_BeginInteractionWithEntityAction(new Vector3(0, 0, 4), entity, null, string.Empty);
        Assert.True(world.Player.ExecuteAction(use));
        // The detector must mark the entity while the player is still on the way, before it has
        // been used.
        world.Frames(2);
        Assert.Same(entity.GameObject, world.Player.interactionDetector!.decalTarget);
        // Enough frames to arrive. The use has happened by then, yet the state still holds the
        // player, and this is the time in which the second attempt has to be refused.
        world.Frames(60);
        Assert.IsType<LocalPlayer_BeginInteractionWithEntityState>(world.Player.state);
        Assert.Equal(1, uses);

        Assert.False(world.Player.ExecuteAction(new LocalPlayer_BeginInteractionWithEntityAction(new Vector3(0, 0, 4), entity, null, string.Empty)));
        Assert.Contains("You can't do that right now.", EngineObject.FindObjectOfType<UI_ChatController>()!.messages[^1], StringComparison.Ordinal);
        // Lets the state run out. The count is checked again after it, so a refused use that was
        // merely postponed would be noticed.
        world.Frames(70);
        Assert.IsType<LocalPlayer_IdleState>(world.Player.state);
        Assert.Equal(detectorAfter, world.Player.interactionDetector.active);
        Assert.Equal(1, uses);
    }
}
