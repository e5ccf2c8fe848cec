using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;
using Quelvarin.Game.Player.Combat;
using Quelvarin.Game.Ui;

namespace Quelvarin.Game.Player.Presentation;

/// <summary>Where a combo's swing shows its slash: a turn from the holder, a shift along the holder's own axes, and the share of the swing before it appears.</summary>
public sealed record VFX_WeaponSlashDisplayData(Quaternion Rotation, Vector3 Offset, float NormalizedTimeDelay);

/// <summary>
/// The weapon slash that trails each regular swing of any character: placed and timed per combo and
/// animation from a built-in table (combo 0, bare hands, has none), shown a share of the swing after it
/// begins, left where it appeared while the character moves on, and gone after the swing's duration.
/// The slash looks come from "VFX/AttackSlashes/" by name. One controller per scene; it is made on first use.
/// </summary>
public sealed class VFX_WeaponVFXController : Behaviour
{
    public const string SlashFolder = "AttackSlashes/";

    [ThreadStatic] private static VFX_WeaponVFXController? instance;
    [ThreadStatic] private static Dictionary<string, VFX_WeaponSlashDisplayData>? weaponSlashData;

    /// <summary>Slash looks by name (a name without one is looked up again next time).</summary>
    public readonly Dictionary<string, VFX_OnPlayerTemplate> slashDict = new(StringComparer.Ordinal);

    public static VFX_WeaponVFXController? Instance => instance.IsAlive() ? instance : null;

    /// <summary>The scene's controller, made when there is none.</summary>
    public static VFX_WeaponVFXController GetOrCreate() => Instance ?? new GameObject("Weapon VFX").AddComponent<VFX_WeaponVFXController>();

    /// <summary>The table, by "combo_animation".</summary>
    public static IReadOnlyDictionary<string, VFX_WeaponSlashDisplayData> WeaponSlashData => Table;

    private static Dictionary<string, VFX_WeaponSlashDisplayData> Table => weaponSlashData ??= BuildTable();

    [HostReset]
    private static void Reset()
    {
        instance = null;
        weaponSlashData = null;
    }

    public static string GetWeaponSlashDisplayDataID(int combo, int animation) => PlayerAttackAnimationDataDictionary.GetAttackAnimationDataDictionaryID(combo, animation);

    /// <summary>The turn of an existing entry (the tuning scene's); false, and nothing changed, for a key the table lacks.</summary>
    public bool SetRotationOffset(int combo, int animation, Quaternion rotation) => Change(combo, animation, d => d with { Rotation = rotation });

    /// <summary>The shift of an existing entry along the holder's right, up and forward axes.</summary>
    public bool SetPositionOffset(int combo, int animation, Vector3 offset) => Change(combo, animation, d => d with { Offset = offset });

    /// <summary>The share of the swing before an existing entry's slash appears, kept within 0 to 1.</summary>
    public bool SetDelay(int combo, int animation, float delay) =>
        float.IsFinite(delay) && Change(combo, animation, d => d with { NormalizedTimeDelay = Math.Clamp(delay, 0f, 1f) });

    private static bool Change(int combo, int animation, Func<VFX_WeaponSlashDisplayData, VFX_WeaponSlashDisplayData> change)
    {
        var key = GetWeaponSlashDisplayDataID(combo, animation);
        if (!Table.TryGetValue(key, out var data))
        {
            return false;
        }

        Table[key] = change(data);
        return true;
    }

    /// <summary>Shows a swing's slash under a character for a swing of a duration (seconds); nothing for a key the table lacks.</summary>
    public GameObject? SpawnAttackSlash(Transform parent, PlayerAttackAnimationData record, float duration, int layer = 0)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(record);
        if (!WeaponSlashData.TryGetValue(GetWeaponSlashDisplayDataID(record.ComboNumber, record.AnimationNumber), out var data))
        {
            return null;
        }

        var look = GetSlashPrefab(record.SlashPrefabName);
        var holder = new GameObject("Slash Holder " + record.ComboNumber + "_" + record.AnimationNumber, parent);
        var t = holder.Transform;
        t.Position += t.Right * data.Offset.X;
        t.Position += t.Up * data.Offset.Y;
        t.Position += t.Forward * data.Offset.Z;
        t.Rotation *= data.Rotation;
        var slash = holder.AddComponent<VFX_WeaponSlashHolder>();
        slash.normalizedTimeDelay = data.NormalizedTimeDelay;
        slash.duration = duration;
        slash.slash = look;
        slash.layer = layer;
        return holder;
    }

    /// <summary>A slash look by name, cached once found.</summary>
    public VFX_OnPlayerTemplate? GetSlashPrefab(string slashName)
    {
        if (string.IsNullOrEmpty(slashName))
        {
            return null;
        }

        if (slashDict.TryGetValue(slashName, out var cached))
        {
            return cached;
        }

        var file = Res_ResourceManager.Singleton().GetVFX(SlashFolder + slashName);
        var look = file == null ? null : VFX_OnPlayerTemplate.Parse(slashName, file.Text);
        if (look != null)
        {
            slashDict[slashName] = look;
        }

        return look;
    }

    protected override void Awake()
    {
        if (Instance != null && instance != this)
        {
            Destroy(this);
            return;
        }

        instance = this;
        _ = WeaponSlashData;
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    private static Dictionary<string, VFX_WeaponSlashDisplayData> BuildTable()
    {
        var table = new Dictionary<string, VFX_WeaponSlashDisplayData>(StringComparer.Ordinal);
        void Add(string key, float x, float y, float z, float right, float up, float forward, float delay) =>
            table[key] = new VFX_WeaponSlashDisplayData(Rotations.Euler(x, y, z), new Vector3(right, up, forward), delay);
        foreach (var combo in new[] { 1, 2, 3 })
        {
            Add(combo + "_0", 1.8f, 0f, 44.5f, 1f, 1.2f, 0.5f, 0.25f);
            Add(combo + "_1", 0f, 0f, 215.11f, -0.15f, 2.5f, 0.5f, 0.25f);
        }

        Add("1_2", 0f, 8f, 180f, 0f, 2.5f, 0f, 0.4f);
        Add("2_2", 0f, 0f, -70f, -1f, 2f, 0.5f, 0.3f);
        Add("3_2", 0f, 0f, 44.2f, 1f, 1f, 0.5f, 0.3f);
        return table;
    }
}

