using Verdict = Quelvarin.Game.Screens.Login.UI_last_version_checker.Verdict;

using Quelvarin.Game.Screens.Login;
using Quelvarin.Game.Session;
namespace Quelvarin.Game.Tests.Net.Login;

public sealed class VersionCheckTests
{
    [Theory]
    [InlineData("12 10", 11, Verdict.NewRelease)]
    [InlineData("12 10", 9, Verdict.TooOld)]
    [InlineData("12 10", 12, Verdict.None)]
    [InlineData("12 10", 13, Verdict.None)]
    [InlineData("  12 10\r\n", 9, Verdict.TooOld)]
    [InlineData("12  10", 1, Verdict.None)]
    [InlineData("12", 1, Verdict.None)]
    [InlineData("twelve 10", 1, Verdict.None)]
    [InlineData("", 1, Verdict.None)]
    public void The_answer_latest_then_oldest_accepted_gives_the_warning(string answer, int client, Verdict verdict) =>
        Assert.Equal(verdict, UI_last_version_checker.Judge(answer, client));

    [Theory]
    [InlineData(200, "5 3", UI_last_version_checker.TooOldText)]
    [InlineData(200, "5 0", UI_last_version_checker.NewReleaseText)]
    [InlineData(200, "0 0", null)]
    [InlineData(503, "5 3", null)]
    [InlineData(0, "", null)]
    public void The_check_asks_the_web_site_a_moment_after_the_scene_starts(int status, string answer, string? text)
    {
        var web = new WebFixtureHandler { Answer = r => r.RequestUri!.AbsolutePath == UI_last_version_checker.LastVersionPath ? (status, answer) : (404, "") };
        using var scene = LoginScene.Start(web: web);
        MUDConstants.client_version = 2;
        scene.Frames(80, 0.016);
        Assert.DoesNotContain(web.Requests, r => r.Address.AbsolutePath == UI_last_version_checker.LastVersionPath);

        scene.Frames(20, 0.016);
        Assert.True(scene.RunUntil(() => web.Requests.Any(r => r.Address.AbsolutePath == UI_last_version_checker.LastVersionPath)));
        scene.RunUntil(() => scene.Info.IsShown, maxFrames: 200);
        Assert.Equal(text == null ? null : "<color=yellow>Update Available</color>\n" + text, scene.Info.Shown());
    }
}
