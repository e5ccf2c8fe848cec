using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;
using Quelvarin.Game.Player;
using Quelvarin.Game.Ui.Sound;
namespace Quelvarin.Game.Population;

/// <summary>Drops 3 to 6 experience orbs around a dead mob (a fresh draw of 3 to 6 before each); they fly to the local player.</summary>
public sealed class Mob_ExperienceDropper : Behaviour
{
    /// <summary>Makes one orb (an object carrying <see cref="Mob_ExperienceDrop"/>); a glowing sphere by default.</summary>
    public Func<GameObject>? experienceDropPrefab;

    public void DropExperience()
    {
        var made = 0;
        do
        {
            var wanted = GlobalRandom.Range(3, 7);
            if (made >= wanted)
            {
                break;
            }

            var orb = (experienceDropPrefab ?? Mob_ExperienceDrop.CreateOrb)();
            orb.Transform.Position = Transform.Position
                + (Vector3.UnitX * GlobalRandom.Range(-0.5f, 0.5f))
                + (Vector3.UnitZ * GlobalRandom.Range(-0.5f, 0.5f))
                + (Vector3.UnitY * 0.5f);
            made++;
        }
        while (true);
    }
}

/// <summary>An experience orb: after a short wait it flies to the local player, faster and faster, and vanishes there with a sound.</summary>
public sealed class Mob_ExperienceDrop : Behaviour
{
    public const float ExperienceDissappearDistance = 0.2f;

    /// <summary>The orb's step and its speed's growth are given per thirtieth of a second.</summary>
    public const float StepsPerSecond = 30f;

    public float speed = 0.1f;
    public Transform? target;

    private float wait;
    private float flying;

    public static GameObject CreateOrb()
    {
        var go = new GameObject("ExperienceOrb");
        go.AddComponent<MeshFilter>().Mesh = Primitives.Sphere(8, 6);
        go.AddComponent<MeshRenderer>().Material = new Material("Experience orb", ShaderKind.Unlit) { Color = new Color(0.45f, 1f, 0.55f) };
        go.Transform.LocalScale = new Vector3(0.18f, 0.18f, 0.18f);
        go.AddComponent<Mob_ExperienceDrop>();
        return go;
    }

    protected override void Awake()
    {
        target = LocalPlayerController.Instance?.Transform;
        wait = GlobalRandom.Range(0.1f, 1f);
        var s = GlobalRandom.Range(0.5f, 2f);
        Transform.LocalScale *= s;
    }

    protected override void Update()
    {
        if (wait > 0f)
        {
            wait -= Time.DeltaTime;
            return;
        }

        if (!target.IsAlive())
        {
            target = LocalPlayerController.Instance?.Transform;
            if (target == null)
            {
                return;
            }
        }

        flying += Time.DeltaTime;
        var goal = target!.Position;
        if (Vector3.Distance(Transform.Position, goal) < MathF.Max(speed * Time.DeltaTime * StepsPerSecond, ExperienceDissappearDistance))
        {
            Audio_SFXJukeBox.Instance?.PlayGetExperience();
            Destroy(GameObject);
            return;
        }

        // The steps are those of a 30-frame second, whatever the frame rate: speed is in units per
        // thirtieth of a second and grows by 0.01 (and 0.1 more from two seconds on) each thirtieth.
        var thirtieths = Time.DeltaTime * StepsPerSecond;
        Transform.Position = Vectors.MoveTowards(Transform.Position, goal, speed * thirtieths);
        speed += 0.01f * thirtieths;
        if (flying >= 2f)
        {
            speed += 0.1f * thirtieths;
        }
    }
}

/// <summary>Marks the object that experience orbs fly to.</summary>
public sealed class Mob_ExperienceReceiver : Component
{
}
