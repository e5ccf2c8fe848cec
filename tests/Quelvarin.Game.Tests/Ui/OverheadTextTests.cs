/*
 * Checks the texts that float over characters: when they are drawn, how they fade, how long a line
 * lasts, and how they layer under the head-up display. OverheadChatManager passes a line to a
 * DistanceText, which keeps an instance on the canvas while the text may be drawn and drops it
 * otherwise. The constructor supplies what that needs, a display, a main camera and a local
 * player, and the tests then move speakers about and run frames. The pure rules, AlphaAt and
 * ShouldDraw, are also tested without a scene.
 */
using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;
using Quelvarin.Game.Boot;
using Quelvarin.Game.Player;
using Quelvarin.Game.Population;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui.Hud;
using Quelvarin.Engine.Ui;
namespace Quelvarin.Game.Tests.Ui;

public sealed class OverheadTextTests : IDisposable
{
    private readonly HeadlessHost host = new(HeadlessHost.TestOptions().WithGame());
    private readonly Camera camera;
    private readonly GameObject localPlayer;

    public OverheadTextTests()
    {
        Hud.Create(null);
        camera = new GameObject("Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 2f, -10f);
        localPlayer = new GameObject("Local Player");
        localPlayer.AddComponent<LocalPlayerController>();
        host.RunFrames(1);
    }

    public void Dispose() => host.Dispose();

    private OverheadChatManager Speaker(Vector3 at)
    {
        var go = new GameObject("Speaker");
        go.Transform.Position = at;
        var chat = OtherPlayerTemplate.AddOverheads(go);
        // Removes the text's offset above the head, so distances measured to the text equal those
        // to the speaker.
        chat.distText!.Transform.LocalPosition = Vector3.Zero;
        return chat;
    }

    /// <summary>
    /// Null means the text is currently not drawn.
    /// </summary>
    private static GameObject? Shown(DistanceText text) => text.uiSpaceInstance;

    /// <summary>
    /// The fade covers the last 1.6 units before 16, so at 15.2 the opacity is 0.8 / 1.6, or 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(14.4f, 1f)]
    [InlineData(15.2f, 0.5f)]
    [InlineData(16f, 0f)]
    public void Opacity_is_full_up_to_14_4_units_and_fades_out_to_16(float distance, float alpha) =>
        Assert.Equal(alpha, DistanceText.AlphaAt(distance), 4);

    /// <summary>
    /// Both limits are inclusive: a text 16 units from the player is drawn and one at 16.1 is not;
    /// one unit from the camera is enough and 0.9 is too close. Being out of view or empty rules a
    /// text out whatever the distances.
    /// </summary>
    [Theory]
    [InlineData(15.2f, 5f, true, "hi", true)]
    [InlineData(16f, 5f, true, "hi", true)]
    [InlineData(16.1f, 5f, true, "hi", false)]
    [InlineData(3f, 0.9f, true, "hi", false)]
    [InlineData(3f, 1f, true, "hi", true)]
    [InlineData(3f, 5f, false, "hi", false)]
    [InlineData(3f, 5f, true, "", false)]
    public void A_text_is_drawn_only_near_the_player_away_from_the_camera_and_in_view(float player, float cameraDistance, bool inView, string text, bool drawn) =>
        Assert.Equal(drawn, DistanceText.ShouldDraw(player, cameraDistance, inView, text));

    /// <summary>A mob's name behind the minimap read through its once see-through panel.</summary>
    [Fact]
    public void World_texts_sort_under_the_head_up_display_whose_panels_over_the_world_hide_them()
    {
        var canvases = EngineObject.FindObjectsOfType<Canvas>(true).ToDictionary(c => c.GameObject.Name);
        Assert.True(canvases["World Texts"].SortingOrder < canvases["HUD"].SortingOrder);
        var hud = canvases["HUD"].Transform;
        foreach (var name in new[] { "HP Exp Username", "Area Sign", "Minimap" })
        {
            var image = hud.Find(name)!.GameObject.GetComponent<Image>()!;
            var texture = image.Sprite?.Texture;
            // A panel without a texture counts as opaque here, leaving the image colour's own
            // alpha to decide. Otherwise the middle pixel is sampled, as a see-through centre
            // would let names show.
            var middle = texture == null ? 255 : texture.GetPixel(texture.Width / 2, texture.Height / 2).A;
            Assert.True(image.Color.A >= 1f && middle == 255, name + " lets the world's texts through");
        }
    }

    [Fact]
    public void A_line_shows_in_its_colour_at_the_speakers_screen_point_and_fades_with_distance()
    {
        // The local player stands at the origin, so this speaker is exactly 15.2 units away and
        // the opacity must be 0.5.
        var chat = Speaker(new Vector3(0f, 0f, 15.2f));
        chat.showMessage("first|second", 0f, false);
        host.RunFrames(2);
        var text = chat.distText!;
        Assert.Equal("first\nsecond", text.messageText);
        var instance = Shown(text)!;
        var manager = instance.GetComponent<UITextManager>()!;
        Assert.Equal(("first\nsecond", OverheadChatManager.NormalColour), (manager.frontText!.Text, manager.frontText.Color));
        Assert.Equal(0.5f, instance.GetComponent<Engine.Ui.CanvasGroup>()!.Alpha, 3);
        // Straight ahead of the camera: the middle of the canvas.
        Assert.Equal(0f, Engine.Ui.RectTransform.Of(instance).AnchoredPosition.X, 1);

        // The height of 2 adds to the distance, giving about 16.2 from the player, just out of
        // range.
        chat.Transform.Position = new Vector3(0f, 2f, 16.1f);
        host.RunFrames(1);
        Assert.Null(Shown(text));
        chat.Transform.Position = new Vector3(0f, 2f, 5f);
        host.RunFrames(1);
        Assert.NotNull(Shown(text));

        // Behind the camera: out of view.
        chat.Transform.Position = new Vector3(0f, 2f, -12f);
        // The player moves along, so the text is 2 units from both player and camera. Both
        // distance rules pass, and only the view check can hide it.
        localPlayer.Transform.Position = new Vector3(0f, 0f, -12f);
        host.RunFrames(1);
        Assert.Null(Shown(text));
    }

    [Fact]
    public void The_same_words_keep_their_text_object_and_a_global_line_makes_a_new_one()
    {
        var chat = Speaker(new Vector3(0f, 2f, 5f));
        chat.showMessage("hello", 0f, false);
        host.RunFrames(2);
        var first = Shown(chat.distText!);
        // The repeat comes at 1.5 s and the check at 3 s, beyond the 2.4 s of the first line. The
        // object survives only because the repeat restarted the time and reused it.
        host.RunFor(1.5);
        chat.showMessage("hello", 0f, false);
        host.RunFor(1.5);
        Assert.Same(first, Shown(chat.distText!));

        chat.showMessage("hello", 0f, true);
        host.RunFrames(1);
        var global = Shown(chat.distText!);
        Assert.NotSame(first, global);
        Assert.True(first!.IsDestroyed);
        Assert.Equal(OverheadChatManager.GlobalColour, global!.GetComponent<UITextManager>()!.frontText!.Color);
    }

    [Fact]
    public void A_line_without_a_duration_stays_2_4_seconds()
    {
        // A duration of 0 selects the default time. The checks at 2.3 s and 2.5 s bracket the 2.4
        // s, and an expired line also clears the message text.
        var chat = Speaker(new Vector3(0f, 2f, 5f));
        chat.showMessage("bye", 0f, false);
        host.RunFor(2.3);
        Assert.NotNull(Shown(chat.distText!));
        host.RunFor(0.2);
        Assert.Null(Shown(chat.distText!));
        Assert.Equal(string.Empty, chat.distText!.messageText);
    }

    [Fact]
    public void A_self_talking_npc_speaks_every_15_to_25_seconds()
    {
        var npc = Speaker(new Vector3(0f, 2f, 5f)).GameObject;
        var talker = npc.AddComponent<DecirAlgoCadaTanto>();
        talker.frasesADecirAtRandom = ["Fresh bread!"];
        host.RunFrames(1);
        var gaps = new List<float>();
        // The wait is drawn at random, so twenty draws are checked against the range instead of
        // one.
        for (var i = 0; i < 20; i++)
        {
            talker.ReiniciarTiempo();
            gaps.Add(talker.tiempoRestante);
        }

        Assert.All(gaps, g => Assert.InRange(g, 15f, 25f));
        // A spent timer makes the next frame speak a phrase and draw a new wait; with a single
        // phrase the choice is certain.
        talker.tiempoRestante = 0f;
        host.RunFrames(1);
        Assert.Equal("Fresh bread!", npc.GetComponent<OverheadChatManager>()!.distText!.messageText);
        Assert.InRange(talker.tiempoRestante, 15f, 25f);
        Assert.Equal(MUDConstants.overhead_message_duration, npc.GetComponent<OverheadChatManager>()!.messageTimeout, 1);
    }
}
