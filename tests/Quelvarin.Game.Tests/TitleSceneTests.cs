/*
 * Loads the start scene in a headless host, with the game set up first, and checks that it has a
 * camera, something to render and the right amount of text.
 */
using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;
using Quelvarin.Game.Boot;

namespace Quelvarin.Game.Tests;

public sealed class TitleSceneTests
{
    [Fact]
    public void The_start_scene_builds_headless_and_draws_its_name_and_version()
    {
        using var host = new HeadlessHost(HeadlessHost.TestOptions().WithGame());
        GameSetup.Install(host);
        var op = host.Scenes.LoadAsync(GameSetup.StartScene);
        Assert.True(host.RunUntil(() => op.IsDone, 10));
        Assert.True(op.Succeeded, op.Error);
        host.RunFrames(2);

        Assert.NotNull(Camera.Main);
        Assert.True(host.RenderWorld.Renderers.Count >= 4);
        // One glyph quad per visible letter of "Quelvarin" (twice, with its shadow) and of the version line.
        var glyphs = host.Overlay.Commands.ToArray().Count(c => c.Texture != null);
        // "Quelvarin" has 9 letters, so name and shadow give 18 quads; spaces draw none, so
        // "Version " adds 7 before the number's own characters.
        var expected = (2 * "Quelvarin".Length) + ("Version " + Application.Version).Count(ch => ch != ' ');
        Assert.Equal(expected, glyphs);
    }
}
