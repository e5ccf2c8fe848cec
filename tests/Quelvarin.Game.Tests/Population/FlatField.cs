using Quelvarin.Engine;
using Quelvarin.Engine.Navigation;
using Quelvarin.Engine.Physics;
using Quelvarin.Engine.Rendering;
using Quelvarin.Game.Player;
using Quelvarin.Game.World;
namespace Quelvarin.Game.Tests.Population;

/// <summary>A flat square of ground on the movement layer, centred on a point, with its navigation mesh built.</summary>
internal static class FlatField
{
    public static void Build(float side, Vector3 centre = default)
    {
        Map_Layers.Define();
        var ground = new GameObject("Ground") { Layer = LocalPlayer_Layers.MovementRaycastReceiver };
        ground.Transform.Position = centre;
        ground.AddComponent<MeshCollider>().Mesh = Primitives.Plane(side, 4);
        var navigation = new GameObject("Navigation").AddComponent<NavMeshSurface>();
        navigation.WalkableLayers = 1 << LocalPlayer_Layers.MovementRaycastReceiver;
        navigation.BuildNavMesh();
    }
}
