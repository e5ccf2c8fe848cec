/*
 * Dresses puppets from appearance lists and shows them on a small lit stage, for judging looks and
 * animations by eye. Three public entry points share one private Build and differ only in camera
 * placement and page number. The page decides what PuppetLineUp does in Start: page 0 makes seven
 * figures that Update keeps animating through their modes, and page 1 makes six figures frozen at
 * chosen moments. Villager and WithGear compose the string lists that both pages pass to
 * ParseAppearanceList.
 */
using Quelvarin.Engine;
using Quelvarin.Engine.Animation;
using Quelvarin.Engine.Rendering;
using Quelvarin.Game.Puppets;
using Quelvarin.Game.Screens.Characters;
using Quelvarin.Game.Session;
namespace Quelvarin.Game.Boot;

/// <summary>
/// Developer scene: a line-up of dressed puppets on a small stage, each in another look and
/// animation (a plain villager, the three classes' gear, body types, a walk, a run, an emote).
/// </summary>
public static class PuppetFixtureScene
{
    public const string Name = "puppet-fixture";

    /// <summary>The three classes' gear seen up close.</summary>
    public const string CloseUpName = "puppet-closeup";

    /// <summary>A row of figures in animations: swings, skills, emotes, death.</summary>
    public const string PosesName = "puppet-poses";

    public static void Build(Scene scene) => Build(new Vector3(0, 1.9f, 5.2f), new Vector3(0, 0.65f, 0), 0);

    /// <summary>
    /// The same line-up as Build, seen from nearer. The three geared figures stand at x -2.1, -1.05
    /// and 0, so aiming at -1.05 centres the middle one.
    /// </summary>
    public static void BuildCloseUp(Scene scene) => Build(new Vector3(-1.2f, 1.45f, 2.7f), new Vector3(-1.05f, 0.72f, 0), 0);

    public static void BuildPoses(Scene scene) => Build(new Vector3(0, 1.7f, 5f), new Vector3(0, 0.6f, 0), 1);

    private static void Build(Vector3 eye, Vector3 target, int page)
    {
        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 40f;
        cameraObject.Transform.Position = eye;
        cameraObject.Transform.LookAt(target);

        var sun = new GameObject("Sun");
        sun.AddComponent<Light>().Intensity = 1.05f;
        sun.Transform.Rotation = Rotations.Euler(48, 150, 0);

        var settings = Host.Current.RenderSettings;
        settings.SkyColor = new Color(0.55f, 0.7f, 0.88f);
        settings.AmbientLight = new Color(0.42f, 0.43f, 0.48f);
        settings.Fog = true;
        settings.FogColor = new Color(0.66f, 0.76f, 0.88f);
        settings.FogStartDistance = 14f;
        settings.FogEndDistance = 50f;

        var ground = new GameObject("Ground");
        ground.AddComponent<MeshFilter>().Mesh = Primitives.Plane(40f, 8);
        ground.AddComponent<MeshRenderer>().Material = new Material("Ground") { Color = new Color(0.36f, 0.56f, 0.3f) };

        var stage = new GameObject("Line-up");
        // Start reads Page to choose what to create, so it has to be set before Start runs;
        // changing it later does not rebuild the figures.
        stage.AddComponent<PuppetLineUp>().Page = page;
    }
}

/// <summary>Dresses and animates the puppets of the fixture scene.</summary>
public sealed class PuppetLineUp : Behaviour
{
    /// <summary>
    /// Filled only by the line-up page. On the poses page it stays empty, so Update leaves the
    /// frozen figures alone.
    /// </summary>
    private readonly List<(Animator Animator, int Mode)> figures = new();

    /// <summary>0: the line-up of looks; 1: figures held in moments of their animations.</summary>
    public int Page { get; set; }

