using Quelvarin.Content.Items;
using Quelvarin.Engine;
using Quelvarin.Engine.Animation;
using Quelvarin.Engine.Rendering;
using Quelvarin.Game.Net;
using Quelvarin.Game.Player;
using Quelvarin.Game.Puppets;

namespace Quelvarin.Game.Items.Commerce;

/// <summary>
/// The preview room: a manikin (a character puppet) far below the map with its own camera drawing
/// into a render target that the cash shop's pop-up shows. It dresses the manikin in a good (the
/// default parts in the manikin colour where the good leaves a region free), remembers what it
/// wears so a change of background dresses it again, and turns it on its turntable. While it is on,
/// its camera draws; off, the manikin and its camera are hidden.
/// <para>
/// While a full-screen window shows it, the room's own light, ambient colour and sky replace the
/// scene's (fog off); turning it off gives the scene its lighting back. The manikin's animator has
/// the triggers "idle" and "attack": an attack-slash good swings, and each return to the idle state
/// replays the good's slash with the game's weapon-slash effect.
/// </para>
/// </summary>
public class MI_Lightroom : Behaviour, IPreviewRoomLighting
{
    public const string RenderTargetId = "lightroom_manikin";
    public static readonly Vector3 RoomPosition = new(0f, -400f, 0f);
    public static readonly Color DarkBackground = new(0.12f, 0.11f, 0.2f);
    public static readonly Color LightBackground = new(0.82f, 0.84f, 0.9f);
    public static readonly string[] DefaultParts = ["head", "shirt", "boots", "hands", "pants"];

    public PuppetEquipmentManager? PuppetToUse;
    public int ManikinBodyType;
    public Camera? ManikinCamera;

    /// <summary>What the manikin's camera draws into (the shop's pop-up shows it).</summary>
    public RenderTexture? Target;
    public Transform? Turntable;
    public string ManikinMaterialName = "white";
    public string ManikinMaterialNameLightMode = "white";
    public bool usingLightBackground;
    public bool LightingOn;

    /// <summary>The room's own lights, on only while the preview lighting is.</summary>
    public readonly List<Light> LightroomLights = new();
    public Color AmbientColor = new(0.55f, 0.55f, 0.6f);

    /// <summary>The dark sky (its "_Tint" is the room's background colour) and the light one.</summary>
    public Material? LightroomSkyboxMaterial;
    public Material? LightroomSkyboxMaterialLight;

    /// <summary>The scene's lighting as it was when the preview lighting went on, given back when it goes off.</summary>
    public readonly List<Light> SceneLights = new();
    public Color SceneAmbientColor;
    public bool SceneFogActive;
    public Material? SceneSkyboxMaterial;
    public Color SceneSkyColor;

    public Animator? manikinAnimator;
    public MI_Lightroom_Effects? LightroomEffects;

    /// <summary>The turntable's turn about the vertical axis, in degrees.</summary>
    public float ManikinYaw = -45f;

    public readonly List<string> last_detail_id = new();
    public readonly List<string> last_color_main = new();
    public readonly List<string> last_color_detail = new();
    public readonly List<int> last_slot = new();
    public readonly List<bool> last_is_excellent = new();
    public bool last_is_multiset;

    /// <summary>The slash effect an attack-slash good replays ("" for none).</summary>
    public string currentAttackSlash => LightroomEffects?.currentAttackSlash ?? string.Empty;

    /// <summary>The details put on the manikin by the last dressing, in order (tests and the developer log read it).</summary>
    public readonly List<string> Worn = new();

    protected override void Awake() => ServerCommandHandlers.Current.PreviewRoom.Register(this);

    protected override void OnDestroy() => ServerCommandHandlers.Current.PreviewRoom.Unregister(this);

