/*
 * Checks how the player's detector picks the nearest thing to act on and what happens when it is
 * used. World builds the player's world together with the interaction tooltip, and Body and Npc
 * place targets on the layer that gives their kind. The search runs with the frames, so a test
 * places or moves something, runs a frame and then reads the detector's target, its decal and the
 * tooltip text. Interactions are started directly and followed through the player's state, the
 * talker's load count and the messages recorded by the link.
 */
using Quelvarin.Engine;
using Quelvarin.Engine.Physics;
using Quelvarin.Game.Player;
using Quelvarin.Game.Player.States;
using Quelvarin.Game.Population;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui.Notices;
using Quelvarin.Game.Ui.Shell;

namespace Quelvarin.Game.Tests.Player;

/// <summary>The search for the nearest thing to act on: its decals and tooltip, and what the interaction input does with the target.</summary>
public sealed class InteractionDetectorTests
{
    /// <summary>
    /// Stands in for an NPC's dialogue: it reports its script as loaded and counts the requests, so
    /// a test can tell whether a conversation was started. The dialogue id is the same whatever the
    /// name.
    /// </summary>
    private sealed class Talker : Component, INpcDialogueSource
    {
        public string NpcName { get; set; } = "Mara";

        public string dialogue_id => "mara";

        public int Loads { get; private set; }

        public bool LoadDialogueScript()
        {
            Loads++;
            return true;
        }
    }

    /// <summary>
    /// The tooltip is made in the hook that runs inside Create, so it is set by the time the tuple
    /// is returned.
    /// </summary>
    private static (PlayerWorld World, UI_Interaction_Tooltip_Controller Tooltip) World()
    {
        UI_Interaction_Tooltip_Controller? tooltip = null;
        var world = PlayerWorld.Create(link: true, before: () => tooltip = UiShell.InteractionTooltip(UiShell.MainCanvas().Transform));
        return (world, tooltip!);
    }

    private static GameObject Body(string name, Vector3 at, int layer, bool marker = true)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = at;
        var body = go.AddComponent<CapsuleCollider>();
        body.Radius = 0.45f;
        body.Height = 1.9f;
        // Half of the 1.9 height, so the capsule stands with its foot at the object's origin.
        body.Center = new Vector3(0f, 0.95f, 0f);
        if (marker)
        {
            var decal = new GameObject("Decal Position", go.Transform);
            decal.AddComponent<Decal_InteractionDecalPosition>();
            // The scale the decal grows to; the tests compare against this 1.5.
            decal.Transform.LocalScale = new Vector3(1.5f, 1f, 1.5f);
        }

