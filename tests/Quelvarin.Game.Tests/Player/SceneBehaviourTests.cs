/*
 * Runs small scene components on a bare headless host, with no player world around them, and
 * checks what they did to their objects after a few frames. The components act by themselves once
 * the host steps, so each test sets their fields first, then runs frames, then looks at liveness,
 * active flags or position. The effect list is the exception: after its first frame it is driven
 * by direct calls.
 */
using Quelvarin.Engine;
using Quelvarin.Engine.Physics;
using Quelvarin.Game.Player.Presentation;
namespace Quelvarin.Game.Tests.Player;

/// <summary>The small components scene objects carry to move, ground, thin out or remove themselves.</summary>
public sealed class SceneBehaviourTests
{
    /// <summary>
    /// The rows use certain outcomes, so the random draw cannot change the count over 20 objects.
    /// With both chances at zero the object is removed, so staying needs a positive chancesToStay.
    /// </summary>
    [Theory]
    [InlineData(0, 9, 0)]
    [InlineData(1, 0, 20)]
    [InlineData(0, 0, 0)]
    public void A_random_remover_keeps_its_object_only_by_its_chance(int stay, int destroyed, int kept)
    {
        using var host = new HeadlessHost(HeadlessHost.TestOptions());
        var objects = new List<GameObject>();
        for (var i = 0; i < 20; i++)
        {
            var go = new GameObject("Maybe " + i);
            var random = go.AddComponent<AutodestroyRandom>();
            random.chancesToStay = stay;
            random.chancesToBeDestroyed = destroyed;
            objects.Add(go);
        }

        host.RunFrames(2);
        Assert.Equal(kept, objects.Count(o => o.IsAlive()));
    }

    [Fact]
    public void A_timeout_of_0_removes_its_object_on_the_first_frame_and_a_later_one_when_it_runs_out()
    {
        using var host = new HeadlessHost(HeadlessHost.TestOptions());
        var now = new GameObject("Now");
        now.AddComponent<Autodestroy_With_Timeout>();
        var later = new GameObject("Later");
        later.AddComponent<Autodestroy_With_Timeout>().AutodestroyTimeoutSeconds = 0.5f;
        var at_once = new GameObject("At once");
        at_once.AddComponent<autodestroy>();
        // Two steps of 0.1 s leave the 0.5 s timeout still running; the six that follow bring the
        // total to 0.8 s, past its end.
        host.RunFrames(2, 0.1);
        Assert.False(now.IsAlive());
        Assert.False(at_once.IsAlive());
        Assert.True(later.IsAlive());
        host.RunFrames(6, 0.1);
        Assert.False(later.IsAlive());
    }

    [Fact]
    public void The_effect_list_shows_one_entry_and_wraps_round_both_ends()
    {
        using var host = new HeadlessHost(HeadlessHost.TestOptions());
        var holder = new GameObject("Effects");
        var play = holder.AddComponent<PlayEffects>();
        for (var i = 0; i < 3; i++)
        {
            play.Effects.Add(new GameObject("Effect " + i, holder.Transform));
        }

        host.RunFrames(1);
        Assert.Equal([true, false, false], play.Effects.Select(e => e.ActiveSelf));
        // Last means the previous entry here: from index 0 it wraps to 2, and the next step
        // forward wraps from 2 back to 0.
        play.ShowLastEffect();
        Assert.Equal(2, play.num);
        Assert.Equal([false, false, true], play.Effects.Select(e => e.ActiveSelf));
        play.ShowNextEffect();
        Assert.Equal([true, false, false], play.Effects.Select(e => e.ActiveSelf));
        // Stepping through an empty list must not throw, although there is no index to wrap to.
        new GameObject("Empty").AddComponent<PlayEffects>().ShowNextEffect();
    }

    [Fact]
    public void Sticking_to_the_ground_lands_on_what_is_below_and_over_a_gap_stays()
    {
        using var host = new HeadlessHost(HeadlessHost.TestOptions());
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0f, -3f, 0f);
        // The box is centred at y -3 and is 1 high, so its top, where the object must land, is at
        // -2.5. It reaches 2 units from the centre in x, so the object at x 50 has nothing below
        // it and keeps y 5.
        floor.AddComponent<BoxCollider>().Size = new Vector3(4f, 1f, 4f);
        var over = new GameObject("Over the floor");
        over.Transform.Position = new Vector3(0f, 5f, 0f);
        over.AddComponent<stickToGround>();
        var gap = new GameObject("Over the gap");
        gap.Transform.Position = new Vector3(50f, 5f, 0f);
        gap.AddComponent<stickToGround>();
        host.RunFrames(2);
        Assert.Equal(-2.5f, over.Transform.Position.Y, 3);
        Assert.Equal(5f, gap.Transform.Position.Y, 3);
    }
}
