using Quelvarin.Engine;
namespace Quelvarin.Game.Npc.Variables;

/// <summary>
/// Shows or hides a scene object by one server variable: with <see cref="OnMetActivate"/> the object
/// shows exactly while the variable equals <see cref="ValueToMeet"/>, without it it hides exactly
/// then (a variable not set counts as −99). Checked when it starts and, unless
/// <see cref="OnlyRunOnSceneStart"/>, every half second while it runs.
/// </summary>
public class Y4_ServerVariable_Activator : Behaviour
{
    public const float CheckInterval = 0.5f;

    public string variable_name = string.Empty;
    public int ValueToMeet = 1;
    public bool OnMetActivate = true;
    public bool OnlyRunOnSceneStart;
    public GameObject? ObjectToActivate;

    protected override void Start()
    {
        CheckState();
        if (!OnlyRunOnSceneStart)
        {
            StartCoroutine(Recheck());
        }
    }

    public void CheckState()
    {
        var value = Y4_Server_Variables_Controller.GetInstance()?.GetVariable(variable_name) ?? Content.Dialogue.ServerVariableNames.Unset;
        ObjectToActivate?.SetActive((value == ValueToMeet) != !OnMetActivate);
    }

    private IEnumerator Recheck()
    {
        while (true)
        {
            yield return new WaitForSeconds(CheckInterval);
            CheckState();
        }
    }
}
