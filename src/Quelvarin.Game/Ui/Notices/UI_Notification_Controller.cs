using Quelvarin.Engine;
using Quelvarin.Engine.Animation;
using Quelvarin.Engine.Ui;

using Quelvarin.Game.Net;
using Quelvarin.Game.Ui.Sound;
namespace Quelvarin.Game.Ui.Notices;

/// <summary>A toast waiting to be shown: an icon (or none), the text, whether it is important, and a sound id (or none).</summary>
public readonly record struct NotificationInfo(Sprite? sprite, string text, bool important, string? sfxToPlay);

/// <summary>
/// The queue of toasts: shown one at a time in the notification area, in the order they were added,
/// at least half a second apart, never while the area is hidden, and half a second after it shows again.
/// Its waits run in real time.
/// </summary>
public class UI_Notification_Controller : Behaviour
{
    public const float Gap = 0.5f;

    public Transform? NotificationArea;

    /// <summary>Makes a toast (carrying <see cref="UI_Notification"/>) under the given parent.</summary>
    public Func<Transform, GameObject>? NotificationPrefab;

    public readonly Queue<NotificationInfo> notificationsToDisplay = new();

    private WaitUntil? areaEmpty;
    private bool areaWasActive = true;
    private NoticeCommands? commands;

    /// <summary>The server's notices come here while the strip lives.</summary>
    protected override void Awake() => ServerCommandHandlers.Current.Notices.Register(commands = new NoticeCommands(this));

    protected override void OnDestroy()
    {
        if (commands != null)
        {
            ServerCommandHandlers.Current.Notices.Unregister(commands);
        }
    }

    /// <summary>The queue runs while the controller is enabled (hiding it with the area stops it; showing it starts it again).</summary>
    protected override void OnEnable()
    {
        areaEmpty ??= new WaitUntil(AreaIsEmpty);
        StartCoroutine(ShowQueued());
    }

    /// <summary>Hidden together with its area: the next toast waits until the area has been shown a moment.</summary>
    protected override void OnDisable() => areaWasActive = false;

    public void AddNotification(Sprite? sprite, string text, bool important, string? sfxToPlay) =>
        notificationsToDisplay.Enqueue(new NotificationInfo(sprite, text ?? string.Empty, important, sfxToPlay));

    /// <summary>True when the area holds no live toast.</summary>
    private bool AreaIsEmpty()
    {
        var area = NotificationArea;
        if (area == null)
        {
            return true;
        }

        for (var i = 0; i < area.ChildCount; i++)
        {
            if (!area.GetChild(i).GameObject.IsDestroyed)
            {
                return false;
            }
        }

        return true;
    }

    private IEnumerator ShowQueued()
    {
        var gap = new WaitForSecondsRealtime(Gap);
        while (true)
        {
            var area = NotificationArea;
            if (area == null || !area.GameObject.ActiveInHierarchy)
            {
                areaWasActive = false;
                yield return null;
                continue;
            }

            if (notificationsToDisplay.Count == 0)
            {
                areaWasActive = true;
                yield return null;
                continue;
            }

            if (!areaWasActive)
            {
                yield return gap;
            }

            yield return areaEmpty;
            var info = notificationsToDisplay.Dequeue();
            var prefab = NotificationPrefab;
            if (prefab != null && area.IsAlive())
            {
                var toast = prefab(area);
                toast.Transform.SetAsLastSibling();
                toast.GetComponent<UI_Notification>()?.SetNotificationContents(info.sprite, info.text, info.important, info.sfxToPlay);
            }

            yield return gap;
            areaWasActive = true;
            yield return null;
        }
    }
}

/// <summary>
/// One toast: an icon, a text and a background (ordinary or important). It starts its closing
/// animation half a second before its 2 seconds are up and then removes itself; its close button
/// removes it at once with the dismiss sound.
/// </summary>
public class UI_Notification : Behaviour
{
    public const string DestroyTrigger = "StartDestroyAnimation";

    public Animator? NotificationAnimator;
    public float BASE_DESTROY_TIMEOUT = 2f;
    public float destroy_timeout;
    public bool playedDestroyAnimation;
    public Image? notificationSprite;
    public Label? notificationText;
    public Image? notificationBackground;
    public Sprite? background_generic;
    public Sprite? background_important;

