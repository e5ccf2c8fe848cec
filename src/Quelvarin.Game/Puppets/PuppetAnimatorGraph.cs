/*
 * Numbers the motions of puppets and builds the three animator graphs that play them: player
 * characters, mobs and NPCs. Each graph is built the first time its property is read and then kept
 * in a field of the reading thread until the reset clears it. A build declares the parameters
 * first, then adds states carrying motion ids, then joins them with transitions. The player and
 * NPC graphs choose among like states by comparing a number parameter while a trigger fires, so a
 * caller writes the number before it sets the trigger. The positions in the state tables are those
 * numbers, and they also fix the motion ids.
 */
using Quelvarin.Engine;
using Quelvarin.Engine.Animation;

namespace Quelvarin.Game.Puppets;

/// <summary>Motion ids of the puppet's states: what <see cref="PuppetPoses"/> draws for each.</summary>
public static class PuppetMotions
{
    /// <summary>
    /// The resting state of both reaction layers carries this id, so nothing is laid over the body
    /// between flinches.
    /// </summary>
    public const int None = 0;
    public const int Locomotion = 1;
    public const int Death = 10;
    public const int Respawn = 11;
    public const int PickUp = 12;
    public const int Hit = 13;
    public const int LevelUp = 14;
    public const int MobIdle = 20;
    public const int MobWalk = 21;

    /// <summary>
    /// Combo 2 with animation 1 gives 121. The animation must stay below 10, or its id runs into
    /// the next combo's; the player graph uses combos 0 to 3 and animations 0 to 2, so ids 100 to
    /// 132.
    /// </summary>
    public static int Attack(int combo, int animation) => 100 + (combo * 10) + animation;

    /// <summary>
    /// The ranges for skills, emotes, interactions and NPC emotes start 100 apart, so a number of
    /// 100 or more would land in the next range. Skill 7 gives 207.
    /// </summary>
    public static int Skill(int number) => 200 + number;

    public static int Emote(int number) => 300 + number;

    public static int Interaction(int number) => 400 + number;

    /// <summary>
    /// The fifteen NPC poses take 500 to 514, apart from the player emotes even where names look
    /// alike.
    /// </summary>
    public static int NpcEmote(int number) => 500 + number;
}

/// <summary>
/// The state graphs of puppets. The player graph carries the parameters, states and tags the
/// character's animation driver uses: floats "WalkingBlend", "BattleIdle", "Holding Weapon",
/// "AttackAnimationNumber", "AttackComboNumber", "AttackAnimationSpeedMultiplier",
/// "ActiveSkillNumber", "MiscAnimationNumber", "InteractionAnimationNumber" (and "MoveSpeed" for the
/// stride); triggers "Attack", "ActiveSkill", "Death", "Respawn", "PickingUp", "MiscAnimation",
/// "MiscBreak", "InteractionAnimation", "InteractionAnimationBreak" (and "Hit", "LevelUp" on the
/// reaction layer); emote states tagged "MiscAnimation", interaction states tagged
/// "InteractionAnimation", the death state "Die", the pick-up state "PickUp", swings tagged "Attack".
/// </summary>
public static class PuppetAnimatorGraph
{
    public const string WalkingBlend = "WalkingBlend";
    public const string BattleIdle = "BattleIdle";
    public const string HoldingWeapon = "Holding Weapon";
    public const string AttackAnimationNumber = "AttackAnimationNumber";
    public const string AttackComboNumber = "AttackComboNumber";
    public const string AttackAnimationSpeedMultiplier = "AttackAnimationSpeedMultiplier";
    public const string ActiveSkillNumber = "ActiveSkillNumber";
    public const string MiscAnimationNumber = "MiscAnimationNumber";
    public const string InteractionAnimationNumber = "InteractionAnimationNumber";
    public const string MoveSpeed = "MoveSpeed";
    public const string AttackTrigger = "Attack";
    public const string ActiveSkill = "ActiveSkill";
    public const string DeathTrigger = "Death";
    public const string RespawnTrigger = "Respawn";
    public const string PickingUp = "PickingUp";
    /// <summary>
    /// Serves both as the trigger that starts an emote and as the tag of the emote states; the
    /// transition loop recognises emotes by this tag.
    /// </summary>
    public const string MiscAnimation = "MiscAnimation";
    public const string MiscBreak = "MiscBreak";
    /// <summary>
    /// Like the emote name, this is trigger and state tag at once, and the transition loop finds
    /// interactions by it.
    /// </summary>
    public const string InteractionAnimation = "InteractionAnimation";
    public const string InteractionAnimationBreak = "InteractionAnimationBreak";
    public const string HitTrigger = "Hit";
    public const string LevelUpTrigger = "LevelUp";

