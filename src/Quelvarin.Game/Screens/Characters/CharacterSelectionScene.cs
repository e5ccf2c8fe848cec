/*
 * Builds the whole character scene in code through one call to Build, which sets up the camera,
 * backdrop, puppet, sound and four manager components before it makes any screen. That order
 * matters because each screen method writes the objects it creates into a manager's public fields
 * and binds its buttons to that manager's methods. The class keeps no changing state of its own:
 * once Build returns, the managers hold the references and decide what is shown. Nothing here
 * hides a screen, modal or message, so the first visible state is up to them as well. The small
 * helpers for shapes, text lines and wait boxes only create objects, and the last two return the
 * one their caller has to store.
 */
using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Npc;
using Quelvarin.Game.Puppets;
using Quelvarin.Game.Ui.Sound;
using Quelvarin.Game.World.Models;
namespace Quelvarin.Game.Screens.Characters;

/// <summary>
/// The character scene: a small glade with the preview puppet on a stone dais, the camera (whose
/// pose when the scene starts is the creation view), and the four screens on one canvas: the
/// selection screen, the look screen, the class screen and the name screen.
/// </summary>
public static class CharacterSelectionScene
{
    public const string Name = "CharacterSelectionScene";

    /// <summary>
    /// The camera stands 3.45 units from the puppet along positive Z and looks at a point 0.7 above
    /// the ground. The drop from 1.02 to 0.7 over that distance tilts the view down by about 5
    /// degrees. Negative Z is therefore the background, which the placements of the glade rely on.
    /// </summary>
    public static readonly Vector3 CameraPosition = new(0f, 1.02f, 3.45f);
    public static readonly Vector3 CameraTarget = new(0f, 0.7f, 0f);

    /// <summary>
    /// Anchor points as fractions of the parent, with (0, 0) at the bottom left and (1, 1) at the
    /// top right. Offsets passed along with them have to point inward: negative Y from the top
    /// edge, negative X from the right edge, as in (24, -24) for a top left button.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 BottomLeft = new(0f, 0f);
    private static readonly Vector2 BottomRight = new(1f, 0f);
    private static readonly Vector2 Left = new(0f, 0.5f);
    private static readonly Vector2 Right = new(1f, 0.5f);

