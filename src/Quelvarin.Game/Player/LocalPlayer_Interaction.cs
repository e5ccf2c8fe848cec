using Quelvarin.Engine;
using Quelvarin.Engine.Physics;
using Quelvarin.Engine.Rendering;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Net;
using Quelvarin.Game.Player.States;
using Quelvarin.Game.Population;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui.Notices;
using Quelvarin.Game.Ui.Sound;

namespace Quelvarin.Game.Player;

/// <summary>
/// The pointer component of the local player. It produces no hover texts; it answers whether a
/// screen point lies over the interface (or the loading screen), and turns a tap (the left button
/// pressed and let go in place, away from the interface) on the ground into a walk to the point
/// under it, marked by the destination decal, and on an NPC into a walk to it and a greeting. A press that drags (the movement pad, the camera) is no tap.
/// </summary>
public sealed class LocalPlayerPointer : Behaviour
{
    /// <summary>How far (pixels) the pointer may stray between press and release for a tap.</summary>
    public const float TapSlop = 10f;

    /// <summary>A point nearer the player than this (metres) is no walk.</summary>
    public const float MinimumWalk = 0.3f;

    /// <summary>How far the ground is looked for under the pointer (metres).</summary>
    public const float RayLength = 1000f;

    /// <summary>
    /// What a tap's ray meets: the ground, what the player acts on (mobs, NPCs, objects) and the default
    /// layer (buildings, other players). Unseen zones (the mobs' pens, clear areas, roofs hidden over
    /// the player) are no obstacle.
    /// </summary>
    public static int TapMask => LocalPlayer_Layers.GroundMask | LocalPlayer_Layers.InteractionMask | 1;

    [ThreadStatic] private static SceneService<IMapLoadingScreenState>? loadingScreens;

    private readonly SceneService<IMobileMenuState> menus = new();
    private bool tapping;
    private Vector2 pressedAt;

    /// <summary>The screen point of the last over-interface test (pixels, y up).</summary>
    public Vector2 LastPointerPosition { get; private set; }

    /// <summary>True when the point (−1, −1: the mouse) is over the interface, or the loading screen takes clicks.</summary>
    public bool InvalidClick(int x, int y)
    {
        LastPointerPosition = Point(x, y);
        return IsOverInterface(x, y);
    }

    /// <summary>The scene's map loading screen, when it has one.</summary>
    public static IMapLoadingScreenState? LoadingScreen => (loadingScreens ??= new SceneService<IMapLoadingScreenState>()).Get();

    [HostReset]
    private static void Reset() => loadingScreens = null;

    /// <summary>The same test without a pointer component.</summary>
    public static bool IsOverInterface(int x, int y)
    {
        var screen = LoadingScreen;
        if (screen != null && !screen.CanBeClickedThrough())
        {
            return true;
        }

        return EventSystem.Current.IsPointerOverGameObject(Point(x, y));
    }

