using Quelvarin.Engine;
using Quelvarin.Game.Puppets;
using Quelvarin.Game.Session;
namespace Quelvarin.Game.Screens.Characters;

/// <summary>
/// The older sign-up customiser: a male and a female model that swap whole face, helmet, body and
/// legs models by name. It starts on a random figure and random models.
/// </summary>
public class SignupCustomizer : Behaviour
{
    public EquimentManager? em_M;
    public EquimentManager? em_F;
    public string[] signup_faces = [string.Empty];
    public string[] signup_helmets = [string.Empty];
    public string[] signup_platemails = [string.Empty];
    public string[] signup_platelegs = [string.Empty];
    public int current_helmet;
    public int current_face;
    public int current_torso;
    public int current_legs;
    public int gender;

    /// <summary>When the customiser starts (its models set): a random figure and random models.</summary>
    protected override void Start()
    {
        gender = GlobalRandom.Range(0, 2);
        current_face = GlobalRandom.Range(0, signup_faces.Length);
        current_helmet = GlobalRandom.Range(0, signup_helmets.Length);
        current_torso = GlobalRandom.Range(0, signup_platemails.Length);
        current_legs = GlobalRandom.Range(0, signup_platelegs.Length);
        ShowFace();
        ShowHelmet();
        ShowPlatebody();
        ShowLegs();
        changeGender();
    }

    /// <summary>The index a step of ±1 lands on in a list of <paramref name="b"/>: (a + |a × b|) mod b.</summary>
    public static int modulo(int a, int b) => b == 0 ? 0 : (a + Math.Abs(a * b)) % b;

    public void nextFace()
    {
        current_face = modulo(current_face + 1, signup_faces.Length);
        ShowFace();
    }

    public void prevFace()
    {
        current_face = modulo(current_face - 1, signup_faces.Length);
        ShowFace();
    }

    public void nextHelmet()
    {
        current_helmet = modulo(current_helmet + 1, signup_helmets.Length);
        ShowHelmet();
    }

    public void prevHelmet()
    {
        current_helmet = modulo(current_helmet - 1, signup_helmets.Length);
        ShowHelmet();
    }

    public void nextPlatebody()
    {
        current_torso = modulo(current_torso + 1, signup_platemails.Length);
        ShowPlatebody();
    }

    public void prevPlatebody()
    {
        current_torso = modulo(current_torso - 1, signup_platemails.Length);
        ShowPlatebody();
    }

    public void nextLegs()
    {
        current_legs = modulo(current_legs + 1, signup_platelegs.Length);
        ShowLegs();
    }

    public void prevLegs()
    {
        current_legs = modulo(current_legs - 1, signup_platelegs.Length);
        ShowLegs();
    }

    /// <summary>Flips between the male (0) and the female (1) figure and shows that one.</summary>
    public void changeGender()
    {
        gender = gender == 0 ? 1 : 0;
        em_F?.GameObject.SetActive(gender == 1);
        em_M?.GameObject.SetActive(gender == 0);
    }

    /// <summary>Writes the chosen models and the figure into the session record.</summary>
    public void setSelectedEquipment()
    {
        MUDPlayerStats.face_slot_equipment = Pick(signup_faces, current_face);
        MUDPlayerStats.head_slot_equipment = Pick(signup_helmets, current_helmet);
        MUDPlayerStats.body_slot_equipment = Pick(signup_platemails, current_torso);
        MUDPlayerStats.legs_slot_equipment = Pick(signup_platelegs, current_legs);
        MUDPlayerStats.gender = gender;
    }

    private static string Pick(string[] names, int index) => index >= 0 && index < names.Length ? names[index] : string.Empty;

    private void ShowFace() => Both(m => m.equip_face(Pick(signup_faces, current_face)));

    private void ShowHelmet() => Both(m => m.equip_helmet(Pick(signup_helmets, current_helmet)));

    private void ShowPlatebody() => Both(m => m.equip_platemail(Pick(signup_platemails, current_torso)));

    private void ShowLegs() => Both(m => m.equip_platelegs(Pick(signup_platelegs, current_legs)));

    private void Both(Action<EquimentManager> show)
    {
        if (em_M != null)
        {
            show(em_M);
        }

        if (em_F != null)
        {
            show(em_F);
        }
    }
}

/// <summary>A button outside the customiser's object: each operation finds the scene's customiser and calls its namesake.</summary>
public class SignupCustomizationButton : Behaviour
{
    private static void On(Action<SignupCustomizer> call)
    {
        if (FindObjectOfType<SignupCustomizer>() is { } customizer)
        {
            call(customizer);
        }
    }

    public void nextFace() => On(c => c.nextFace());

    public void prevFace() => On(c => c.prevFace());

    public void nextHelmet() => On(c => c.nextHelmet());

    public void prevHelmet() => On(c => c.prevHelmet());

    public void nextPlatebody() => On(c => c.nextPlatebody());

    public void prevPlatebody() => On(c => c.prevPlatebody());

    public void nextLegs() => On(c => c.nextLegs());

    public void prevLegs() => On(c => c.prevLegs());

    public void changeGender() => On(c => c.changeGender());
}

/// <summary>Shows the male body for 0 and the female body for 1.</summary>
public class CharacterBodyTypePicker : Behaviour
{
    public GameObject? MaleBody;
    public GameObject? FemaleBody;

    public void setGender(int gender)
    {
        MaleBody?.SetActive(gender == 0);
        FemaleBody?.SetActive(gender == 1);
    }
}
