/*
 * Creates interface objects in code and wires them to the components that act on them, keeping no
 * state beyond constants and colours. BuildSceneObjects makes the canvas, adds the vignette, the
 * readout and the window in that order, then puts the settings behaviours on a separate root
 * object and hands its controller the two sprites that Build gives back through out parameters.
 * Build lays out the window with Preset, OptionButton and SliderRow, which share Box, Text and
 * Place. Positions are fixed canvas units from the window's top-left corner, so a change to the
 * 440 by 378 size means rechecking the column and row sums in those helpers.
 */
using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;
using Quelvarin.Engine.Ui;

namespace Quelvarin.Game.World.Graphics;

/// <summary>
/// Builds the graphics settings window (preset buttons, five sliders, a close button) and the graphics
/// objects of a world scene: the settings controller with its quality applier, the dynamic resolution,
/// the frame-rate limit and the frame-rate readout, on a canvas of their own.
/// </summary>
public static class Graphics_SettingsWindow
{
    public const string CanvasName = "Graphics Canvas";

    /// <summary>Above the head-up display, below modal overlays.</summary>
    public const int CanvasSortingOrder = 40;

    private static readonly Color Panel = new(0.13f, 0.15f, 0.2f, 0.96f);
    private static readonly Color Track = new(0.26f, 0.29f, 0.36f);
    private static readonly Color FillColour = new(0.45f, 0.62f, 0.9f);
    private static readonly Color Handle = new(0.92f, 0.93f, 0.96f);
    private static readonly Color Heading = new(1f, 0.85f, 0.45f);

    /// <summary>The graphics objects of a world scene; returns the controller.</summary>
    public static Y4_GraphicalSettingsController BuildSceneObjects()
    {
        var canvasObject = new GameObject(CanvasName);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.SortingOrder = CanvasSortingOrder;
        canvasObject.AddComponent<CanvasScaler>();
        // Finds no UI_Canvas_Autoscale on this object at Start, so it writes the stored interface
        // scale to the CanvasScaler added just above; without that scaler it would change nothing.
        canvasObject.AddComponent<UIScaleSetter>();
        // Added before the readout and the window because later siblings draw over earlier ones.
        AddVignette(canvas.Transform);
        AddFramerateReadout(canvas.Transform);
        Build(canvas.Transform, out var off, out var on);

        var root = new GameObject("Graphics Settings");
        // The Effects button finds this component by type at click time; if it is missing, the
        // click changes no setting.
        root.AddComponent<ChangePostProcessing>();
        root.AddComponent<SC_DisableAntiAlias>();
        root.AddComponent<ChangeQuality>();
        root.AddComponent<Y4_DynamicResolution>();
        // On Awake it copies the static LimitFPS.FPS into the engine's target frame rate.
        root.AddComponent<LimitFPS>();
        var controller = root.AddComponent<Y4_GraphicalSettingsController>();
        controller.OffButton = off;
        controller.OnButton = on;
        return controller;
    }

    /// <summary>The post-processing volume of the scene: the vignette over the whole window, behind every panel.</summary>
    public static PostProcessVignette AddVignette(Transform canvas)
    {
        var rt = RectTransform.Create("Vignette", canvas).FillParent();
        // PostProcessVignette tests this layer against the main camera's mask each LateUpdate, so
        // the layer has to match the bit that ChangePostProcessing sets, or the switch would not
        // show the vignette.
        rt.GameObject.Layer = Map_Layers.PostProcessing;
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = PostProcessVignette.Picture();
        // The image covers the whole window, so as a raycast target it could take clicks meant for
        // what lies beneath it.
        image.RaycastTarget = false;
        var vignette = rt.GameObject.AddComponent<PostProcessVignette>();
        vignette.image = image;
        return vignette;
    }

    /// <summary>The averaged frame-rate readout at the top of the window, clear of the HP bar in the top-left corner (empty until switched on).</summary>
    public static Y4_FramerateDisplay AddFramerateReadout(Transform canvas)
    {
        var rt = RectTransform.Create("Framerate Readout", canvas);
        // Anchors and pivot share the top centre, so the offset below leaves a 6-unit gap under
        // the top edge at any window width.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 1);
        rt.AnchoredPosition = new Vector2(0, -6);
        rt.SizeDelta = new Vector2(220, 26);
        var label = rt.GameObject.AddComponent<Label>();
        label.FontSize = 18;
        label.Alignment = TextAnchor.UpperCenter;
        label.RaycastTarget = false;
        var display = rt.GameObject.AddComponent<Y4_FramerateDisplay>();
        display.Text = label;
        return display;
    }