    private static Vector2 Point(int x, int y) => x == -1 && y == -1 ? Input.MousePosition : new Vector2(x, y);

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0))
        {
            pressedAt = Input.MousePosition;
            tapping = !Input.GetMouseButton(1) && MayAct() && !IsOverInterface(-1, -1);
            return;
        }

        if (!tapping)
        {
            return;
        }

        if (Input.GetMouseButton(1) || Vector2.Distance(Input.MousePosition, pressedAt) > TapSlop)
        {
            tapping = false;
            return;
        }

        if (Input.GetMouseButtonUp(0))
        {
            tapping = false;
            if (MayAct() && !IsOverInterface(-1, -1))
            {
                WalkToPointer();
            }
        }
    }

    /// <summary>Game input is open: no blocking window, no conversation, every menu closed last frame.</summary>
    private bool MayAct()
    {
        var gate = IN_InputController.Instance;
        return (gate == null || (gate.CanAcceptControllerInput() && !gate.IsDialogueOpen()))
            && (menus.Get() is not { } m || m.WasEverythingClosedLastFrame);
    }

    /// <summary>
    /// Acts on what lies under the pointer: an NPC is walked to and greeted; the ground is walked to
    /// when it is the nearest thing the ray meets (not a mob, another player or a wall) and the point is
    /// not where the player stands, under the destination decal once the player's state took the walk.
    /// </summary>
    /// <returns>Whether the player's state took the action.</returns>
    public bool WalkToPointer()
    {
        var player = GetComponent<LocalPlayerController>();
        var camera = Camera.Main;
        if (player == null || camera == null)
        {
            return false;
        }

        var ray = camera.ScreenPointToRay(Input.MousePosition);
        if (!PhysicsQueries.Raycast(ray, out var hit, RayLength, TapMask, QueryTriggerInteraction.Ignore))
        {
            return false;
        }

        var target = hit.GameObject;
        LocalPlayer_Action? action = target.GetComponent<INpcDialogueSource>() != null
            ? new LocalPlayer_SayHiToNPCAction(target.Transform.Position, target, createdWithMouseClick: true)
            : (LocalPlayer_Layers.GroundMask & (1 << target.Layer)) != 0 && Vector3.Distance(hit.Point, Transform.Position) > MinimumWalk
                ? new LocalPlayer_OnlyMovementAction(hit.Point)
                : null;
        var taken = action != null && action.GetActionFor(player);
        if (Application.IsDevelopmentBuild)
        {
            Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"[dev] tap on {target.Name} at x={hit.Point.X:0.00} z={hit.Point.Z:0.00}: {(taken ? action!.GetType().Name : "nothing")}"));
        }

        if (taken && action is LocalPlayer_OnlyMovementAction)
        {
            DestinationDecal.GetOrCreate().ShowDecal(hit.Point);
        }

        return taken;
    }
}

/// <summary>
/// Finds, every frame while it searches, the nearest thing around the player it can act on (a mob,
/// an NPC or an interactable entity): NPCs and entities get a suggestion decal that grows out of the
/// ground and the interaction tooltip naming the action; the interaction input then acts on the
/// target. The player's states switch the search off and on and place fixed decals on the targets
/// they walk to.
/// </summary>
public sealed class LocalPlayer_InteractionDetector : Behaviour
{
    public const float SearchRadius = 4f;
    public const float SearchDepth = 5f;
    public const int MaxHits = 15;

    public int layersToDetect = LocalPlayer_Layers.InteractionMask;
    public LocalPlayerController? player;
    public UI_Interaction_Tooltip_Controller? interactionTooltip;

    /// <summary>Makes the decals: the suggestions (talk, interact) and the fixed ones the states place (attack, interact, talk).</summary>
    public Func<GameObject> suggestInteractionDecal = () => InteractionDecals.Suggestion("Interact", InteractionDecals.InteractColour, isInteraction: true);
    public Func<GameObject> suggestTalkDecal = () => InteractionDecals.Suggestion("Talk", InteractionDecals.TalkColour, isInteraction: false);
    public Func<GameObject> attackDecal = () => InteractionDecals.Fixed(InteractionDecals.AttackColour);
    public Func<GameObject> interactionDecal = () => InteractionDecals.Fixed(InteractionDecals.InteractColour);
    public Func<GameObject> talkDecal = () => InteractionDecals.Fixed(InteractionDecals.TalkColour);

    public GameObject? decalTarget;
    public GameObject? instantiatedDecal;
    public bool active = true;
    public bool lookingForInteractions = true;

    private readonly RaycastHit[] hits = new RaycastHit[MaxHits];
    private readonly SceneService<UI_Interaction_Tooltip_Controller> tooltips = new();
    private GameObject? unmarkedTarget;

    protected override void Awake() => player = GetComponent<LocalPlayerController>();

    protected override void Update()
    {
        if (lookingForInteractions)
        {
            Search();
        }
    }

    /// <summary>The tooltip of the scene (the one given, else the scene's, looked up at most once a second).</summary>
    private UI_Interaction_Tooltip_Controller? Tooltip => interactionTooltip.IsAlive() ? interactionTooltip : tooltips.Get();

    /// <summary>The nearest candidate of the sweep (the first reported on equal distance), or null.</summary>
    public GameObject? FindNearest()
    {
        var position = Transform.Position;
        var n = PhysicsQueries.SphereCastNonAlloc(position, SearchRadius, new Vector3(0f, -1f, 0f), hits, SearchDepth, layersToDetect);
        GameObject? best = null;
        var bestDistance = float.PositiveInfinity;
        for (var i = 0; i < n; i++)
        {
            var go = hits[i].GameObject;
            if (!IsCandidate(go))
            {
                continue;
            }

            var d = Vector3.Distance(position, go.Transform.Position);
            if (d < bestDistance)
            {
                best = go;
                bestDistance = d;
            }
        }

        return best;
    }