    /// <summary>
    /// Managers are created before the screens, since the screen methods need them both as targets
    /// for button callbacks and as holders of references. A new screen needs the same three steps:
    /// add its manager to the screens object, give it the puppet or camera it works on, then build
    /// its elements under the canvas root.
    /// </summary>
    public static void Build(Scene scene)
    {
        var rig = new GameObject("Camera Rig") { Tag = "MainCamera" };
        var camera = rig.AddComponent<Camera>();
        camera.FieldOfView = 40f;
        rig.Transform.Position = CameraPosition;
        // LookAt works out the direction from where the rig stands at that moment, so the position
        // has to be set first.
        rig.Transform.LookAt(CameraTarget);

        BuildGlade();
        var puppet = PuppetFactory.Create(null, Vector3.Zero, "Preview Puppet");
        puppet.Transform.LocalRotation = Rotations.Euler(0f, -12f, 0f);
        // The puppet starts hidden and no later step of this class shows it. The selection manager
        // receives its GameObject, while the look and class managers receive the puppet component,
        // so all three act on the same figure and a change made through one is seen by the others.
        puppet.GameObject.SetActive(false);

        var sound = new GameObject("Sound");
        sound.AddComponent<SFXPlayer>();
        sound.AddComponent<Audio_SFXJukeBox>();
        new GameObject("Titles").AddComponent<Y4_TitlesController>();

        // The screens' components live on an object that is never hidden, so their routines (the
        // camera glides) run while any screen is shown or hidden.
        var screens = new GameObject("Character Screens");
        // AddComponent returns managers whose references are still unset. The assignments below
        // and the screen methods fill them in, so code that runs inside AddComponent itself can't
        // count on the puppet, the camera or any screen element.
        var selection = screens.AddComponent<Char_CharacterSelectionManager>();
        var customization = screens.AddComponent<AccountCreation_CharacterCustomizationManager>();
        var classes = screens.AddComponent<Char_ClassSelectionManager>();
        var creation = screens.AddComponent<Char_CharacterCreationManager>();
        selection.puppet = puppet.GameObject;
        customization.puppet = puppet;
        classes.puppet = puppet;
        creation.cameraTransform = rig.Transform;
        // Each palette is made from one of the manager's own colour lists, so colours are added or
        // reordered in those lists and not here.
        customization.skinTonePalette = AccountCreation_CharacterCustomizationManager.PaletteMaterials(AccountCreation_CharacterCustomizationManager.SkinList);
        customization.hairColorPalette = AccountCreation_CharacterCustomizationManager.PaletteMaterials(AccountCreation_CharacterCustomizationManager.HairList);
        customization.clothingColorPalette = AccountCreation_CharacterCustomizationManager.PaletteMaterials(AccountCreation_CharacterCustomizationManager.ClothingList);
        customization.bootsColorPalette = AccountCreation_CharacterCustomizationManager.PaletteMaterials(AccountCreation_CharacterCustomizationManager.BootsList);

        var canvasObject = new GameObject("Canvas", screens.Transform);
        canvasObject.AddComponent<Canvas>();
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        // Positions and sizes of the screens are given in units of a 1280 by 720 canvas and scaled
        // to the real window. At 1920 by 1080 the factor is 1.5, so a 150 by 42 button covers 225
        // by 63 pixels. A new element has to fit the reference size, not the size of the
        // developer's own window.
        scaler.ReferenceResolution = new Vector2(1280f, 720f);
        scaler.ShrinkToFit = true;
        var root = canvasObject.Transform;

        BuildSelectionScreen(root, selection, customization);
        BuildLookScreen(root, customization);
        BuildClassScreen(root, classes);
        BuildNameScreen(root, creation);
        // The log component is added only in a development build, so other code can't assume that
        // it exists. It gets the canvas root, which is complete by now because the four screens
        // are built first.
        if (Application.IsDevelopmentBuild)
        {
            screens.AddComponent<Char_DeveloperLog>().canvas = root;
        }
    }

