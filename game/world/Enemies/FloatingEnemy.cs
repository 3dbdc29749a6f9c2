using System.Numerics;
using Floeshot.Platform;

namespace Floeshot.Game.World;

/// <summary>An enemy on its own: at its first frame it starts rolling a full turn about its local z every <see cref="speed"/> seconds.</summary>
public sealed class FloatingEnemy : Component
{
    /// <summary>Seconds per full turn.</summary>
    public float speed;

    public static event Action<string>? FindPengiuns;

    Tween _turn;
    bool _started, _turnPending;

    protected override void Start()
    {
        _started = true;
        StartTurn();
    }

    void StartTurn()
    {
        if (!(speed > 0f) || !float.IsFinite(speed)) return;
        _turn = Enemy.TurnForever(Transform, new Vector3(0f, 0f, 360f), speed);
    }

    /// <summary>Stops rolling; one that has started rolls again from its first frame back out of the pool.</summary>
    internal void ResetForReuse()
    {
        _turn.Kill();
        _turn = default;
        _turnPending = _started;
    }

    protected override void Update()
    {
        // where Start would have begun the roll of a new set
        if (!_turnPending) return;
        _turnPending = false;
        StartTurn();
    }

    public bool IsTurning => _turn.IsActive;

    public void OnContact(Collider other) => Hit(Enemy.ContactName(this));

    public void Hit(string name) => FindPengiuns?.Invoke(name);

    protected override void OnTriggerEnter(Collider other) => OnContact(other);
    protected override void OnDestroy() { _turn.Kill(); _turn = default; }
}
