using System.Collections;
using Quelvarin.Engine;
using Quelvarin.Engine.Navigation;
using Quelvarin.Engine.Physics;
using Quelvarin.Engine.Rendering;
using Quelvarin.Game.Net;
using Quelvarin.Game.Player;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui.Hud;

namespace Quelvarin.Game.Population;

/// <summary>
/// The older NPC dialogue's per-NPC piece: it stores the line the server hands it and asks the server
/// for the next one ("nxst:holder|keyword|step|payload") when a line is skipped. The line is stored,
/// not drawn: whatever shows older NPC lines reads <see cref="message_to_show"/>.
/// </summary>
public sealed class NPCBrain : Behaviour
{
    public const float NPC_talk_distance = 2.5f;
    public const string NotLastMarker = "<color=grey>(...)</color>";

    public OverheadChatManager? chatManager;
    public string message_to_show = string.Empty;
    public string npc_id = string.Empty;
    public string npc_holder_id = string.Empty;
    public string keyword = string.Empty;
    public int interaction_step;
    public GameObject? overheadIcon;
    public float max_Icon_distance = 35f;
    public float iconFadeDistance = 5f;
    public string NPCReadableName = string.Empty;
    public bool said_by_player;
    public string message_payload = string.Empty;
    public BoxCollider? usedCollider;
    public Transform? textContainer;
    public float lastMessageShownTime;
    public bool canSkipMessage;
    public float canSkipMessageWindow = 0.35f;
    public LocalPlayerController? localPlayer;
    public bool is_last_message;
    public bool display_overhead_icon = true;
    public readonly List<string> npcsThatSpoke = new();
    public int last_requested_step = 999;
    public float first_message_delay = 2.5f;

    private Coroutine? routine;

    protected override void Start()
    {
        chatManager ??= GetComponent<OverheadChatManager>();
        usedCollider ??= GetComponent<BoxCollider>();
        localPlayer = LocalPlayerController.Instance;
    }

    public static float getNPCTalkDistance() => NPC_talk_distance;

    public void hide_overhead_icon_forever()
    {
        display_overhead_icon = false;
        overheadIcon?.SetActive(false);
    }

    /// <summary>The text stops following its anchor and sits at that local position.</summary>
    public void setTextPosition(float x, float y, float z)
    {
        if (textContainer == null)
        {
            return;
        }

        if (textContainer.GetComponent<CopyPositionWithThreshold>() is { } follow)
        {
            follow.Enabled = false;
        }

        textContainer.LocalPosition = new Vector3(x, y, z);
    }

    public void setColliderSize(float sizeX, float sizeY, float sizeZ, float centreX, float centreY, float centreZ)
    {
        usedCollider ??= GetComponent<BoxCollider>() ?? GameObject.AddComponent<BoxCollider>();
        usedCollider.Size = new Vector3(sizeX, sizeY, sizeZ);
        usedCollider.Center = new Vector3(centreX, centreY, centreZ);
    }

    public void setName(string name) => NPCReadableName = name ?? string.Empty;

    public string getName() => NPCReadableName;

    /// <summary>Stores a line; it is the last of its conversation unless it carries the grey "(...)".</summary>
    public void showMessage(string message, string npcId, string holderId, string keyWord, int step, bool saidByPlayer, string payload)
    {
        message_to_show = message ?? string.Empty;
        npc_id = npcId ?? string.Empty;
        npc_holder_id = holderId ?? string.Empty;
        keyword = keyWord ?? string.Empty;
        interaction_step = step;
        said_by_player = saidByPlayer;
        message_payload = payload ?? string.Empty;
        lastMessageShownTime = 0f;
        is_last_message = !message_to_show.Contains(NotLastMarker, StringComparison.Ordinal);
        if (routine != null)
        {
            StopCoroutine(routine);
        }

        routine = StartCoroutine(show_message());
    }

    private static IEnumerator show_message()
    {
        yield return null;
    }

    /// <summary>Skips the line: true when the conversation may close (no holder, or its last line), false while it goes on.</summary>
    public bool SkipCurrentMessage()
    {
        if (npc_holder_id.Length == 0)
        {
            return true;
        }

        if (canSkipMessage)
        {
            if (routine != null)
            {
                StopCoroutine(routine);
            }

            if (said_by_player)
            {
                localPlayer?.GetComponent<OverheadChatManager>()?.hideMessage();
            }

            last_requested_step = interaction_step + 1;
            FindObjectOfType<ServerConnector_PlayerServerConnector>()?.send_message_to_server(
                "nxst:" + npc_holder_id + "|" + keyword + "|" + last_requested_step.ToString(MUDUtils.Culture) + "|" + message_payload);
            canSkipMessage = false;
        }

        if (!is_last_message)
        {
            return false;
        }

        chatManager?.hideMessage();
        npcsThatSpoke.Clear();
        return true;
    }

    public void activateAllOverheadIcons() => npcsThatSpoke.Clear();
}

/// <summary>
/// Smooths an object between the places the server sends: each new place is reached in 0.3 s (twice as
/// fast for jumps of more than 12 units), the facing follows with a damped turn.
/// </summary>
public sealed class OtherPlayerPositioner : Behaviour
{
    public Vector3 startPosition = MUDConstants.voidPosition;
    public Vector3 destinationPosition = MUDConstants.voidPosition;
    public float startRotation;
    public float destinationRotation;
    public float translationState = 1f;
    public bool isMob;
    public float speed = 1f;
    public float server_time_check_start;
    public float server_time_check_end;
    public float turnSmoothVelocity;
    public float turnSmoothTime = MUDConstants.player_rotate_time;
    public float serverTimeIncrement = 0.3f;
    public int serverTimeIncrementCount = 1;
    public float lastAverageServerTime = 0.3f;
    public float lastMovementTimestamp;