    public const string DieState = "Die";
    public const string PickUpState = "PickUp";
    public const string LocomotionState = "Locomotion";
    public const string AttackTag = "Attack";
    public const string SkillTag = "ActiveSkill";

    /// <summary>Walking speed the stride assumes until the driver says otherwise (world units a second).</summary>
    public const float DefaultMoveSpeed = 5f;

    /// <summary>
    /// Sets how many skill states are built, numbered 0 to 7. A skill number outside that range
    /// matches no transition, so no skill state starts.
    /// </summary>
    public const int SkillCount = 8;

    // Emotes in the order of their numbers, with whether each loops and how long one pass lasts.
    private static readonly (string Name, bool Loop, float Length)[] EmoteStates =
    {
        ("dance", true, 1.6f), ("sit", true, 2.4f), ("jump", false, 1.1f), ("battlecry", false, 1.8f),
        ("dance2", true, 1.4f), ("dance3", true, 1.2f), ("dance4", true, 1.6f), ("laugh", false, 2.2f),
        ("cry", false, 2.6f), ("clap", false, 2f), ("wave", false, 1.8f), ("hello", false, 1.6f),
        ("victory", false, 2f), ("blow_kiss", false, 1.8f), ("shake_fist", false, 1.6f), ("sigh", false, 2.2f),
        ("punch", false, 1f), ("drunk", true, 2.4f), ("sit2", true, 2.4f), ("defeat", false, 2.6f),
        ("stretch", false, 2.6f),
    };

    /// <summary>
    /// The position here is the interaction's number: "chop_wood" is 6 and gets motion 406.
    /// Inserting an entry in the middle renumbers those after it, for the callers and for the
    /// motion ids alike, so new ones belong at the end.
    /// </summary>
    private static readonly (string Name, bool Loop, float Length)[] InteractionStates =
    {
        ("use", false, 1f), ("fish_with_rod", true, 2.4f), ("open_chest", false, 1.6f), ("submerge", false, 1.6f),
        ("pick_from_ground", false, 1.2f), ("pick_middle", false, 1f), ("chop_wood", true, 1.2f),
    };

    // The NPC emotes in the order of their values.
    private static readonly string[] NpcEmoteStates =
    {
        "Idle", "FemmeIdle", "LookAtHandIdle", "Drunk", "SittingLegsOut", "SittingLegsCrossed", "Angry", "Sad",
        "Thinking", "Distressed", "SuneIdle", "Torch", "MakoIdle", "HandsForward", "RaiseHand",
    };

    /// <summary>
    /// Thread-static fields start out null on every thread, so the graphs are created through the
    /// properties and not by field initialisers. Two threads never share a graph.
    /// </summary>
    [ThreadStatic] private static AnimatorController? player;
    [ThreadStatic] private static AnimatorController? mob;
    [ThreadStatic] private static AnimatorController? npc;

    /// <summary>
    /// Clears only the fields of the thread it runs on; the next read of a property there builds a
    /// fresh graph.
    /// </summary>
    [HostReset]
    private static void Reset()
    {
        player = null;
        mob = null;
        npc = null;
    }

    public static int EmoteCount => EmoteStates.Length;

    public static int InteractionCount => InteractionStates.Length;

    public static int NpcEmoteCount => NpcEmoteStates.Length;

    /// <summary>
    /// Number 18 gives "Emote_sit2". A number outside 0 to EmoteCount - 1 throws, so callers check
    /// it first.
    /// </summary>
    public static string EmoteStateName(int number) => "Emote_" + EmoteStates[number].Name;

