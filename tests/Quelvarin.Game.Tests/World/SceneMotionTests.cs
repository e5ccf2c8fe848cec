/*
 * Covers small components that move or change things in a scene: a turn button, a sprite
 * animation, a clock label, a proximity trigger, bobbing water and random sizing. Each test places
 * a component on a fresh object, steps the headless host by a set number of frames and compares
 * the result with values worked out by hand. Frame counts and lengths matter, since the components
 * advance only when the host runs.
 */
using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Boot;
using Quelvarin.Game.Player;
using Quelvarin.Game.World.Environment;
namespace Quelvarin.Game.Tests.World;

public sealed class SceneMotionTests : IDisposable
{
    private readonly HeadlessHost host = new(HeadlessHost.TestOptions().WithGame());

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_second_press_of_the_turn_button_sets_the_rest_back_instead_of_adding()
    {
        var target = new GameObject("Turned");
        var button = new GameObject("Button").AddComponent<RotateButton>();
        button.objectToRotate = target.Transform;
        button.rotateRight();
        host.RunFrames(3);
        button.rotateRight();
        // Three frames of 4 degrees have used up 12 of the first 30, leaving 18. The second press
        // puts it back to 30, where adding would give 48.
        Assert.Equal(30f, button.anglesLeftToRotate);
        host.RunFrames(20);
        // Seven steps use 28 of the 30 degrees; the eighth is taken whole although only 2 are
        // left, and the remainder still ends at exactly 0.
        Assert.Equal(0f, button.anglesLeftToRotate);

        // 3 steps and then 8 whole steps of 4 degrees: 44 degrees to the left of where it stood.
        Assert.Equal(360f - 44f, Mathf.Repeat(target.Transform.EulerAngles.Y, 360f), 2);
    }

    [Fact]
    public void An_animation_without_loop_shows_each_frame_once_and_stops_on_the_last()
    {
        var image = new GameObject("Image").AddComponent<Image>();
        var frames = Enumerable.Range(0, 4).Select(_ => Sprite.Create(new Quelvarin.Engine.Rendering.Texture2D(1, 1))).ToArray();
        var anim = image.GameObject.AddComponent<AnimatedSprite>();
        anim.frames = frames;
        anim.loop = false;
        anim.secondsPerFrame = 0.1f;
        var seen = new List<int>();
        // Forty frames are 2 seconds against the 0.4 the animation needs, so one that wrongly
        // loops ends the test with a failure instead of hanging it.
        for (var i = 0; i < 40 && anim.isPlaying(); i++)
        {
            // Half of secondsPerFrame, so no animation frame can pass unseen between two looks.
            host.RunFrames(1, 0.05);
            // Only changes are recorded, as each animation frame is met more than once; a restart
            // would show up as a second 0.
            if (seen.Count == 0 || seen[^1] != anim.currentFrame)
            {
                seen.Add(anim.currentFrame);
            }
        }

        Assert.Equal([0, 1, 2, 3], seen);
        Assert.False(anim.isPlaying());
        Assert.Same(frames[3], image.Sprite);
    }

    [Theory]
    [InlineData(9, 5, "09:05")]
    [InlineData(22, 15, "22:15")]
    public void The_clock_shows_hours_and_minutes_in_two_digits(int hour, int minute, string shown)
    {
        var label = new GameObject("Clock").AddComponent<Label>();
        var clock = label.GameObject.AddComponent<ClockLabel>();
        // A fixed time replaces the real clock. Its 30 seconds must be dropped, not rounded up to
        // the next minute.
        clock.Now = () => new DateTime(2030, 1, 1, hour, minute, 30);
        host.RunFrames(1);
        Assert.Equal(shown, label.Text);
    }

    /// <summary>
    /// Remembers only whether Play or Stop was called last; it sits on the same object as Memoria,
    /// which drives it.
    /// </summary>
    private sealed class Effect : Component, ISceneEffect
    {
        public bool Playing;

        public void Play() => Playing = true;

        public void Stop() => Playing = false;
    }

    [Fact]
    public void The_memory_wakes_strictly_within_its_distance_and_sleeps_beyond()
    {
        var player = LocalPlayerFactory.Create(new Vector3(10f, 0f, 0f), 0f);
        var memoria = new GameObject("Memoria").AddComponent<Memoria>();
        var effect = memoria.GameObject.AddComponent<Effect>();
        host.RunFrames(16);
        Assert.False(memoria.active); // exactly 10 away counts as far
        Assert.False(effect.Playing);
        // Just inside the limit of 10, measured from the memory at the origin.
        player.ForcePositionAndRotation(new Vector3(9.9f, 0f, 0f), 0f);
        host.RunFrames(9);
        Assert.True(memoria.active);
        Assert.True(effect.Playing);
        player.ForcePositionAndRotation(new Vector3(30f, 0f, 0f), 0f);
        host.RunFrames(9);
        Assert.False(effect.Playing);
    }

    [Fact]
    public void Waves_bob_about_the_start_and_a_random_size_of_one_keeps_the_scale()
    {
        var water = new GameObject("Water");
        water.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        var waves = water.AddComponent<WaterWaves>();
        host.RunFrames(10);
        Assert.InRange(water.Transform.LocalPosition.Y, 1.5f, 2.5f);
        // The range alone would also accept water that never moved.
        Assert.NotEqual(2f, water.Transform.LocalPosition.Y);
        waves.resetPos();
        // Exact equality after three more frames means that the bobbing does not simply resume
        // after the reset.
        host.RunFrames(3);
        Assert.Equal(new Vector3(1f, 2f, 3f), water.Transform.LocalPosition);

        var stone = new GameObject("Stone");
        stone.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var random = stone.AddComponent<RandomRotationSize>();
        random.random_scale = true;
        random.random_rotation = true;
        host.RunFrames(1);
        Assert.Equal(new Vector3(2f, 2f, 2f), stone.Transform.LocalScale);
        // The random rotation must leave the stone untilted about X.
        Assert.Equal(0f, stone.Transform.EulerAngles.X, 3);
    }
}