    private static bool IsCandidate(GameObject go) =>
        go.GetComponent<MobAdvisor_Mob>() != null || go.GetComponent<INpcDialogueSource>() != null || go.GetComponent<InteractableEntity>() != null;

    private void Search()
    {
        var target = FindNearest();
        if (target == null)
        {
            decalTarget = null;
            DestroyInstantiatedDecal();
            return;
        }

        var template = target.GetComponent<INpcDialogueSource>() != null ? suggestTalkDecal
            : target.GetComponent<InteractableEntity>() != null ? suggestInteractionDecal
            : null;
        if (target != decalTarget)
        {
            DestroyInstantiatedDecal();
            decalTarget = target;
            if (template != null)
            {
                Suggest(template, target);
            }

            return;
        }

        if (template != null && !instantiatedDecal.IsAlive())
        {
            Suggest(template, target);
        }
    }

    /// <summary>The tooltip for the target, then a suggestion decal on its marker.</summary>
    private void Suggest(Func<GameObject> template, GameObject target)
    {
        var decal = template();
        var suggestion = decal.GetComponent<Decal_SuggestedDecal>()!;
        var verb = MUDUtils.UppercaseFirstWord(suggestion.actionText);
        var kind = UI_Interaction_Tooltip_Controller.TooltipType.Attack;
        var text = verb;
        if (verb == "Talk" && target.GetComponentInChildren<INpcDialogueSource>() is { } npc)
        {
            text = "Talk to " + npc.NpcName;
            kind = UI_Interaction_Tooltip_Controller.TooltipType.Talk;
        }
        else if (verb == "Interact" && target.GetComponentInChildren<InteractableEntity>() is { } entity)
        {
            text = entity.interactionAction + " " + entity.objectReadableName;
            kind = UI_Interaction_Tooltip_Controller.TooltipType.Interact;
        }

        Tooltip?.ShowTooltipText(text, kind);
        if (!Place(decal, target, !suggestion.isInteraction))
        {
            Destroy(decal);
            return;
        }

        instantiatedDecal = decal;
    }

    /// <summary>Puts a decal on the target's marker: as its child at the marker's local place, or free at the marker's world place; false when the target has no marker.</summary>
    private bool Place(GameObject decal, GameObject target, bool asChild)
    {
        var marker = target.GetComponentInChildren<Decal_InteractionDecalPosition>(true);
        if (marker == null)
        {
            if (unmarkedTarget != target)
            {
                unmarkedTarget = target;
                Log.Error("Object " + target.Name + " should have a 'Decal_InteractionDecalPosition' script but does not have one. Please add it to the gameObject");
            }

            return false;
        }

        if (asChild)
        {
            decal.Transform.SetParent(target.Transform, false);
            decal.Transform.LocalPosition = marker.Transform.LocalPosition;
        }
        else
        {
            decal.Transform.SetParent(null, false);
            decal.Transform.SetPositionAndRotation(marker.Transform.Position, Quaternion.Identity);
        }

        var suggestion = decal.GetComponent<Decal_SuggestedDecal>();
        if (suggestion != null)
        {
            suggestion.Grow(marker.Transform.LocalScale);
        }
        else
        {
            decal.Transform.LocalScale = marker.Transform.LocalScale;
        }

        return true;
    }

