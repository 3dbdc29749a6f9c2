using Floeshot.Platform;
using Floeshot.Platform.World;
using Velmora.Audio;

namespace Floeshot.Game.World;

/// <summary>One leaping golden fish; a penguin that touches it catches it once.</summary>
public sealed class GoldenFish : Component
{
    public const string PenguinTag = "Penguin";

    internal Collider? _collider;
    internal ParticleSystem? _explousel;

    /// <summary>Raised for every catch.</summary>
    public static event Action? Hit;

    /// <summary>Where the fish of the latest catch was, for the "+N" that rises from there.</summary>
    public static System.Numerics.Vector3 LastCatchPoint { get; private set; }

    public bool IsCaught { get; private set; }

    /// <summary>The finish's callback for the end of this fish's leap, made with the fish.</summary>
    internal readonly Action _landed;

    public GoldenFish() { _landed = EndLeap; }

    /// <summary>The finish whose leap this fish is on; the pool's fish leap for any finish.</summary>
    internal FinalGFController? _leapOwner;

    internal void EndLeap()
    {
        var owner = _leapOwner;
        _leapOwner = null;
        if (owner != null) owner.Land(SceneObject);
    }
    internal System.Numerics.Vector3 _baseScale = System.Numerics.Vector3.One;

    /// <summary>Makes a landed fish catchable again, at its own size, for another leap.</summary>
    public void ResetForLeap()
    {
        Tweens.KillAll(Transform);
        IsCaught = false;
        if (_collider != null) _collider.Enabled = true;
        Transform.LocalScale = _baseScale;
    }

    protected override void OnTriggerEnter(Collider other) => Catch(other);

    public void Catch(Collider other)
    {
        if (other == null || !other.SceneObject.CompareTag(PenguinTag)) return;
        // The collider goes off below; this guards contacts reported in the same step.
        if (IsCaught) return;
        IsCaught = true;
        AudioController.PlaySound("GF collect", StreamGroup.FX, 0.5f);
        if (_explousel.Alive()) _explousel!.Play();
        LastCatchPoint = Transform.Position;
        Hit?.Invoke();
        if (_collider != null) _collider.Enabled = false;
        Transform.TweenScale(System.Numerics.Vector3.Zero, 0.2f);
    }
}
