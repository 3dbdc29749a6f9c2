using System.Numerics;

namespace Floeshot.Platform.World;

/// <summary>
/// Sits on the real camera: follows the live virtual camera and blends to a newly live one over
/// <see cref="BlendTime"/> in <see cref="Style"/>. Also carries the camera shake and punch.
/// </summary>
public sealed class CameraBrain : Component
{
    internal static readonly List<CameraBrain> Live = new();

    public float BlendTime { get; set; } = 1f;
    public BlendStyle Style { get; set; } = BlendStyle.EaseInOut;
    public VirtualCamera? ActiveCamera { get; private set; }
    public bool IsBlending => _blendElapsed < _blendDuration;
    /// <summary>0..1 progress of the running blend (1 when none runs).</summary>
    public float BlendProgress => _blendDuration <= 0 ? 1f : MathX.Clamp01(_blendElapsed / _blendDuration);

    Vector3 _fromPos; Quaternion _fromRot = Quaternion.Identity; float _fromFov = 50f;
    float _blendElapsed, _blendDuration;
    float _shakeLeft, _shakeTime, _shakeStrength, _shakeFrequency;
    float _punchLeft, _punchTime, _punchAmount, _lastPunch = 1f;

    protected internal override void OnEnable() { World.EnsureHooks(); Live.Add(this); }
    protected internal override void OnDisable() => Live.Remove(this);

    /// <summary>A short fading shake in world units (a burst's thump).</summary>
    public void Shake(float duration = 0.3f, float strength = 0.25f, float frequency = 22f)
    {
        if (Motion.Reduced) return;
        _shakeLeft = _shakeTime = MathF.Max(0.01f, duration);
        _shakeStrength = MathF.Max(_shakeStrength, strength);
        _shakeFrequency = frequency;
    }

    /// <summary>A quick zoom in and out (a burst's kick): the field of view narrows by <paramref name="amount"/> at once and eases back.</summary>
    public void Punch(float amount = 0.08f, float duration = 0.3f)
    {
        if (Motion.Reduced) return;
        _punchLeft = _punchTime = MathF.Max(0.01f, duration);
        _punchAmount = Math.Clamp(amount, 0f, 0.5f);
    }

    internal void Tick(float dt)
    {
        var live = VirtualCamera.Highest();
        var cam = GetComponent<Camera>();
        if (live != ActiveCamera)
        {
            bool first = ActiveCamera == null;
            ActiveCamera = live;
            if (live != null)
            {
                _fromPos = Transform.Position - _lastShake;
                _fromRot = Transform.Rotation;
                _fromFov = cam != null ? cam.FieldOfView / _lastPunch : live.FieldOfView;
                _blendElapsed = 0;
                _blendDuration = first || Style == BlendStyle.Cut ? 0f : MathF.Max(0f, BlendTime);
            }
        }
        if (live == null) return;

        Vector3 pos = live.ViewPosition; Quaternion rot = live.ViewRotation; float fov = live.FieldOfView;
        if (_blendElapsed < _blendDuration)
        {
            _blendElapsed += dt;
            float t = MathX.Clamp01(_blendElapsed / _blendDuration);
            if (Style == BlendStyle.EaseInOut) t = t * t * (3f - 2f * t);
            pos = Vector3.Lerp(_fromPos, pos, t);
            rot = Quaternion.Slerp(_fromRot, rot, t);
            fov = MathX.Lerp(_fromFov, fov, t);
        }

        var shake = Vector3.Zero;
        if (_shakeLeft > 0)
        {
            _shakeLeft -= dt;
            float k = MathF.Max(0f, _shakeLeft / _shakeTime) * _shakeStrength;
            float ph = (_shakeTime - _shakeLeft) * _shakeFrequency;
            shake = new Vector3(MathF.Sin(ph * 6.1f) * k, MathF.Sin(ph * 7.3f + 1.7f) * k, MathF.Sin(ph * 5.3f + 0.6f) * k * 0.5f);
            if (_shakeLeft <= 0) _shakeStrength = 0;
        }
        _lastShake = shake;

        float punch = 1f;
        if (_punchLeft > 0)
        {
            _punchLeft -= dt;
            float k = 1f - MathF.Max(0f, _punchLeft / _punchTime);
            // in within the first sixth, then out with a soft ease
            float env = k < 0.16f ? k / 0.16f : 1f - MathX.SmoothStep(0f, 1f, (k - 0.16f) / 0.84f);
            punch = 1f - _punchAmount * env;
        }
        _lastPunch = punch;
        Transform.SetPositionAndRotation(pos + shake, rot);
        if (cam != null) cam.FieldOfView = fov * punch;
    }

    Vector3 _lastShake;
}
