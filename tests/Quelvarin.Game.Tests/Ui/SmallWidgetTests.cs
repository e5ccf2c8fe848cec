/*
 * Checks small interface components one at a time on a headless shell: tips, grids, pointer texts,
 * random subsets, text replacement, chat scrolling, input focus and the credits window. Most are
 * made by Built, which fills a component's fields while its object is inactive and then switches
 * it on, so start-up code runs with everything in place. After that a test calls methods directly
 * or steps frames, depending on whether the component acts at once or on a later frame. Pure
 * calculations are called as static methods with plain numbers.
 */
using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Ui.Shell;
using Quelvarin.Game.Ui.Widgets;
namespace Quelvarin.Game.Tests.Ui;

public sealed class SmallWidgetTests : IDisposable
{
    private readonly ShellHost shell = new();

    public void Dispose() => shell.Dispose();

    /// <summary>A component built on an inactive object, given its fields, then switched on (as scenes do).</summary>
    private T Built<T>(Action<T> setUp, Transform? parent = null)
        where T : Component, new()
    {
        var rt = UiKit.Node(parent ?? shell.Root, typeof(T).Name);
        // Must come before AddComponent, or the component would start up before setUp has given it
        // its fields.
        rt.GameObject.SetActive(false);
        var c = rt.GameObject.AddComponent<T>();
        setUp(c);
        // Start-up code runs during this call, so several tests check its results without stepping
        // a frame.
        rt.GameObject.SetActive(true);
        return c;
    }

    [Fact]
    public void Tips_advance_each_time_the_loading_screen_shows_and_wrap_round()
    {
        var tips = Built<Y4_LoadingScreenTips>(t => t.Tips = ["A", "B", "C"]);
        var label = tips.GameObject.AddComponent<Label>();
        var shown = new List<string>();
        // Built has already switched the screen on once, before it had a label, so the index is
        // set by hand to a known start.
        tips.tip_index = 2;
        for (var i = 0; i < 4; i++)
        {
            // Switching off and on again stands for one showing of the loading screen.
            tips.GameObject.SetActive(false);
            tips.GameObject.SetActive(true);
            shown.Add(label.Text);
        }

        Assert.Equal(["Tip:\nC", "Tip:\nA", "Tip:\nB", "Tip:\nC"], shown);
        // A tip is shown before the index moves on: from 2 the four showings leave it at 0, and
        // this call makes it 1.
        tips.IncreaseTipIndex();
        Assert.Equal(1, tips.tip_index);
    }

    /// <summary>
    /// The column counts match width / (70 + 10) rounded up: 400 / 80 is 5, 405 / 80 is 5.06 and
    /// becomes 6, 50 / 80 becomes 1. The cell is what the gaps leave, shared out: (405 - 5 * 10) /
    /// 6 = 59.1667.
    /// </summary>
    [Theory]
    [InlineData(400f, 5, 72f)]
    [InlineData(405f, 6, 59.1667f)]
    [InlineData(50f, 1, 50f)]
    public void A_grid_fits_square_cells_to_its_width(float width, int columns, float cell)
    {
        Assert.Equal(columns, AdjustGridLayoutSize.Columns(width, 70f, 10f));
        var rt = UiKit.Node(shell.Root, "Grid").Pin(new Vector2(0.5f), Vector2.Zero, new Vector2(width, 300));
        var grid = rt.GameObject.AddComponent<GridLayoutGroup>();
        grid.Spacing = new Vector2(10, 10);
        rt.GameObject.AddComponent<AdjustGridLayoutSize>();
        shell.Frames();
        Assert.Equal(cell, grid.CellSize.X, 3);
        Assert.Equal(cell, grid.CellSize.Y, 3);

        // No frame runs before the check, so the cells must follow a resize straight away: (400 -
        // 4 * 10) / 5 = 72.
        rt.SizeDelta = new Vector2(400, 300);
        Assert.Equal(72f, grid.CellSize.X, 3);
    }