        return go;
    }

    private static Talker Npc(string name, Vector3 at, bool marker = true)
    {
        var talker = Body(name, at, LocalPlayer_Layers.Npcs, marker).AddComponent<Talker>();
        talker.NpcName = name;
        return talker;
    }

    [Fact]
    public void The_nearest_npc_gets_a_growing_decal_and_the_talk_tooltip_and_walking_to_another_swaps_them()
    {
        var (world, tooltip) = World();
        // A tuple cannot be disposed, so the world is bound again here to be cleaned up at the end
        // of the test.
        using var _ = world;
        var mara = Npc("Mara", new Vector3(2f, 0f, 2f));
        var orrin = Npc("Orrin", new Vector3(-2f, 0f, 9f));
        world.Frames(1);
        var detector = world.Player.interactionDetector!;
        Assert.Same(mara.GameObject, detector.decalTarget);
        Assert.Equal("Talk to Mara", tooltip.mobileActionText!.Text);
        var decal = detector.instantiatedDecal!;
        Assert.Same(mara.Transform, decal.Transform.Parent);
        // Caught while still growing; the 40 frames that follow are enough to reach the full
        // scale.
        Assert.True(decal.Transform.LocalScale.X < 1.5f);
        world.Frames(40);
        Assert.Equal(new Vector3(1.5f, 1f, 1.5f), decal.Transform.LocalScale);

        // Standing still keeps the one decal; moving near Orrin swaps to a new one while the old one shrinks away.
        world.Frames(30);
        Assert.Same(decal, detector.instantiatedDecal);
        // From here Orrin is 2 away and Mara about 6.4, so the nearest target changes.
        world.Player.mover!.ForceAndAdjustPosition(new Vector3(-2f, 0f, 7f), 0f);
        world.Frames(1);
        Assert.Same(orrin.GameObject, detector.decalTarget);
        Assert.Equal("Talk to Orrin", tooltip.mobileActionText.Text);
        Assert.NotSame(decal, detector.instantiatedDecal);
        // For a while both decals exist: the old one is destroyed only after it has shrunk.
        Assert.False(decal.IsDestroyed);
        world.Frames(40);
        Assert.True(decal.IsDestroyed);
    }

    /// <summary>
    /// The nearest body wins even when it cannot be talked to. The mob at 1.5 displaces Mara at 3,
    /// and the interaction does not fall back to her.
    /// </summary>
    [Fact]
    public void A_mob_nearer_than_an_npc_hides_the_npc_s_decal_and_the_interaction_then_does_nothing()
    {
        var (world, tooltip) = World();
        using var _ = world;
        var mara = Npc("Mara", new Vector3(0f, 0f, 3f));
        world.Frames(1);
        Assert.NotNull(world.Player.interactionDetector!.instantiatedDecal);

        Body("Slime", new Vector3(0f, 0f, 1.5f), LocalPlayer_Layers.Mobs).AddComponent<MobAdvisor_Mob>();
        world.Frames(1);
        var detector = world.Player.interactionDetector;
        Assert.NotSame(mara.GameObject, detector.decalTarget);
        Assert.Null(detector.instantiatedDecal);
        Assert.False(tooltip.UI_MobileTooltip!.ActiveSelf);
        detector.ExecuteInteraction();
        Assert.IsType<LocalPlayer_IdleState>(world.Player.state);
        Assert.Equal(0, mara.Loads);
    }

    [Fact]
    public void The_interaction_greets_the_npc_and_the_decal_comes_back_growing_once_the_search_runs_again()
    {
        var (world, _) = World();
        using var w = world;
        var mara = Npc("Mara", new Vector3(0f, 0f, 3f));
        world.Frames(30);
        var detector = world.Player.interactionDetector!;
        // Starting the interaction removes the decal at once, before another frame runs.
        detector.ExecuteInteraction();
        Assert.Null(detector.instantiatedDecal);
        // The talk state may take a number of frames to come, so the test waits for it, up to 600
        // frames.
        Assert.True(world.Host.RunUntil(() => world.Player.state is LocalPlayer_TalkToNPCState, 600));
        Assert.Equal(1, mara.Loads);
        Assert.Contains("dialogue:mara", world.Link!.Received);

        // Without a conversation window the talk ends; the search comes back and the decal grows anew.
        Assert.True(world.Host.RunUntil(() => world.Player.state is LocalPlayer_IdleState, 600));
        world.Frames(1);
        var decal = detector.instantiatedDecal;
        Assert.NotNull(decal);
        // Well below the full 1.5, so this decal is growing from the start and was not kept from
        // before the talk.
        Assert.True(decal!.Transform.LocalScale.X < 1f);
    }

    [Fact]
    public void An_entity_offers_its_verb_and_name_and_a_target_without_a_decal_marker_is_logged_once_and_still_named()
    {
        var (world, tooltip) = World();
        using var _ = world;
        var well = Body("Well", new Vector3(0f, 0f, 3f), LocalPlayer_Layers.Interactables, marker: false).AddComponent<InteractableEntity>();
        well.interactionAction = "Draw water from";
        well.objectReadableName = "the well";
        // Several frames, so that a warning repeated on every search would be logged more than
        // once and fail the check below.
        world.Frames(5);
        Assert.Equal("Draw water from the well", tooltip.mobileActionText!.Text);
        Assert.Null(world.Player.interactionDetector!.instantiatedDecal);
        Assert.Single(world.Host.Log.Messages, m => m.Contains("Object Well should have a 'Decal_InteractionDecalPosition' script", StringComparison.Ordinal));
    }

    /// <summary>
    /// Calls the entity itself, without the detector, so its distance of 30 does not matter. The
    /// commas in the coordinates become bars: 10,0,5 is sent as 10|0|5 after the map name.
    /// </summary>
    [Fact]
    public void A_warp_sends_its_destination_and_its_coordinates_separated_by_bars()
    {
        var (world, _) = World();
        using var w = world;
        var gate = Body("Gate", new Vector3(0f, 0f, 30f), LocalPlayer_Layers.Interactables).AddComponent<InteractableEntity>();
        gate.type = InteractableEntity.InteractableType.Warp;
        gate.WarpDestinationMap = "m1";
        gate.WarpCoordinates = "10,0,5";
        gate.Interact();
        Assert.Contains("warp:m1|10|0|5", world.Link!.Received);
    }
}
