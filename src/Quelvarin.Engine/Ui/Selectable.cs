/*
 * Provides the base of usable widgets, and the button, toggle, toggle group and slider built on
 * it. Pointer and selection callbacks set flags and call RefreshState, which works out a single
 * state, compares it with the one last shown and has DoStateTransition tint the graphic or swap
 * its sprite. Enabled widgets stand in a shared list that keyboard navigation searches for a
 * neighbour. Toggles and their group call each other, so a toggle must hold its new value before
 * it notifies the group. A slider passes new values through Set, which clamps, moves the visuals
 * and then raises the event.
 */
namespace Quelvarin.Engine.Ui;

public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}

public enum SelectableTransition
{
    None,
    ColorTint,
    SpriteSwap,
}

/// <summary>The tints of a widget's target graphic per state, and the fade between them (unscaled seconds).</summary>
public readonly record struct ColorBlock(
    Color NormalColor,
    Color HighlightedColor,
    Color PressedColor,
    Color SelectedColor,
    Color DisabledColor,
    float ColorMultiplier = 1f,
    float FadeDuration = 0.1f)
{
    /// <summary>
    /// Start from this and not from default(ColorBlock), which skips the constructor's default
    /// arguments and leaves the multiplier and the fade at 0.
    /// </summary>
    public static ColorBlock Default => new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.784f, 0.784f, 0.784f),
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.784f, 0.784f, 0.784f, 0.5f));

    public Color For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => HighlightedColor,
        SelectionState.Pressed => PressedColor,
        SelectionState.Selected => SelectedColor,
        SelectionState.Disabled => DisabledColor,
        _ => NormalColor,
    };
}

/// <summary>The sprites a widget's target image shows per state (none: its own sprite).</summary>
public readonly record struct SpriteState(Sprite? HighlightedSprite, Sprite? PressedSprite, Sprite? SelectedSprite, Sprite? DisabledSprite)
{
    /// <summary>
    /// Null in the normal state, or where no sprite was given, clears the override on the image.
    /// </summary>
    public Sprite? For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => HighlightedSprite,
        SelectionState.Pressed => PressedSprite,
        SelectionState.Selected => SelectedSprite,
        SelectionState.Disabled => DisabledSprite,
        _ => null,
    };
}

public enum NavigationMode
{
    None,
    Horizontal,
    Vertical,
    Automatic,
    Explicit,
}

/// <summary>How the keyboard moves from a widget to its neighbours: by position, or to the given widgets.</summary>
public readonly record struct Navigation(
    NavigationMode Mode,
    Selectable? SelectOnUp = null,
    Selectable? SelectOnDown = null,
    Selectable? SelectOnLeft = null,
    Selectable? SelectOnRight = null)
{
    /// <summary>
    /// default(Navigation) would have the mode None instead, which takes a widget out of the
    /// search.
    /// </summary>
    public static Navigation Default => new(NavigationMode.Automatic);
}