    /// <summary>Makes the room: the turntable with the manikin, and the camera in front of it.</summary>
    public static MI_Lightroom Create(Transform owner)
    {
        var root = new GameObject("Preview Room", owner);
        var room = root.AddComponent<MI_Lightroom>();
        var table = new GameObject("Turntable", root.Transform);
        table.Transform.Position = RoomPosition;
        room.Turntable = table.Transform;
        room.PuppetToUse = PuppetFactory.Create(table.Transform, Vector3.Zero, "Manikin", ManikinGraph);
        room.manikinAnimator = room.PuppetToUse.GetComponent<Animator>();
        if (room.manikinAnimator != null)
        {
            room.manikinAnimator.UseUnscaledTime = true;
        }

        // A slash sits where the slash table puts a fighter's: a little lower here, so it stays in the camera's frame.
        var effects = new GameObject("Lightroom Effects", table.Transform);
        effects.Transform.LocalPosition = new Vector3(0f, -0.3f, 0f);
        room.LightroomEffects = effects.AddComponent<MI_Lightroom_Effects>();
        var watcher = room.PuppetToUse.GameObject.AddComponent<MI_Cash_Shop_Idle_State_Behaviour>();
        (watcher.animator, watcher.effects) = (room.manikinAnimator, room.LightroomEffects);

        // The room's key light from the front left, above; off until the preview lighting is on.
        var lamp = new GameObject("Lightroom Light", root.Transform);
        lamp.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(-0.5f, -0.7f, 0f);
        var light = lamp.AddComponent<Light>();
        light.Color = new Color(1f, 0.97f, 0.92f);
        light.Intensity = 1.1f;
        light.Enabled = false;
        room.LightroomLights.Add(light);
        room.LightroomSkyboxMaterial = Sky("Lightroom Sky", DarkBackground);
        room.LightroomSkyboxMaterialLight = Sky("Lightroom Sky Light", LightBackground);
        var eye = new GameObject("Manikin Camera", root.Transform);
        eye.SetActive(false);
        var camera = eye.AddComponent<Camera>();
        camera.FieldOfView = 30f;
        camera.ClearFlags = CameraClearFlags.Skybox;
        camera.BackgroundColor = DarkBackground;
        camera.FarClipPlane = 30f;
        room.Target = new RenderTexture(640, 800, 24) { Name = RenderTargetId };
        camera.TargetTexture = room.Target;
        eye.Transform.Position = RoomPosition + new Vector3(0, 1.0f, 5.8f);
        eye.Transform.LookAt(RoomPosition + new Vector3(0, 0.8f, 0));
        room.ManikinCamera = camera;
        room.ResetManikin();
        room.DisableManikin();
        return room;
    }

    /// <summary>A sky of one colour: white tinted by its "_Tint".</summary>
    private static Material Sky(string name, Color tint)
    {
        var sky = new Material(name, ShaderKind.Unlit) { Color = Color.White };
        sky.SetColor("_Tint", tint);
        return sky;
    }

    /// <summary>The manikin's graph: "idle" stands it (the idle state replays the slash on entry), "attack" swings, again after each idle pass.</summary>
    public static AnimatorController ManikinGraph => manikinGraph ??= BuildManikinGraph();

    public const string IdleTrigger = "idle";
    public const string AttackTrigger = "attack";
    public const string AttackingFlag = "attacking";
    public const string IdleState = "Idle";
    public const string AttackState = "Attack";

    [ThreadStatic] private static AnimatorController? manikinGraph;

    [HostReset]
    private static void Reset() => manikinGraph = null;

