/*
 * Handles two widget reactions, independent of each other: a click on the object's button
 * deactivates an assigned window, and pointer entry plays a named clip.
 */
using Quelvarin.Engine;
using Quelvarin.Engine.Ui;

using Quelvarin.Game.Ui.Sound;
namespace Quelvarin.Game.Ui.Canvases;

/// <summary>A window's close button: the dismiss sound, and the window goes.</summary>
public class UI_Close_Button : Behaviour
{
    public GameObject? parentWindowObject;

    /// <summary>
    /// Kept from Start so OnDestroy unhooks the same button; null if none was found.
    /// </summary>
    private Button? bound;

    protected override void Start()
    {
        bound = GetComponent<Button>();
        bound?.OnClick.AddListener(HideWindow);
    }

    protected override void OnDestroy() => bound?.OnClick.RemoveListener(HideWindow);

    public void HideWindow()
    {
        Audio_SFXJukeBox.Instance?.PlayDismissButton();
        // Deactivated, not destroyed, so it can be shown again.
        parentWindowObject?.SetActive(false);
    }
}

/// <summary>Plays a sound when the pointer comes over the widget.</summary>
public class UI_Hover_Sound : Behaviour, IPointerEnterHandler
{
    public string ClipName = string.Empty;
    public bool RandomizePitch;

    public void OnPointerEnter(PointerEventData eventData)
    {
        // Either way, no SFXPlayer instance means no sound.
        if (RandomizePitch)
        {
            SFXPlayer.Instance?.PlayWithRandomPitch(ClipName, 1f);
        }
        else
        {
            SFXPlayer.Instance?.Play(ClipName);
        }
    }
}
