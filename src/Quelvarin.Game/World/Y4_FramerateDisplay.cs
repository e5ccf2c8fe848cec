using System.Globalization;
using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui.Settings;
namespace Quelvarin.Game.World;

/// <summary>
/// The averaged frame-rate readout ("FPS: 28 / 30"), off until the chat command "/fps" switches it on;
/// creating a readout switches it off again. The average is taken over the last 30 frames.
/// </summary>
public sealed class Y4_FramerateDisplay : Behaviour
{
    private const int _cacheNumbersAmount = 300;
    private const int _averageFromAmount = 30;

    [ThreadStatic] private static bool display;

    private readonly int[] _frameRateSamples = new int[_averageFromAmount];

    // Readout texts by shown value, for the target rate they were made with: built once each, not every frame.
    private readonly string?[] cachedTexts = new string?[_cacheNumbersAmount + 1];
    private int cachedTextsTarget = int.MinValue;
    private int _averageCounter;
    private int _currentAveraged;

    public Label? Text;

    public static bool IsDisplayed => display;

    /// <summary>The last average of the per-frame rates.</summary>
    public int CurrentAveraged => _currentAveraged;

    [HostReset]
    private static void Reset() => display = false;

    /// <summary>Switches the readout on (the chat box calls it for "/fps").</summary>
    public static void Enable() => display = true;

    public static Color ColourFor(int shown) => shown < 15 ? new Color(1, 0, 0) : shown < 25 ? new Color(1, 1, 0) : new Color(0, 1, 0);

    protected override void Awake()
    {
        display = false;
        Text ??= GetComponent<Label>();
    }

    protected override void Update()
    {
        if (!display)
        {
            if (Text != null)
            {
                Text.Text = string.Empty;
            }

            return;
        }

        var smooth = Time.SmoothDeltaTime;
        var rate = smooth > 0f ? 1f / smooth : 0f;
        _frameRateSamples[_averageCounter] = Mathf.RoundToInt(Math.Min(rate, 100000f));
        long sum = 0;
        for (var i = 0; i < _averageFromAmount; i++)
        {
            sum += _frameRateSamples[i];
        }

        _currentAveraged = Mathf.RoundToInt(sum / (float)_averageFromAmount);
        _averageCounter = (_averageCounter + 1) % _averageFromAmount;

        var shown = Math.Clamp(_currentAveraged, 0, _cacheNumbersAmount);
        if (Text != null)
        {
            Text.Text = TextFor(shown, Application.TargetFrameRate);
            Text.Color = ColourFor(shown);
        }
    }

    private string TextFor(int shown, int target)
    {
        if (target != cachedTextsTarget)
        {
            Array.Clear(cachedTexts);
            cachedTextsTarget = target;
        }

        return cachedTexts[shown] ??= string.Format(CultureInfo.InvariantCulture, "FPS: {0} / {1}", shown, target);
    }
}

/// <summary>A plain instant readout: the rate of the last frame, as "57 FPS".</summary>
public sealed class FPSDisplay : Behaviour
{
    private readonly Dictionary<int, string> texts = new();

    public int avgFrameRate;

    public Label? display_Text;

    protected override void Awake() => display_Text ??= GetComponent<Label>();

    protected override void Update()
    {
        var dt = Time.UnscaledDeltaTime;
        if (dt <= 0f)
        {
            return;
        }

        avgFrameRate = (int)Math.Min(1f / dt, 100000f);
        if (display_Text == null)
        {
            return;
        }

        if (!texts.TryGetValue(avgFrameRate, out var text))
        {
            text = avgFrameRate.ToString(CultureInfo.InvariantCulture) + " FPS";
            if (texts.Count < 1000)
            {
                texts[avgFrameRate] = text;
            }
        }

        display_Text.Text = text;
    }
}

/// <summary>
/// A slider for the stored "fps" preference (multiples of 30 frames a second). It only stores the
/// value; the frame-rate limit itself comes from the graphics settings' frame-rate level.
/// </summary>
public sealed class FPSSlider : Behaviour
{
    public Slider? slider;

    public PlayerSettings? settings;

    /// <summary>The text shown while the pointer rests on the slider ("Limit to 60 FPS").</summary>
    public string TextToShowOnHover { get; private set; } = string.Empty;

    public static int getFPSFromInt(int value) => value * 30;

    protected override void Awake()
    {
        slider = GetComponent<Slider>();
        settings = PlayerSettings.GetInstance();
        slider?.SetValueWithoutNotify(MUDConstants.fps);
        RefreshHoverMessage();
        slider?.OnValueChanged.AddListener(_ => SliderValueChanged());
    }

    public void SliderValueChanged()
    {
        RefreshHoverMessage();
        var value = slider == null ? MUDConstants.fps : (int)MathF.Floor(slider.Value);
        if (settings != null)
        {
            settings.setFPS(value);
        }
        else
        {
            MUDConstants.fps = value;
        }
    }

    public void SetFPS(int multiplier) => slider?.SetValueWithoutNotify(multiplier);

    private void RefreshHoverMessage()
    {
        var value = slider == null ? MUDConstants.fps : (int)MathF.Floor(slider.Value);
        TextToShowOnHover = "Limit to " + getFPSFromInt(value).ToString(CultureInfo.InvariantCulture) + " FPS";
    }
}
