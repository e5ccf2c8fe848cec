namespace Quelvarin.Engine.Rendering;

/// <summary>
/// What a camera sees, as six planes in the world whose normals point inwards: the near and far planes
/// and the four sides of its perspective (or orthographic) view.
/// </summary>
internal readonly struct ViewVolume
{
    private readonly Vector4 near;
    private readonly Vector4 far;
    private readonly Vector4 left;
    private readonly Vector4 right;
    private readonly Vector4 bottom;
    private readonly Vector4 top;

    private ViewVolume(Vector4 near, Vector4 far, Vector4 left, Vector4 right, Vector4 bottom, Vector4 top)
    {
        this.near = near;
        this.far = far;
        this.left = left;
        this.right = right;
        this.bottom = bottom;
        this.top = top;
    }

    /// <summary>A volume that holds everything (a camera whose view cannot be made out).</summary>
    private static ViewVolume Everything => new(default, default, default, default, default, default);

    public static ViewVolume Of(Camera camera) => Of(camera.Transform.Position, camera.Transform.Rotation, camera.FieldOfView, camera.DrawnAspect, camera.NearClipPlane, camera.FarClipPlane, camera.Orthographic, camera.OrthographicSize);

    public static ViewVolume Of(Vector3 eye, Quaternion rotation, float fieldOfView, float aspect, float nearClip, float farClip, bool orthographic, float orthographicSize)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var rightAxis = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var nearPlane = Plane(forward, eye, -nearClip);
        var farPlane = Plane(-forward, eye, farClip);
        if (orthographic)
        {
            var h = orthographicSize;
            var w = h * aspect;
            if (!(h > 0f) || !float.IsFinite(w))
            {
                return Everything;
            }

            return new ViewVolume(nearPlane, farPlane, Plane(rightAxis, eye, w), Plane(-rightAxis, eye, w), Plane(up, eye, h), Plane(-up, eye, h));
        }

        var ty = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        var tx = ty * aspect;
        if (!(ty > 0f) || !(tx > 0f) || !float.IsFinite(tx) || !float.IsFinite(ty))
        {
            return Everything;
        }

        // A side plane holds the eye; inside, x >= -tx z in the view (and so on), which turns into these normals.
        return new ViewVolume(
            nearPlane,
            farPlane,
            Plane(Vector3.Normalize(rightAxis + (forward * tx)), eye, 0f),
            Plane(Vector3.Normalize((forward * tx) - rightAxis), eye, 0f),
            Plane(Vector3.Normalize(up + (forward * ty)), eye, 0f),
            Plane(Vector3.Normalize((forward * ty) - up), eye, 0f));
    }

    /// <summary>Whether a world box (centre and half-sizes) reaches into the volume: no plane has the whole box outside.</summary>
    public bool Meets(Vector3 centre, Vector3 extents) =>
        Inside(near, centre, extents) && Inside(far, centre, extents) && Inside(left, centre, extents) &&
        Inside(right, centre, extents) && Inside(bottom, centre, extents) && Inside(top, centre, extents);

    /// <summary>A plane through a point moved along its normal by an offset: inside where normal · p + w >= 0.</summary>
    private static Vector4 Plane(Vector3 normal, Vector3 point, float offset) => new(normal, offset - Vector3.Dot(normal, point));

    private static bool Inside(Vector4 plane, Vector3 centre, Vector3 extents)
    {
        var normal = new Vector3(plane.X, plane.Y, plane.Z);
        return Vector3.Dot(normal, centre) + plane.W + Vector3.Dot(Vector3.Abs(normal), extents) >= 0f;
    }
}
