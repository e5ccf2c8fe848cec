namespace Quelvarin.Engine.Physics;

/// <summary>
/// A shape on its object's layer that queries can hit; a trigger reports overlaps to the components
/// of both objects instead of blocking.
/// </summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}
