using Quelvarin.Engine;
using Quelvarin.Engine.Ui;

using Quelvarin.Game.Ui.Sound;
namespace Quelvarin.Game.Ui.Notices;

/// <summary>A banner text with the fanfare sound, shown for 3 seconds; a new one replaces the text and starts the time again.</summary>
public class UI_Fanfare : Behaviour
{
    public const float FANFARE_DURATION = 3f;

    public GameObject? UIFanfareObject;
    public float fanfareTimeout;

    protected override void Awake() => UIFanfareObject?.SetActive(false);

    public void ShowFanfareText(string message)
    {
        if (UIFanfareObject != null)
        {
            var text = UIFanfareObject.GetComponentInChildren<Label>(true);
            if (text != null)
            {
                text.Text = TextCap.Cut(message, TextCap.Notice, markup: true);
            }

            UIFanfareObject.SetActive(true);
        }

        Audio_SFXJukeBox.Instance?.PlayFanfare();
        fanfareTimeout = FANFARE_DURATION;
    }

    protected override void Update()
    {
        if (fanfareTimeout > 0f)
        {
            fanfareTimeout -= Time.DeltaTime;
            if (fanfareTimeout <= 0f)
            {
                UIFanfareObject?.SetActive(false);
            }
        }
    }
}

/// <summary>
/// The red screen border that shows the player is about to die: while <see cref="visible"/> it fades in
/// to just over 0.4 opacity, pulsing by a tenth; afterwards it fades out at 0.5 per second and then
/// switches its image off.
/// </summary>
public class UI_HitVignete : Behaviour
{
    public float current_opacity;
    public float min_opacity;
    public Graphic? graphic;
    public float COLORSPEED = 0.25f;
    public float ABOUT_TO_DIE_OPACITY = 0.4f;
    public bool visible;

    protected override void Awake()
    {
        graphic = GetComponent<Graphic>();
        visible = false;
        if (graphic != null)
        {
            graphic.Color = new Color(1f, 0f, 0f, 0f);
        }
    }

    public void SetAboutToDie(bool almost_dead) => visible = almost_dead;

    protected override void Update()
    {
        var o = current_opacity;
        if (graphic != null)
        {
            graphic.Color = new Color(1f, 0f, 0f, o + (o * MathF.Sin(Time.FrameCount / 10f) * 0.1f));
        }

        if (visible)
        {
            if (o <= ABOUT_TO_DIE_OPACITY)
            {
                current_opacity = o + (Time.DeltaTime * COLORSPEED * 2f);
            }

            SetShown(true);
        }
        else if (o > 0f)
        {
            current_opacity = o - (Time.DeltaTime * COLORSPEED * 2f);
        }
        else
        {
            SetShown(false);
        }
    }

    private void SetShown(bool shown)
    {
        if (graphic != null && graphic.Enabled != shown)
        {
            graphic.Enabled = shown;
        }
    }
}