    /// <summary>
    /// Unknown and empty tags both fall back to 5, while {empty} gives -1, which is no valid index.
    /// Spaces around a tag are ignored.
    /// </summary>
    [Theory]
    [InlineData("{leg}", 2)]
    [InlineData("{adv}", 0)]
    [InlineData("{both}", 6)]
    [InlineData("{empty}", -1)]
    [InlineData("{what}", 5)]
    [InlineData("", 5)]
    [InlineData(" {left} ", 3)]
    public void Icon_tags_name_their_icons(string tag, int index) => Assert.Equal(index, PointerContextText.iconNameToIndex(tag));

    [Fact]
    public void The_pointer_panel_shows_a_line_two_frames_later_and_only_its_sender_hides_it()
    {
        var line = UiKit.Node(shell.Root, "Line");
        var text = line.GameObject.AddComponent<Label>();
        var icon = UiKit.Node(line.Transform, "Icon").GameObject.AddComponent<Image>();
        var panel = Built<PointerContextText>(p =>
        {
            p.line1Container = line.GameObject;
            p.textLine1 = text;
            p.line1Icon = icon;
        });
        // Added only after the panel was switched on, so the panel has to cope with an Image that
        // arrives late.
        panel.GameObject.AddComponent<Image>();
        shell.Frames();
        Assert.False(line.GameObject.ActiveSelf);

        var a = new GameObject("A");
        var b = new GameObject("B");
        // The bar separates lines, the leading tag picks the icon, and the text after the stray
        // closing brace is dropped. The panel has no fields set for a second line and must accept
        // one all the same.
        panel.ShowText("{left} Attack  }extra|{kni} second line", a);
        Assert.Equal(" Attack  ".Trim(), text.Text);
        // The panel is parked at infinity, out of sight, while its line is already active; it
        // takes its real position on the second frame.
        Assert.True(float.IsPositiveInfinity(RectTransform.Of(panel.GameObject).AnchoredPosition.X));
        Assert.True(icon.GameObject.ActiveSelf);
        shell.Frames();
        Assert.True(float.IsPositiveInfinity(RectTransform.Of(panel.GameObject).AnchoredPosition.X));
        shell.Frames();
        Assert.Equal(Vector2.Zero, RectTransform.Of(panel.GameObject).AnchoredPosition);

        // The same text from the same sender changes nothing; a new text from it is written.
        panel.ShowText("{left} Attack  }extra|{kni} second line", a);
        // A counter still at 0 shows that repeating the message did not restart the wait, which
        // would make the panel flicker.
        Assert.Equal(0, panel.framesUntilAppear);
        panel.ShowText("Pick up", a);
        Assert.Equal("Pick up", text.Text);

        // The message belongs to A, so B leaving must not hide it; A leaving hides it and clears
        // the sender.
        panel.MessageOver(b);
        Assert.True(line.GameObject.ActiveSelf);
        panel.MessageOver(a);
        Assert.False(line.GameObject.ActiveSelf);
        Assert.Null(panel.lastMessageSender);

        // The result is the icon tag and the trimmed text of the line at the given index. A line
        // without a tag gives an empty tag, and an index past the end gives two empty strings
        // instead of an exception.
        Assert.Equal(("{kni}", "second line"), PointerContextText.ParseTextLines(["x", "{kni} second line"], 1));
        Assert.Equal(("", "plain"), PointerContextText.ParseTextLines(["plain"], 0));
        Assert.Equal(("", ""), PointerContextText.ParseTextLines(["plain"], 3));
    }

    [Fact]
    public void The_hover_message_names_the_buttons_it_is_used_with()
    {
        var hover = UiKit.Node(shell.Root, "Hover").GameObject.AddComponent<ButtonHoverMessage>();
        // A new component reports {left} with nothing set, so left_pressed starts out true.
        Assert.Equal("{left}", hover.DeterminePressedState());
        hover.right_pressed = true;
        Assert.Equal("{both}", hover.DeterminePressedState());
        hover.left_pressed = false;
        Assert.Equal("{right}", hover.DeterminePressedState());
        hover.right_pressed = false;
        Assert.Equal("{none}", hover.DeterminePressedState());
        // Turns {none} into {empty}, the tag that iconNameToIndex maps to -1.
        hover.hide_icon = true;
        Assert.Equal("{empty}", hover.DeterminePressedState());
    }