    protected override void Start()
    {
        if (Page == 1)
        {
            StartPoses();
            return;
        }

        // Mode selects the case in Update: 0 leaves the animator at its defaults, 1 is the battle
        // idle, 2 walks, 3 repeats an emote and 4 runs.
        var looks = new (string[] Look, float Yaw, int Mode)[]
        {
            (Villager("0", "3", "3", "hair1", "brown", "red", "navy", "brown", beard: 0), 0f, 0),
            (WithGear(Villager("0", "2", "5", "hair3", "black", "grey", "charcoal", "black", beard: 0), "Warrior"), 0f, 1),
            (WithGear(Villager("2", "4", "12", "hair20", "ginger", "green", "tan", "brown", beard: 1), "Guardian"), 0f, 1),
            (WithGear(Villager("1", "1", "17", "hair19", "platinum", "purple", "navy", "black", beard: 0), "Rogue"), 0f, 1),
            (Villager("1", "6", "18", "hair9", "auburn", "teal", "brown", "dark_brown", beard: 0, extra: 1), 0f, 2),
            (Villager("3", "2", "11", "hair7", "blonde", "yellow", "dark_green", "leather", beard: 0), 0f, 3),
            (Villager("0", "5", "8", "hair16", "dark_brown", "blue", "grey", "tan", beard: 3, extra: 3), 0f, 4),
        };

        for (var i = 0; i < looks.Length; i++)
        {
            // Centres the row on x 0 for any number of looks: with seven, i - 3 gives -3.15 to
            // 3.15 in steps of 1.05. Dividing by 2f keeps the half step that an even count needs.
            var x = (i - ((looks.Length - 1) / 2f)) * 1.05f;
            var pem = PuppetFactory.Create(Transform, new Vector3(x, 0, 0), "Puppet " + i);
            pem.Transform.LocalRotation = Rotations.Euler(0, looks[i].Yaw, 0);
            pem.ParseAppearanceList(looks[i].Look);
            figures.Add((pem.GetComponent<Animator>()!, looks[i].Mode));
        }
    }

    private void StartPoses()
    {
        var warrior = WithGear(Villager("0", "2", "5", "hair3", "black", "grey", "charcoal", "black", beard: 0), "Warrior");
        var villager = Villager("1", "3", "12", "hair6", "chestnut", "orange", "navy", "brown", beard: 0);
        // Twelve moments in two sets of six: the warrior's swings and skills, then the villager's
        // emotes and death. The loop below takes six at a time, so the table must keep at least
        // twelve entries and a thirteenth would not be shown.
        var moments = new (string[] Look, string State, float Time)[]
        {
            (warrior, PuppetAnimatorGraph.AttackStateName(1, 0), 0.12f),
            (warrior, PuppetAnimatorGraph.AttackStateName(1, 0), 0.2f),
            (warrior, PuppetAnimatorGraph.AttackStateName(1, 2), 0.28f),
            (warrior, PuppetAnimatorGraph.AttackStateName(1, 2), 0.42f),
            (warrior, "Skill1", 0.45f),
            (warrior, "Skill4", 0.6f),
            (villager, PuppetAnimatorGraph.EmoteStateName(10), 0.34f),
            (villager, PuppetAnimatorGraph.EmoteStateName(12), 0.4f),
            (villager, PuppetAnimatorGraph.EmoteStateName(1), 0.2f),
            (villager, PuppetAnimatorGraph.EmoteStateName(18), 0.2f),
            (villager, PuppetAnimatorGraph.EmoteStateName(19), 0.6f),
            (villager, PuppetAnimatorGraph.DieState, 1f),
        };
        // Only the exact value "2" picks the second set; an unset variable or another value gives
        // the first.
        var first = Environment.GetEnvironmentVariable("QUELVARIN_POSE_PAGE") == "2" ? 6 : 0;
        for (var i = first; i < first + 6; i++)
        {
            // The remainder puts both sets in the same places: entries 0 and 6 both stand at
            // -2.875, entries 5 and 11 at 2.875.
            var x = ((i % 6) - 2.5f) * 1.15f;
            var pem = PuppetFactory.Create(Transform, new Vector3(x, 0, 0), "Pose " + i);
            pem.Transform.LocalRotation = Rotations.Euler(0, 20f, 0);
            pem.ParseAppearanceList(moments[i].Look);
            var animator = pem.GetComponent<Animator>()!;
            // Chosen by the state's name, so renaming the attack or skill states would drop this
            // setting. Once is enough here, because Update does not touch these figures.
            if (moments[i].State.StartsWith("Attack", StringComparison.Ordinal) || moments[i].State.StartsWith("Skill", StringComparison.Ordinal))
            {
                animator.SetFloat(PuppetAnimatorGraph.BattleIdle, 3f);
            }

            // Play selects the state and the point in it, and zero speed then holds the figure
            // there for as long as the scene runs.
            animator.Play(moments[i].State, 0, moments[i].Time);
            animator.Speed = 0f;
        }
    }

