// Interim: the owner's full version replaces this file.
using System.Collections;
using System.Globalization;
using System.Numerics;
using Floeshot.Platform;
using Velmora.Audio;

namespace Floeshot.Game.Screens;

/// <summary>A number label that counts to a new value in steps, bumping at each one.</summary>
public sealed class UITextCounter : Component
{
    public UILabel? _counter;
    public string _soundName = "GF_indicator_sound";
    public float _volume = 0.5f;

    Routine? _count;
    static readonly WaitForSeconds StepWait = new(0.07f), RestWait = new(0.1f);

    public void ChangeTextOneStage(string text)
    {
        var label = _counter;
        if (label == null) return;
        var t = label.Transform;
        Tweens.KillAll(t, true);
        t.LocalScale = Vector3.One;
        AudioController.PlaySound(_soundName, StreamGroup.FX, _volume);
        t.TweenScale(t.LocalScale + new Vector3(0.1f), 0.07f).SetEase(Ease.Linear).OnComplete(() =>
        {
            label.Text = text;
            t.TweenScale(t.LocalScale - new Vector3(0.1f), 0.07f).SetEase(Ease.Linear);
        });
    }

    /// <summary>Counts from value to toValue in countStep steps (at least 1); a new count stops the running one.</summary>
    public void ChangeText(int value, int toValue, int countStep)
    {
        if (countStep < 1) countStep = 1;
        if (_count != null) StopRoutine(_count);
        _count = StartRoutine(Count(value, toValue, countStep));
    }

    IEnumerator Count(int value, int toValue, int countStep)
    {
        long diff = (long)toValue - value;
        long step = diff / countStep, rest = diff % countStep;
        long shown = value;
        for (int i = 0; i < countStep; i++)
        {
            shown += step;
            ChangeTextOneStage(shown.ToString(CultureInfo.InvariantCulture));
            yield return StepWait;
        }
        if (rest != 0)
        {
            shown += rest;
            ChangeTextOneStage(shown.ToString(CultureInfo.InvariantCulture));
            yield return RestWait;
        }
        yield return null;
        _count = null;
    }
}