    [Fact]
    public void A_random_subset_keeps_the_asked_number_and_rechooses_from_the_whole_pool()
    {
        var pool = Enumerable.Range(0, 5).Select(i => new GameObject("o" + i).Transform).ToArray();
        var chooser = Built<nChooseK>(c =>
        {
            c.ObjectPool = pool;
            c.ObjectsToKeep = 3;
            // Switches the rejected objects off instead of destroying them, so a later Rechoose
            // can bring them back.
            c.OnlyDisable = true;
        });
        // No frame has run, so the first choice was made while Built switched the component on.
        Assert.Equal(3, pool.Count(t => t.GameObject.ActiveSelf));
        var before = pool.Select(t => t.GameObject.ActiveSelf).ToArray();
        var changed = false;
        // One repeat proves nothing, since five objects have only ten subsets of three. Ten even
        // draws in a row would all match the first about once in ten billion runs.
        for (var i = 0; i < 10 && !changed; i++)
        {
            chooser.Rechoose();
            // Picks that only switched objects off would let this count shrink; staying at three
            // means earlier rejects are switched on again.
            Assert.Equal(3, pool.Count(t => t.GameObject.ActiveSelf));
            changed = !before.SequenceEqual(pool.Select(t => t.GameObject.ActiveSelf));
        }

        Assert.True(changed, "ten rechoices always picked the same three");

        var destroyed = Enumerable.Range(0, 5).Select(i => new GameObject("d" + i).Transform).ToArray();
        Built<nChooseK>(c =>
        {
            c.ObjectPool = destroyed;
            c.ObjectsToKeep = 2;
        }).Rechoose();
        // Built chose once and Rechoose ran a second time, yet only 5 - 2 = 3 are gone, so the
        // second pass must not destroy survivors.
        Assert.Equal(3, destroyed.Count(t => t.IsDestroyed));
    }

    [Fact]
    public void Year_and_engine_version_words_are_filled_in_everywhere_and_an_empty_word_changes_nothing()
    {
        var label = UiKit.Node(shell.Root, "Text").GameObject.AddComponent<Label>();
        // The word appears twice to show that every occurrence is replaced; textToReplace is left
        // at its default, which must therefore be YEAR.
        label.Text = "© YEAR Quelvarin — YEAR edition";
        Built<Y4_Replace_Current_Year>(r => r.haystackText = label);
        var engine = UiKit.Node(shell.Root, "Engine").GameObject.AddComponent<Label>();
        engine.Text = "Engine ENGINE";
        Built<Y4_ReplaceEngineVersion>(r =>
        {
            r.haystackText = engine;
            r.textToReplace = "ENGINE";
        });
        var untouched = UiKit.Node(shell.Root, "Untouched").GameObject.AddComponent<Label>();
        untouched.Text = "keep";
        // string.Replace throws on an empty search word, so the component has to handle this case
        // before replacing.
        Built<Y4_Replace_Current_Year>(r =>
        {
            r.haystackText = untouched;
            r.textToReplace = string.Empty;
        });
        shell.Frames();

        var year = DateTime.Now.Year.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal($"© {year} Quelvarin — {year} edition", label.Text);
        Assert.Equal("Engine " + Y4_ReplaceEngineVersion.EngineVersion(), engine.Text);
        Assert.DoesNotContain('.', Y4_ReplaceEngineVersion.EngineVersion());
        Assert.Equal("keep", untouched.Text);
    }

