/*
 * Tests the shell's transient notices: queued toasts, the fanfare banner, the low-health vignette,
 * the informational box and the touch tooltip. Each test builds the piece it needs under the
 * shell's root through UiShell, then advances time by hand with shell.Frames and reads the state
 * and the sounds playing. Timings are therefore frame counts times a step, and the assertions
 * allow a frame or two of slack around the nominal duration. Watch and Span turn a run of frames
 * into the interval during which a toast was visible.
 */
using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui.Notices;
using Quelvarin.Game.Ui.Shell;
namespace Quelvarin.Game.Tests.Ui;

public sealed class NoticeTests : IDisposable
{
    private const double Step = 0.05;
    private readonly ShellHost shell = new();
    /// <summary>
    /// Collects sound names over a whole Watch run, since a short sound may have ended by the time
    /// the run is over.
    /// </summary>
    private readonly HashSet<string> heard = new();

    public void Dispose() => shell.Dispose();

    /// <summary>Runs 50 ms frames for a span of seconds, noting the text of the toast on screen at each frame.</summary>
    private List<(double Time, string? Text)> Watch(UI_Notification_Controller toasts, double seconds)
    {
        var seen = new List<(double, string?)>();
        for (var t = 0.0; t < seconds; t += Step)
        {
            shell.Frames(1, Step);
            heard.UnionWith(shell.Playing());
            // Destroyed toasts are filtered out so that one on its way out does not count as a
            // second live toast.
            var live = toasts.NotificationArea!.Children.Where(c => !c.IsDestroyed).ToList();
            Assert.True(live.Count <= 1, "two toasts at once");
            seen.Add((shell.Host.Time.UnscaledElapsed, live.Count == 0 ? null : live[0].GameObject.GetComponent<UI_Notification>()!.notificationText!.Text));
        }

        return seen;
    }

    /// <summary>
    /// Takes the first and last frame showing the text, so it is exact only to one step, and First
    /// throws if the toast never appeared.
    /// </summary>
    private static (double From, double To) Span(List<(double Time, string? Text)> seen, string text) =>
        (seen.First(s => s.Text == text).Time, seen.Last(s => s.Text == text).Time);

    [Fact]
    public void Toasts_added_together_show_one_after_another_each_for_two_seconds_in_order()
    {
        var toasts = UiShell.Notifications(shell.Root);
        shell.Frames();
        toasts.AddNotification(null, "one", false, null);
        toasts.AddNotification(null, "two", false, null);
        toasts.AddNotification(null, "three", true, "gift");
        var seen = Watch(toasts, 8);

        var one = Span(seen, "one");
        var two = Span(seen, "two");
        var three = Span(seen, "three");
        // The tolerance of 0.11 s covers two 50 ms frames, one at each end of the span. Eight
        // seconds are enough for three toasts and the gaps, so the last frame must be empty.
        Assert.Equal(2.0, one.To - one.From, 0.11);
        Assert.Equal(2.0, two.To - two.From, 0.11);
        Assert.True(one.To < two.From && two.To < three.From);
        Assert.InRange(two.From - one.To, 0.0, 0.15);
        Assert.Contains("gift", heard);
        Assert.Null(seen[^1].Text);
    }

    [Fact]
    public void The_servers_notification_with_its_text_alone_is_a_plain_toast()
    {
        var toasts = UiShell.Notifications(shell.Root);
        shell.Frames();
        var commands = new NoticeCommands(toasts);
        // The fields are text, icon, importance and sound. Missing trailing fields fall back to a
        // plain toast, and an empty icon name becomes null. No frame runs after the commands, so
        // both notices are still queued when compared.
        commands.OnNotification(["The gate is sealed."]);
        commands.OnNotification(["Gift sent.", "", "True", "gift"]);
        Assert.Equal(
            [new NotificationInfo(null, "The gate is sealed.", false, null), new NotificationInfo(null, "Gift sent.", true, "gift")],
            toasts.notificationsToDisplay.ToArray());
    }