/// <summary>
/// One swing's slash: after its share of the swing (real time) the slash appears, detached so it stays
/// where it appeared, and after the swing's duration both go. Removed early (with its character), it takes its slash with it.
/// </summary>
public sealed class VFX_WeaponSlashHolder : Behaviour
{
    [ThreadStatic] private static Mesh? arcMesh;

    public float normalizedTimeDelay;
    public float duration;
    public VFX_OnPlayerTemplate? slash;
    public int layer;
    public GameObject? slashInstance;

    [HostReset]
    private static void Reset() => arcMesh = null;

    protected override void Start() => StartCoroutine(Show());

    protected override void OnDestroy()
    {
        if (slashInstance.IsAlive())
        {
            Destroy(slashInstance!);
        }
    }

    private IEnumerator Show()
    {
        yield return new WaitForSecondsRealtime(normalizedTimeDelay * duration);
        if (slash != null)
        {
            var go = new GameObject("Slash " + slash.Name, Transform) { Layer = layer };
            go.Transform.SetParent(null, true);
            go.AddComponent<MeshFilter>().Mesh = arcMesh ??= Arc(20);
            go.AddComponent<MeshRenderer>().Material = new Material("Slash " + slash.Name, ShaderKind.Transparent) { Color = slash.Colour, RenderQueue = 3000 };
            go.Transform.LocalScale = new Vector3(slash.Size, slash.Size, slash.Size);
            slashInstance = go;
        }

        yield return new WaitForSecondsRealtime(duration);
        Destroy(GameObject);
    }

    /// <summary>A thin crescent in the holder's x-y plane: half a ring whose band thins towards both tips.</summary>
    private static Mesh Arc(int segments)
    {
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        for (var i = 0; i <= segments; i++)
        {
            var a = MathF.PI * i / segments;
            var (s, c) = MathF.SinCos(a);
            var band = 0.25f * MathF.Sin(a);
            vertices.Add(new Vector3(c, s, 0f));
            vertices.Add(new Vector3(c * (1f - band), s * (1f - band), 0f));
        }

        for (var i = 0; i < segments; i++)
        {
            var o = i * 2;
            triangles.AddRange([o, o + 1, o + 2, o + 1, o + 3, o + 2, o, o + 2, o + 1, o + 1, o + 2, o + 3]);
        }

        var mesh = new Mesh { Name = "Slash arc" };
        mesh.Vertices = vertices.ToArray();
        mesh.SetTriangles(triangles.ToArray(), 0);
        mesh.RecalculateNormals();
        return mesh;
    }
}

/// <summary>Starts its object's looping animation at a random point and speed each time it is enabled, so copies of one object do not move in step.</summary>
public sealed class Y4_AnimationRandomFrame : Behaviour
{
    public bool RandomizeStart = true;
    public float MinSpeed = 0.8f;
    public float MaxSpeed = 1.2f;

    protected override void OnEnable()
    {
        var animator = GetComponent<Engine.Animation.Animator>();
        if (animator == null)
        {
            return;
        }

        var state = animator.GetCurrentAnimatorStateInfo(0);
        var random = Host.Current.Random;
        var start = RandomizeStart ? random.Range(0f, 1f) : 0f;
        animator.Speed = random.Range(MinSpeed, MaxSpeed);
        if (state.IsValid)
        {
            animator.Play(state.Name, 0, start);
        }
    }
}

/// <summary>
/// A fade of its renderer's own material (a copy, so other objects keep theirs): the alpha follows
/// <see cref="alfa"/>, which moves by the speed each frame; a fade in takes 0.2 s at the default 5.
/// </summary>
public sealed class FadeMaterial : Behaviour
{
    public float SPEED_MULTIPLER = 5f;
    public float speed = 1f;
    public float alfa = 1f;

    private Material? material;

    public void ResetFadeIn()
    {
        speed = SPEED_MULTIPLER;
        alfa = 0f;
        Step(0f);
    }

    /// <summary>Fades out from full alpha, only when fading or faded in (a second request while fading out is ignored).</summary>
    public void ResetFadeOut()
    {
        if (speed <= 0f)
        {
            return;
        }

        alfa = 1f;
        speed = -SPEED_MULTIPLER;
        Step(0f);
    }

    protected override void Start()
    {
        if (GetComponent<MeshRenderer>() is { Material: { } shared } renderer)
        {
            material = new Material(shared.Name, ShaderKind.Transparent) { Color = shared.Color, RenderQueue = 3000 };
            renderer.Material = material;
        }
    }

    protected override void Update() => Step(Time.DeltaTime);

    private void Step(float dt)
    {
        if (material != null)
        {
            var c = material.Color;
            material.Color = new Color(c.R, c.G, c.B, alfa);
        }

        alfa = Math.Clamp(alfa + (dt * speed), 0f, 1f);
    }
}
