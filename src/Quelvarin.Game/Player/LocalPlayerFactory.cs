using Quelvarin.Engine;
using Quelvarin.Engine.Navigation;
using Quelvarin.Engine.Physics;
using Quelvarin.Engine.Rendering;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Player.Combat;
using Quelvarin.Game.Player.Controls;
using Quelvarin.Game.Player.Presentation;
using Quelvarin.Game.Puppets;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui.Canvases;
namespace Quelvarin.Game.Player;

/// <summary>
/// Builds the local player's character object for a world scene (its navigation agent, mover,
/// animation driver, position reporter, interaction detector, pointer and controller, the dressed
/// puppet and the level-up effect), and the input gate with the movement pad on a HUD canvas.
/// </summary>
public static class LocalPlayerFactory
{
    public const string PlayerName = "LocalPlayer";
    public const string PlayerTag = "Player";

    /// <summary>The look of a plain villager until the server sends the character's own.</summary>
    public static readonly string[] DefaultLook =
    {
        "0", "3", "head", "", "", "0", "hands", "", "", "0", "eyes3", "", "", "0", "hair1", "brown", "", "0",
        "shirt", "red", "white", "0", "pants", "navy", "plain_black", "0", "boots", "brown", "", "0",
    };

    /// <summary>Makes the local player at a ground position, facing a heading (degrees).</summary>
    public static LocalPlayerController Create(Vector3 position, float heading = 0f, IReadOnlyList<string>? look = null)
    {
        var root = new GameObject(PlayerName) { Tag = PlayerTag };
        root.SetActive(false);
        root.Transform.SetPositionAndRotation(Navmesh_PathCalculator.adjustYPosition(position), Rotations.Euler(0f, heading, 0f));

        var agent = root.AddComponent<NavMeshAgent>();
        agent.Radius = 0.4f;
        agent.Speed = MUDConstants.player_walk_speed;
        agent.UpdateRotation = false;
        // The body's collider stays out of rays and of the navigation mesh's obstacles.
        var bodyObject = new GameObject("Body", root.Transform) { Layer = 2 };
        var body = bodyObject.AddComponent<CapsuleCollider>();
        body.Center = new Vector3(0f, 0.9f, 0f);
        body.Radius = 0.35f;
        body.Height = 1.8f;

        var mover = root.AddComponent<NavmeshAgentMover>();
        mover.agentSpeed = MUDConstants.player_walk_speed;
        var puppet = PuppetFactory.Create(root.Transform, Vector3.Zero, "Character");
        Population.PET_PuppetFollower.Attach(puppet, root.Transform);
        var animation = root.AddComponent<PlayerAnimationManager>();
        animation.SetModel(puppet);
        LevelUpEffect.Create(root.Transform);
        new GameObject("On-player Effects", root.Transform).AddComponent<VFX_OnPlayerVFXController>();

        root.AddComponent<PositionUpdater>();
        root.AddComponent<LocalPlayer_InteractionDetector>();
        root.AddComponent<LocalPlayerPointer>();
        root.AddComponent<Spawner_SpawnerController>();
        var controller = root.AddComponent<LocalPlayerController>();
        World.MinimapElement.Add(root, World.MinimapElement.MarkerType.Player);
        root.SetActive(true);
        // Dressed once awake: waking hides every piece.
        puppet.ParseAppearanceList(look ?? DefaultLook);
        return controller;
    }

    /// <summary>
    /// The input gate and a HUD canvas with the movement pad resting near the bottom-left corner. The
    /// canvas scales as the interface's main canvas does, so the pad keeps its size beside the rest of
    /// the head-up display at any window size; a given scale fixes it instead (screen pixels per unit).
    /// </summary>
    public static IN_InputController CreateInput(float? canvasScale = null)
    {
        var canvasObject = new GameObject("HUD Canvas");
        canvasObject.SetActive(false);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.SortingOrder = 10;
        if (canvasScale is { } fixedScale)
        {
            canvas.ScaleFactor = fixedScale;
        }
        else
        {
            canvasObject.AddComponent<CanvasScaler>();
            canvasObject.AddComponent<UI_Canvas_Autoscale>();
        }

        canvasObject.SetActive(true);

        var ring = RectTransform.Create("Pad Background", canvas.Transform);
        ring.AnchorMin = ring.AnchorMax = Vector2.Zero;
        ring.Pivot = new Vector2(0.5f, 0.5f);
        ring.AnchoredPosition = new Vector2(110f, 110f);
        var ringImage = ring.GameObject.AddComponent<Image>();
        ringImage.Sprite = Disc(96, 0.82f, new Color32(255, 255, 255, 70), new Color32(255, 255, 255, 150));
        var knob = RectTransform.Create("Pad Center", ring.Transform);
        knob.AnchorMin = knob.AnchorMax = new Vector2(0.5f, 0.5f);
        knob.Pivot = new Vector2(0.5f, 0.5f);
        var knobImage = knob.GameObject.AddComponent<Image>();
        knobImage.Sprite = Disc(64, 0f, new Color32(255, 255, 255, 170), new Color32(255, 255, 255, 210));

        canvasObject.SetActive(false);
        var pad = canvasObject.AddComponent<MovementTouchPad>();
        pad.PadBackground = ringImage;
        pad.PadCenter = knobImage;
        canvasObject.SetActive(true);

        var gate = new GameObject("IN_InputController").AddComponent<IN_InputController>();
        gate.movementTouchPad = pad;
        return gate;
    }

    /// <summary>A round picture: a disc with a brighter rim (an inner radius above 0 leaves a ring).</summary>
    private static Sprite Disc(int size, float inner, Color32 fill, Color32 rim)
    {
        var texture = new Texture2D(size, size) { Name = "Pad disc" };
        var c = (size - 1) / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var r = MathF.Sqrt(((x - c) * (x - c)) + ((y - c) * (y - c))) / c;
                var colour = r > 1f ? new Color32(0, 0, 0, 0) : r > 0.9f ? rim : r < inner ? new Color32(255, 255, 255, 25) : fill;
                texture.SetPixel(x, y, colour);
            }
        }

        return Sprite.Create(texture);
    }
}
