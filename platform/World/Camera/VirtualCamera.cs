using System.Numerics;

namespace Floeshot.Platform.World;

/// <summary>
/// A candidate view: the camera brain shows the enabled one of highest priority. It sits at its own
/// transform, or follows a target with an offset, and may keep a look-at target in view.
/// </summary>
public sealed class VirtualCamera : Component
{
    internal static readonly List<VirtualCamera> Live = new();
    static long _activationCounter;
    internal long ActivatedAt;

    public int Priority { get; set; } = 10;
    public Transform? Follow { get; set; }
    /// <summary>World offset from the follow target.</summary>
    public Vector3 FollowOffset { get; set; }
    public Transform? LookAt { get; set; }
    public float FieldOfView { get; set; } = 50f;

    protected internal override void OnEnable() { World.EnsureHooks(); ActivatedAt = ++_activationCounter; Live.Add(this); }
    protected internal override void OnDisable() => Live.Remove(this);

    /// <summary>
    /// Writes the follow position and the look-at aim into the view's own transform, so code that
    /// later clears the target or tweens the view starts from what was shown.
    /// </summary>
    internal void UpdatePose()
    {
        if (Follow != null && Follow.SceneObject.Alive()) Transform.Position = Follow.Position + FollowOffset;
        if (LookAt != null && LookAt.SceneObject.Alive())
        {
            var d = LookAt.Position - Transform.Position;
            if (d.LengthSquared() > 1e-8f) Transform.Rotation = MathX.LookRotation(d, Vector3.UnitY);
        }
    }

    public Vector3 ViewPosition => Follow != null && Follow.SceneObject.Alive() ? Follow.Position + FollowOffset : Transform.Position;

    public Quaternion ViewRotation
    {
        get
        {
            if (LookAt != null && LookAt.SceneObject.Alive())
            {
                var d = LookAt.Position - ViewPosition;
                if (d.LengthSquared() > 1e-8f) return MathX.LookRotation(d, Vector3.UnitY);
            }
            return Transform.Rotation;
        }
    }

    /// <summary>The enabled camera of highest priority; among equals the most recently enabled.</summary>
    public static VirtualCamera? Highest()
    {
        VirtualCamera? best = null;
        for (int i = 0; i < Live.Count; i++)
        {
            var v = Live[i];
            if (!v.IsActiveAndEnabled) continue;
            if (best == null || v.Priority > best.Priority || (v.Priority == best.Priority && v.ActivatedAt > best.ActivatedAt)) best = v;
        }
        return best;
    }
}
