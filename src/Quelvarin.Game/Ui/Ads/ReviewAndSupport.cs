using System.Collections;
using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui.Notices;
using Quelvarin.Game.Ui.Shell;
using Quelvarin.Game.Ui.Sound;

namespace Quelvarin.Game.Ui.Ads;

/// <summary>The store's in-app review flow: a request, then a launch with what the request gave; each answers an error code or none.</summary>
public interface IStoreReviewClient
{
    Task<(string? Error, object? Info)> RequestReviewFlowAsync();

    Task<string?> LaunchReviewFlowAsync(object info);
}

/// <summary>The stand-in review client of this desktop game, which has no store: every request answers that the store is unavailable.</summary>
public sealed class StandInStoreReviewClient : IStoreReviewClient
{
    public const string Unavailable = "StoreUnavailable";

    public Task<(string? Error, object? Info)> RequestReviewFlowAsync() => Task.FromResult<(string?, object?)>((Unavailable, null));

    public Task<string?> LaunchReviewFlowAsync(object info) => Task.FromResult<string?>(Unavailable);
}

/// <summary>
/// The review prompt: five minutes into a session, a player whose absolute level has reached the stored
/// threshold (10 at first) is asked, once per life of this controller, whether to review the game. A yes
/// starts the store's review flow and moves the threshold 30 levels on, a no 6; after two answers it is
/// never asked again. The threshold and the answers are kept in the preferences.
/// </summary>
public sealed class ReviewGameController : Behaviour
{
    public const float TIME_TO_SHOW_WINDOW = 300f;
    public const string LevelKey = "review_absolute_level";
    public const string TimesKey = "review_game_times_shown";
    public const string StoreUnavailableText = "The store's review is not available here.";

    public GameObject? ReviewWindow;
    public float LoginTime;
    public IStoreReviewClient ReviewManager = new StandInStoreReviewClient();
    public int NextReviewAbsoluteLevel = -1;
    public bool AlreadyShowedReviewWindow;
    public int TimesShown;

    protected override void Awake()
    {
        LoginTime = Time.Elapsed;
        ReviewWindow?.SetActive(false);
        LoadNextReviewAbosluteLevel();
        if (PlayerPrefs.HasKey(TimesKey))
        {
            TimesShown = PlayerPrefs.GetInt(TimesKey);
        }
    }

    protected override void Update()
    {
        if (TimesShown > 1 || AlreadyShowedReviewWindow || Time.Elapsed <= LoginTime + TIME_TO_SHOW_WINDOW)
        {
            return;
        }

        CheckIfReviewCanBeShown();
        AlreadyShowedReviewWindow = true;
    }

    public static int GetPlayerAbsoluteLevel() => MUDPlayerStats.GetEffectiveLevel() + (MUDPlayerStats.reset_count * Math.Max(0, MUDConstants.MAX_LEVEL));

    public void LoadNextReviewAbosluteLevel() => NextReviewAbsoluteLevel = PlayerPrefs.GetInt(LevelKey, 10);

    public void CheckIfReviewCanBeShown()
    {
        if (GetPlayerAbsoluteLevel() >= NextReviewAbsoluteLevel)
        {
            ShowReviewWindow();
        }
    }

    public void ShowReviewWindow()
    {
        ReviewWindow?.SetActive(true);
        Audio_SFXJukeBox.Instance?.PlayPaperSound();
    }

    public void PressedYesReviewButton()
    {
        StartCoroutine(ReviewRoutine());
        ReviewWindow?.SetActive(false);
        SaveNextReviewAbsoluteLevel(true);
        Audio_SFXJukeBox.Instance?.PlayClickButton();
    }

    public void PressedNoReviewButton()
    {
        ReviewWindow?.SetActive(false);
        SaveNextReviewAbsoluteLevel(false);
        Audio_SFXJukeBox.Instance?.PlayClickButton();
    }

    public void ShowDeviceAppStoreReview() => StartCoroutine(ReviewRoutine());

    public void SaveNextReviewAbsoluteLevel(bool answeredYes)
    {
        PlayerPrefs.SetInt(LevelKey, GetPlayerAbsoluteLevel() + (answeredYes ? 30 : 6));
        TimesShown++;
        PlayerPrefs.SetInt(TimesKey, TimesShown);
        PlayerPrefs.Save();
        Toast("Thank you!");
    }