    protected override void Update()
    {
        // The parameters are written anew each frame. Mode 0 has no case, so that figure gets
        // none.
        foreach (var (animator, mode) in figures)
        {
            switch (mode)
            {
                case 1:
                    animator.SetFloat(PuppetAnimatorGraph.BattleIdle, 3f);
                    break;
                // Walk and run share a full walking blend and differ only in move speed, 2 here
                // against 5 in mode 4.
                case 2:
                    animator.SetFloat(PuppetAnimatorGraph.WalkingBlend, 1f);
                    animator.SetFloat(PuppetAnimatorGraph.MoveSpeed, 2f);
                    break;
                case 3:
                    // Triggers the emote only while the current state is not tagged as one, so it
                    // starts again after it ends instead of being triggered on each frame. The
                    // number is set first so that it is in place when the trigger is acted on.
                    if (!animator.GetCurrentAnimatorStateInfo(0).IsTag(PuppetAnimatorGraph.MiscAnimation))
                    {
                        animator.SetFloat(PuppetAnimatorGraph.MiscAnimationNumber, 0f);
                        animator.SetTrigger(PuppetAnimatorGraph.MiscAnimation);
                    }

                    break;
                case 4:
                    animator.SetFloat(PuppetAnimatorGraph.WalkingBlend, 1f);
                    animator.SetFloat(PuppetAnimatorGraph.MoveSpeed, 5f);
                    break;
            }
        }
    }

    /// <summary>The look the character screens draw: head, hands, eyes, hair, beard, head extra, shirt, pants and boots.</summary>
    public static string[] Villager(string body, string tone, string eyes, string hair, string hairColour, string shirt, string pants, string boots, int beard, int extra = 0)
    {
        // The list is positional: body and tone, then groups of four strings that start with the
        // part's name and, where it has one, its colour. Empty strings hold unused places; leaving
        // one out would shift all that follows. A plain villager comes to 30 strings, and a beard
        // or head extra adds 4 each.
        var list = new List<string> { body, tone, "head", string.Empty, string.Empty, "0", "hands", string.Empty, string.Empty, "0", "eyes" + eyes, string.Empty, string.Empty, "0", hair, hairColour, string.Empty, "0" };
        if (beard > 0)
        {
            // The beard takes the hair's colour. Zero adds no group at all rather than an empty
            // one.
            list.AddRange(new[] { "beard" + beard, hairColour, string.Empty, "0" });
        }

        if (extra > 0)
        {
            // Coloured by skin tone, not by hair: tone 6 with extra 1 gives "head_extra_1" and
            // "skin6".
            list.AddRange(new[] { "head_extra_" + extra, "skin" + tone, string.Empty, "0" });
        }

        list.AddRange(new[] { "shirt", shirt, "white", "0", "pants", pants, "plain_black", "0", "boots", boots, string.Empty, "0" });
        return list.ToArray();
    }

    /// <summary>Adds a class's preview gear to a look.</summary>
    public static string[] WithGear(string[] look, string className)
    {
        // Works on a copy, so the caller's array stays as it was, and puts the gear after the
        // clothes. The class name must match a CharacterClasses member, case included, or
        // Enum.Parse throws.
        var list = new List<string>(look);
        list.AddRange(Char_ClassSelectionManager.ClassPreviewGear[Enum.Parse<CharacterClasses>(className)]);
        return list.ToArray();
    }
}