    /// <summary>The settings window under a canvas, with its setupper wired to its widgets, and the preset buttons' two looks.</summary>
    public static Y4_GraphicalSettingsSetupper Build(Transform canvas, out Sprite off, out Sprite on)
    {
        var window = RectTransform.Create("Graphics Settings Window", canvas);
        window.AnchorMin = window.AnchorMax = window.Pivot = new Vector2(0.5f);
        window.SizeDelta = new Vector2(440, 378);
        window.GameObject.AddComponent<Image>().Color = Panel;
        var setupper = window.GameObject.AddComponent<Y4_GraphicalSettingsSetupper>();

        var title = Text(window.Transform, "Title", "Graphics", 22, TextAnchor.MiddleCenter);
        Place(title.RectTransform, 0, 12, 440, 30);
        title.Color = Heading;

        var close = Box(window.Transform, "Close", 404, 10, 26, 26, new Color(0.6f, 0.25f, 0.22f));
        close.GameObject.AddComponent<Button>().OnClick.AddListener(setupper.RequestClose);
        Place(Text(close.Transform, "Label", "X", 16, TextAnchor.MiddleCenter).RectTransform, 0, 0, 26, 26);

        // Both sprites are made before any button because the presets and option buttons start
        // with the off one; the same pair serves the presets, the Effects button and the caller.
        off = ButtonSprite(new Color(0.3f, 0.33f, 0.4f), "preset off");
        on = ButtonSprite(new Color(0.85f, 0.62f, 0.2f), "preset on");
        setupper.LowQualityButton = Preset(window.Transform, "Low", 0, off, setupper.LowQualityButtonPressed);
        setupper.MidQualityButton = Preset(window.Transform, "Mid", 1, off, setupper.MidQualityButtonPressed);
        setupper.HighQualityButton = Preset(window.Transform, "High", 2, off, setupper.HighQualityButtonPressed);
        // Custom gets no press handler, so it shows a state but cannot be clicked.
        setupper.CustomQualityButton = Preset(window.Transform, "Custom", 3, off, null);

        setupper.VisualEffectsScrollbar = SliderRow(window.Transform, "Visual effects", 0, 0f, 1f, false, setupper.VisualEffectsSliderChanged);
        setupper.ShadowScrollbar = SliderRow(window.Transform, "Shadows", 1, 0f, 1f, false, setupper.ShadowsSliderChanged);
        setupper.GrassScrollbar = SliderRow(window.Transform, "Grass", 2, 0f, 1f, false, setupper.GrassSliderChanged);
        setupper.RenderScaleScrollbar = SliderRow(window.Transform, "Render scale", 3, 0.5f, 1f, false, setupper.RenderScaleSliderChanged);
        // Whole steps from 0 to 3 give four stops; the other sliders move continuously.
        setupper.FramerateScrollbar = SliderRow(window.Transform, "Frame rate", 4, 0f, 3f, true, setupper.FramerateSliderChanged);

        // The options buttons: the post-processing switch (lit while on), the window mode and the interface-scale reset.
        var effects = OptionButton(window.Transform, "Effects", 0, off, () => EngineObject.FindObjectOfType<ChangePostProcessing>()?.Toggle());
        // Swaps the button's sprite every Update from the stored switch, so the off sprite given
        // above is just the starting look.
        var pp = effects.GameObject.AddComponent<PostProcessingButton>();
        (pp.onSprite, pp.offSprite, pp.image) = (on, off, effects);
        OptionButton(window.Transform, "Window mode", 1, off, ChangeScreenSize.Toggle).GameObject.AddComponent<ChangeScreenSize>();
        // The handler belongs to a component on the button's own object, which does not exist
        // until the box does. Null is passed here and the Button added afterwards, so this press
        // bypasses the click sound in OptionButton.
        var reset = OptionButton(window.Transform, "Reset UI scale", 2, off, null);
        var resetter = reset.GameObject.AddComponent<UIScaleResetButton>();
        reset.GameObject.AddComponent<Button>().OnClick.AddListener(resetter.ResetUUScale);
        return setupper;
    }