    [Fact]
    public void A_toast_added_while_its_area_is_hidden_waits_until_half_a_second_after_it_shows()
    {
        UiShell.HeadUpDisplay(shell.Root, out var hud);
        var toasts = UiShell.Notifications(hud);
        shell.Frames();
        hud.GameObject.SetActive(false);
        toasts.AddNotification(null, "later", false, null);
        // Twenty frames make a full second, far longer than the half-second delay, so a toast that
        // ignored the hidden area would have appeared by now.
        shell.Frames(20, Step);
        Assert.Equal(0, toasts.NotificationArea!.ChildCount);

        hud.GameObject.SetActive(true);
        // Taken right after activation, so the measured delay counts from the area showing and not
        // from AddNotification.
        var shownAt = shell.Host.Time.UnscaledElapsed;
        var seen = Watch(toasts, 1);
        Assert.Equal(0.5, Span(seen, "later").From - shownAt, 0.11);
    }

    [Fact]
    public void A_toast_lays_out_its_text_by_its_icon_starts_closing_once_and_its_button_dismisses_it()
    {
        var area = UiKit.Node(shell.Root, "Area").Pin(new Vector2(0.5f), Vector2.Zero, new Vector2(400, 60));
        var plain = UiShell.Toast(area.Transform).GetComponent<UI_Notification>()!;
        plain.SetNotificationContents(null, "plain", false, null);
        var withIcon = UiShell.Toast(area.Transform).GetComponent<UI_Notification>()!;
        var icon = Sprite.Create(new Texture2D(8, 8));
        withIcon.SetNotificationContents(icon, "icon", true, "");
        // Keeps this toast alive through the 43 frames spent on the plain one, about 2.15 s, so
        // that its button can still be pressed at the end.
        withIcon.destroy_timeout = 10f;
        // Without an icon the text is inset 35 on both sides; with one, the left inset grows to 77
        // to make room for it.
        Assert.Equal(new Vector2(35, 6), plain.notificationText!.RectTransform.OffsetMin);
        Assert.Equal(-35f, plain.notificationText.RectTransform.OffsetMax.X);
        Assert.False(plain.notificationSprite!.GameObject.ActiveSelf);
        Assert.Equal(77f, withIcon.notificationText!.RectTransform.OffsetMin.X);
        Assert.True(withIcon.notificationSprite!.GameObject.ActiveSelf);
        Assert.Same(withIcon.background_important, withIcon.notificationBackground!.Sprite);
        Assert.Same(plain.background_generic, plain.notificationBackground!.Sprite);
        // The important toast was given an empty sound name, which plays nothing.
        Assert.Empty(shell.Playing());

        var animator = plain.NotificationAnimator!;
        // Closing starts at 1.5 s: 29 frames make 1.45 s and still show the toast, two more make
        // 1.55 s and have begun the animation. Another 12 frames reach 2.15 s, when the object is
        // gone.
        shell.Frames(29, Step);
        Assert.False(plain.playedDestroyAnimation);
        Assert.Equal("Shown", animator.GetCurrentAnimatorStateInfo(0).Name);
        shell.Frames(2, Step);
        Assert.True(plain.playedDestroyAnimation);
        Assert.Equal("Closing", animator.GetCurrentAnimatorStateInfo(0).Name);
        shell.Frames(12, Step);
        Assert.True(plain.IsDestroyed);

        var close = withIcon.GameObject.GetComponentInChildren<Button>()!;
        close.Press();
        Assert.Equal(["dismiss"], shell.Playing());
        // A frame of zero length shows that the button removes the toast at once, without waiting
        // for time to pass.
        shell.Frames(1, 0);
        Assert.True(withIcon.IsDestroyed);
    }

    [Fact]
    public void A_second_fanfare_replaces_the_text_and_restarts_the_three_seconds()
    {
        var fanfare = UiShell.Fanfare(shell.Root);
        var banner = fanfare.UIFanfareObject!;
        Assert.False(banner.ActiveSelf);
        fanfare.ShowFanfareText("first");
        Assert.True(banner.ActiveSelf);
        Assert.Equal(["fanfare"], shell.Playing());
        // Two seconds of the first fanfare pass before the second. The banner is still up 2.9 s
        // later, when the first one's three seconds are long over, and it is gone at 3.05 s.
        shell.Frames(40, Step);
        fanfare.ShowFanfareText("second");
        Assert.Equal("second", banner.GetComponentInChildren<Label>()!.Text);
        shell.Frames(58, Step);
        Assert.True(banner.ActiveSelf);
        shell.Frames(3, Step);
        Assert.False(banner.ActiveSelf);
    }

