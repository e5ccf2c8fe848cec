/*
 * Checks when touches and keys may move the player or attack. PlayerWorld supplies the input gate
 * and its touch pad, and the tests press, drag and release a simulated finger or hold keys. A drag
 * takes two steps, a press and then a move, each followed by a frame so that the pad sees them in
 * turn. The menus and the loading screen are replaced by small fakes, created in the hook that
 * Create runs and then switched by the test. The objects that block input are kept in a static
 * list on IN_InputController.
 */
using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Player;
namespace Quelvarin.Game.Tests.Player;

public sealed class InputGateTests
{
    /// <summary>
    /// On the left half of the screen and clear of the panel that a later test opens, so a drag
    /// from here is refused only for the reason under test.
    /// </summary>
    private static readonly Vector2 Start = new(200, 200);

    /// <summary>A drag from the start point (pixels, canvas scale 1): the pad's vector and whether it moves the player.</summary>
    [Theory]
    [InlineData(0f, 20f, 0f, 0.4f, false)]
    [InlineData(0f, 30f, 0f, 0.6f, true)]
    [InlineData(8f, 30f, 0f, 0.6f, true)]
    [InlineData(12f, -30f, 0.24f, -0.6f, true)]
    [InlineData(-26f, 0f, -0.52f, 0f, true)]
    [InlineData(200f, 0f, 4f, 0f, true)]
    [InlineData(9f, 9f, 0f, 0f, false)]
    public void The_pad_vector_is_the_drag_in_ring_radii_with_a_dead_zone_per_axis(float dx, float dy, float h, float v, bool valid)
    {
        // 50 pixels make one unit, so 20 gives 0.4 and 30 gives 0.6. An axis with a small share
        // reads 0: 9 pixels (0.18) vanish, 12 (0.24) count. A vector of 0.4 is too short to move
        // the player and 0.52 is enough. Length is not capped: 200 pixels give 4.
        using var world = PlayerWorld.Create();
        var pad = world.Input.movementTouchPad!;
        world.Press(Start);
        world.Frames(1);
        world.MoveTo(Start + new Vector2(dx, dy));
        world.Frames(1);
        Assert.Equal(h, pad.horizontalAxisValue, 3);
        Assert.Equal(v, pad.verticalAxisValue, 3);
        Assert.Equal(valid, world.Input.IsInputtingValidMovementVector());
        // Only the drawn knob is held to 20 pixels from the centre, even when the vector reads 4;
        // the extra 0.001 allows for rounding.
        Assert.True(pad.PadCenter!.RectTransform.AnchoredPosition.Length() <= 20.001f, "the knob stays on the ring");

        world.Release();
        world.Frames(1);
        Assert.Equal(Vector2.Zero, pad.GetMovementVector());
        // -1 means that the pad follows no touch.
        Assert.Equal(-1, pad.TouchIndex);
    }

    /// <summary>
    /// Tries the same drag under each condition that forbids it, with one allowed drag in between
    /// to show that the drag itself is good.
    /// </summary>
    [Fact]
    public void A_drag_does_not_start_on_the_right_half_on_the_interface_during_a_dialogue_when_the_pad_is_hidden_or_behind_the_loading_screen()
    {
        FakeLoadingScreen? screen = null;
        using var world = PlayerWorld.Create(before: () => screen = new GameObject("Loading").AddComponent<FakeLoadingScreen>());
        // The fake starts out as not hidden, which would refuse every drag and let the first
        // checks pass for the wrong reason.
        screen!.Hidden = true;
        var pad = world.Input.movementTouchPad!;
        // 40 pixels upwards make 0.8 of a unit, enough to move the player, so a refusal comes from
        // the place or the situation and not from the length.
        void Drag(Vector2 from)
        {
            world.Press(from);
            world.Frames(1);
            world.MoveTo(from + new Vector2(0, 40));
            world.Frames(1);
        }

        Drag(new Vector2(700, 200));
        Assert.Equal(-1, pad.TouchIndex);
        world.Release();
        world.Frames(1);

        var canvas = new GameObject("Window Canvas").AddComponent<Canvas>();
        var panel = RectTransform.Create("Panel", canvas.Transform);
        // With anchors and pivot at the lower left, the panel covers 100 to 300 across and 400 to
        // 600 up. The touch at (150, 450) is inside it and still on the left half.
        panel.AnchorMin = panel.AnchorMax = Vector2.Zero;
        panel.Pivot = Vector2.Zero;
        panel.AnchoredPosition = new Vector2(100, 400);
        panel.SizeDelta = new Vector2(200, 200);
        panel.GameObject.AddComponent<Image>();
        world.Frames(1);
        Drag(new Vector2(150, 450));
        Assert.Equal(-1, pad.TouchIndex);
        world.Release();
        world.Frames(1);

        world.Input.SetDialogueOpen();
        Drag(Start);
        Assert.Equal(-1, pad.TouchIndex);
        Assert.False(pad.PadBackground!.Enabled || pad.PadCenter!.Enabled, "the pad is not drawn over the conversation");
        world.Release();
        world.Input.SetDialogueClosed();
        world.Frames(1);
        Assert.True(pad.PadBackground.Enabled && pad.PadCenter!.Enabled);

        // The allowed case: with the dialogue closed and the screen hidden, touch 0 is taken.
        Drag(Start);
        Assert.Equal(0, pad.TouchIndex);
        Assert.True(world.Input.IsInputtingValidMovementVector());
        world.Release();
        world.Frames(1);

        screen.Hidden = false;
        Drag(Start);
        Assert.Equal(-1, pad.TouchIndex);
    }

