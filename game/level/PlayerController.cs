using System.Numerics;
using Floeshot.Game.Screens;
using Floeshot.Platform;
using Harbex;

namespace Floeshot.Game.Level;

/// <summary>Places the cannon on each stage and knows the penguin skin in use.</summary>
public sealed class PlayerController : Component
{
    public Template[] _allPenguins = Array.Empty<Template>();
    public Template? _penguin;
    public Vector3 _startPosition;
    public Quaternion _angleRotation = Quaternion.Identity;
    public float offsetPossitionZOfCenter = -1.2f;
    /// <summary>Height of the penguin above the platform's body origin.</summary>
    public float penguinHeight = 0.9f;

    /// <summary>The active skin changed.</summary>
    public event Action? ChangedPenguin;

    bool _subscribed;

    public Template? GetPenguin() => _penguin;
    public Vector3 GetStartPosition() => _startPosition;
    public Quaternion GetAngle() => _angleRotation;

    public void Initialize(Vector3 startPosition, Quaternion rotationNextPlatfrom)
    {
        _penguin = ActiveSkin();
        _startPosition = startPosition + Vector3.Transform(new Vector3(0f, penguinHeight, offsetPossitionZOfCenter), rotationNextPlatfrom);
        _angleRotation = Quaternion.Concatenate(rotationNextPlatfrom, MathX.FromEuler(0f, 180f, 0f));
        if (!_subscribed)
        {
            _subscribed = true;
            SelectSkinController.ChangedSkin += OnChangedSkin;
        }
    }

    public void OnChangedSkin()
    {
        _penguin = ActiveSkin();
        ChangedPenguin?.Invoke();
    }

    protected override void OnDestroy()
    {
        if (_subscribed) SelectSkinController.ChangedSkin -= OnChangedSkin;
        _subscribed = false;
    }

    /// <summary>The stored skin, range-checked: a bad index falls back to skin 0 with a log line.</summary>
    Template? ActiveSkin()
    {
        if (_allPenguins.Length == 0)
        {
            Log.Error("PlayerController: no penguin skins set up.");
            return null;
        }
        int id = StorageModule.GetValue(ShootController.ActiveSkinKey, 0);
        if (id < 0 || id >= _allPenguins.Length)
        {
            Log.Warning($"PlayerController: stored skin {id} is outside 0..{_allPenguins.Length - 1}; using skin 0.");
            id = 0;
        }
        return _allPenguins[id];
    }
}