    [Fact]
    public void The_vignette_fades_in_past_forty_percent_pulsing_then_fades_out_and_switches_off()
    {
        var vignette = UiShell.HitVignette(shell.Root);
        var graphic = vignette.graphic!;
        shell.Frames();
        Assert.False(graphic.Enabled);

        vignette.SetAboutToDie(true);
        var alphas = new List<float>();
        // 200 frames at 60 per second are about 3.3 s. The first 120 are skipped below because the
        // fade-in would widen the range; what remains measures the pulse alone.
        for (var i = 0; i < 200; i++)
        {
            shell.Frames(1, 1 / 60.0);
            alphas.Add(graphic.Color.A);
        }

        Assert.True(graphic.Enabled);
        Assert.InRange(vignette.current_opacity, 0.4f, 0.41f);
        var settled = alphas.Skip(120).ToList();
        Assert.InRange(settled.Max() - settled.Min(), 0.06f, 0.09f);

        vignette.SetAboutToDie(false);
        // Fading out runs at about 0.5 a second, so half a second takes 0.4 down to roughly 0.15.
        // The next half second passes zero, where the graphic is switched off.
        shell.Frames(30, 1 / 60.0);
        Assert.InRange(vignette.current_opacity, 0.14f, 0.16f);
        Assert.True(graphic.Enabled);
        shell.Frames(30, 1 / 60.0);
        Assert.False(graphic.Enabled);
    }

    /// <summary>
    /// An empty title leaves out the yellow heading and its line break, and an empty address opens
    /// no page.
    /// </summary>
    [Theory]
    [InlineData("", "Just the text.", "", "Just the text.")]
    [InlineData("Server Down", "Try later.", "https://quelvarin.example/status", "<color=yellow>Server Down</color>\nTry later.")]
    public void The_informational_box_shows_its_title_and_opens_its_page_when_dismissed(string title, string message, string url, string shown)
    {
        var info = UiShell.InformationalBox(shell.Root);
        shell.Frames();
        Assert.False(info.IsShown);
        info.ShowInformationalMessage(title, message, url);
        Assert.Equal(shown, info.InformationMessageText!.Text);
        Assert.True(info.IsShown);
        Assert.Equal(["cant_equip"], shell.Playing());
        shell.Frames();
        // Clears the sound of the box opening, so the check after the click hears only the
        // dismissal.
        shell.Hush();

        shell.Click(ShellHost.Centre(info.InformationalMessageObject!.GetComponentInChildren<Button>()!));
        Assert.False(info.IsShown);
        Assert.Equal(["dismiss"], shell.Playing());
        Assert.Equal(url.Length == 0 ? [] : [url], shell.Host.OpenedUrls);
    }

    [Fact]
    public void On_a_touch_device_the_tooltip_shows_its_kind_and_a_cant_interact_one_cannot_be_pressed()
    {
        var tooltip = UiShell.InteractionTooltip(shell.Root);
        shell.Frames();
        Assert.False(tooltip.UI_MobileTooltip!.ActiveSelf);
        Assert.False(tooltip.UI_Interaction_Tooltip_Window!.ActiveSelf);
        var button = tooltip.UI_MobileTooltip.GetComponent<Button>()!;
        var image = tooltip.UI_MobileTooltip.GetComponent<Image>()!;

        tooltip.ShowTooltipText("Talk to Maren", UI_Interaction_Tooltip_Controller.TooltipType.Talk);
        // The shell runs as a touch device, so the mobile button appears and not the tooltip
        // window.
        Assert.True(MUDConstants.MOBILE_MODE);
        Assert.True(tooltip.UI_MobileTooltip.ActiveSelf);
        Assert.Equal("Talk to Maren", tooltip.mobileActionText!.Text);
        Assert.Same(tooltip.TalkButtonBackground, image.Sprite);
        Assert.Same(tooltip.shinyMaterial, image.Material);
        Assert.True(button.Interactable);

        tooltip.ShowTooltipText("Too far", UI_Interaction_Tooltip_Controller.TooltipType.CantInteract);
        Assert.Same(tooltip.CantInteractButtonBackground, image.Sprite);
        // A CantInteract tooltip also has to drop the shiny material and the interactable state
        // left by the Talk one before it.
        Assert.Null(image.Material);
        Assert.False(button.Interactable);

        tooltip.Hide();
        Assert.False(tooltip.UI_MobileTooltip.ActiveSelf);
    }
}
