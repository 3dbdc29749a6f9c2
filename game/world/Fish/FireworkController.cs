using System.Collections;
using System.Numerics;
using Floeshot.Platform;
using Floeshot.Platform.World;
using Velmora.Audio;

namespace Floeshot.Game.World;

/// <summary>Fireworks over the island when a level is completed.</summary>
public sealed class FireworkController : Component
{
    internal ParticleSystem?[] _particleSystems = Array.Empty<ParticleSystem?>();
    internal SceneObject? _fireworkObject;
    internal PlayingSound _fireworkSound;

    // The show is a timeline made with the controller and played at every show.
    static readonly WaitForSeconds NextEffect = new(0.1f);
    static readonly WaitForSeconds SoundHolds = new(1.5f);
    readonly RoutineLoop _show;

    public FireworkController() { _show = new RoutineLoop(this, ShowTimeline); }

    public bool IsShowing => _show.IsRunning;

    protected override void Start() => _show.Prepare();

    public void ShowInPosition(Vector3 positionToShow)
    {
        if (_fireworkObject != null && !_fireworkObject.IsDestroyed)
        {
            var t = _fireworkObject.Transform;
            var p = t.Position;
            t.Position = new Vector3(positionToShow.X, p.Y, positionToShow.Z);
            // the shells stand on the side of the island facing the camera, so they open in view,
            // under the counters at the top rather than behind them
            var cam = Camera.Main;
            if (cam != null)
            {
                var to = cam.Transform.Position - t.Position;
                if (to.X * to.X + to.Z * to.Z > 1e-4f) t.Rotation = MathX.FromEuler(0f, MathF.Atan2(-to.X, -to.Z) * MathX.Rad2Deg, 0f);
            }
        }
        // a show still going gives way to the new one
        _show.Stop();
        if (IsActiveAndEnabled) _show.Run(); // the first effect goes off now
        _fireworkSound = AudioController.PlaySound("Fireworks", StreamGroup.FX, 1f);
    }

    /// <summary>The effects one after another, then the sound held a moment and faded.</summary>
    IEnumerator ShowTimeline()
    {
        while (true)
        {
            for (int i = 0; i < _particleSystems.Length; i++)
            {
                var ps = _particleSystems[i];
                if (ps.Alive()) ps!.Play();
                yield return NextEffect;
            }
            yield return SoundHolds;
            _fireworkSound.Stop(0.5f);
            yield return Routine.EndOfRun;
        }
    }
}