    private static AnimatorController BuildManikinGraph()
    {
        var c = new AnimatorController("Manikin").AddTrigger(IdleTrigger).AddTrigger(AttackTrigger).AddBool(AttackingFlag);
        var layer = c.AddLayer("Base Layer");
        var idle = layer.AddState(IdleState, PuppetMotions.Locomotion, 1f, loop: true);
        var attack = layer.AddState(AttackState, PuppetMotions.Attack(1, 0), 1f, tag: PuppetAnimatorGraph.AttackTag);
        layer.DefaultState = idle;
        layer.AddAnyStateTransition(idle).If(IdleTrigger).WithDuration(0.1f);
        layer.AddAnyStateTransition(attack).If(AttackTrigger).WithDuration(0.06f);
        attack.AddTransition(idle).WithExitTime(1f).WithDuration(0.12f);
        idle.AddTransition(attack).If(AttackingFlag).WithExitTime(0.45f).WithDuration(0.06f);
        return c;
    }

    /// <summary>A new scene: its lights (every light but the room's) and its ambient colour, fog and sky are what the room gives back.</summary>
    public void NewSceneLoaded()
    {
        SceneLights.Clear();
        foreach (var light in FindObjectsOfType<Light>(true))
        {
            if (!LightroomLights.Contains(light))
            {
                SceneLights.Add(light);
            }
        }

        var settings = Host.Current.RenderSettings;
        (SceneAmbientColor, SceneFogActive, SceneSkyboxMaterial, SceneSkyColor) = (settings.AmbientLight, settings.Fog, settings.Skybox, settings.SkyColor);
    }

    /// <summary>
    /// The scene's lights off and the room's on, the room's ambient colour, no fog, the room's sky for
    /// the background in use. The scene's lighting is read as it stands when the room's goes on (a map
    /// sets its own after it loads), so a second call while on keeps the scene's.
    /// </summary>
    public void EnableLightroomLighting()
    {
        if (!LightingOn)
        {
            NewSceneLoaded();
            foreach (var light in SceneLights)
            {
                if (light.IsAlive() && light.Enabled)
                {
                    light.Enabled = false;
                    switchedOff.Add(light);
                }
            }
        }

        LightingOn = true;
        foreach (var light in LightroomLights)
        {
            light.Enabled = true;
        }

        var settings = Host.Current.RenderSettings;
        settings.AmbientLight = AmbientColor;
        settings.Fog = false;
        settings.Skybox = CurrentSky();
    }

    /// <summary>The scene's lights back on (those the room turned off), the room's off, the saved ambient colour, fog and sky; the manikin hidden.</summary>
    public void DisableLightroomLighting()
    {
        foreach (var light in LightroomLights)
        {
            light.Enabled = false;
        }

        if (LightingOn)
        {
            foreach (var light in switchedOff)
            {
                if (light.IsAlive())
                {
                    light.Enabled = true;
                }
            }

            var settings = Host.Current.RenderSettings;
            (settings.AmbientLight, settings.Fog, settings.Skybox, settings.SkyColor) = (SceneAmbientColor, SceneFogActive, SceneSkyboxMaterial, SceneSkyColor);
        }

        switchedOff.Clear();
        LightingOn = false;
        DisableManikin();
    }

    private readonly List<Light> switchedOff = new();

    private Material? CurrentSky() => usingLightBackground ? LightroomSkyboxMaterialLight : LightroomSkyboxMaterial;

    public void SetLightroomManikinBodyType(int bodyType)
    {
        ManikinBodyType = bodyType;
        ResetManikin();
    }

    public string GetUsedManikinMaterial() => usingLightBackground ? ManikinMaterialNameLightMode : ManikinMaterialName;

    /// <summary>The dark sky's "_Tint": the colour the shop's pop-up is tinted with.</summary>
    public Color GetLightroomBackgroundColor() => LightroomSkyboxMaterial?.GetColor("_Tint") ?? DarkBackground;

    public void ResetManikin()
    {
        if (PuppetToUse == null)
        {
            return;
        }

        Worn.Clear();
        PuppetToUse.Set_Body_Type(ManikinBodyType);
        foreach (var part in DefaultParts)
        {
            Put(part, GetUsedManikinMaterial(), GetUsedManikinMaterial(), false);
        }

        PuppetToUse.Complete_Puppet_Setup();
    }