/// <summary>
/// A widget the player can use and select: it tracks the pointer over and pressed on it and the
/// selection, and shows each state by tinting (or swapping the sprite of) its target graphic. It is
/// disabled while not <see cref="Interactable"/> or under a canvas group that is not.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    private bool interactable = true;
    private Graphic? targetGraphic;
    /// <summary>
    /// Tells a graphic set to null on purpose (show nothing) from one never set (use the graphic on
    /// the widget's own object).
    /// </summary>
    private bool targetGraphicSet;
    private ColorBlock colors = ColorBlock.Default;
    /// <summary>
    /// The state last sent to DoStateTransition. Null means that nothing valid is on show, which
    /// makes the next RefreshState apply its state without a fade.
    /// </summary>
    private SelectionState? shown;
    /// <summary>
    /// The canvas groups that govern this widget, nearest first. Only the first groupsAboveCount
    /// entries count; later ones may be left from an earlier lookup.
    /// </summary>
    private CanvasGroup[] groupsAbove = Array.Empty<CanvasGroup>();
    private int groupsAboveCount;
    /// <summary>
    /// The hierarchy version the cached groups belong to; -1 until the first lookup.
    /// </summary>
    private int groupsVersion = -1;

    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable != value)
            {
                interactable = value;
                // The field has changed by now, so a refresh set off by dropping the selection
                // already comes out as Disabled.
                if (!value && HasSelection)
                {
                    EventSystem.Current.SetSelectedGameObject(null);
                }

                RefreshState();
            }
        }
    }

    /// <summary>
    /// Setting this alone redraws nothing; it takes effect at the next state change, or when Colors
    /// or TargetGraphic is set. The same holds for SpriteState.
    /// </summary>
    public SelectableTransition Transition { get; set; } = SelectableTransition.ColorTint;

    public ColorBlock Colors
    {
        get => colors;
        set
        {
            colors = value;
            // The state itself is unchanged, so without this reset RefreshState would return early
            // and the new tints would not show.
            shown = null;
            RefreshState();
        }
    }

    public SpriteState SpriteState { get; set; }

    public Navigation Navigation { get; set; } = Navigation.Default;

    /// <summary>The graphic that shows the state; by default the graphic on the widget's own object.</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphicSet ? targetGraphic : GetComponent<Graphic>();
        set
        {
            targetGraphic = value;
            targetGraphicSet = true;
            shown = null;
            RefreshState();
        }
    }

    public Image? Image => TargetGraphic as Image;

    /// <summary>
    /// Worked out afresh on each read, so it can be ahead of what the graphic shows.
    /// </summary>
    public SelectionState CurrentSelectionState => ComputeState();

    protected bool IsPointerInside { get; private set; }

    protected bool IsPointerDown { get; private set; }

    protected bool HasSelection { get; private set; }

    public virtual bool IsInteractable() => interactable && GroupsAllowInteraction();

    /// <summary>Makes this widget the event system's selection.</summary>
    public virtual void Select()
    {
        if (IsActiveAndEnabled)
        {
            EventSystem.Current.SetSelectedGameObject(GameObject);
        }
    }

    /// <summary>
    /// In explicit mode the given neighbour is returned as it is, even null, with no check that it
    /// is usable. The other modes search, provided that the mode allows the axis. The other three
    /// directions work alike.
    /// </summary>
    public Selectable? FindSelectableOnUp() =>
        Navigation.Mode == NavigationMode.Explicit ? Navigation.SelectOnUp : AllowsAxis(vertical: true) ? FindSelectable(new Vector2(0, 1)) : null;

    public Selectable? FindSelectableOnDown() =>
        Navigation.Mode == NavigationMode.Explicit ? Navigation.SelectOnDown : AllowsAxis(vertical: true) ? FindSelectable(new Vector2(0, -1)) : null;

    public Selectable? FindSelectableOnLeft() =>
        Navigation.Mode == NavigationMode.Explicit ? Navigation.SelectOnLeft : AllowsAxis(vertical: false) ? FindSelectable(new Vector2(-1, 0)) : null;

    public Selectable? FindSelectableOnRight() =>
        Navigation.Mode == NavigationMode.Explicit ? Navigation.SelectOnRight : AllowsAxis(vertical: false) ? FindSelectable(new Vector2(1, 0)) : null;

    /// <summary>
    /// The usable widget that lies best in a screen direction (y up) from this one's edge: the one
    /// that scores highest on (alignment with the direction) over (squared distance).
    /// </summary>
    public Selectable? FindSelectable(Vector2 direction)
    {
        // A zero direction has no length to normalise by.
        if (direction == Vector2.Zero)
        {
            return null;
        }

        direction = Vector2.Normalize(direction);
        var from = EdgePoint(direction);
        Selectable? best = null;
        var bestScore = float.NegativeInfinity;
        var all = UiSystem.Current.Selectables;
        for (var i = 0; i < all.Count; i++)
        {
            var other = all[i];
            if (other == this || other.IsDestroyed || !other.IsActiveAndEnabled || !other.IsInteractable() || other.Navigation.Mode == NavigationMode.None)
            {
                continue;
            }

            var rect = other.GetComponent<RectTransform>();
            var centre = rect != null ? ScreenCentre(rect) : new Vector2(other.Transform.Position.X, other.Transform.Position.Y);
            var toOther = centre - from;
            var dot = Vector2.Dot(direction, toOther);
            // Skips widgets beside or behind the edge point. It also rules out a zero distance, so
            // the division below is defined.
            if (dot <= 0f)
            {
                continue;
            }

            // For the direction (1, 0), a widget 10 units straight ahead scores 10 / 100 = 0.1.
            // One at (10, 10) scores 10 / 200 = 0.05, the same as one 20 units straight ahead. On
            // a tie the earlier in the list stays.
            var score = dot / toOther.LengthSquared();
            if (score > bestScore)
            {
                bestScore = score;
                best = other;
            }
        }

        return best;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button != PointerButton.Left)
        {
            return;
        }

        // A widget with navigation mode None can be pressed but does not take the selection.
        if (IsInteractable() && Navigation.Mode != NavigationMode.None)
        {
            EventSystem.Current.SetSelectedGameObject(GameObject);
        }

        // Recorded even while the widget is disabled; ComputeState ranks Disabled first, so the
        // press does not show until the widget becomes usable.
        IsPointerDown = true;
        RefreshState();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button == PointerButton.Left)
        {
            IsPointerDown = false;
            RefreshState();
        }
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        IsPointerInside = true;
        RefreshState();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        IsPointerInside = false;
        RefreshState();
    }

    public virtual void OnSelect()
    {
        HasSelection = true;
        RefreshState();
    }

    public virtual void OnDeselect()
    {
        HasSelection = false;
        RefreshState();
    }

    /// <summary>Shows the current state if it changed (also when a canvas group above changed).</summary>
    internal void RefreshState()
    {
        if (IsDestroyed || GameObject == null)
        {
            return;
        }

        var state = ComputeState();
        if (state == shown)
        {
            return;
        }

        // The first showing and changes on an inactive widget are applied at once, with no fade.
        var instant = shown == null || !IsActiveAndEnabled;
        // Stored before the transition, so a refresh for the same state from inside it returns
        // early.
        shown = state;
        DoStateTransition(state, instant);
    }

    /// <summary>Shows a state on the target graphic.</summary>
    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        var target = TargetGraphic;
        // A missing target, or a sprite swap on a graphic that is not an image, matches no case
        // and shows nothing.
        switch (Transition)
        {
            case SelectableTransition.ColorTint when target != null:
                target.CrossFadeColor(colors.For(state) * colors.ColorMultiplier, instant ? 0f : colors.FadeDuration);
                break;
            case SelectableTransition.SpriteSwap when target is Image image:
                image.OverrideSprite = SpriteState.For(state);
                break;
        }
    }

    protected override void OnEnable()
    {
        UiSystem.Current.Selectables.Add(this);
        // The selection may have been given to this object while the widget was disabled, so the
        // flag is read back from the event system.
        HasSelection = EventSystem.Current.CurrentSelectedGameObject == GameObject;
        shown = null;
        RefreshState();
    }

    protected override void OnDisable()
    {
        UiSystem.Existing?.Selectables.Remove(this);
        IsPointerInside = false;
        IsPointerDown = false;
        // Only a selection that still belongs to this object is cleared. Existing is used in place
        // of Current because there may be no UI system left by now.
        if (HasSelection && UiSystem.Existing?.Events.CurrentSelectedGameObject == GameObject)
        {
            UiSystem.Existing.Events.SetSelectedGameObject(null);
        }

        HasSelection = false;
        // Must follow the deselection, during which RefreshState may have recorded a state. Normal
        // is then applied directly, since ComputeState could answer Disabled, and the graphic is
        // left without a state's tint or sprite.
        shown = null;
        DoStateTransition(SelectionState.Normal, true);
    }

    /// <summary>
    /// The order of the checks is the ranking: Disabled, Pressed, Selected, Highlighted, Normal. A
    /// selected widget pressed and then left with the button held goes from Pressed to Selected,
    /// and back to Pressed when the pointer returns.
    /// </summary>
    private SelectionState ComputeState()
    {
        if (!IsInteractable())
        {
            return SelectionState.Disabled;
        }

        if (IsPointerDown && IsPointerInside)
        {
            return SelectionState.Pressed;
        }

        if (HasSelection)
        {
            return SelectionState.Selected;
        }

        return IsPointerInside ? SelectionState.Highlighted : SelectionState.Normal;
    }

    /// <summary>
    /// What <see cref="CanvasGroup.AllowsInteraction"/> says, asked every frame of every widget: the
    /// enabled groups on and above the widget are looked up again only when the hierarchy changed.
    /// </summary>
    private bool GroupsAllowInteraction()
    {
        var version = GameObject.HostOf.Objects.StructureVersion;
        // Which groups are enabled is tested only during this lookup, so the cache relies on the
        // version changing when a group is added, moved, enabled or disabled.
        if (version != groupsVersion)
        {
            groupsVersion = version;
            groupsAboveCount = 0;
            for (var t = Transform; t != null; t = t.Parent)
            {
                var components = t.GameObject.Components;
                for (var i = 0; i < components.Count; i++)
                {
                    if (components[i] is CanvasGroup g && g.IsActiveAndEnabled)
                    {
                        if (groupsAboveCount == groupsAbove.Length)
                        {
                            // The array grows from 0 to 2 to 4 and is kept for later lookups, so
                            // an unchanged hierarchy costs no allocation.
                            Array.Resize(ref groupsAbove, Math.Max(2, groupsAbove.Length * 2));
                        }

                        groupsAbove[groupsAboveCount++] = g;
                    }
                }
            }
        }

        // The groups' own flags are read live, so changing one needs no new lookup. Going from the
        // nearest outwards, a group that forbids interaction decides first; one that ignores its
        // parents ends the search, so groups further up have no say.
        for (var i = 0; i < groupsAboveCount; i++)
        {
            var g = groupsAbove[i];
            if (!g.Interactable)
            {
                return false;
            }

            if (g.IgnoreParentGroups)
            {
                return true;
            }
        }

        return true;
    }

    /// <summary>
    /// Explicit gives false here because the callers deal with that mode before they ask.
    /// </summary>
    private bool AllowsAxis(bool vertical) => Navigation.Mode switch
    {
        NavigationMode.Automatic => true,
        NavigationMode.Vertical => vertical,
        NavigationMode.Horizontal => !vertical,
        _ => false,
    };

    /// <summary>
    /// The search starts at the widget's border, so a wide widget is not measured from its middle.
    /// Without a rectangle the object's position is used.
    /// </summary>
    private Vector2 EdgePoint(Vector2 direction)
    {
        var rect = GetComponent<RectTransform>();
        if (rect == null)
        {
            return new Vector2(Transform.Position.X, Transform.Position.Y);
        }

        var r = RectTransformUtility.ScreenRect(rect);
        // Scaling the larger component to 1 puts the point on the border: for a rectangle of 100
        // by 40 centred on 0, right gives (50, 0) and an even diagonal gives the corner (50, 20).
        var d = direction / MathF.Max(MathF.Abs(direction.X), MathF.Abs(direction.Y));
        return r.Center + (r.Size * d * 0.5f);
    }

    private static Vector2 ScreenCentre(RectTransform rect) => RectTransformUtility.ScreenRect(rect).Center;
}

