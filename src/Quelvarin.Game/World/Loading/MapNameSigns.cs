using Quelvarin.Engine;
using Quelvarin.Engine.Ui;

namespace Quelvarin.Game.World.Loading;

/// <summary>
/// The map's readable name, on a map scene object: handed to the area sign under the minimap before
/// the first frame (the sign types it once the loading screen has gone).
/// </summary>
public sealed class SetMapName : Behaviour
{
    public const string MissingName = "MAP NAME EMTPY! PLEASE PROVIDE A VALID MAP NAME!";

    public string? mapName;

    public string getName() => mapName ?? string.Empty;

    protected override void Awake()
    {
        if (string.IsNullOrEmpty(mapName))
        {
            mapName = MissingName;
        }
    }

    protected override void Start() => FindObjectOfType<MapNameMinimapSign>()?.SetMapName(mapName!);
}

/// <summary>Beside a <see cref="SetMapName"/>: shows that name on the banner when the scene invokes it.</summary>
public sealed class MapNameImageActivator : Behaviour
{
    public void ShowImage()
    {
        var sign = FindObjectOfType<MapNameSign>();
        var name = GetComponent<SetMapName>();
        if (sign != null && name != null)
        {
            sign.ShowMapName(name.getName());
        }
    }
}

/// <summary>
/// A banner that shows a map name in the middle of the screen: invisible for 0.6 s, fading in over
/// 0.5 s, standing for 1.5 s and fading out over 0.5 s. A new name restarts the timing.
/// </summary>
public sealed class MapNameSign : Behaviour
{
    public const float WaitBeforeFade = 0.6f;
    public const float FadeTime = 0.5f;
    public const float ShownTime = 2f;

    public float timeout;
    public Image? img;
    public float fadeout_time = 1f;
    public float time_passed = 1f;
    public float wait_before_fade;
    public Label? signText;

    protected override void Awake()
    {
        img = GetComponent<Image>();
        signText = GetComponentInChildren<Label>(true);
        SetShown(false, 0f);
    }

    public void ShowMapName(string map_name)
    {
        if (signText != null)
        {
            signText.Text = map_name ?? string.Empty;
        }

        wait_before_fade = WaitBeforeFade;
        fadeout_time = FadeTime;
        time_passed = 0f;
        timeout = ShownTime;
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (wait_before_fade > 0f)
        {
            SetShown(true, 0f);
            wait_before_fade -= dt;
            return;
        }

        if (time_passed < fadeout_time)
        {
            SetShown(true, time_passed / fadeout_time);
            time_passed += dt;
            return;
        }

        if (fadeout_time < timeout)
        {
            SetShown(true, 1f);
        }
        else if (timeout > 0f)
        {
            SetShown(true, timeout / fadeout_time);
        }
        else
        {
            SetShown(false, 0f);
        }

        timeout -= dt;
    }

    /// <summary>Image and text on or off, white at an alpha (written only when they change, so a resting banner costs nothing).</summary>
    private void SetShown(bool on, float alpha)
    {
        var colour = new Color(1f, 1f, 1f, alpha);
        if (img != null)
        {
            if (img.Enabled != on)
            {
                img.Enabled = on;
            }

            if (img.Color != colour)
            {
                img.Color = colour;
            }
        }

        if (signText != null)
        {
            if (signText.Enabled != on)
            {
                signText.Enabled = on;
            }

            if (signText.Color != colour)
            {
                signText.Color = colour;
            }
        }
    }
}

/// <summary>
/// The area sign under the minimap: a small "Current Area" header over the map's name, which it types
/// one letter every 0.05 s once the loading screen has gone (the rest of the name is laid out
/// transparent, so the line never reflows).
/// </summary>
public sealed class MapNameMinimapSign : Behaviour
{
    public const string Header = "<size=10><color=#FFF>Current Area</color></size>\n";
    public const float LetterTime = 0.05f;

    public string current_map_name = string.Empty;
    public bool finished_writing;
    public bool coroutine_running;

    private Coroutine? typing;

    public Label? Text => GetComponent<Label>();

    /// <summary>Shows the header alone and records the name; the typing starts later.</summary>
    public void SetMapName(string new_map_name)
    {
        current_map_name = new_map_name ?? string.Empty;
        SetText(Header);
    }

    public void StartMapNameTypewriting()
    {
        StopTypewriting();
        finished_writing = false;
        typing = StartCoroutine(TypeName());
    }

    public void StopTypewriting()
    {
        if (typing != null)
        {
            StopCoroutine(typing);
            typing = null;
        }

        coroutine_running = false;
    }

    public void FinishText()
    {
        SetText(Header + current_map_name);
        finished_writing = true;
    }

    protected override void OnDisable()
    {
        if (coroutine_running && !finished_writing)
        {
            StopTypewriting();
            FinishText();
        }
    }

    private IEnumerator TypeName()
    {
        coroutine_running = true;
        var name = current_map_name;
        for (var shown = 0; shown < name.Length; shown++)
        {
            SetText(Header + name[..shown] + "<color=#FFFFFF00>" + name[shown..] + "</color>");
            yield return new WaitForSeconds(LetterTime);
        }

        coroutine_running = false;
        typing = null;
        FinishText();
    }

    private void SetText(string text)
    {
        var label = Text;
        if (label != null)
        {
            label.Text = text;
        }
    }
}
