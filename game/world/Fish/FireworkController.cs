using System.Collections;
using System.Numerics;
using Floeshot.Platform;
using Floeshot.Platform.World;
using Velmora.Audio;

namespace Floeshot.Game.World;

/// <summary>Fireworks over the island when a level is completed.</summary>
public sealed class FireworkController : Component
{
    public ParticleSystem?[] _particleSystems = Array.Empty<ParticleSystem?>();
    public SceneObject? _fireworkObject;
    public PlayingSound _fireworkSound;

    Routine? _show;

    public void ShowInPosition(Vector3 positionToShow)
    {
        if (_fireworkObject != null && !_fireworkObject.IsDestroyed)
        {
            var p = _fireworkObject.Transform.Position;
            _fireworkObject.Transform.Position = new Vector3(positionToShow.X, p.Y, positionToShow.Z);
        }
        if (_show != null) StopRoutine(_show);
        _show = IsActiveAndEnabled ? StartRoutine(Show()) : null;
        _fireworkSound = AudioController.PlaySound("Fireworks", StreamGroup.FX, 1f);
    }

    IEnumerator Show()
    {
        var gap = new WaitForSeconds(0.1f);
        for (int i = 0; i < _particleSystems.Length; i++)
        {
            var ps = _particleSystems[i];
            if (ps.Alive()) ps!.Play();
            yield return gap;
        }
        yield return new WaitForSeconds(1.5f);
        _fireworkSound.Stop(0.5f);
        _show = null;
    }
}

/// <summary>Plays the bang of one firework effect when it starts.</summary>
public sealed class FireworkSound : Component
{
    public ParticleSystem? _firework;
    public bool _isPlayed;

    protected override void Start() => _firework ??= GetComponent<ParticleSystem>();

    protected override void Update()
    {
        if (_firework == null) return;
        if (_firework.IsPlaying)
        {
            if (_isPlayed) return;
            _isPlayed = true;
            var s = AudioController.PlaySound("firework_1", StreamGroup.FX, 1f);
            s.Volume(0.5f);
        }
        else
        {
            // The effect is replayed at every finish without being disabled; let the next start bang too.
            _isPlayed = false;
        }
    }

    protected override void OnDisable() => _isPlayed = false;
}