    private void Put(string detail, string main, string colour, bool excellent)
    {
        PuppetToUse?.Activate_Detail(detail, main, colour, excellent ? 2f : 0f);
        Worn.Add(detail);
    }

    /// <summary>The default part a slot covers ("shirt" for body and cosmetic_body…), or null.</summary>
    public static string? CoveredDefault(int slot) => ItemCatalogue.Slots[Math.Clamp(slot, 0, ItemCatalogue.Slots.Count - 1)] switch
    {
        "body" or "cosmetic_body" => "shirt",
        "feet" or "cosmetic_feet" => "boots",
        "hands" or "cosmetic_hands" => "hands",
        "legs" or "cosmetic_legs" => "pants",
        _ => null,
    };

    public void ShowOnManikin(string detailId, string main, string detail, int slot, bool excellent, bool save)
    {
        if (PuppetToUse == null)
        {
            return;
        }

        Worn.Clear();
        PuppetToUse.Set_Body_Type(ManikinBodyType);
        Put("head", GetUsedManikinMaterial(), GetUsedManikinMaterial(), false);
        var covered = CoveredDefault(slot);
        foreach (var part in DefaultParts.Skip(1))
        {
            if (part != covered)
            {
                Put(part, GetUsedManikinMaterial(), GetUsedManikinMaterial(), false);
            }
        }

        Put(detailId, main, detail, excellent);
        PuppetToUse.Complete_Puppet_Setup();
        if (save)
        {
            Remember(detailId, main, detail, slot, excellent);
        }
    }

    public void ShowMultipleOnManikin(IReadOnlyList<string> detailIds, string main, string detail, IReadOnlyList<int> slots, bool excellent, bool save)
    {
        ArgumentNullException.ThrowIfNull(detailIds);
        ArgumentNullException.ThrowIfNull(slots);
        if (PuppetToUse == null)
        {
            return;
        }

        Worn.Clear();
        PuppetToUse.Set_Body_Type(ManikinBodyType);
        Put("head", GetUsedManikinMaterial(), GetUsedManikinMaterial(), false);
        last_is_multiset = true;
        var covered = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < detailIds.Count; i++)
        {
            var slot = i < slots.Count ? slots[i] : 0;
            Put(detailIds[i], main, detail, excellent);
            if (CoveredDefault(slot) is { } part)
            {
                covered.Add(part);
            }

            if (save)
            {
                Remember(detailIds[i], main, detail, slot, excellent);
            }
        }

        foreach (var part in DefaultParts.Skip(1))
        {
            if (!covered.Contains(part))
            {
                Put(part, GetUsedManikinMaterial(), GetUsedManikinMaterial(), false);
            }
        }

