using Quelvarin.Engine;
namespace Quelvarin.Game.Npc.Dialogue;

/// <summary>
/// A scene object scripts can show, hide or toggle by its key ("% ACTIVATE gate"). When it first
/// wakes it hides itself unless <see cref="default_state_on"/> is set; activating it sets that flag
/// first, so an object woken by its activation stays shown.
/// </summary>
public class TOVL_CC_Activator : Behaviour
{
    public string element_key = string.Empty;
    public bool default_state_on = true;

    /// <summary>The key as scripts compare it: upper-cased and trimmed.</summary>
    public string getElementKey() => element_key.Trim().ToUpperInvariant();

    public void Activate()
    {
        default_state_on = true;
        GameObject.SetActive(true);
    }

    protected override void Awake()
    {
        if (!default_state_on)
        {
            GameObject.SetActive(false);
        }
    }
}