    [Fact]
    public void The_loading_text_cycles_its_dots_and_moves_to_the_please_wait_text_after_four_seconds()
    {
        var animation = Built<LoadingTextAnimation>(a =>
        {
            a.BaseTexts = ["Loading", "Please wait"];
            a.States = [".", "..", "..."];
        });
        var label = animation.GameObject.AddComponent<Label>();
        // The label was added after the first start, so the animation is restarted with the label
        // in place.
        animation.GameObject.SetActive(false);
        animation.GameObject.SetActive(true);
        var seen = new List<string>();
        // 130 frames of 0.05 seconds make 6.5 seconds, enough to pass the change of text at four
        // seconds.
        for (var i = 0; i < 130; i++)
        {
            shell.Frames(1, 0.05);
            // Keeps a text only when it differs from the one before, so the list holds the
            // sequence of changes and not one entry per frame.
            if (seen.Count == 0 || seen[^1] != label.Text)
            {
                seen.Add(label.Text);
            }
        }

        Assert.Equal(["Loading.", "Loading..", "Loading...", "Loading."], seen.Take(4));
        Assert.Contains("Please wait..", seen);
        // The index equals the number of loading texts seen before, so 9 or 10 in four seconds
        // means a dot step of about 0.4 seconds, with room for one frame either way.
        Assert.InRange(seen.FindIndex(s => s.StartsWith("Please", StringComparison.Ordinal)), 9, 10);
    }

    [Fact]
    public void A_chat_view_follows_new_lines_until_the_player_scrolls_up_and_again_once_back_at_the_bottom()
    {
        var chat = UiShell.ChatBox(shell.Root, new Vector2(400, 200), new UiShell.ChatBoxOptions(History: false, MobileButton: false));
        shell.Frames();
        var scroll = chat.MessagesScrollableArea!.GameObject.GetComponent<ScrollRect>()!;
        var follow = scroll.GameObject.GetComponent<AutoScrollChatbox>()!;
        // Thirty lines overflow the 200 unit high box; without overflow there would be nothing to
        // scroll.
        for (var i = 0; i < 30; i++)
        {
            chat.AddChatMessage("Aldric", "line " + i, false, "normal", "3");
        }

        shell.Frames(2);
        Assert.True(follow.forceAutoScroll);
        // A vertical position of 0 is the bottom of the content and 1 is the top.
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);

        // The wheel acts on what lies under the pointer, so the pointer has to be over the view
        // first.
        shell.Host.Input.SetMousePosition(ShellHost.Centre(scroll.GetComponent<RectTransform>()!));
        shell.Host.Input.AddScroll(new Vector2(0, 3));
        shell.Frames(2);
        var parked = scroll.VerticalNormalizedPosition;
        Assert.True(parked > 0.05f, $"{parked} {scroll.Content!.Size} {scroll.Viewport.Size}");
        Assert.False(follow.forceAutoScroll);
        // Compares the content's offset and not the normalized position, because the latter
        // changes as the content grows even when the view stands still.
        var content = scroll.Content!.AnchoredPosition;
        chat.AddChatMessage("Aldric", "one more", false, "normal", "3");
        shell.Frames(3);
        Assert.Equal(content.Y, scroll.Content.AnchoredPosition.Y, 2);

        // Far more than needed, so that the view surely reaches the bottom, which turns following
        // back on.
        shell.Host.Input.AddScroll(new Vector2(0, -50));
        shell.Frames(3);
        Assert.True(follow.forceAutoScroll, $"{scroll.VerticalNormalizedPosition}");
        chat.AddChatMessage("Aldric", "and another", false, "normal", "3");
        shell.Frames(2);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void Text_helpers_strip_colours_but_not_sizes_follow_the_pointer_and_measure_on_the_ground()
    {
        // Colour tags go with or without quotes, bold goes too, and only the size tags and the
        // plain text remain.
        Assert.Equal("<size=8>a</size> b c", TextShadow.StripTagsButSize("<size=8><color=red>a</color></size> <b>b</b> <color='#fff'>c</color>"));
        var source = UiKit.Node(shell.Root, "Source").GameObject.AddComponent<Label>();
        // Upper-case size tags must be recognised as well and keep their spelling.
        source.Text = "<color=red>Hi</color> <SIZE=9>there</SIZE>";
        var shadow = Built<TextShadow>(s => s.textToShadow = source);
        var own = shadow.GameObject.AddComponent<Label>();
        shell.Frames();
        Assert.Equal("Hi <SIZE=9>there</SIZE>", own.Text);

        var background = Built<textBackground>(b => b.textToCopy = source);
        shell.Frames();
        // The background is the source's preferred width plus 6 units of margin.
        Assert.Equal(source.PreferredWidth + 6f, RectTransform.Of(background.GameObject).Size.X, 3);

        // The panel goes left of the pointer near the right edge, and above it near the bottom.
        Assert.Equal(new Vector2(120, 80), UIFollowCursor.Place(new Vector2(100, 100), 1f, new Vector2(50, 30), 1000, new Vector3(20, -20, 0)));
        // To the right the panel would end at 990 + 20 + 50 = 1060, past 1000, so it goes left:
        // 990 - 20 - 50 = 920.
        Assert.Equal(new Vector2(920, 80), UIFollowCursor.Place(new Vector2(990, 100), 1f, new Vector2(50, 30), 1000, new Vector3(20, -20, 0)));
        // Below the pointer there is no room, so the top goes to 20 + 20 + 30 = 70 pixels;
        // dividing 120 and 70 by the scale of 2 gives 60 and 35.
        Assert.Equal(new Vector2(60, 35), UIFollowCursor.Place(new Vector2(100, 20), 2f, new Vector2(50, 30), 1000, new Vector3(20, -20, 0)));

        // Heights 50 and -7 are ignored: the differences 3 and 4 on the ground give 5.
        Assert.Equal(5f, Utils_VectorUtils.VectorDistanceWithoutYCoordinate(new Vector3(1, 50, 1), new Vector3(4, -7, 5)), 5);
    }