/// <summary>A widget that calls its listeners when clicked with the left button (or pressed from code).</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    /// <summary>Clicks the button as the player would: nothing while it cannot be used.</summary>
    public void Press()
    {
        // Clicks come through here too, so this one check covers both the pointer and code.
        if (IsActiveAndEnabled && IsInteractable())
        {
            OnClick.Invoke();
        }
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button == PointerButton.Left)
        {
            Press();
        }
    }
}

public enum ToggleTransition
{
    None,
    Fade,
}

/// <summary>
/// An on/off widget. Its <see cref="Graphic"/> (a check mark) shows while it is on. In a group,
/// turning one on turns the others off, and without <see cref="ToggleGroup.AllowSwitchOff"/> the
/// last one on cannot be turned off.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool isOn;
    private ToggleGroup? group;
    private Graphic? graphic;

    public UiEvent<bool> OnValueChanged { get; } = new();

    public ToggleTransition ToggleTransition { get; set; } = ToggleTransition.Fade;

    /// <summary>The graphic shown while on.</summary>
    public Graphic? Graphic
    {
        get => graphic;
        set
        {
            graphic = value;
            // Brings the new graphic to the current state without a fade.
            PlayEffect(true);
        }
    }

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            SetGroup(value, true);
            PlayEffect(true);
        }
    }

    public bool IsOn
    {
        get => isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button == PointerButton.Left && IsActiveAndEnabled && IsInteractable())
        {
            // Goes through the property, so the group's rule and the change event apply to clicks
            // as well.
            IsOn = !IsOn;
        }
    }

    internal void Set(bool value, bool sendCallback)
    {
        if (isOn == value)
        {
            return;
        }

        // The new value must be in place before the group is asked. When turning on, the others
        // then see this one on and stay off; when turning off, AnyTogglesOn counts only the
        // others.
        isOn = value;
        if (group != null && group.IsActiveAndEnabled && IsActiveAndEnabled && (isOn || (!group.AnyTogglesOn() && !group.AllowSwitchOff)))
        {
            // Turning off the last one on is undone here when the group forbids it. For a toggle
            // already turning on this changes nothing.
            isOn = true;
            group.NotifyToggleOn(this, sendCallback);
        }

        PlayEffect(ToggleTransition == ToggleTransition.None);
        // When the group undid the change, isOn differs from the value asked for and no event is
        // raised. When toggle A replaces B, B's event comes first, as it is raised inside the
        // notification.
        if (sendCallback && isOn == value)
        {
            OnValueChanged.Invoke(isOn);
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Joins the remembered group again. If this toggle is on, the others there are turned off.
        SetGroup(group, false);
        PlayEffect(true);
    }

    protected override void OnDisable()
    {
        // Leaves the group's list but keeps the field, so that OnEnable can join again.
        SetGroup(null, false);
        base.OnDisable();
    }

    private void SetGroup(ToggleGroup? newGroup, bool remember)
    {
        // Leaving the old group comes first, while the field still names it.
        group?.Unregister(this);
        if (remember)
        {
            group = newGroup;
        }

        if (newGroup != null && IsActiveAndEnabled)
        {
            newGroup.Register(this);
            if (isOn)
            {
                // A toggle that joins while on takes over: the others are turned off and raise
                // their events, while this one raises none.
                newGroup.NotifyToggleOn(this, true);
            }
        }
    }

    /// <summary>
    /// Only the alpha changes, so the graphic stays enabled while the toggle is off.
    /// </summary>
    private void PlayEffect(bool instant) => graphic?.CrossFadeAlpha(isOn ? 1f : 0f, instant ? 0f : 0.1f);
}