    [Fact]
    public void Opening_a_mobile_menu_lets_go_of_the_pad_in_the_next_frame()
    {
        FakeMenus? menus = null;
        using var world = PlayerWorld.Create(before: () => menus = new GameObject("Menus").AddComponent<FakeMenus>());
        var pad = world.Input.movementTouchPad!;
        world.Press(Start);
        world.Frames(1);
        world.MoveTo(Start + new Vector2(0, 40));
        world.Frames(1);
        Assert.True(pad.IsMovementVectorValid());

        // The finger stays down, so it is the menu and not a release that frees the pad and
        // recentres the knob.
        menus!.AllClosed = false;
        world.Frames(1);
        Assert.Equal(-1, pad.TouchIndex);
        Assert.Equal(Vector2.Zero, pad.GetMovementVector());
        Assert.Equal(Vector2.Zero, pad.PadCenter!.RectTransform.AnchoredPosition);
    }

    [Fact]
    public void Blocking_objects_close_the_combat_reads_but_not_the_pad_and_a_destroyed_one_no_longer_counts()
    {
        using var world = PlayerWorld.Create();
        var gate = world.Input;
        world.Host.Input.SetKey(KeyCode.C, true);
        world.Host.Input.SetKey(KeyCode.W, true);
        world.Frames(1);
        Assert.True(gate.GetAttackButton());

        var overlay = new GameObject("Overlay");
        var gift = new GameObject("Gift window");
        IN_InputController.AddGameObjectThatPreventsInput(overlay);
        // Added twice on purpose: the single removal below has to be enough to clear it.
        IN_InputController.AddGameObjectThatPreventsInput(overlay);
        IN_InputController.AddGameObjectThatPreventsInput(gift);
        Assert.False(gate.CanAcceptControllerInput());
        Assert.False(gate.GetAttackButton());
        Assert.True(gate.IsInputtingValidMovementVector());

        IN_InputController.RemoveGameObjectThatPreventsInput(overlay);
        // Still closed because of the gift window alone.
        Assert.False(gate.CanAcceptControllerInput());
        // The destroyed window stops counting at once, before any frame runs; the next frame also
        // drops it from the list.
        EngineObject.Destroy(gift);
        Assert.True(gate.CanAcceptControllerInput());
        Assert.True(gate.GetAttackButton());
        world.Frames(1);
        Assert.Empty(IN_InputController.BlockingObjects);
    }

    [Fact]
    public void The_ignore_window_refuses_the_ignored_direction_for_half_a_second()
    {
        using var world = PlayerWorld.Create();
        world.Host.Input.SetKey(KeyCode.W, true);
        world.Frames(1);
        // W is held, so up is the ignored direction. Right is accepted, while (0.2, 1) is close
        // enough to up to be refused as well.
        world.Input.IgnoreMovementInputForAWhile();
        Assert.False(world.Input.IsInputtingValidMovementVector());
        Assert.True(world.Input.IsMovementVectorAccepted(new Vector2(1, 0)));
        Assert.False(world.Input.IsMovementVectorAccepted(new Vector2(0.2f, 1)));
        // These frames outlast the window. W was never let go, and it counts again without a new
        // press.
        world.Frames(31);
        Assert.False(world.Input.AreMovementInputsBeingIgnored());
        Assert.True(world.Input.IsInputtingValidMovementVector());
    }

    /// <summary>
    /// Starts with everything closed so that the pad works until the test opens a menu. The
    /// last-frame answer follows the flag at once, without a frame's delay.
    /// </summary>
    private sealed class FakeMenus : Component, IMobileMenuState
    {
        public bool AllClosed { get; set; } = true;

        public bool WasEverythingClosedLastFrame => AllClosed;

        public void CloseAllMenus() => AllClosed = true;
    }

    /// <summary>
    /// One flag answers every question: while not hidden, the screen is animating and blocks clicks
    /// but is never fully visible.
    /// </summary>
    private sealed class FakeLoadingScreen : Component, IMapLoadingScreenState
    {
        public bool Hidden { get; set; }

        public bool PerformingAnimation() => !Hidden;

        public bool CanBeClickedThrough() => Hidden;

        public bool IsFullyHidden() => Hidden;

        public bool IsFullyVisible() => false;
    }
}