    public static string InteractionStateName(int number) => "Interaction_" + InteractionStates[number].Name;

    /// <summary>
    /// Combo 2, animation 1 gives "Attack2_1". Nothing is range-checked here: a pair outside the
    /// built grid yields a name that no state has.
    /// </summary>
    public static string AttackStateName(int combo, int animation) => $"Attack{combo}_{animation}";

    /// <summary>The graph of player characters (local and remote), built once per host.</summary>
    public static AnimatorController Player => player ??= BuildPlayer();

    /// <summary>
    /// The graph of mobs (humanoid puppets and procedural creatures alike): bool "Walk", triggers
    /// "Attack", "Death" and "Hit", states "Idle", "Walk", "Attack" (0.9 s: the blow lands at 0.6 s)
    /// and "Die" on the first layer, the flinch "Hit" on an additive reaction layer.
    /// </summary>
    public static AnimatorController Mob => mob ??= BuildMob();

    /// <summary>The graph of NPC puppets: trigger "Change" with the int "Animation" choosing the resting emote.</summary>
    public static AnimatorController Npc => npc ??= BuildNpc();

    private static AnimatorController BuildPlayer()
    {
        // The speed multiplier starts at 1 because the swings take their speed from it and must
        // play normally before a driver has written it. The stride speed likewise starts at a
        // usable value.
        var c = new AnimatorController("Puppet")
            .AddFloat(WalkingBlend)
            .AddFloat(BattleIdle)
            .AddFloat(HoldingWeapon)
            .AddFloat(AttackAnimationNumber)
            .AddFloat(AttackComboNumber)
            .AddFloat(AttackAnimationSpeedMultiplier, 1f)
            .AddFloat(ActiveSkillNumber)
            .AddFloat(MiscAnimationNumber)
            .AddFloat(InteractionAnimationNumber)
            .AddFloat(MoveSpeed, DefaultMoveSpeed)
            .AddTrigger(AttackTrigger)
            .AddTrigger(ActiveSkill)
            .AddTrigger(DeathTrigger)
            .AddTrigger(RespawnTrigger)
            .AddTrigger(PickingUp)
            .AddTrigger(MiscAnimation)
            .AddTrigger(MiscBreak)
            .AddTrigger(InteractionAnimation)
            .AddTrigger(InteractionAnimationBreak)
            .AddTrigger(HitTrigger)
            .AddTrigger(LevelUpTrigger);

        var layer = c.AddLayer("Base Layer");
        var locomotion = layer.AddState(LocomotionState, PuppetMotions.Locomotion, 1f, loop: true, tag: "Locomotion");
        var die = layer.AddState(DieState, PuppetMotions.Death, 1.2f, tag: "Death");
        var respawn = layer.AddState("Respawn", PuppetMotions.Respawn, 1.1f);
        var pickUp = layer.AddState(PickUpState, PuppetMotions.PickUp, 0.9f);

        var attacks = new List<(AnimatorState State, int Combo, int Animation)>();
        for (var combo = 0; combo < 4; combo++)
        {
            // Four combos of three swings make twelve states. The numbers are kept beside each
            // state because the transitions below compare against them.
            for (var a = 0; a < 3; a++)
            {
                var s = layer.AddState(AttackStateName(combo, a), PuppetMotions.Attack(combo, a), 1f, tag: AttackTag)
                    .WithSpeedParameter(AttackAnimationSpeedMultiplier);
                attacks.Add((s, combo, a));
            }
        }

        var skills = new AnimatorState[SkillCount];
        for (var n = 0; n < SkillCount; n++)
        {
            skills[n] = layer.AddState("Skill" + n, PuppetMotions.Skill(n), 1f, tag: SkillTag);
        }

        var emotes = new AnimatorState[EmoteStates.Length];
        for (var n = 0; n < emotes.Length; n++)
        {
            var (_, loop, length) = EmoteStates[n];
            // The loop flag decides how the emote ends: a one-shot returns by itself after its
            // length, while a looping one such as "dance" goes on until something interrupts it.
            emotes[n] = layer.AddState(EmoteStateName(n), PuppetMotions.Emote(n), length, loop, tag: MiscAnimation);
        }

        var interactions = new AnimatorState[InteractionStates.Length];
        for (var n = 0; n < interactions.Length; n++)
        {
            var (_, loop, length) = InteractionStates[n];
            interactions[n] = layer.AddState(InteractionStateName(n), PuppetMotions.Interaction(n), length, loop, tag: InteractionAnimation);
        }

        layer.DefaultState = locomotion;

        // Death from anywhere; the body stays down until it respawns.
        layer.AddAnyStateTransition(die).If(DeathTrigger).WithDuration(0.15f);
        die.AddTransition(respawn).If(RespawnTrigger).WithDuration(0.1f);
        // The exit time of 1 lets the whole 1.1 s motion play before the blend. Neither this state
        // nor the death state is in the living list below, so no swing, skill or emote can start
        // from them.
        respawn.AddTransition(locomotion).WithExitTime(1f).WithDuration(0.2f);

        // What the living states may start: swings, skills, emotes, interactions and picking up.
        var living = new List<AnimatorState> { locomotion, pickUp };
        living.AddRange(attacks.ConvertAll(a => a.State));
        living.AddRange(skills);
        living.AddRange(emotes);
        living.AddRange(interactions);
        // The list holds 50 states, and each gets 12 swing and 8 skill transitions: 1000 in all
        // before the rest, which is why the finished graph is kept.
        foreach (var from in living)
        {
            var isEmote = from.Tag == MiscAnimation;
            var isInteraction = from.Tag == InteractionAnimation;
            if (isEmote)
            {
                // A break comes first, so a new emote starts from the standing pose.
                from.AddTransition(locomotion).If(MiscBreak).WithDuration(0.2f);
            }

            if (isInteraction)
            {
                from.AddTransition(locomotion).If(InteractionAnimationBreak).WithDuration(0.2f);
            }

            foreach (var (state, combo, animation) in attacks)
            {
                // Both numbers must match as well as the trigger. A swing can lead to any swing,
                // itself included, so a combo continues without passing through locomotion.
                from.AddTransition(state).If(AttackTrigger).Equal(AttackComboNumber, combo).Equal(AttackAnimationNumber, animation).WithDuration(0.06f);
            }

            for (var n = 0; n < skills.Length; n++)
            {
                from.AddTransition(skills[n]).If(ActiveSkill).Equal(ActiveSkillNumber, n).WithDuration(0.08f);
            }

            // An emote or interaction has to end before picking up can start, and picking up does
            // not restart itself.
            if (!isEmote && !isInteraction && from != pickUp)
            {
                from.AddTransition(pickUp).If(PickingUp).WithDuration(0.12f);
            }

            // Emotes and interactions start only from locomotion. To change from one emote to
            // another, the break goes first and the new emote follows from there.
            if (from == locomotion)
            {
                for (var n = 0; n < emotes.Length; n++)
                {
                    from.AddTransition(emotes[n]).If(MiscAnimation).Equal(MiscAnimationNumber, n).WithDuration(0.2f);
                }

                for (var n = 0; n < interactions.Length; n++)
                {
                    from.AddTransition(interactions[n]).If(InteractionAnimation).Equal(InteractionAnimationNumber, n).WithDuration(0.2f);
                }
            }

            if (isEmote || isInteraction)
            {
                // Walking away ends an emote or an interaction.
                from.AddTransition(locomotion).Greater(WalkingBlend, 0.3f).WithDuration(0.2f);
            }

            // Looping states get no timed way back, since they have no natural end. The others
            // return after one full pass, swings with the shorter blend of 0.12 s against 0.25 s.
            if (from != locomotion && !from.Loop)
            {
                from.AddTransition(locomotion).WithExitTime(1f).WithDuration(from.Tag == AttackTag ? 0.12f : 0.25f);
            }
        }

        // Reactions played over whatever the body does.
        var reactions = c.AddLayer("Reactions", 1f, AnimatorLayerBlending.Additive);
        var none = reactions.AddState("None", PuppetMotions.None, 1f, loop: true);
        var hit = reactions.AddState("Hit", PuppetMotions.Hit, 0.4f, tag: "Hit");
        var levelUp = reactions.AddState("LevelUp", PuppetMotions.LevelUp, 1.6f, tag: "LevelUp");
        none.AddTransition(hit).If(HitTrigger).WithDuration(0.04f);
        // A new hit restarts the flinch: struck again at 0.3 s, it runs its 0.4 s afresh.
        hit.AddTransition(hit).If(HitTrigger).WithDuration(0.04f);
        // Level-up starts only from rest and has no way to the flinch, so a hit does not cut it
        // short.
        none.AddTransition(levelUp).If(LevelUpTrigger).WithDuration(0.1f);
        hit.AddTransition(none).WithExitTime(1f).WithDuration(0.1f);
        levelUp.AddTransition(none).WithExitTime(1f).WithDuration(0.2f);
        return c;
    }