/// <summary>Keeps at most one of its toggles on.</summary>
public sealed class ToggleGroup : Behaviour
{
    /// <summary>
    /// Toggles join when enabled and leave when disabled, so disabled ones do not count in the
    /// checks below. The order is that of joining.
    /// </summary>
    private readonly List<Toggle> toggles = new();

    /// <summary>True lets every toggle be off; false keeps one on.</summary>
    public bool AllowSwitchOff { get; set; }

    public int Count => toggles.Count;

    public bool AnyTogglesOn()
    {
        for (var i = 0; i < toggles.Count; i++)
        {
            if (toggles[i].IsOn)
            {
                return true;
            }
        }

        return false;
    }

    public Toggle? FirstActiveToggle()
    {
        for (var i = 0; i < toggles.Count; i++)
        {
            if (toggles[i].IsOn)
            {
                return toggles[i];
            }
        }

        return null;
    }

    /// <summary>Turns every other toggle off.</summary>
    public void NotifyToggleOn(Toggle toggle, bool sendCallback = true)
    {
        for (var i = 0; i < toggles.Count; i++)
        {
            if (toggles[i] != toggle)
            {
                toggles[i].Set(false, sendCallback);
            }
        }
    }

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        var allow = AllowSwitchOff;
        // The rule is lifted for the loop, because the last toggle turned off would otherwise turn
        // itself on again. The earlier setting is put back afterwards.
        AllowSwitchOff = true;
        for (var i = 0; i < toggles.Count; i++)
        {
            toggles[i].Set(false, sendCallback);
        }

