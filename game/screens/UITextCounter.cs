using System.Numerics;
using Floeshot.Platform;
using Floeshot.Platform.World;
using Velmora.Audio;

namespace Floeshot.Game.Screens;

/// <summary>
/// A number label that changes with a bump: each step plays a tick, wobbles the icon and shows the
/// new number at the peak of a small scale-up. A count-up runs such steps one after another.
/// </summary>
public sealed class UITextCounter : Component
{
    const float BumpTime = 0.07f;
    const float StepWait = 0.07f;
    const float RestWait = 0.1f;
    static readonly Func<object, Vector3> GetScale = static o => ((Transform)o).LocalScale;
    static readonly Action<object, Vector3> SetScale = static (o, v) => ((Transform)o).LocalScale = v;

    internal UILabel? _counter;
    internal SceneObject? _icon;
    internal ParticleSystem? _insideGFIndicator;
    internal string _soundName = "GF_indicator_sound";
    internal float _volume = 0.5f;

    string _pending = "";
    int _pendingValue;
    bool _pendingIsNumber;
    readonly Action _showPendingAndShrink;

    // The running count, stepped in Update: a routine per count cost an allocation each time.
    int _shown, _step, _rest, _stepsLeft;
    bool _counting, _restShown, _lastFrame;
    double _nextStepAt;

    public UITextCounter() { _showPendingAndShrink = ShowPendingAndShrink; }

    /// <summary>True while a count-up is running.</summary>
    public bool IsCounting => _counting;

    public void ChangeTextOneStage(string text)
    {
        Bump(text, 0, false);
    }

    /// <summary>As <see cref="ChangeTextOneStage(string)"/> for a number, which the label shows without a new string.</summary>
    public void ChangeNumberOneStage(int value)
    {
        Bump("", value, true);
    }

    void Bump(string text, int value, bool isNumber)
    {
        if (_counter == null) return;
        var t = _counter.Transform;
        // A bump still running completes first, so the number it carried is shown.
        Tweens.KillAll(t, true);
        t.LocalScale = Vector3.One;
        try { AudioController.PlaySound(_soundName, StreamGroup.FX, _volume, false); }
        catch (Exception ex) { Log.Error("UITextCounter: the step sound failed: " + ex.Message, this); }
        if (_icon.Alive())
        {
            var it = _icon!.Transform;
            Tweens.KillAll(it, true);
            it.ShakeRotation(1f, new Vector3(0f, 0f, 20f), 20, 90f, false, true).SetEase(Ease.Linear);
            _insideGFIndicator?.Play();
        }
        // only now: completing the bump above still showed the number it carried
        _pending = text;
        _pendingValue = value;
        _pendingIsNumber = isNumber;
        // Reduced motion: the number changes at the same moment, without the bump.
        Tween.To(t, GetScale, SetScale, t.LocalScale + new Vector3(Motion.Reduced ? 0f : 0.1f), BumpTime).SetEase(Ease.Linear).OnComplete(_showPendingAndShrink);
    }

    void ShowPendingAndShrink()
    {
        if (_counter == null) return;
        if (_pendingIsNumber) _counter.SetNumber(_pendingValue);
        else _counter.Text = _pending;
        var t = _counter.Transform;
        Tween.To(t, GetScale, SetScale, t.LocalScale - new Vector3(0.1f), BumpTime).SetEase(Ease.Linear);
    }

    /// <summary>Stops a running count and settles a bump in flight, so a new value can take the label.</summary>
    public void StopCount()
    {
        _counting = false;
        if (_counter == null) return;
        // the old count's pending number is dropped, not shown
        Tweens.KillAll(_counter.Transform);
        _counter.Transform.LocalScale = Vector3.One;
    }

    /// <summary>Counts from value to toValue in countStep steps (at least one).</summary>
    public void ChangeText(int value, int toValue, int countStep)
    {
        if (countStep < 1)
        {
            Log.Error($"UITextCounter: a count needs at least one step, not {countStep}.", this);
            countStep = 1;
        }
        // A new target replaces a count still running; two counts would fight over the label.
        StopCount();
        // A counter that is not on show does not count (nothing would step it).
        if (IsAlive && !SceneObject.ActiveInHierarchy)
        {
            Log.Error("UITextCounter: cannot count while '" + Name + "' is inactive.", this);
            return;
        }
        int diff = toValue - value;
        _step = diff / countStep;
        _rest = diff % countStep;
        _shown = value;
        _stepsLeft = countStep;
        _restShown = false;
        _lastFrame = false;
        _counting = true;
        Advance();
    }

    protected override void Update()
    {
        if (_counting && Time.GameTime >= _nextStepAt) Advance();
    }

    // A counter switched off drops its count, as its routine would have stopped.
    protected override void OnDisable() => _counting = false;

    /// <summary>
    /// One move of the count: a step shown and its wait, the remainder and its longer wait, then
    /// one more frame before the count reads as done.
    /// </summary>
    void Advance()
    {
        if (_stepsLeft > 0)
        {
            _stepsLeft--;
            _shown += _step;
            _nextStepAt = Time.GameTime + StepWait;
            ChangeNumberOneStage(_shown);
        }
        else if (_rest != 0 && !_restShown)
        {
            _restShown = true;
            _shown += _rest;
            _nextStepAt = Time.GameTime + RestWait;
            ChangeNumberOneStage(_shown);
        }
        else if (!_lastFrame)
        {
            _lastFrame = true;
            _nextStepAt = double.NegativeInfinity;
        }
        else _counting = false;
    }
}