    private float lastCall = float.NaN;

    public void setStartingPosition(Vector3 position, float facing)
    {
        startPosition = destinationPosition = position;
        startRotation = destinationRotation = facing;
        Transform.Position = position;
        Transform.Rotation = Rotations.Euler(0f, facing, 0f);
    }

    public void setNewPosition(Vector3 position, float facing)
    {
        speed = 1f;
        startPosition = Transform.Position;
        destinationPosition = position;
        startRotation = Rotations.ToEuler(Transform.Rotation).Y;
        destinationRotation = facing;
        translationState = 0f;
        var now = Time.Elapsed;
        var interval = float.IsNaN(lastCall) ? 0f : now - lastCall;
        lastCall = now;
        if (serverTimeIncrementCount + 1 >= 100)
        {
            serverTimeIncrement = lastAverageServerTime;
            serverTimeIncrementCount = 1;
        }

        serverTimeIncrement += interval;
        serverTimeIncrementCount++;
        lastAverageServerTime = serverTimeIncrement / serverTimeIncrementCount;
    }

    /// <summary>The ground under a point (a ray from 100 up, 200 long), or the point when there is none.</summary>
    public static Vector3 adjustYPosition(Vector3 position) =>
        PhysicsQueries.Raycast(new Vector3(position.X, 100f, position.Z), -Vector3.UnitY, out var hit, 200f, LocalPlayer_Layers.GroundMask, QueryTriggerInteraction.Ignore)
            ? hit.Point
            : position;

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (Vector3.Distance(startPosition, destinationPosition) > MUDConstants.min_auto_warp_distance)
        {
            speed = 2f;
        }

        translationState = startPosition == destinationPosition ? 1f : translationState + (dt * speed / MUDConstants.server_movement_update_time);
        if (Transform.Position == destinationPosition)
        {
            lastMovementTimestamp -= dt;
            if (lastMovementTimestamp <= 0f)
            {
                translationState = 1f;
            }
        }
        else
        {
            lastMovementTimestamp = 0.6f;
        }

        Transform.Position = startPosition + ((destinationPosition - startPosition) * Math.Clamp(translationState, 0f, 1f));
        if (dt <= 0f)
        {
            return;
        }

        var y = Rotations.ToEuler(Transform.Rotation).Y;
        var target = y + Mathf.DeltaAngle(y, destinationRotation);
        Transform.Rotation = Rotations.Euler(0f, Mathf.SmoothDamp(y, target, ref turnSmoothVelocity, turnSmoothTime, dt), 0f);
    }
}

/// <summary>
/// Places dropped items on the ground and removes them. An item goes to its own (x, z) when the ground
/// there is on the navigation mesh, else to its alternative point; with no ground under both it is
/// not placed. Each id is placed once (a second placing of an id already shown is ignored).
/// </summary>
public sealed class itemSpawner : Behaviour
{
    /// <summary>Makes a ground item (a flat picture with a collider and its <see cref="DroppedItemInfo"/>).</summary>
    public Func<GameObject> itemPrefab = GroundItemTemplate;

    public readonly Dictionary<string, GameObject> spawnedItems = new(StringComparer.Ordinal);
    public LocalPlayerController? player;
    public int groundMask = LocalPlayer_Layers.GroundMask;

    protected override void Start() => player = LocalPlayerController.Instance;

    public GameObject? SpawnItem(float x, float z, string readableName, string droppedId, string pictureName, float altX, float altZ)
    {
        if (string.IsNullOrEmpty(droppedId) || spawnedItems.ContainsKey(droppedId))
        {
            return null;
        }

        var go = itemPrefab();
        go.Transform.Position = MUDConstants.voidPosition;
        if (Ground(altX, altZ, out var alternative) && Ground(x, z, out var own))
        {
            go.Transform.Position = NavMesh.SamplePosition(own, out _, 0.1f, NavMesh.AllAreas) ? own : alternative;
        }

        if (go.Transform.Position == MUDConstants.voidPosition)
        {
            Destroy(go);
            return null;
        }

        var info = go.GetComponent<DroppedItemInfo>() ?? go.AddComponent<DroppedItemInfo>();
        info.dropped_item_id = droppedId;
        info.readable_name = readableName ?? string.Empty;
        info.sprite_image_name = pictureName ?? string.Empty;
        info.Run();
        go.Transform.SetParent(Transform);
        spawnedItems[droppedId] = go;
        return go;
    }

    public void DespawnItem(string droppedId)
    {
        if (droppedId != null && spawnedItems.Remove(droppedId, out var go))
        {
            Destroy(go);
        }
    }

    public void DespawnAll()
    {
        foreach (var id in spawnedItems.Keys.ToArray())
        {
            DespawnItem(id);
        }

        PhysicsQueries.SyncTransforms();
    }

    private bool Ground(float x, float z, out Vector3 point)
    {
        var found = PhysicsQueries.Raycast(new Vector3(x, 1000f, z), -Vector3.UnitY, out var hit, 2000f, groundMask, QueryTriggerInteraction.Ignore);
        point = hit.Point;
        return found;
    }

    private static GameObject GroundItemTemplate()
    {
        var go = new GameObject("Ground Item");
        go.AddComponent<MeshFilter>().Mesh = Primitives.Plane(0.8f, 1);
        go.AddComponent<MeshRenderer>().Material = new Material("Ground Item", ShaderKind.Unlit);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.8f, 0.3f, 0.8f);
        box.IsTrigger = true;
        go.AddComponent<DroppedItemInfo>();
        return go;
    }
}
