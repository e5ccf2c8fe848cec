using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;

namespace Quelvarin.Game.World.Cameras;

/// <summary>
/// The main camera's drawing distances: moving things (mobs, NPCs, players, items) only up to
/// <see cref="dynamic_element_distance_max"/>, some layers always up to <see cref="max_rendering_distance"/>,
/// which also becomes the far clip distance.
/// </summary>
public sealed class MainCameraSettings : Behaviour
{
    public static readonly string[] DynamicLayers = { "Mobs", "NPCs", "Players", "Items" };
    public static readonly string[] FarLayers = { "MovementRaycastReceiver", "NeverCulled", "Water" };

    public int dynamic_element_distance_max = 50;
    public int max_rendering_distance = 500;
    public Camera? cam;

    protected override void Awake()
    {
        cam = GetComponent<Camera>();
        resetCameraCullSettings();
    }

    public void resetCameraCullSettings()
    {
        if (cam == null)
        {
            return;
        }

        var distances = new float[32];
        Array.Fill(distances, cam.FarClipPlane);
        if (cam.FarClipPlane > dynamic_element_distance_max)
        {
            SetLayers(distances, DynamicLayers, dynamic_element_distance_max);
        }

        SetLayers(distances, FarLayers, max_rendering_distance);
        cam.FarClipPlane = max_rendering_distance;
        Array.Copy(distances, cam.LayerCullDistances, 32);
    }

    private static void SetLayers(float[] distances, string[] names, float distance)
    {
        foreach (var name in names)
        {
            var layer = Layers.NameToLayer(name);
            if (layer >= 0)
            {
                distances[layer] = distance;
            }
        }
    }
}