    [Fact]
    public void A_focused_custom_field_puts_its_caret_at_the_end_and_can_give_up_its_focus_right_after()
    {
        var field = UiKit.Field(shell.Root, "Field", "...", 0);
        field.Text = "hello";
        shell.Frames();
        field.ActivateInputField();
        // Marks a focus whose caret is still to be placed; the next frame moves the caret behind
        // the five letters and clears the mark.
        Assert.True(field.newIsFocused);
        shell.Frames();
        Assert.False(field.newIsFocused);
        Assert.Equal(5, field.CaretPosition);
        Assert.True(field.IsFocused);

        field.ActivateInputField();
        // Comes before the frame that would finish the activation, so giving up focus must win
        // over the pending work.
        field.Disable();
        shell.Frames();
        Assert.False(field.IsFocused);

        var picker = Built<chaticonpicker>(p =>
        {
            p.questIcon = new GameObject("q");
            p.dialogueIcon = new GameObject("d");
            p.huntIcon = new GameObject("h");
        });
        // Switching the picker on already selects the dialogue icon, without a frame.
        Assert.Equal((false, true, false), (picker.questIcon!.ActiveSelf, picker.dialogueIcon!.ActiveSelf, picker.huntIcon!.ActiveSelf));
        picker.useHuntIcon();
        Assert.Equal((false, false, true), (picker.questIcon.ActiveSelf, picker.dialogueIcon.ActiveSelf, picker.huntIcon.ActiveSelf));
    }

    [Fact]
    public void The_credits_window_starts_hidden_opens_at_its_top_with_a_click_and_closes_with_the_dismiss_sound()
    {
        var window = UiKit.Node(shell.Root, "Credits").Pin(new Vector2(0.5f), Vector2.Zero, new Vector2(300, 200));
        window.GameObject.AddComponent<Image>();
        window.GameObject.AddComponent<RectMask>();
        var scroll = window.GameObject.AddComponent<ScrollRect>();
        // The text is 900 high in a window of 200, so the view has a real distance to scroll.
        var text = UiKit.Node(window.Transform, "Text").Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 900));
        scroll.Content = text;
        var credits = Built<Y4_Credits_Controller>(c => c.CreditsWindow = window.GameObject);
        shell.Frames();
        Assert.False(window.GameObject.ActiveSelf);

        credits.ShowCreditsWindo();
        // Moved to the bottom so that the second opening has to bring it back to the top.
        scroll.VerticalNormalizedPosition = 0f;
        credits.ShowCreditsWindo();
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
        Assert.Contains("click", shell.Playing());
        // Silences the click, so the last check can demand that dismiss is the only sound playing.
        shell.Hush();
        credits.HideCreditsWindo();
        Assert.False(window.GameObject.ActiveSelf);
        Assert.Equal(["dismiss"], shell.Playing());
    }
}
