namespace Quelvarin.Engine.Navigation;

public sealed class NavMeshWorld
{
    internal NavMeshWorld(Host host)
    {
        _ = host;
    }
}