    /// <summary>
    /// Columns are 102 apart and 94 wide, an 8-unit gap: index 3 starts at 20 + 306 = 326 and ends
    /// at 420, leaving the same 20 margin as on the left.
    /// </summary>
    private static Image Preset(Transform window, string text, int index, Sprite off, Action? pressed)
    {
        // White leaves the sprite's own colour untinted.
        var box = Box(window, text + " Button", 20 + (index * 102), 54, 94, 34, Color.White);
        var image = box.GameObject.GetComponent<Image>()!;
        image.Sprite = off;
        if (pressed != null)
        {
            box.GameObject.AddComponent<Button>().OnClick.AddListener(pressed);
        }
        else
        {
            image.RaycastTarget = false;
        }

        var label = Text(box.Transform, "Label", text, 17, TextAnchor.MiddleCenter);
        Place(label.RectTransform, 0, 0, 94, 34);
        return image;
    }

    /// <summary>
    /// Three columns, 136 apart and 128 wide, fill the same 20 to 420 span: index 2 starts at 292.
    /// A null handler leaves the image a raycast target, so the caller can add its own Button.
    /// </summary>
    private static Image OptionButton(Transform window, string text, int index, Sprite off, Action? pressed)
    {
        var box = Box(window, text + " Button", 20 + (index * 136), 326, 128, 34, Color.White);
        var image = box.GameObject.GetComponent<Image>()!;
        image.Sprite = off;
        if (pressed != null)
        {
            box.GameObject.AddComponent<Button>().OnClick.AddListener(() =>
            {
                Ui.Sound.Audio_SFXJukeBox.Instance?.PlayClickButton();
                pressed();
            });
        }

        Place(Text(box.Transform, "Label", text, 16, TextAnchor.MiddleCenter).RectTransform, 0, 0, 128, 34);
        return image;
    }

    /// <summary>
    /// Rows are 44 apart from 104, so row 4 spans 280 to 310, just above the option buttons at 326.
    /// A sixth row would overlap them.
    /// </summary>
    private static Slider SliderRow(Transform window, string text, int row, float min, float max, bool whole, Action changed)
    {
        var top = 104 + (row * 44);
        var label = Text(window, text + " Label", text, 17, TextAnchor.MiddleLeft);
        Place(label.RectTransform, 24, top, 150, 30);

        // Offset by 9 so the 12-high track sits in the middle of the 30-high label: 9 + 12 + 9.
        var track = Box(window, text + " Slider", 180, top + 9, 230, 12, Track);
        var slider = track.GameObject.AddComponent<Slider>();
        var fillArea = RectTransform.Create("Fill Area", track.Transform).FillParent();
        var fill = RectTransform.Create("Fill", fillArea.Transform).FillParent();
        fill.GameObject.AddComponent<Image>().Color = FillColour;
        // Pointer hits pass through the fill to the track, the object that carries the Slider.
        fill.GameObject.GetComponent<Image>()!.RaycastTarget = false;
        var handleArea = RectTransform.Create("Handle Slide Area", track.Transform).FillParent();
        // Created after the fill so that it draws on top; just its size is set, as the slider
        // moves it along the area.
        var handle = RectTransform.Create("Handle", handleArea.Transform);
        handle.SizeDelta = new Vector2(16, 14);
        handle.GameObject.AddComponent<Image>().Color = Handle;
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;
        // The new value is dropped, so the handler has to read it from the slider. Attached last,
        // so setting the range cannot call the setupper before its slider field is assigned, which
        // happens once this method returns.
        slider.OnValueChanged.AddListener(_ => changed());
        return slider;
    }

    /// <summary>A coloured rectangle placed from the parent's top-left corner (canvas units, y down).</summary>
    private static RectTransform Box(Transform parent, string name, float left, float top, float width, float height, Color color)
    {
        var rt = RectTransform.Create(name, parent);
        Place(rt, left, top, width, height);
        rt.GameObject.AddComponent<Image>().Color = color;
        return rt;
    }

    private static Label Text(Transform parent, string name, string text, int size, TextAnchor alignment)
    {
        var label = RectTransform.Create(name, parent).GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Alignment = alignment;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>
    /// Anchors and pivot go to the top-left corner, where y grows upwards, so top is negated: a top
    /// of 54 becomes y = -54. Any earlier anchoring of the rectangle is overwritten.
    /// </summary>
    private static void Place(RectTransform rt, float left, float top, float width, float height)
    {
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0, 1);
        rt.AnchoredPosition = new Vector2(left, -top);
        rt.SizeDelta = new Vector2(width, height);
    }

    private static Sprite ButtonSprite(Color color, string name)
    {
        // A flat colour survives stretching, so 4 by 4 pixels are enough for buttons of either
        // width.
        var texture = new Texture2D(4, 4) { Name = name, Filter = false };
        texture.Fill(color.ToColor32());
        texture.Apply();
        return Sprite.Create(texture);
    }
}