    private IEnumerator ReviewRoutine()
    {
        Log.Info("EXECUTING ANDROID REVIEW");
        var request = ReviewManager.RequestReviewFlowAsync();
        yield return new WaitUntil(() => request.IsCompleted);
        var (error, info) = request.Result;
        if (error != null || info == null)
        {
            Log.Info(string.Format(MUDUtils.Culture, "THERE WAS AN ERROR {0}", error));
            Toast(StoreUnavailableText);
            yield break;
        }

        var launch = ReviewManager.LaunchReviewFlowAsync(info);
        yield return new WaitUntil(() => launch.IsCompleted);
        if (launch.Result is { } second)
        {
            Log.Info(string.Format(MUDUtils.Culture, "THERE WAS AN ERROR SECOND IF {0}", second));
        }
    }

    private static void Toast(string text) => FindObjectOfType<UI_Notification_Controller>(true)?.AddNotification(null, text, false, null);

    /// <summary>The review window (a question with Yes and No) under a parent, wired to a new controller beside it.</summary>
    public static ReviewGameController Create(Transform parent)
    {
        var window = UiShell.SmallPanel(parent, "Review Window", new Vector2(0, 40), new Vector2(380, 150));
        var text = UiKit.Text(window.Transform, "Text", "Enjoying Quelvarin? Would you leave us a review?", 16f, UiTheme.Text, TextAnchor.MiddleCenter);
        text.RectTransform.Inset(18, 54, 18, 14);
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        var go = new GameObject("Review Game Controller", parent);
        go.SetActive(false);
        var controller = go.AddComponent<ReviewGameController>();
        controller.ReviewWindow = window.GameObject;
        var yes = UiKit.Button(window.Transform, "Yes", "Yes", UiTheme.Button, controller.PressedYesReviewButton, 15f);
        yes.RectTransform().Pin(new Vector2(0.5f, 0f), new Vector2(-70, 28), new Vector2(110, 34));
        var no = UiKit.Button(window.Transform, "No", "No", UiTheme.QuietButton, controller.PressedNoReviewButton, 15f);
        no.RectTransform().Pin(new Vector2(0.5f, 0f), new Vector2(70, 28), new Vector2(110, 34));
        go.SetActive(true);
        return controller;
    }
}

/// <summary>The badge of the player's supporter tier (tier t shows image t − 1; none at tier 0 or above the images).</summary>
public sealed class PatreonBadge : Behaviour
{
    public Sprite[] badge_sprites = [];

    protected override void Update()
    {
        var image = GetComponent<Image>();
        var hover = GetComponent<Widgets.ButtonHoverMessage>();
        var t = MUDPlayerStats.patron_tier;
        var shown = t > 0 && t <= badge_sprites.Length;
        if (image != null)
        {
            image.Enabled = shown;
            if (shown)
            {
                image.Sprite = badge_sprites[t - 1];
            }
        }

        if (hover != null)
        {
            hover.Enabled = t > 0;
        }
    }
}

/// <summary>An object that removes itself for supporters.</summary>
public sealed class DeleteIfPatron : Behaviour
{
    protected override void Update()
    {
        if (MUDPlayerStats.patron_tier > 0)
        {
            Destroy(GameObject);
        }
    }
}

/// <summary>The members-only box, hidden until shown.</summary>
public sealed class membersonlybox : Behaviour
{
    public GameObject? box;

    protected override void Start() => box?.SetActive(false);

    public void showMembersBox() => box?.SetActive(true);

    public void hideBox() => box?.SetActive(false);
}

/// <summary>
/// The supporter button: says so in the chat box and opens the game's supporter page in the system's
/// browser through the desktop's URL opener; where there is none it says so in the chat box instead.
/// </summary>
public sealed class PatreonButton : Behaviour
{
    public const string SupporterPath = "/subscribe.php";
    public const string NoBrowserText = "There is no web browser to open here; the supporter page is ";

    public void goToPatreon()
    {
        var chat = FindObjectOfType<UI_ChatController>();
        chat?.addMessage("Opening Patreon...", "gray", string.Empty);
        if (Net.WebRequests.Address(MUDConstants.web_base_url, SupporterPath) is { } page)
        {
            if (Application.CanOpenURL)
            {
                Application.OpenURL(page.AbsoluteUri);
            }
            else
            {
                chat?.addMessage(NoBrowserText + page.AbsoluteUri, "gray", string.Empty);
                Log.Info("[supporter] no URL opener: " + page.AbsoluteUri);
            }
        }

        FindObjectOfType<membersonlybox>()?.hideBox();
    }
}