    /// <summary>Acts on the target (nothing unless the search runs and there is one): attack-move to a mob, greet an NPC, walk to an entity and use it.</summary>
    public void ExecuteInteraction()
    {
        if (!lookingForInteractions || !decalTarget.IsAlive() || player == null)
        {
            return;
        }

        if (instantiatedDecal.IsAlive())
        {
            Destroy(instantiatedDecal);
        }

        instantiatedDecal = null;
        var target = decalTarget!;
        var position = Transform.Position;
        LocalPlayer_Action? action = null;
        if (target.GetComponent<MobAdvisor_Mob>() != null)
        {
            var collider = target.GetComponent<Collider>();
            action = new LocalPlayer_AttackMoveAction(collider != null ? collider.ClosestPoint(position) : target.Transform.Position, collider);
        }
        else if (target.GetComponent<INpcDialogueSource>() != null)
        {
            Audio_SFXJukeBox.Instance?.PlayClickButton();
            action = new LocalPlayer_SayHiToNPCAction(target.Transform.Position, target, false);
        }
        else if (target.GetComponent<InteractableEntity>() is { } entity)
        {
            Audio_SFXJukeBox.Instance?.PlayClickButton();
            if (LocalPlayerPointer.LoadingScreen is { } screen && !screen.IsFullyHidden())
            {
                return;
            }

            action = new LocalPlayer_BeginInteractionWithEntityAction(entity.InteractionPosition(position), entity, null, entity.interactionAnimationName);
        }

        action?.GetActionFor(player);
    }

    public void ActivateDetector()
    {
        active = true;
        lookingForInteractions = true;
    }

    public void DeactivateDetector()
    {
        active = false;
        lookingForInteractions = false;
        DestroyInstantiatedDecal();
    }

    public void ActivateAttackDecal(Transform target) => Fix(target, attackDecal, asChild: true);

    public void ActivateInteractionDecal(Transform target) => Fix(target, interactionDecal, asChild: false);

    public void ActivateTalkToNPCDecal(Transform target) => Fix(target, talkDecal, asChild: true);

    /// <summary>Resumes the search (when the detector is on) and removes the decal.</summary>
    public void DeactivateActiveDecal()
    {
        lookingForInteractions = active;
        DestroyInstantiatedDecal();
    }

    /// <summary>A suggestion shrinks away, any other decal goes at once; the tooltip hides.</summary>
    public void DestroyInstantiatedDecal()
    {
        if (instantiatedDecal.IsAlive())
        {
            var suggestion = instantiatedDecal!.GetComponent<Decal_SuggestedDecal>();
            if (suggestion != null)
            {
                suggestion.ContractAndDestroy();
            }
            else
            {
                Destroy(instantiatedDecal);
            }
        }

        instantiatedDecal = null;
        Tooltip?.Hide();
    }

    private void Fix(Transform target, Func<GameObject> template, bool asChild)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!active)
        {
            return;
        }

        lookingForInteractions = false;
        DestroyInstantiatedDecal();
        decalTarget = target.GameObject;
        var decal = template();
        if (Place(decal, target.GameObject, asChild))
        {
            instantiatedDecal = decal;
        }
        else
        {
            Destroy(decal);
        }
    }
}

/// <summary>Marks where and how large decals sit on an NPC or an interactable entity (its position and local scale).</summary>
public sealed class Decal_InteractionDecalPosition : Component
{
}

/// <summary>
/// A suggestion decal: it grows from nothing to its full size in half a second, and shrinks away in
/// half a second before it goes. Its action text names the tooltip's kind ("Talk", "Interact").
/// </summary>
public sealed class Decal_SuggestedDecal : Behaviour
{
    public const float GrowSeconds = 0.5f;

    public string actionText = string.Empty;
    public bool isInteraction;
    public Vector3 maximumSizeScale = Vector3.One;

    /// <summary>Seconds since it started growing or shrinking; negative while resting at full size.</summary>
    public float t = -1f;
    public bool contracting;

    /// <summary>Starts growing, from (0, full height, 0), towards a full size.</summary>
    public void Grow(Vector3 fullSize)
    {
        maximumSizeScale = fullSize;
        Transform.LocalScale = new Vector3(0f, fullSize.Y, 0f);
        t = 0f;
        contracting = false;
    }

    public void ContractAndDestroy()
    {
        if (contracting)
        {
            return;
        }

        contracting = true;
        t = 0f;
    }

    protected override void Update()
    {
        if (t < 0f)
        {
            return;
        }

        t += Time.DeltaTime;
        var goal = contracting ? new Vector3(0f, 1f, 0f) : maximumSizeScale;
        if (t >= GrowSeconds)
        {
            Transform.LocalScale = goal;
            t = -1f;
            if (contracting)
            {
                Destroy(GameObject);
            }

            return;
        }

        Transform.LocalScale = Vector3.Lerp(Transform.LocalScale, goal, t / GrowSeconds);
    }
}