    private static AnimatorController BuildMob()
    {
        var c = new AnimatorController("HumanoidMob")
            .AddBool("Walk")
            .AddTrigger(AttackTrigger)
            .AddTrigger(DeathTrigger)
            .AddTrigger(HitTrigger)
            .AddFloat(MoveSpeed, 3f);
        var layer = c.AddLayer("Base Layer");
        var idle = layer.AddState("Idle", PuppetMotions.MobIdle, 1f, loop: true);
        var walk = layer.AddState("Walk", PuppetMotions.MobWalk, 1f, loop: true);
        // Borrows the player's motion for combo 1, animation 0, which is id 110. Here it has a
        // fixed length and no speed parameter.
        var attack = layer.AddState("Attack", PuppetMotions.Attack(1, 0), 0.9f, tag: AttackTag);
        var die = layer.AddState(DieState, PuppetMotions.Death, 1.2f, tag: "Death");
        idle.AddTransition(walk).If("Walk").WithDuration(0.15f);
        walk.AddTransition(idle).IfNot("Walk").WithDuration(0.2f);
        idle.AddTransition(attack).If(AttackTrigger).WithDuration(0.06f);
        walk.AddTransition(attack).If(AttackTrigger).WithDuration(0.06f);
        // The conditional return stands before the unconditional one, so a mob still told to walk
        // goes straight back to walking instead of passing through idle. No transition leads from
        // the attack to itself, so a swing is not restarted midway.
        attack.AddTransition(walk).If("Walk").WithExitTime(1f).WithDuration(0.12f);
        attack.AddTransition(idle).WithExitTime(1f).WithDuration(0.12f);
        // The death state has no transition out: unlike a player, a mob does not respawn within
        // this graph.
        layer.AddAnyStateTransition(die).If(DeathTrigger).WithDuration(0.15f);

        var reactions = c.AddLayer("Reactions", 1f, AnimatorLayerBlending.Additive);
        var none = reactions.AddState("None", PuppetMotions.None, 1f, loop: true);
        var hit = reactions.AddState("Hit", PuppetMotions.Hit, 0.4f, tag: "Hit");
        none.AddTransition(hit).If(HitTrigger).WithDuration(0.04f);
        hit.AddTransition(hit).If(HitTrigger).WithDuration(0.04f);
        hit.AddTransition(none).WithExitTime(1f).WithDuration(0.1f);
        return c;
    }

    private static AnimatorController BuildNpc()
    {
        var c = new AnimatorController("Npc").AddTrigger("Change").AddInt("Animation");
        var layer = c.AddLayer("Base Layer");
        for (var n = 0; n < NpcEmoteStates.Length; n++)
        {
            var s = layer.AddState(NpcEmoteStates[n], PuppetMotions.NpcEmote(n), 3f, loop: true, tag: "Emote");
            // Each pose can be reached from any other by its number alone, and stays until the
            // next "Change". Allowing a transition to itself lets a "Change" to the pose already
            // shown start it again. A number outside the table matches nothing, and the pose
            // stays.
            layer.AddAnyStateTransition(s).If("Change").Equal("Animation", n).WithDuration(0.3f).AllowTransitionToSelf();
        }

        return c;
    }
}