    /// <summary>
    /// Sky, ambient light and fog are set on the current host's render settings, not on an object
    /// of this scene. The fog starts at 8 units, beyond the puppet at about 3.5, so the figure
    /// stays clear. The farthest tree, at (3.8, -14), is about 17.9 units from the camera, some 38
    /// percent of the way through the range from 8 to 34.
    /// </summary>
    private static void BuildGlade()
    {
        var settings = Host.Current.RenderSettings;
        settings.SkyColor = new Color(0.42f, 0.56f, 0.78f);
        settings.AmbientLight = new Color(0.4f, 0.41f, 0.47f);
        settings.Fog = true;
        settings.FogColor = new Color(0.5f, 0.6f, 0.74f);
        settings.FogStartDistance = 8f;
        settings.FogEndDistance = 34f;

        var sun = new GameObject("Sun");
        sun.AddComponent<Light>().Intensity = 1.05f;
        sun.Transform.Rotation = Rotations.Euler(42f, 160f, 0f);

        Shape("Ground", Primitives.Plane(80f, 8), new Color(0.3f, 0.48f, 0.26f), Vector3.Zero, Vector3.One, 0f);
        // The dais and its rim are each raised by half their Y scale: 0.04 for 0.08 and 0.02 for
        // 0.04. That rests a mesh of unit height, centred on its origin, on the ground, so a
        // change of height needs a matching change of position. The rim is wider but only half as
        // tall, which leaves it showing as a lower step.
        Shape("Dais", Primitives.Cylinder(28), new Color(0.52f, 0.5f, 0.47f), new Vector3(0f, 0.04f, 0f), new Vector3(1.2f, 0.08f, 1.2f), 0f);
        Shape("Dais Rim", Primitives.Cylinder(28), new Color(0.4f, 0.38f, 0.36f), new Vector3(0f, 0.02f, 0f), new Vector3(1.36f, 0.04f, 1.36f), 0f);

        // One material serves all the decoration, and the colours go into the mesh builders
        // instead. Changing this material would alter every object that uses it, so a new tint
        // belongs in the builder call.
        var models = Map_DecorationLibrary.SharedMaterial;
        var broadleaf = Map_DecorationLibrary.BroadleafTree(new Color(0.4f, 0.28f, 0.18f), new Color(0.27f, 0.5f, 0.24f));
        var pine = Map_DecorationLibrary.Pine(new Color(0.36f, 0.25f, 0.16f), new Color(0.18f, 0.38f, 0.24f));
        var bush = Map_DecorationLibrary.Bush(new Color(0.36f, 0.25f, 0.16f), new Color(0.3f, 0.52f, 0.26f));
        var stone = Map_DecorationLibrary.Stone(new Color(0.55f, 0.54f, 0.52f));
        // Each entry gives a mesh, its place on the ground, a uniform scale and a turn in degrees.
        // All Z values are negative, which keeps the decoration behind the puppet's position and
        // out of the line from the camera to it. The 23 entries share four meshes, and differing
        // scale and yaw keep the copies from looking alike.
        var placements = new (Mesh Mesh, float X, float Z, float Scale, float Yaw)[]
        {
            (broadleaf, -3.6f, -6.5f, 0.36f, 20f), (pine, -1.6f, -9f, 0.42f, 0f), (broadleaf, 2.2f, -8f, 0.38f, 140f),
            (pine, 4.4f, -6.2f, 0.4f, 60f), (pine, -6.5f, -9.5f, 0.45f, 10f), (broadleaf, 6.8f, -10f, 0.42f, 250f),
            (pine, 0.6f, -12.5f, 0.5f, 90f), (broadleaf, -5.8f, -4f, 0.32f, 300f), (pine, 6.2f, -3.4f, 0.36f, 200f),
            (pine, -9f, -7f, 0.42f, 45f), (broadleaf, 9.5f, -6.5f, 0.4f, 120f), (pine, -3.2f, -13f, 0.5f, 75f), (pine, 3.8f, -14f, 0.48f, 15f),
            (bush, -2.1f, -2.6f, 0.32f, 0f), (bush, 2.4f, -3.1f, 0.3f, 70f), (bush, -3.4f, -0.6f, 0.26f, 150f), (bush, 3.5f, -1.1f, 0.28f, 210f),
            (bush, -4.6f, -5.2f, 0.34f, 40f), (bush, 5f, -5.6f, 0.32f, 100f),
            (stone, -1.35f, -0.7f, 0.22f, 30f), (stone, 1.5f, -1.2f, 0.28f, 200f), (stone, 2.8f, -4.5f, 0.42f, 100f), (stone, -3.1f, -4.8f, 0.36f, 10f),
        };
        var decoration = new GameObject("Glade");
        foreach (var (mesh, x, z, scale, yaw) in placements)
        {
            // The parent stays at the origin without turn or scale, so the local values set below
            // are also world values. Moving the parent would shift the whole decoration together.
            var go = new GameObject(mesh.Name, decoration.Transform);
            go.AddComponent<MeshFilter>().Mesh = mesh;
            go.AddComponent<MeshRenderer>().Material = models;
            go.Transform.LocalPosition = new Vector3(x, 0f, z);
            go.Transform.LocalRotation = Rotations.Euler(0f, yaw, 0f);
            go.Transform.LocalScale = new Vector3(scale, scale, scale);
        }
    }

