/*
 * Builds a small lit 3D stage in code and writes two centred lines of text over it. Build places
 * the camera, light and shapes, sets the host's render settings, and last adds a TitleCard. From
 * then on the card works alone: Awake prepares the version line, and LateUpdate measures and draws
 * both texts again each frame, so they follow a change of window size.
 */
using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;
using Quelvarin.Engine.Text;

namespace Quelvarin.Game.Boot;

/// <summary>The start-up scene until the login screen exists: the game's name and version over a small lit stage.</summary>
public static class TitleScene
{
    public const string Name = "Title";

    public static void Build(Scene scene)
    {
        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        cameraObject.Transform.Position = new Vector3(0, 4, -9);
        cameraObject.Transform.LookAt(new Vector3(0, 0.8f, 0));

        var sun = new GameObject("Sun");
        sun.AddComponent<Light>().Intensity = 1.1f;
        sun.Transform.Rotation = Rotations.Euler(50, -30, 0);

        var settings = Host.Current.RenderSettings;
        settings.SkyColor = new Color(0.45f, 0.62f, 0.86f);
        settings.AmbientLight = new Color(0.35f, 0.37f, 0.42f);
        settings.Fog = true;
        settings.FogColor = new Color(0.62f, 0.72f, 0.86f);
        settings.FogStartDistance = 12f;
        settings.FogEndDistance = 60f;

        Shape("Ground", Primitives.Plane(60f, 12), new Color(0.32f, 0.55f, 0.28f), Vector3.Zero, Vector3.One);
        // Each shape's height is half its Y scale (0.75 of 1.5, 1 of 2, 1.25 of 2.5), which rests
        // a mesh one unit tall and centred on its origin on the ground at 0. Change the two
        // together.
        Shape("Stone", Primitives.Cube(), new Color(0.6f, 0.58f, 0.55f), new Vector3(-2.5f, 0.75f, 1f), new Vector3(1.5f, 1.5f, 1.5f))
            .Transform.Rotation = Rotations.Euler(0, 25, 0);
        Shape("Orb", Primitives.Sphere(24, 16), new Color(0.85f, 0.62f, 0.2f), new Vector3(0, 1f, 0), new Vector3(2f, 2f, 2f));
        Shape("Pillar", Primitives.Cylinder(20), new Color(0.42f, 0.4f, 0.62f), new Vector3(2.6f, 1.25f, 1.5f), new Vector3(1f, 2.5f, 1f));

        new GameObject("Title Card").AddComponent<TitleCard>();
    }

    /// <summary>
    /// Returns the object so that a caller can go on to turn it, as the stone does.
    /// </summary>
    private static GameObject Shape(string name, Mesh mesh, Color color, Vector3 position, Vector3 scale)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().Mesh = mesh;
        go.AddComponent<MeshRenderer>().Material = new Material(name) { Color = color };
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        return go;
    }
}

/// <summary>Writes the game's name and build version over the frame.</summary>
public sealed class TitleCard : Behaviour
{
    private string version = string.Empty;

    /// <summary>
    /// Joined once here, so that LateUpdate does not build the same string every frame.
    /// </summary>
    protected override void Awake() => version = "Version " + Application.Version;

    protected override void LateUpdate()
    {
        var host = Host.Current;
        var face = FontFace.Default;
        var width = host.Screen.Width;
        // A ninth of the screen height but at least 24: 1080 gives 120, and heights below 216 stay
        // at 24.
        var titleSize = Math.Max(24f, host.Screen.Height / 9f);
        var title = Application.ProductName;
        var titleWidth = face.MeasureWidth(title, titleSize);
        var top = host.Screen.Height * 0.12f;
        // The shadow goes first, 3 to the right and 3 down, so that the white title lands on top
        // of it.
        TextRenderer.Draw(host.Overlay, host.Fonts, face, titleSize, title, new Vector2(((width - titleWidth) / 2f) + 3f, top + 3f), new Color(0, 0, 0, 0.45f));
        TextRenderer.Draw(host.Overlay, host.Fonts, face, titleSize, title, new Vector2((width - titleWidth) / 2f, top), Color.White);

        // A quarter of the title size but at least 14, so a title of 120 gives 30 and one of 24
        // gives 14.
        var small = Math.Max(14f, titleSize / 4f);
        var versionWidth = face.MeasureWidth(version, small);
        TextRenderer.Draw(host.Overlay, host.Fonts, face, small, version, new Vector2((width - versionWidth) / 2f, top + (titleSize * 1.25f)), new Color(1f, 1f, 1f, 0.9f));
    }
}