/// <summary>The decals the detector places: a flat ring on the ground in the kind's colour.</summary>
public static class InteractionDecals
{
    public static readonly Color TalkColour = new(0.35f, 0.85f, 0.78f, 0.85f);
    public static readonly Color InteractColour = new(0.95f, 0.78f, 0.3f, 0.85f);
    public static readonly Color AttackColour = new(0.92f, 0.3f, 0.25f, 0.85f);

    [ThreadStatic] private static Mesh? ring;

    [HostReset]
    private static void Reset() => ring = null;

    public static GameObject Suggestion(string actionText, Color colour, bool isInteraction)
    {
        var go = Fixed(colour);
        var suggestion = go.AddComponent<Decal_SuggestedDecal>();
        suggestion.actionText = actionText;
        suggestion.isInteraction = isInteraction;
        return go;
    }

    public static GameObject Fixed(Color colour)
    {
        var go = new GameObject("Interaction Decal");
        go.AddComponent<MeshFilter>().Mesh = ring ??= Ring(0.78f, 1f, 40);
        go.AddComponent<MeshRenderer>().Material = new Material("Decal", ShaderKind.Transparent) { Color = colour };
        return go;
    }

    /// <summary>A flat ring of unit outer radius just above the ground, seen from both sides.</summary>
    public static Mesh Ring(float inner, float outer, int segments)
    {
        var b = new MeshBuilder();
        const float y = 0.04f;
        for (var i = 0; i < segments; i++)
        {
            var a0 = i * MathF.Tau / segments;
            var a1 = (i + 1) * MathF.Tau / segments;
            var i0 = new Vector3(MathF.Cos(a0) * inner, y, MathF.Sin(a0) * inner);
            var o0 = new Vector3(MathF.Cos(a0) * outer, y, MathF.Sin(a0) * outer);
            var i1 = new Vector3(MathF.Cos(a1) * inner, y, MathF.Sin(a1) * inner);
            var o1 = new Vector3(MathF.Cos(a1) * outer, y, MathF.Sin(a1) * outer);
            b.Triangle(i0, o0, o1);
            b.Triangle(i0, o1, i1);
            b.Triangle(o1, o0, i0);
            b.Triangle(i1, o1, i0);
        }

        return b.ToMesh("Interaction Ring");
    }
}

/// <summary>An object the player can use (a warp gate, a table, a book, an item): its verb and name, where the player stands to use it, and what using it does.</summary>
public class InteractableEntity : Behaviour
{
    public enum InteractableType
    {
        Warp = 0,
        TransmogTable = 1,
        Book = 2,
        Item = 3,
    }

    public InteractableType type;
    public string interactionAction = "Touch";
    public string objectReadableName = "Thing";
    public string WarpDestinationMap = string.Empty;
    public string WarpCoordinates = string.Empty;
    public string interactionAnimationName = string.Empty;
    public InteractionPosition? interactionPosition;

    /// <summary>Raised when the player uses the object.</summary>
    public event Action? onInteract;

    protected override void Awake() => interactionPosition = GetComponentInChildren<InteractionPosition>(true);

    /// <summary>Uses the object (the player has arrived): a warp asks the server to move the player, then every kind raises <see cref="onInteract"/>.</summary>
    public virtual void Interact()
    {
        if (type == InteractableType.Warp)
        {
            ServerConnector_PlayerServerConnector.Instance?.send_message_to_server("warp:" + WarpDestinationMap + "|" + WarpCoordinates.Replace(',', '|'));
        }

        onInteract?.Invoke();
    }

    /// <summary>Where the player stands to use it, seen from the player's position; the entity's own place when it has no interaction position.</summary>
    public Vector3 InteractionPosition(Vector3 playerPosition)
    {
        if (interactionPosition.IsAlive())
        {
            return interactionPosition!.GetPosition(playerPosition);
        }

        Log.Error(GameObject.Name + " no tiene interactionPosition o no es child suyo.");
        return Transform.Position;
    }
}

/// <summary>Where the player stands to use an entity: the closest point of this object's collider to the player, or its centre.</summary>
public sealed class InteractionPosition : Component
{
    public enum PositionType
    {
        Center = 0,
        ClosestPointToPlayer = 1,
    }

