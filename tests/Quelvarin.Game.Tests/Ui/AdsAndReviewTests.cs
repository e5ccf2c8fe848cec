using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Net;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui;
using Quelvarin.Game.Ui.Ads;
using Quelvarin.Game.Ui.Shell;
using Quelvarin.Game.Ui.Widgets;
namespace Quelvarin.Game.Tests.Ui;

/// <summary>The advertisements with this game's stand-in service, the review prompt with its stand-in store, and the supporter perks.</summary>
public sealed class AdsAndReviewTests : IDisposable
{
    private readonly ShellHost shell = new();
    private readonly AdsController ads;
    private readonly StandInAdvertisementService service;

    public AdsAndReviewTests()
    {
        ads = new GameObject("Ads").AddComponent<AdsController>();
        service = (StandInAdvertisementService)ads.Service;
        shell.Frames();
    }

    public void Dispose() => shell.Dispose();

    /// <summary>Which of a run of calls asked the service for an ad (1-based).</summary>
    private List<int> AskedOn(int calls, Action call)
    {
        var asked = new List<int>();
        for (var i = 1; i <= calls; i++)
        {
            // Comparing the counter around each call finds the calls that asked. No frame runs in
            // between, so a request must be made within the call itself to be seen.
            var before = service.LoadsAsked;
            call();
            if (service.LoadsAsked > before)
            {
                asked.Add(i);
            }
        }

        return asked;
    }

    [Fact]
    public void Without_no_ads_nothing_is_initialised_or_asked_for()
    {
        Assert.Empty(AskedOn(5, ads.ShowAdOnRespawn));
        Assert.Empty(AskedOn(10, ads.RegisterWarpAndEvaluateAd));
        Assert.False(ads.AreInitilized());
    }

    [Fact]
    public void With_ads_on_the_first_respawn_and_every_second_and_warps_4_12_20_ask_and_the_stand_in_has_none_to_show()
    {
        var connector = new GameObject("Session").AddComponent<ServerConnector_PlayerServerConnector>();
        // The command says whether the player has no ads, so "False" turns them on and "True"
        // turns them off.
        connector.NoAdsCommand(["False"]);
        Assert.True(ads.AreInitilized());
        Assert.True(MUDConstants.SHOW_ADS);
        Assert.Equal([1, 3, 5], AskedOn(5, ads.ShowAdOnRespawn));
        // The first request comes at warp 4 and then one every 8 warps: 12 and 20. Respawns ask on
        // the first and every second one after it.
        Assert.Equal([4, 12, 20], AskedOn(20, ads.RegisterWarpAndEvaluateAd));
        Assert.Equal(0, service.Shown);
        Assert.Contains(shell.Log.Messages, m => m.Contains("Error loading Ad Unit: Interstitial_Android - NO_FILL - no ad available", StringComparison.Ordinal));

        connector.NoAdsCommand(["True"]);
        Assert.False(MUDConstants.SHOW_ADS);
        Assert.Empty(AskedOn(10, ads.RegisterWarpAndEvaluateAd));
        Assert.Empty(AskedOn(4, ads.ShowAdOnRespawn));
        // Ten warps with ads off leave the counter at 0, so they can't bring a later request
        // closer.
        Assert.Equal(0, ads.numberOfWarps);
    }

    [Fact]
    public void A_level_12_player_is_asked_after_five_minutes_a_no_moves_the_threshold_to_18_and_a_second_answer_ends_the_prompts()
    {
        // Preferences outlast a controller, which is how an answer reaches the next session; a
        // value left by another test would shift the threshold or the count of answers.
        PlayerPrefs.DeleteKey(ReviewGameController.LevelKey);
        PlayerPrefs.DeleteKey(ReviewGameController.TimesKey);
        MUDPlayerStats.level = 12;
        MUDPlayerStats.maxEffectiveLevel = 120;
        MUDPlayerStats.reset_count = 0;
        var review = ReviewGameController.Create(shell.Root);
        var window = review.ReviewWindow!;
        shell.Frames(10);
        Assert.False(window.ActiveSelf);
        // 1000 frames of 0.31 make 310 seconds, just past the five minutes. The ten frames before
        // it show that the window does not open at once.
        shell.Frames(1000, 0.31);
        Assert.True(window.ActiveSelf);
        Click("No");
        Assert.False(window.ActiveSelf);
        Assert.Equal(18, PlayerPrefs.GetInt(ReviewGameController.LevelKey));
        Assert.Equal(1, PlayerPrefs.GetInt(ReviewGameController.TimesKey));
        EngineObject.Destroy(review.GameObject);

        // A later session, at level 30: a yes starts the store's flow, which is unavailable here, and it is the last answer.
        MUDPlayerStats.level = 30;
        // A new controller plays the part of a later session: it knows the earlier answer only
        // from the preferences.
        review = ReviewGameController.Create(shell.Root);
        shell.Frames(1000, 0.31);
        Assert.True(review.ReviewWindow!.ActiveSelf);
        Click("Yes", review);
        shell.Frames(3);
        Assert.Contains(shell.Log.Messages, m => m.Contains("THERE WAS AN ERROR " + StandInStoreReviewClient.Unavailable, StringComparison.Ordinal));
        Assert.Equal(60, PlayerPrefs.GetInt(ReviewGameController.LevelKey));
        EngineObject.Destroy(review.GameObject);

        // Level 100 is above the stored threshold of 60, so the level can't be what keeps the
        // window shut; the two answers given are.
        MUDPlayerStats.level = 100;
        review = ReviewGameController.Create(shell.Root);
        shell.Frames(1000, 0.31);
        Assert.False(review.ReviewWindow!.ActiveSelf);
    }