    /// <summary>
    /// Gives every shape a material of its own, so recolouring one leaves the others alone, unlike
    /// the decoration with its shared material. The scale is per axis, which lets the same cylinder
    /// mesh serve as a flat disc.
    /// </summary>
    private static void Shape(string name, Mesh mesh, Color color, Vector3 position, Vector3 scale, float yaw)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().Mesh = mesh;
        go.AddComponent<MeshRenderer>().Material = new Material(name) { Color = color };
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        go.Transform.Rotation = Rotations.Euler(0f, yaw, 0f);
    }

    /// <summary>
    /// Takes the look manager as well, because Customize and Create New Character hand control
    /// straight to it instead of passing through the selection manager. The screen has two
    /// alternative halves, one for an account with characters and one for an empty account. Both
    /// are built here and given to the selection manager to choose between. Whatever must work in
    /// either case, such as Log Out, hangs from the screen itself.
    /// </summary>
    private static void BuildSelectionScreen(Transform root, Char_CharacterSelectionManager selection, AccountCreation_CharacterCustomizationManager customization)
    {
        var screen = Char_UiKit.Stretch(root, "Selection Screen");
        selection.allUIElements = screen.GameObject;

        Char_UiKit.Button(Char_UiKit.Place(screen.Transform, "Log Out Button", TopLeft, new Vector2(24f, -24f), new Vector2(150f, 42f)), "Log Out", selection.Logout, Char_UiKit.DangerButtonColor, 17f);

        var with = Char_UiKit.Stretch(screen.Transform, "With Characters");
        selection.hasCharactersUIElements = with.GameObject;
        var info = Char_UiKit.Place(with.Transform, "Character Info", Top, new Vector2(0f, -22f), new Vector2(560f, 126f));
        Char_UiKit.Panel(info);
        // With child control and forced expansion off, the group only positions the lines and
        // leaves them the sizes they were created with. Their heights of 46, 24 and 30 plus two
        // gaps of 2 come to 104, which fits the 126 high panel with 11 to spare above and below. A
        // fourth line would need a taller panel.
        var lines = info.GameObject.AddComponent<VerticalLayoutGroup>();
        lines.ChildControlWidth = false;
        lines.ChildControlHeight = false;
        lines.ChildForceExpandWidth = false;
        lines.ChildForceExpandHeight = false;
        lines.ChildAlignment = TextAnchor.MiddleCenter;
        lines.Spacing = 2f;
        selection.chracterNameContainer = Line(info, "Name", 46f, 34f, Color.White, bold: true);
        selection.chracterTitleContainer = Line(info, "Title", 24f, 18f, new Color(1f, 0.62f, 0.25f), bold: false);
        selection.chracterLevelClassContainer = Line(info, "Level And Class", 30f, 20f, Char_UiKit.Soft, bold: false);

        selection.previousCharacterButton = Char_UiKit.Button(Char_UiKit.Place(with.Transform, "Previous Character", Centre, new Vector2(-250f, 10f), new Vector2(64f, 64f)), "\u25C4", selection.SelectPreviousCharacter, fontSize: 26f, sound: null).GameObject;
        selection.nextCharacterButton = Char_UiKit.Button(Char_UiKit.Place(with.Transform, "Next Character", Centre, new Vector2(250f, 10f), new Vector2(64f, 64f)), "\u25BA", selection.SelectNextCharacter, fontSize: 26f, sound: null).GameObject;

        var count = Char_UiKit.Place(with.Transform, "Count Indicator", Bottom, new Vector2(0f, 106f), new Vector2(300f, 50f));
        Char_UiKit.Panel(count, new Color(0.09f, 0.1f, 0.14f, 0.7f), new Color(0f, 0f, 0f, 0f));
        selection.characterCountIndicator = Char_UiKit.Text(count.Transform, "Text", string.Empty, 16f, Char_UiKit.Soft, TextAnchor.MiddleCenter);
        Char_UiKit.Button(Char_UiKit.Place(with.Transform, "Play Button", Bottom, new Vector2(0f, 34f), new Vector2(260f, 62f)), "Play", selection.LogInWithSelectedCharacter, Char_UiKit.PrimaryButtonColor, 26f);
        Char_UiKit.Button(Char_UiKit.Place(with.Transform, "Customize Button", BottomRight, new Vector2(-24f, 36f), new Vector2(220f, 48f)), "Customize", customization.EnableExistingCharacterRecustomization);
        selection.characterCountAndSlots = Char_UiKit.Text(Char_UiKit.Place(with.Transform, "Slots", BottomLeft, new Vector2(28f, 92f), new Vector2(300f, 28f)), string.Empty, 16f, Char_UiKit.Dim, TextAnchor.MiddleLeft);

        var without = Char_UiKit.Stretch(screen.Transform, "Without Characters");
        selection.noCharacterUIElements = without.GameObject;
        var welcome = Char_UiKit.Place(without.Transform, "Welcome", Centre, new Vector2(0f, 40f), new Vector2(540f, 200f));
        Char_UiKit.Panel(welcome);
        Char_UiKit.Text(Char_UiKit.Place(welcome.Transform, "Heading", Top, new Vector2(0f, -18f), new Vector2(500f, 40f)), "No characters yet", 28f, Char_UiKit.Gold, TextAnchor.MiddleCenter, bold: true);
        Char_UiKit.Text(Char_UiKit.Place(welcome.Transform, "Body", Top, new Vector2(0f, -66f), new Vector2(480f, 70f)), "Create your first character to begin\nyour adventure in Quelvarin.", 18f, Char_UiKit.Soft, TextAnchor.MiddleCenter);
        selection.noCharactersCharacterCountAndSlots = Char_UiKit.Text(Char_UiKit.Place(welcome.Transform, "Slots", Bottom, new Vector2(0f, 18f), new Vector2(480f, 28f)), string.Empty, 16f, Char_UiKit.Dim, TextAnchor.MiddleCenter);

        // Placed under the screen and not under either half, so hiding one of the halves doesn't
        // take it away. The lambda is there because the button calls an action without arguments,
        // while the method needs its flag.
        selection.createNewCharacterButton = Char_UiKit.Button(
            Char_UiKit.Place(screen.Transform, "Create Character Button", BottomLeft, new Vector2(24f, 36f), new Vector2(260f, 48f)),
            "Create New Character",
            () => customization.EnableCharacterCustomization(true),
            new Color(0.22f, 0.46f, 0.3f, 0.96f)).GameObject;

        selection.pleaseWaitMessage = WaitBox(screen.Transform);
    }

    /// <summary>A container holding one centred text line, stacked in its panel by the panel's layout.</summary>
    private static GameObject Line(RectTransform panel, string name, float height, float size, Color color, bool bold)
    {
        // The zero offset is only a start value, since the panel's layout group sets the final
        // position. The returned object is the container, so whoever fills in the text has to
        // reach the label through its child.
        var line = Char_UiKit.Place(panel.Transform, name, Top, Vector2.Zero, new Vector2(520f, height));
        Char_UiKit.Text(line.Transform, "Text", string.Empty, size, color, TextAnchor.MiddleCenter, bold);
        return line.GameObject;
    }

    /// <summary>
    /// Makes a separate box for each caller and returns the modal's root, so that showing or hiding
    /// this one object covers the whole message. The parent decides its lifetime on screen: a box
    /// under a screen disappears with that screen, one under the canvas root does not.
    /// </summary>
    private static GameObject WaitBox(Transform parent)
    {
        var (root, box) = Char_UiKit.Modal(parent, "Please Wait", new Vector2(300f, 80f));
        Char_UiKit.Text(box.Transform, "Text", "Please wait...", 22f, Char_UiKit.Soft, TextAnchor.MiddleCenter);
        return root;
    }

    private static void BuildLookScreen(Transform root, AccountCreation_CharacterCustomizationManager customization)
    {
        var screen = Char_UiKit.Stretch(root, "Look Screen");
        customization.characterCustomizationCanvasElements = screen.GameObject;

        var heading = Char_UiKit.Place(screen.Transform, "Heading", Top, new Vector2(0f, -22f), new Vector2(520f, 64f));
        Char_UiKit.Panel(heading);
        customization.TitleText = Char_UiKit.Text(heading.Transform, "Text", string.Empty, 28f, Char_UiKit.Gold, TextAnchor.MiddleCenter, bold: true);

        var options = Char_UiKit.Place(screen.Transform, "Options", Left, new Vector2(28f, 0f), new Vector2(400f, 620f));
        Char_UiKit.Panel(options);
        Char_UiKit.Text(Char_UiKit.Place(options.Transform, "Heading", Top, new Vector2(0f, -14f), new Vector2(360f, 34f)), "Appearance", 22f, Char_UiKit.Gold, TextAnchor.MiddleCenter, bold: true);
        // The order of these rows is a contract. Label i is stored in values[i], and the component
        // that fills the labels receives that array without the row names, so it can tell rows
        // apart only by index. Adding, removing or moving a row needs the same change there.
        var rows = new (string Name, Action Previous, Action Next)[]
        {
            ("Body Type", customization.PressedBodyTypeBackButton, customization.PressedBodyTypeButton),
            ("Skin Tone", customization.PressedSkinToneBackButton, customization.PressedSkinToneButton),
            ("Eyes", customization.PressedEyesBackButton, customization.PressedEyesButton),
            ("Hairstyle", customization.PressedHairstyleBackButton, customization.PressedHairstyleButton),
            ("Hair Color", customization.PressedHairColorBackButton, customization.PressedHairColorButton),
            ("Beard", customization.PressedBeardStyleBackButton, customization.PressedBeardStyleButton),
            ("Beard Color", customization.PressedBeardColorBackButton, customization.PressedBeardColorButton),
            ("Head Extra", customization.PresserHeadExtraBackButton, customization.PresserHeadExtraButton),
            ("Shirt Color", customization.PressedShirtColorBackButton, customization.PressedShirtColorButton),
            ("Pants Color", customization.PressedPantsColorBackButton, customization.PressedPantsColorButton),
            ("Boots Color", customization.PressedBootsColorBackButton, customization.PressedBootsColorButton),
        };
        var values = new Label[rows.Length];
        for (var i = 0; i < rows.Length; i++)
        {
            var row = RectTransform.Create(rows[i].Name, options.Transform);
            row.AnchorMin = new Vector2(0f, 1f);
            row.AnchorMax = new Vector2(1f, 1f);
            row.Pivot = new Vector2(0.5f, 1f);
            // Rows are 45 apart and 41 high, leaving gaps of 4. The eleventh row (i = 10) starts
            // at -508 and ends at -549. A twelfth would reach down to -594 and run into the
            // Randomize button, whose top lies 58 above the bottom of the 620 high panel, at -562.
            row.AnchoredPosition = new Vector2(0f, -58f - (i * 45f));
            // The anchors span the panel's width, so the X value is a difference and not a width:
            // 400 - 32 gives rows of 368, inset 16 on each side.
            row.SizeDelta = new Vector2(-32f, 41f);
            Char_UiKit.Button(Char_UiKit.Place(row.Transform, "Previous", Left, Vector2.Zero, new Vector2(44f, 38f)), "\u25C4", rows[i].Previous, fontSize: 17f);
            Char_UiKit.Button(Char_UiKit.Place(row.Transform, "Next", Right, Vector2.Zero, new Vector2(44f, 38f)), "\u25BA", rows[i].Next, fontSize: 17f);
            Char_UiKit.Text(Char_UiKit.Place(row.Transform, "Name", Top, new Vector2(0f, 0f), new Vector2(240f, 18f)), rows[i].Name, 13f, Char_UiKit.Dim, TextAnchor.MiddleCenter);
            values[i] = Char_UiKit.Text(Char_UiKit.Place(row.Transform, "Value", Bottom, new Vector2(0f, 1f), new Vector2(240f, 23f)), string.Empty, 18f, Color.White, TextAnchor.MiddleCenter, bold: true);
        }

        // Unlike the managers, this component sits on the screen object itself, so it is active
        // only while the look screen is shown.
        var shown = screen.GameObject.AddComponent<Char_LookOptionValues>();
        shown.customization = customization;
        shown.values = values;

        Char_UiKit.Button(Char_UiKit.Place(options.Transform, "Randomize Button", Bottom, new Vector2(0f, 16f), new Vector2(200f, 42f)), "Randomize", () => customization.RandomizePuppet(true));
        Char_UiKit.Button(Char_UiKit.Place(screen.Transform, "Back Button", BottomRight, new Vector2(-264f, 36f), new Vector2(160f, 48f)), "Back", customization.BackToCharacterSelection);
        Char_UiKit.Button(Char_UiKit.Place(screen.Transform, "Confirm Button", BottomRight, new Vector2(-24f, 36f), new Vector2(220f, 48f)), "Confirm", customization.ConfirmAppearance, Char_UiKit.PrimaryButtonColor, 20f);

        // The error modal and the wait box below hang from the canvas root, so they can stay
        // visible while the look screen is hidden. Modal returns two objects: the first is the
        // whole modal, which the manager gets for showing and hiding, and the second is the box
        // that takes the content. The manager isn't given the label, so it has to find it inside
        // the modal.
        var (error, box) = Char_UiKit.Modal(root, "Look Error", new Vector2(500f, 220f));
        Char_UiKit.Text(Char_UiKit.Place(box.Transform, "Text", Top, new Vector2(0f, -20f), new Vector2(450f, 120f)), string.Empty, 18f, Char_UiKit.Soft, TextAnchor.MiddleCenter);
        Char_UiKit.Button(Char_UiKit.Place(box.Transform, "OK Button", Bottom, new Vector2(0f, 20f), new Vector2(160f, 44f)), "OK", customization.HideErrorMessage, sound: null);
        customization.errorMessage = error;
        customization.pleaseWaitMessage = WaitBox(root);
    }

    private static void BuildClassScreen(Transform root, Char_ClassSelectionManager classes)
    {
        var screen = Char_UiKit.Stretch(root, "Class Screen");
        classes.UIElements = screen.GameObject;

        var heading = Char_UiKit.Place(screen.Transform, "Heading", Top, new Vector2(0f, -22f), new Vector2(520f, 64f));
        Char_UiKit.Panel(heading);
        Char_UiKit.Text(heading.Transform, "Text", "Choose your Class", 28f, Char_UiKit.Gold, TextAnchor.MiddleCenter, bold: true);

        classes.selectedButtonSprite = Char_UiKit.ClassButton(selected: true);
        classes.unselectedButtonSprite = Char_UiKit.ClassButton(selected: false);
        var list = Char_UiKit.Place(screen.Transform, "Classes", Left, new Vector2(28f, 20f), new Vector2(280f, 236f));
        // The manager gets the list's parent and the two sprites, but not the buttons, so it can
        // reach them only as children of this object. Extra children, or a new order or name, can
        // therefore affect how it marks the selected class.
        classes.buttonListParent = list.GameObject;
        var choices = new (string Name, Action Select)[] { ("Warrior", classes.SelectWarrior), ("Guardian", classes.SelectGuardian), ("Rogue", classes.SelectRogue) };
        for (var i = 0; i < choices.Length; i++)
        {
            // Buttons are 70 high and 84 apart, which gives offsets of 0, -84 and -168 with gaps
            // of 14.
            var button = Char_UiKit.Button(Char_UiKit.Place(list.Transform, choices[i].Name, Top, new Vector2(0f, -i * 84f), new Vector2(280f, 70f)), choices[i].Name, choices[i].Select, Color.White, 24f);
            // Every button starts out with the unselected look, so marking a first choice is left
            // to the manager. The exclamation mark only quiets the null check: a button without an
            // image would throw here.
            button.Image!.Sprite = classes.unselectedButtonSprite;
        }

        var about = Char_UiKit.Place(screen.Transform, "Class Info", Right, new Vector2(-28f, 30f), new Vector2(440f, 400f));
        Char_UiKit.Panel(about);
        classes.classTitleText = Char_UiKit.Text(Char_UiKit.Place(about.Transform, "Title", Top, new Vector2(0f, -16f), new Vector2(400f, 44f)), string.Empty, 30f, Char_UiKit.Gold, TextAnchor.MiddleCenter, bold: true);
        var view = RectTransform.Create("Description", about.Transform).FillParent();
        // Set after FillParent, these offsets inset the view by 24 at the sides, 20 at the bottom
        // and 72 at the top, where the title needs room. In the 440 by 400 panel that leaves 392
        // by 308 for the description.
        view.OffsetMin = new Vector2(24f, 20f);
        view.OffsetMax = new Vector2(-24f, -72f);
        // Black at an alpha of 0.001 can't be seen, yet it gives the view a graphic across its
        // whole area, so the pointer has something to hit between the lines of text as well.
        view.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.001f);
        view.GameObject.AddComponent<RectMask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.MovementType = MovementType.Clamped;
        var content = RectTransform.Create("Text", view.Transform);
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        // Anchors and pivot at the top edge make the text grow downward as it gets longer. The
        // height of 300 is only a start value, because the size fitter replaces it with the text's
        // preferred height. A description taller than the 308 high view can then be scrolled, and
        // the clamped movement stops at its ends.
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = new Vector2(0f, 300f);
        classes.classDescriptionText = Char_UiKit.Text(content, string.Empty, 18f, Char_UiKit.Soft, TextAnchor.UpperLeft);
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;
        classes.ClassInfoScrollRect = scroll;

        Char_UiKit.Button(Char_UiKit.Place(screen.Transform, "Back Button", BottomRight, new Vector2(-264f, 36f), new Vector2(160f, 48f)), "Back", classes.GoBack);
        Char_UiKit.Button(Char_UiKit.Place(screen.Transform, "Confirm Button", BottomRight, new Vector2(-24f, 36f), new Vector2(220f, 48f)), "Confirm", classes.ConfirmClassSelection, Char_UiKit.PrimaryButtonColor, 20f);
    }

    private static void BuildNameScreen(Transform root, Char_CharacterCreationManager creation)
    {
        var screen = Char_UiKit.Stretch(root, "Name Screen");
        // The manager gets the full screen as its window and the name panel separately. This lets
        // it hide the panel while the success message, the error modal or the wait box, all
        // children of the same screen, remain usable.
        creation.window = screen.GameObject;

        var window = Char_UiKit.Place(screen.Transform, "Name Window", Right, new Vector2(-28f, 0f), new Vector2(440f, 262f));
        Char_UiKit.Panel(window);
        creation.characterNameWindow = window.GameObject;
        var title = Char_UiKit.Place(window.Transform, "Title", Top, new Vector2(0f, -18f), new Vector2(400f, 40f));
        Char_UiKit.Text(title.Transform, "Text", "Name your Character", 26f, Char_UiKit.Gold, TextAnchor.MiddleCenter, bold: true);
        creation.CharacterCreationTitle = title.GameObject;
        // This is fixed text that takes nothing from the code that checks names, so it must be
        // edited by hand when the rule for names changes.
        Char_UiKit.Text(Char_UiKit.Place(window.Transform, "Hint", Top, new Vector2(0f, -60f), new Vector2(400f, 24f)), "4 to 16 letters and numbers", 15f, Char_UiKit.Dim, TextAnchor.MiddleCenter);
        var field = Char_UiKit.Field(Char_UiKit.Place(window.Transform, "Name Field", Top, new Vector2(0f, -96f), new Vector2(380f, 50f)), "Character name");
        // Submitting the field runs the same method as the Create button, so both ways follow the
        // same path. The submitted text is ignored here, and the manager can read it from the
        // field it is given on the next line.
        field.OnSubmit.AddListener(_ => creation.CreateCharacter());
        creation.characterNameInputField = field;
        creation.backToCharacterCustomizationButton = Char_UiKit.Button(Char_UiKit.Place(window.Transform, "Back Button", BottomLeft, new Vector2(30f, 24f), new Vector2(150f, 48f)), "Back", creation.GoBack).GameObject;
        Char_UiKit.Button(Char_UiKit.Place(window.Transform, "Create Button", BottomRight, new Vector2(-30f, 24f), new Vector2(190f, 48f)), "Create", creation.CreateCharacter, Char_UiKit.PrimaryButtonColor, 20f);

        // Uses the same anchor, offset and width as the name panel, so it appears in its place.
        // The two would overlap if both were shown.
        var success = Char_UiKit.Place(screen.Transform, "Created", Right, new Vector2(-28f, 0f), new Vector2(440f, 96f));
        Char_UiKit.Panel(success);
        Char_UiKit.Text(success.Transform, "Text", Char_CharacterCreationManager.CreatedMessage, 24f, Char_UiKit.Gold, TextAnchor.MiddleCenter, bold: true);
        creation.characterCreationSuccessMessage = success.GameObject;

        // Here the manager receives the label as well as the modal's root, so it can write the
        // message directly. The modal belongs to the name screen and vanishes with it, unlike the
        // one for the look screen.
        var (error, box) = Char_UiKit.Modal(screen.Transform, "Name Error", new Vector2(500f, 220f));
        creation.errorMessageText = Char_UiKit.Text(Char_UiKit.Place(box.Transform, "Text", Top, new Vector2(0f, -20f), new Vector2(450f, 120f)), string.Empty, 18f, Char_UiKit.Soft, TextAnchor.MiddleCenter);
        Char_UiKit.Button(Char_UiKit.Place(box.Transform, "OK Button", Bottom, new Vector2(0f, 20f), new Vector2(160f, 44f)), "OK", creation.HideError, sound: null);
        creation.errorMessageContainer = error;
        creation.pleaseWaitMessage = WaitBox(screen.Transform);
    }
}