        AllowSwitchOff = allow;
    }

    /// <summary>Without switching off, one toggle is on: the first, when none is.</summary>
    public void EnsureValidState()
    {
        // An empty group is left alone. Joining and leaving do not run this check, so code that
        // changes the set of toggles can call it to restore the rule.
        if (!AllowSwitchOff && toggles.Count > 0 && !AnyTogglesOn())
        {
            toggles[0].IsOn = true;
        }
    }

    internal void Register(Toggle toggle)
    {
        // Remove takes out only one entry, so a duplicate would stay behind after the toggle has
        // left.
        if (!toggles.Contains(toggle))
        {
            toggles.Add(toggle);
        }
    }

    internal void Unregister(Toggle toggle) => toggles.Remove(toggle);

    protected override void Start() => EnsureValidState();
}

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> (whole numbers when asked), set by
/// dragging or clicking on its track. Setting a value it already has, from code or by dragging, fires
/// no change event. The fill rectangle's anchors (or a filled image's amount) and the handle follow it.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    private float minValue;
    private float maxValue = 1f;
    private float value;
    private bool wholeNumbers;
    private SliderDirection direction;
    private RectTransform? fillRect;
    private RectTransform? handleRect;
    /// <summary>
    /// Where on the handle the press landed, in the handle's own space; zero for a press elsewhere
    /// on the track.
    /// </summary>
    private Vector2 pressOffset;

    public UiEvent<float> OnValueChanged { get; } = new();

    public float MinValue
    {
        get => minValue;
        set
        {
            if (minValue != value)
            {
                minValue = value;
                // Clamps the current value to the new range and raises the event if that changes
                // it.
                Set(this.value, true);
                // Needed even when the value stays: at 0.5, raising the maximum from 1 to 2 moves
                // the handle from 0.5 to 0.25 of the track, but Set returns early.
                UpdateVisuals();
            }
        }
    }

    public float MaxValue
    {
        get => maxValue;
        set
        {
            if (maxValue != value)
            {
                maxValue = value;
                Set(this.value, true);
                UpdateVisuals();
            }
        }
    }

    public bool WholeNumbers
    {
        get => wholeNumbers;
        set
        {
            if (wholeNumbers != value)
            {
                wholeNumbers = value;
                Set(this.value, true);
                UpdateVisuals();
            }
        }
    }

    public SliderDirection Direction
    {
        get => direction;
        set
        {
            direction = value;
            UpdateVisuals();
        }
    }

    public RectTransform? FillRect
    {
        get => fillRect;
        set
        {
            fillRect = value;
            UpdateVisuals();
        }
    }

    public RectTransform? HandleRect
    {
        get => handleRect;
        set
        {
            handleRect = value;
            UpdateVisuals();
        }
    }

    public float Value
    {
        get => value;
        set => Set(value, true);
    }

    public float NormalizedValue
    {
        // An empty range has no proportion to work out, so it reads as 0.
        get => Mathf.Approximately(minValue, maxValue) ? 0f : Mathf.InverseLerp(minValue, maxValue, value);
        // Goes through Value, so rounding applies: from 0 to 10 in whole numbers, 0.34 becomes 3.4
        // and then 3.
        set => Value = Mathf.Lerp(minValue, maxValue, value);
    }

    public void SetValueWithoutNotify(float input) => Set(input, false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        // Checked before the base call, so a press on a disabled slider neither selects it nor
        // counts as pressed.
        if (!MayDrag(eventData))
        {
            return;
        }

        base.OnPointerDown(eventData);
        pressOffset = Vector2.Zero;
        // Grabbing the handle keeps the value and remembers the grab point, so the handle does not
        // jump under the pointer. A press elsewhere moves the value there at once.
        if (handleRect != null && RectTransformUtility.RectangleContainsScreenPoint(handleRect, eventData.Position))
        {
            if (RectTransformUtility.ScreenPointToLocalPointInRectangle(handleRect, eventData.Position, out var local))
            {
                pressOffset = local;
            }
        }
        else
        {
            UpdateDrag(eventData);
        }
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (MayDrag(eventData))
        {
            UpdateDrag(eventData);
        }
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        // Lets the drag start with the first movement, so that small changes of the value are
        // possible.
        eventData.UseDragThreshold = false;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Brings the stored value into the range without an event. The visuals are updated
        // separately because Set does nothing when the value already fits.
        Set(value, false);
        UpdateVisuals();
    }

    private int Axis => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    private bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private bool MayDrag(PointerEventData eventData) =>
        eventData != null && IsActiveAndEnabled && IsInteractable() && eventData.Button == PointerButton.Left;

    private float Clamp(float input)
    {
        var v = Mathf.Clamp(input, minValue, maxValue);
        // MathF.Round takes halves to the even neighbour, so 2.5 becomes 2 and 3.5 becomes 4.
        return wholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float input, bool sendCallback)
    {
        var v = Clamp(input);
        if (value == v)
        {
            return;
        }

        value = v;
        // The visuals move before the event, so listeners find the handle and fill already in
        // place.
        UpdateVisuals();
        if (sendCallback)
        {
            OnValueChanged.Invoke(v);
        }
    }

    private void UpdateDrag(PointerEventData eventData)
    {
        // The track is the parent of the handle, or of the fill when there is no handle. With
        // neither, the pointer cannot change the value.
        var track = (handleRect ?? fillRect)?.Transform.Parent?.GameObject.GetComponent<RectTransform>();
        if (track == null || !RectTransformUtility.ScreenPointToLocalPointInRectangle(track, eventData.Position, out var local))
        {
            return;
        }

        var r = track.Rect;
        // Distance from the track's lower or left end, less the grab point. On a track 200 long,
        // 50 gives 0.25, which a reversed slider reads as 0.75.
        var along = RectTransform.Get(local - r.Min - pressOffset, Axis);
        var length = RectTransform.Get(r.Size, Axis);
        // A track with no length has no positions to tell apart, and the division below needs a
        // length above zero.
        if (length <= 0f)
        {
            return;
        }

        var t = Mathf.Clamp01(along / length);
        NormalizedValue = Reversed ? 1f - t : t;
    }

    private void UpdateVisuals()
    {
        var t = NormalizedValue;
        var axis = Axis;
        if (fillRect != null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            // A filled image keeps its full rectangle and shows the value through its amount; the
            // slider's direction is not applied to it. Other fills are resized: at 0.25 the
            // anchors run from 0 to 0.25, or from 0.75 to 1 when reversed.
            if (fillRect.GameObject.GetComponent<Image>() is { Type: ImageType.Filled } filled)
            {
                filled.FillAmount = t;
            }
            else if (Reversed)
            {
                min = RectTransform.With(min, axis, 1f - t);
            }
            else
            {
                max = RectTransform.With(max, axis, t);
            }

            fillRect.AnchorMin = min;
            fillRect.AnchorMax = max;
        }

        if (handleRect != null)
        {
            // Both anchors meet at this point along the axis and span the track across it, so the
            // handle moves without being stretched along the track.
            var at = Reversed ? 1f - t : t;
            handleRect.AnchorMin = RectTransform.With(Vector2.Zero, axis, at);
            handleRect.AnchorMax = RectTransform.With(Vector2.One, axis, at);
        }
    }
}