    /// <summary>
    /// The level is judged once, when the five minutes are up. It rises from 5 to 50 only
    /// afterwards, and another 310 seconds must not open the window.
    /// </summary>
    [Fact]
    public void A_player_below_the_threshold_at_five_minutes_is_not_asked_again_by_that_controller()
    {
        PlayerPrefs.DeleteKey(ReviewGameController.LevelKey);
        PlayerPrefs.DeleteKey(ReviewGameController.TimesKey);
        MUDPlayerStats.level = 5;
        var review = ReviewGameController.Create(shell.Root);
        shell.Frames(1000, 0.31);
        MUDPlayerStats.level = 50;
        shell.Frames(1000, 0.31);
        Assert.False(review.ReviewWindow!.ActiveSelf);
    }

    /// <summary>
    /// Without a controller given, it takes one found in the scene; the second session passes its
    /// own so that the right window is pressed. Inactive buttons are searched too.
    /// </summary>
    private void Click(string button, ReviewGameController? of = null)
    {
        var root = (of ?? EngineObject.FindObjectOfType<ReviewGameController>()!).ReviewWindow!.Transform;
        root.GetComponentsInChildren<Button>(true).First(b => b.GameObject.Name == button).OnClick.Invoke();
    }

    /// <summary>
    /// Tiers count from 1, so tier 2 shows the second of the three images, at index 1. Tiers 0 and
    /// 4 have no image, and the badge must be switched off.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(2, true)]
    [InlineData(4, false)] // above the badge images
    public void The_badge_shows_its_tier_s_image(int tier, bool shown)
    {
        var images = new[] { UiSprites.Plain(2f), UiSprites.Plain(3f), UiSprites.Plain(4f) };
        var go = UiKit.Node(shell.Root, "Badge").GameObject;
        var image = go.AddComponent<Image>();
        go.AddComponent<ButtonHoverMessage>();
        go.AddComponent<PatreonBadge>().badge_sprites = images;
        MUDPlayerStats.patron_tier = tier;
        shell.Frames(2);
        Assert.Equal(shown, image.Enabled);
        if (shown)
        {
            Assert.Same(images[tier - 1], image.Sprite);
        }
    }

    [Fact]
    public void The_supporter_button_opens_the_supporter_page_or_says_there_is_no_browser()
    {
        var chat = UiShell.ChatBox(shell.Root, new Vector2(400, 200), new UiShell.ChatBoxOptions());
        var box = new GameObject("Box").AddComponent<membersonlybox>();
        box.box = new GameObject("Members");
        shell.Frames(2);
        // Opened first, so that the later check shows the supporter button closing it.
        box.showMembersBox();
        var button = new GameObject("Supporter").AddComponent<PatreonButton>();
        button.goToPatreon();
        Assert.Empty(shell.Host.OpenedUrls);
        Assert.Contains(chat.messages, m => m.Contains("Opening Patreon...", StringComparison.Ordinal));
        Assert.Contains(chat.messages, m => m.Contains(PatreonButton.NoBrowserText, StringComparison.Ordinal) && m.Contains("/subscribe.php", StringComparison.Ordinal));
        Assert.False(box.box.ActiveSelf);

        var opened = new List<string>();
        // With an opener in place the same button passes on exactly one address; before that, the
        // address could only be shown in the chat.
        shell.Host.UrlOpener = opened.Add;
        button.goToPatreon();
        Assert.EndsWith("/subscribe.php", Assert.Single(opened), StringComparison.Ordinal);
    }
}
