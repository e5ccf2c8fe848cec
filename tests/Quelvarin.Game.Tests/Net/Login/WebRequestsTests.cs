using Quelvarin.Engine;
using Quelvarin.Game.Boot;
using Quelvarin.Game.Net;
namespace Quelvarin.Game.Tests.Net.Login;

public sealed class WebRequestsTests
{
    [Theory]
    [InlineData("https://www.quelvarin.example", "/news/000_changelog.txt", "https://www.quelvarin.example/news/000_changelog.txt")]
    [InlineData("https://console.quelvarin.example:52000/", "/api/change", "https://console.quelvarin.example:52000/api/change")]
    [InlineData("http://127.0.0.1:35312", "/last_version.php", "http://127.0.0.1:35312/last_version.php")]
    [InlineData("http://localhost:8080", "/api/reset", "http://localhost:8080/api/reset")]
    [InlineData("http://www.quelvarin.example", "/api/change", null)]
    [InlineData("http://console.quelvarin.example:52000", "/api/change", null)]
    [InlineData("ftp://www.quelvarin.example", "/x", null)]
    [InlineData("https://user:secret@www.quelvarin.example", "/x", null)]
    [InlineData("www.quelvarin.example", "/x", null)]
    [InlineData("", "/x", null)]
    public void Only_https_or_plain_http_to_this_machine_is_an_address(string baseUrl, string path, string? expected) =>
        Assert.Equal(expected, WebRequests.Address(baseUrl, path)?.AbsoluteUri);

    [Fact]
    public async Task A_headless_host_reaches_no_web_site_beyond_this_machine()
    {
        using var host = new HeadlessHost(HeadlessHost.TestOptions().WithGame());
        var answer = await WebRequests.GetAsync(new Uri("https://www.quelvarin.example/last_version.php"));
        Assert.False(answer.Succeeded);
        Assert.Equal(0, answer.Status);
        Assert.Contains("headless", answer.Failure, StringComparison.Ordinal);
    }
}
