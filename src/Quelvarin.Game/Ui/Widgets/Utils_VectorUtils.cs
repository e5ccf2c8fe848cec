namespace Quelvarin.Game.Ui.Widgets;

public static class Utils_VectorUtils
{
    /// <summary>The distance between two points on the ground plane (their heights left out).</summary>
    public static float VectorDistanceWithoutYCoordinate(Vector3 point1, Vector3 point2)
    {
        var dx = point1.X - point2.X;
        var dz = point1.Z - point2.Z;
        return MathF.Sqrt((dx * dx) + (dz * dz));
    }
}
