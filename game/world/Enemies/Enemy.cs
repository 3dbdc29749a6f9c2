using System.Numerics;
using Floeshot.Platform;

namespace Floeshot.Game.World;

/// <summary>
/// An enemy that turns around its platform. Anything entering its trigger raises
/// <see cref="FindPengiuns"/> with the name of the enemy set; the level controller loses the level on it.
/// </summary>
public abstract class Enemy : Component
{
    /// <summary>Turning speed in degrees per second.</summary>
    public float speed;

    /// <summary>Raised on any contact, with the enemy set's template name.</summary>
    public static event Action<string>? FindPengiuns;

    /// <summary>The layer of every enemy's trigger.</summary>
    public const int EnemyLayer = 9;

    /// <summary>
    /// Enemies touch penguins in flight and nothing else: not each other (sets whose rings cross
    /// would lose the level in the menu), not a penguin waiting in the cannon or standing on a
    /// floe, not igloo chunks. Set up with every scene, since a physics reset forgets it.
    /// </summary>
    public static void KeepToFlyingPenguins()
    {
        for (int layer = 0; layer < 32; layer++)
        {
            bool collide = layer == Floeshot.Game.Level.Penguin.FlightLayer;
            if (Floeshot.Platform.World.Physics.LayersCollide(EnemyLayer, layer) != collide)
                Floeshot.Platform.World.Physics.SetLayerCollision(EnemyLayer, layer, collide);
        }
    }

    public virtual void Rotation() { }
    public virtual void StopRotation() { }
    public virtual void StartRandomRotation() { }
    public virtual void DisableCollider() { }
    public virtual void PhysicsStepPart() { }
    /// <summary>Forgets what it learnt while shown, for a set going back to the pool (its turns are stopped first).</summary>
    internal virtual void ResetForReuse() { }
    public virtual void OnContact(Collider other) => Hit(ContactName(this));

    public void Hit(string name) => FindPengiuns?.Invoke(name);

    protected override void OnTriggerEnter(Collider other) => OnContact(other);

    /// <summary>
    /// The name reported for a contact: the enemy set's name without the copy mark. A set that
    /// cannot be found reports the enemy's own name, and a name without the mark is reported whole,
    /// so a contact always loses the level.
    /// </summary>
    public static string ContactName(Component enemy)
    {
        var set = enemy.GetComponentInParent<EnemiesPlatform>();
        var name = set != null ? set.SceneObject.Name : enemy.Name;
        return EnemiesPlatform.StripCopyMark(name);
    }

    /// <summary>The degrees and duration of one full turn at this speed; no turn at all for 0.</summary>
    internal static bool FullTurn(float degreesPerSecond, out float sign, out float duration)
    {
        sign = degreesPerSecond < 0f ? -1f : 1f;
        float rate = MathF.Abs(degreesPerSecond);
        duration = rate > 0f && float.IsFinite(rate) ? 360f / rate : 0f;
        return duration > 0f;
    }

    /// <summary>An endless linear turn of the local orientation by the given angles per loop, from where it stands.</summary>
    internal static Tween TurnForever(Transform t, Vector3 byAngles, float duration) =>
        t.TweenLocalRotation(t.LocalEulerAngles + byAngles, duration, RotateMode.FastBeyond360)
            .SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);

    /// <summary>The same, paced by speed: one full turn at <paramref name="degreesPerSecond"/>.</summary>
    internal static Tween TurnForeverAt(Transform t, Vector3 byAngles, float degreesPerSecond) =>
        TurnForever(t, byAngles, degreesPerSecond).SetSpeedBased();
}
