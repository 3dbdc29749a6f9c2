using System.Numerics;

namespace Floeshot.Platform.World;

/// <summary>The perspective camera the 3D pass draws from (into the letterboxed portrait viewport).</summary>
public sealed class Camera : Component
{
    internal static readonly List<Camera> Live = new();

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 50f;
    public float Near { get; set; } = 0.1f;
    public float Far { get; set; } = 400f;

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled one, or none.</summary>
    public static Camera? Main
    {
        get
        {
            for (int i = 0; i < Live.Count; i++) if (Live[i].SceneObject.CompareTag("MainCamera")) return Live[i];
            return Live.Count > 0 ? Live[0] : null;
        }
    }

    public static float Aspect => Screen.LogicalWidth / (float)Screen.LogicalHeight;

    protected internal override void OnEnable() { World.EnsureHooks(); Live.Add(this); }
    protected internal override void OnDisable() => Live.Remove(this);

    /// <summary>World → view (row vectors; view space is left-handed, z into the screen).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var m = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            return Matrix4x4.Invert(m, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    /// <summary>
    /// Where a world point shows on the logical canvas (540 × 960, y down); z is the view depth
    /// (negative behind the camera). Works headless, so screens can pin labels to world objects.
    /// </summary>
    public Vector3 WorldToScreen(Vector3 world)
    {
        var v = Vector3.Transform(world, ViewMatrix);
        float t = MathF.Tan(FieldOfView * MathX.Deg2Rad * 0.5f);
        float z = MathF.Abs(v.Z) < 1e-6f ? 1e-6f : v.Z;
        float nx = v.X / (z * t * Aspect), ny = v.Y / (z * t);
        return new Vector3((nx * 0.5f + 0.5f) * Screen.LogicalWidth, (0.5f - ny * 0.5f) * Screen.LogicalHeight, v.Z);
    }

    /// <summary>
    /// Where the horizon (the sea level at infinity) crosses the canvas, in logical units from the
    /// top: 0 or less when the view looks down past it, the canvas height or more when it looks up.
    /// </summary>
    public float HorizonY()
    {
        var f = Transform.Forward;
        float t = MathF.Tan(FieldOfView * MathX.Deg2Rad * 0.5f);
        float flat = MathF.Sqrt(f.X * f.X + f.Z * f.Z);
        if (flat < 1e-5f) return f.Y < 0 ? float.NegativeInfinity : float.PositiveInfinity;
        // the horizon lies this far above the view's centre, in units of the half height
        float up = -f.Y / flat / t;
        return (0.5f - up * 0.5f) * Screen.LogicalHeight;
    }

    /// <summary>A world ray through a canvas point (origin, unit direction).</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 canvas)
    {
        float t = MathF.Tan(FieldOfView * MathX.Deg2Rad * 0.5f);
        float nx = canvas.X / Screen.LogicalWidth * 2f - 1f, ny = 1f - canvas.Y / Screen.LogicalHeight * 2f;
        var local = Vector3.Normalize(new Vector3(nx * t * Aspect, ny * t, 1f));
        return (Transform.Position, Vector3.Normalize(Vector3.Transform(local, Transform.Rotation)));
    }
}
