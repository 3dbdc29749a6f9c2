using System.Collections;
using System.Numerics;
using Floeshot.Platform;
using Floeshot.Platform.World;
using Velmora.Audio;

namespace Floeshot.Game.World;

/// <summary>Plays the bang of one firework effect when it starts.</summary>
public sealed class FireworkSound : Component
{
    internal ParticleSystem? _firework;
    internal bool _isPlayed;

    protected override void Start() => _firework ??= GetComponent<ParticleSystem>();

    protected override void Update()
    {
        if (_firework == null) return;
        if (_firework.IsPlaying)
        {
            if (_isPlayed) return;
            _isPlayed = true;
            // Started at its level: a volume set after the start comes a frame late, after the bang's attack.
            AudioController.PlaySound("firework_1", StreamGroup.FX, 0.5f);
        }
        else
        {
            // The effect is replayed at every finish without being disabled; let the next start bang too.
            _isPlayed = false;
        }
    }

    protected override void OnDisable() => _isPlayed = false;
}
