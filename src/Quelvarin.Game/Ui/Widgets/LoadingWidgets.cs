using System.Globalization;
using Quelvarin.Engine;
using Quelvarin.Engine.Ui;

using Quelvarin.Game.Ui.Sound;
namespace Quelvarin.Game.Ui.Widgets;

/// <summary>Shows the next tip each time its object is shown, starting from a random one.</summary>
public class Y4_LoadingScreenTips : Behaviour
{
    public string[] Tips = Array.Empty<string>();
    public int tip_index;

    protected override void Awake()
    {
        if (Tips.Length > 0)
        {
            tip_index = GlobalRandom.Range(0, Tips.Length);
        }
    }

    protected override void OnEnable()
    {
        if (Tips.Length == 0)
        {
            return;
        }

        tip_index = Wrap(tip_index);
        var label = GetComponent<Label>();
        if (label != null)
        {
            label.Text = "Tip:\n" + Tips[tip_index];
        }

        IncreaseTipIndex();
    }

    public void IncreaseTipIndex() => tip_index = Tips.Length == 0 ? 0 : Wrap(tip_index + 1);

    private int Wrap(int index) => index < 0 || index >= Tips.Length ? 0 : index;
}

/// <summary>The credits window and its two buttons.</summary>
public class Y4_Credits_Controller : Behaviour
{
    public GameObject? CreditsWindow;

    protected override void Start() => CreditsWindow?.SetActive(false);

    public void ShowCreditsWindo()
    {
        if (CreditsWindow != null)
        {
            CreditsWindow.SetActive(true);
            var scroll = CreditsWindow.GetComponentInChildren<ScrollRect>();
            if (scroll != null)
            {
                scroll.VerticalNormalizedPosition = 1f;
            }
        }

        Audio_SFXJukeBox.Instance?.PlayClickButton();
    }

    public void HideCreditsWindo()
    {
        CreditsWindow?.SetActive(false);
        Audio_SFXJukeBox.Instance?.PlayDismissButton();
    }
}

/// <summary>Fills a word of a text with something known only when the game runs, once before the first frame.</summary>
public abstract class Y4_TextReplacer : Behaviour
{
    public Label? haystackText;
    public string textToReplace = "YEAR";

    protected override void Start()
    {
        // An empty word would match everywhere: nothing to fill in.
        if (haystackText != null && !string.IsNullOrEmpty(textToReplace))
        {
            haystackText.Text = haystackText.Text.Replace(textToReplace, Replacement(), StringComparison.Ordinal);
        }
    }

    protected abstract string Replacement();
}

/// <summary>Writes the engine's major version in place of a word.</summary>
public class Y4_ReplaceEngineVersion : Y4_TextReplacer
{
    public static string EngineVersion()
    {
        var version = typeof(Host).Assembly.GetName().Version?.ToString() ?? "0";
        var dot = version.IndexOf('.', StringComparison.Ordinal);
        return dot < 0 ? version : version[..dot];
    }

    protected override string Replacement() => EngineVersion();
}

/// <summary>Writes the current local year in place of a word.</summary>
public class Y4_Replace_Current_Year : Y4_TextReplacer
{
    protected override string Replacement() => DateTime.Now.Year.ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// An animated "loading" text: a base text followed by a state (rows of dots) that changes every
/// <see cref="StateDuration"/> seconds, the base text moving on (to a please-wait sentence) every
/// <see cref="PleaseWaitThreshold"/> seconds of real time.
/// </summary>
public class LoadingTextAnimation : Behaviour
{
    public float StateDuration = 0.5f;
    public string[] BaseTexts = Array.Empty<string>();
    public string[] States = Array.Empty<string>();
    public float PleaseWaitThreshold = 4f;
    public int state;
    public int fail_state;
    public float timeSinceEnable;

    protected override void OnEnable()
    {
        state = 0;
        fail_state = 0;
        timeSinceEnable = (float)Time.UnscaledElapsed;
        StartCoroutine(Animate());
    }

    private IEnumerator Animate()
    {
        var label = GetComponent<Label>();
        var wait = new WaitForSeconds(StateDuration);
        while (true)
        {
            if (label != null && BaseTexts.Length > 0 && States.Length > 0)
            {
                label.Text = BaseTexts[fail_state % BaseTexts.Length] + States[state % States.Length];
            }

            var now = (float)Time.UnscaledElapsed;
            if (now - timeSinceEnable > PleaseWaitThreshold)
            {
                fail_state = BaseTexts.Length == 0 ? 0 : (fail_state + 1) % BaseTexts.Length;
                timeSinceEnable = now;
            }

            yield return wait;
            state = States.Length == 0 ? 0 : (state + 1) % States.Length;
        }
    }
}

/// <summary>Chooses a random subset of a pool of objects to keep; the others are hidden or destroyed.</summary>
public class nChooseK : Behaviour
{
    public Transform[] ObjectPool = Array.Empty<Transform>();
    public int ObjectsToKeep;
    public bool OnlyDisable;

    protected override void Awake() => Choose();

    /// <summary>Chooses anew; only when the pool's objects are hidden rather than destroyed.</summary>
    public void Rechoose()
    {
        if (OnlyDisable)
        {
            Choose();
        }
    }

    private void Choose()
    {
        var working = new List<Transform>(ObjectPool.Length);
        foreach (var t in ObjectPool)
        {
            if (t.IsAlive())
            {
                working.Add(t);
                if (OnlyDisable)
                {
                    t.GameObject.SetActive(true);
                }
            }
        }

        while (working.Count > Math.Max(0, ObjectsToKeep))
        {
            var i = GlobalRandom.Range(0, working.Count);
            if (OnlyDisable)
            {
                working[i].GameObject.SetActive(false);
            }
            else
            {
                Destroy(working[i].GameObject);
            }

            working.RemoveAt(i);
        }
    }
}