    public PositionType positionType;

    public Vector3 GetPosition(Vector3 playerPosition)
    {
        var collider = GetComponent<Collider>();
        return positionType switch
        {
            PositionType.ClosestPointToPlayer => collider != null ? collider.ClosestPoint(playerPosition) : Transform.Position,
            PositionType.Center => collider != null ? collider.Bounds.Center : Transform.Position,
            _ => throw new InvalidOperationException("invalid PositionType"),
        };
    }
}

/// <summary>An item the player uses an entity with.</summary>
public sealed class UseWithItem
{
    public string item_id = string.Empty;
}

/// <summary>An item lying on the ground that the player can take: its id, name and flat picture.</summary>
public sealed class DroppedItemInfo : Behaviour
{
    public const float ColliderReappearSeconds = 0.2f;

    public string dropped_item_id = string.Empty;
    public string readable_name = string.Empty;
    public Engine.Rendering.MeshRenderer? spriteRenderer;
    public string sprite_image_name = string.Empty;
    public int itemClickLayerMaskHits = LocalPlayer_Layers.GroundMask;
    public float colliderReapearTimeout;
    public bool mouseOverItem;

    /// <summary>The item's picture from the item pictures by its name.</summary>
    public void Run()
    {
        spriteRenderer ??= GetComponentInChildren<Engine.Rendering.MeshRenderer>();
        if (spriteRenderer?.Material is { } material && Ui.Res_ResourceManager.Singleton().GetItemSprite(sprite_image_name) is { } picture)
        {
            material.MainTexture = picture;
        }
    }

    /// <summary>The pointer is over the item this frame.</summary>
    public void MouseOverItem() => mouseOverItem = true;

    /// <summary>The item's collider is off for 0.2 s (so a click passes through it once).</summary>
    public void DisableColliderForAMoment()
    {
        if (GetComponent<Collider>() is { } collider)
        {
            collider.Enabled = false;
        }

        colliderReapearTimeout = ColliderReappearSeconds;
    }

    protected override void LateUpdate()
    {
        mouseOverItem = false;
        if (colliderReapearTimeout <= 0f)
        {
            return;
        }

        colliderReapearTimeout -= Time.DeltaTime;
        if (colliderReapearTimeout <= 0f && GetComponent<Collider>() is { } collider)
        {
            collider.Enabled = true;
        }
    }
}

/// <summary>The marker of a click-to-walk destination (one per scene): a ring on the ground that shows for <see cref="LIVE_TIME"/> or until the walk arrives.</summary>
public sealed class DestinationDecal : Behaviour
{
    public static readonly Color Colour = new(1f, 1f, 1f, 0.8f);

    [ThreadStatic] private static DestinationDecal? instance;

    public float LIVE_TIME = 1f;
    public float timeoutUntilDissappear;

    [HostReset]
    private static void Reset() => instance = null;

    public static DestinationDecal? GetIntance()
    {
        if (!instance.IsAlive())
        {
            instance = FindObjectOfType<DestinationDecal>(true);
        }

        return instance;
    }

    /// <summary>The scene's decal, made (hidden) the first time a scene needs one.</summary>
    public static DestinationDecal GetOrCreate()
    {
        if (GetIntance() is { } found)
        {
            return found;
        }

        var go = InteractionDecals.Fixed(Colour);
        go.Name = "Destination Decal";
        go.Transform.LocalScale = new Vector3(0.45f, 1f, 0.45f);
        instance = go.AddComponent<DestinationDecal>();
        go.SetActive(false);
        return instance;
    }

    /// <summary>True while the marker shows.</summary>
    public bool Shown => GameObject.ActiveSelf;

    public void ShowDecal(Vector3 point)
    {
        Transform.Position = point;
        timeoutUntilDissappear = LIVE_TIME;
        GameObject.SetActive(true);
    }

    public void HideDecal()
    {
        timeoutUntilDissappear = 0f;
        GameObject.SetActive(false);
    }

    protected override void Update()
    {
        timeoutUntilDissappear -= Time.DeltaTime;
        if (timeoutUntilDissappear <= 0f)
        {
            HideDecal();
        }
    }
}