        PuppetToUse.Complete_Puppet_Setup();
    }

    private void Remember(string detailId, string main, string detail, int slot, bool excellent)
    {
        last_detail_id.Add(detailId);
        last_color_main.Add(main);
        last_color_detail.Add(detail);
        last_slot.Add(slot);
        last_is_excellent.Add(excellent);
    }

    public void ClearDetailHistory()
    {
        last_detail_id.Clear();
        last_color_main.Clear();
        last_color_detail.Clear();
        last_slot.Clear();
        last_is_excellent.Clear();
        last_is_multiset = false;
    }

    /// <summary>Changes the background (nothing when it already is the one asked) and dresses the manikin again from the history.</summary>
    public void ToggleSkyboxColor(bool light)
    {
        if (usingLightBackground == light)
        {
            return;
        }

        usingLightBackground = light;
        if (ManikinCamera != null)
        {
            ManikinCamera.BackgroundColor = light ? LightBackground : DarkBackground;
        }

        if (LightingOn)
        {
            Host.Current.RenderSettings.Skybox = CurrentSky();
        }

        ResetManikin();
        if (last_detail_id.Count == 0)
        {
            return;
        }

        if (last_is_multiset)
        {
            ShowMultipleOnManikin(last_detail_id.ToArray(), last_color_main[0], last_color_detail[0], last_slot.ToArray(), last_is_excellent[0], false);
            return;
        }

        for (var i = 0; i < last_detail_id.Count; i++)
        {
            ShowOnManikin(last_detail_id[i], last_color_main[i], last_color_detail[i], last_slot[i], last_is_excellent[i], false);
        }
    }

    public void EnableManikin()
    {
        ManikinCamera?.GameObject.SetActive(true);
        PuppetToUse?.GameObject.SetActive(true);
    }

    public void DisableManikin()
    {
        ManikinCamera?.GameObject.SetActive(false);
        PuppetToUse?.GameObject.SetActive(false);
    }

    /// <summary>Shows the manikin and fires a trigger on its animator.</summary>
    public void EnableManikinWithAnimation(string trigger)
    {
        EnableManikin();
        if (manikinAnimator != null)
        {
            manikinAnimator.SetBool(AttackingFlag, trigger == AttackTrigger);
            manikinAnimator.ResetTrigger(trigger == AttackTrigger ? IdleTrigger : AttackTrigger);
            manikinAnimator.SetTrigger(trigger);
        }
    }

    public void EnableIdleManikin()
    {
        LightroomEffects?.SetAttackSlashToDisplay(string.Empty);
        EnableManikinWithAnimation(IdleTrigger);
    }

    public void EnableAttackManikin(string slash)
    {
        LightroomEffects?.SetAttackSlashToDisplay(slash ?? string.Empty);
        EnableManikinWithAnimation(AttackTrigger);
    }

    public void ResetManikinRotation() => SetYaw(-45f);

    public void FlipManikinRotation() => SetYaw(ManikinYaw + 180f);

    private void SetYaw(float yaw)
    {
        ManikinYaw = ((yaw % 360f) + 360f) % 360f;
        if (Turntable != null)
        {
            Turntable.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, ManikinYaw * MathF.PI / 180f);
        }
    }
}

/// <summary>
/// The preview room's effects: the slash an attack-slash good shows, replayed with the game's weapon
/// slash (combo 1, first swing, 1.8 s) under this object on the room's layer.
/// </summary>
public class MI_Lightroom_Effects : Behaviour
{
    public const float SwingSeconds = 1.8f;

    public string currentAttackSlash = string.Empty;

    /// <summary>How many slashes were replayed, and the last one's holder (tests and the developer log read them).</summary>
    public int Replays;
    public GameObject? LastSlash;

    public void SetAttackSlashToDisplay(string key) => currentAttackSlash = key ?? string.Empty;

    public void ShowCurrentAttackSlash()
    {
        if (currentAttackSlash.Length == 0)
        {
            return;
        }

        var record = new PlayerAttackAnimationData(1, 0, 1f, 0.8f, "player_attack") { SlashPrefabName = currentAttackSlash };
        LastSlash = WeaponSlashes.Spawn(Transform, record, SwingSeconds, LocalPlayer_Layers.Lightroom);
        Replays++;
    }
}

/// <summary>
/// Sits with the manikin's idle state: each time the manikin's animator enters it, the room's effects
/// replay the current slash (nothing when there is none).
/// </summary>
public class MI_Cash_Shop_Idle_State_Behaviour : Behaviour
{
    public Animator? animator;
    public MI_Lightroom_Effects? effects;
    public string StateName = MI_Lightroom.IdleState;

    private bool inState;

    protected override void OnDisable() => inState = false;

    protected override void LateUpdate()
    {
        var now = animator != null && animator.GetCurrentAnimatorStateInfo(0).IsName(StateName) && !animator.IsInTransition(0);
        if (now && !inState)
        {
            OnStateEnter();
        }

        inState = now;
    }

    public void OnStateEnter() => effects?.ShowCurrentAttackSlash();
}