    protected override void Awake()
    {
        destroy_timeout = BASE_DESTROY_TIMEOUT;
        if (NotificationAnimator != null)
        {
            NotificationAnimator.KeepStateOnDisable = true;
        }
    }

    public void SetNotificationContents(Sprite? sprite, string text, bool important, string? sfxToPlay)
    {
        if (notificationSprite != null)
        {
            notificationSprite.Sprite = sprite;
            notificationSprite.GameObject.SetActive(sprite != null);
        }

        if (notificationText != null)
        {
            var rt = notificationText.RectTransform;
            rt.OffsetMin = new Vector2(sprite == null ? 35f : 77f, rt.OffsetMin.Y);
            rt.OffsetMax = new Vector2(-35f, rt.OffsetMax.Y);
            notificationText.Text = TextCap.Cut(text, TextCap.Notice, markup: true);
        }

        if (notificationBackground != null)
        {
            notificationBackground.Sprite = important ? background_important : background_generic;
        }

        if (!string.IsNullOrEmpty(sfxToPlay))
        {
            SFXPlayer.Instance?.Play(sfxToPlay);
        }
    }

    protected override void Update()
    {
        destroy_timeout -= Time.DeltaTime;
        if (destroy_timeout <= 0.5f && !playedDestroyAnimation)
        {
            playedDestroyAnimation = true;
            StartDestroyAnimation();
        }

        if (destroy_timeout <= 0f)
        {
            DestroyNotification();
        }
    }

    /// <summary>The toast's close button.</summary>
    public void CloseNotification()
    {
        Audio_SFXJukeBox.Instance?.PlayDismissButton();
        DestroyNotification();
    }

    public void DestroyNotification() => Destroy(GameObject);

    public void StartDestroyAnimation() => NotificationAnimator?.SetTrigger(DestroyTrigger);
}

/// <summary>
/// The toast's motion, driven by its animator: it slides in from the right and fades in, holds, and
/// on the closing trigger fades out and drifts up.
/// </summary>
public class UI_NotificationMotion : Component, IAnimatorPoseTarget
{
    public const int Opening = 0;
    public const int Shown = 1;
    public const int Closing = 2;

    private static readonly AnimatorController ToastController = BuildController();

    /// <summary>The part that moves (the toast's body); the toast's own rectangle keeps its place in the area.</summary>
    public RectTransform? body;

    public CanvasGroup? group;

    private float alpha = 1f;
    private Vector2 offset;

    /// <summary>The state graph every toast shares: opening, shown, and closing on the trigger.</summary>
    public static AnimatorController Controller => ToastController;

    public void BeginPose(Animator animator)
    {
        alpha = 0f;
        offset = Vector2.Zero;
    }

    public void SampleMotion(Animator animator, in AnimatorMotionSample sample)
    {
        var t = Math.Clamp(sample.NormalizedTime, 0f, 1f);
        var w = sample.Weight;
        switch (sample.Motion)
        {
            case Opening:
                var ease = 1f - ((1f - t) * (1f - t));
                alpha += w * ease;
                offset += w * new Vector2(40f * (1f - ease), 0f);
                break;
            case Shown:
                alpha += w;
                break;
            default:
                alpha += w * (1f - t);
                offset += w * new Vector2(0f, 14f * t);
                break;
        }
    }

    public void EndPose(Animator animator)
    {
        if (group != null)
        {
            group.Alpha = alpha;
        }

        if (body != null && body.AnchoredPosition != offset)
        {
            body.AnchoredPosition = offset;
        }
    }

    private static AnimatorController BuildController()
    {
        var controller = new AnimatorController("Toast").AddTrigger(UI_Notification.DestroyTrigger);
        var layer = controller.AddLayer("Base");
        var opening = layer.AddState("Opening", Opening, 0.25f);
        var shown = layer.AddState("Shown", Shown, 1f, loop: true);
        var closing = layer.AddState("Closing", Closing, 0.45f);
        opening.AddTransition(shown).WithExitTime(1f).WithDuration(0f);
        layer.AddAnyStateTransition(closing).If(UI_Notification.DestroyTrigger).WithDuration(0f);
        return controller;
    }
}
