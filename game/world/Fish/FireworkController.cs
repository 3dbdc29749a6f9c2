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

    // One routine, started with the controller, runs every show: a show starts nothing new.
    Routine? _loop;
    readonly IEnumerator _loopBody;
    // 0 = no show, 1 = playing the effects one by one, 2 = waiting to fade the sound
    int _showStep;
    int _nextEffect;
    double _waitUntil;

    static readonly float EffectGap = 0.1f, SoundHold = 1.5f;

    public FireworkController() { _loopBody = new EveryFrame(Tick); }

    public bool IsShowing => _showStep != 0;

    protected override void Start() => EnsureLoop();

    void EnsureLoop()
    {
        if (_loop != null && !_loop.IsDone) return;
        _showStep = 0; // a show cut off with the object ends with it
        _loop = null;
        if (!IsActiveAndEnabled) return;
        _loopBody.Reset();
        _loop = StartRoutine(_loopBody);
    }

    public void ShowInPosition(Vector3 positionToShow)
    {
        if (_fireworkObject != null && !_fireworkObject.IsDestroyed)
        {
            var p = _fireworkObject.Transform.Position;
            _fireworkObject.Transform.Position = new Vector3(positionToShow.X, p.Y, positionToShow.Z);
        }
        _showStep = 0;
        if (IsActiveAndEnabled)
        {
            EnsureLoop();
            _showStep = 1;
            _nextEffect = 0;
            ShowStep(); // the first effect goes off now
        }
        _fireworkSound = AudioController.PlaySound("Fireworks", StreamGroup.FX, 1f);
    }

    /// <summary>One step of the show: the next effect and 0.1 s, or after the last one 1.5 s and the sound's fade.</summary>
    void ShowStep()
    {
        if (_showStep == 1)
        {
            if (_nextEffect < _particleSystems.Length)
            {
                var ps = _particleSystems[_nextEffect++];
                if (ps.Alive()) ps!.Play();
                _waitUntil = Time.GameTime + EffectGap;
                return;
            }
            _showStep = 2;
            _waitUntil = Time.GameTime + SoundHold;
            return;
        }
        if (_showStep == 2)
        {
            _showStep = 0;
            _fireworkSound.Stop(0.5f);
        }
    }

    void Tick()
    {
        if (_showStep != 0 && Time.GameTime >= _waitUntil) ShowStep();
    }
}
