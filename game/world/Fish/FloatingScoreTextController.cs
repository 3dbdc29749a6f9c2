using System.Numerics;
using Floeshot.Platform;
using Floeshot.Platform.World;
using Harbex;

namespace Floeshot.Game.World;

/// <summary>Shows the flying "+N" label of every golden fish caught; labels that are gone wait to be shown again.</summary>
public sealed class FloatingScoreTextController : SceneSingleton<FloatingScoreTextController>
{
    /// <summary>Template of the catch label (carries a <see cref="FloatingGFText"/>).</summary>
    internal Template? _templateGFText;

    const int MaxSpare = 16;
    readonly Queue<FloatingGFText> _spare = new(MaxSpare);
    Template? _spareOf;

    /// <summary>Labels waiting to be shown again (for tests).</summary>
    public int SpareCount => _spare.Count;

    public FloatingGFText? ShowAddGF(int count)
    {
        var label = Label();
        label?.Initialize(count);
        return label;
    }

    /// <summary>
    /// The label shown where something happened in the world (a catch, a burst): it rises from that
    /// point on the screen before it flies to the counter. A point behind the camera shows it where a label usually starts.
    /// </summary>
    public FloatingGFText? ShowAddGF(int count, Vector3 world)
    {
        var cam = Camera.Main;
        var label = Label();
        if (label == null) return null;
        var p = cam != null ? cam.WorldToScreen(world) : new Vector3(0f, 0f, -1f);
        if (p.Z <= 0f) label.Initialize(count);
        else
        {
            var canvas = new Vector2(Math.Clamp(p.X, 60f, Screen.LogicalWidth - 60f), Math.Clamp(p.Y, 160f, Screen.LogicalHeight - 60f));
            label.Initialize(count, canvas - new Vector2(Screen.LogicalWidth * 0.5f, Screen.LogicalHeight * 0.5f));
        }
        return label;
    }

    FloatingGFText? Label()
    {
        if (_templateGFText == null)
        {
            Log.Error("FloatingScoreTextController: no label template.");
            return null;
        }
        return TakeSpare() ?? NewLabel(_templateGFText);
    }

    /// <summary>Makes labels ahead, while a level loads, so the catches at its finish take spares.</summary>
    public void Reserve(int count)
    {
        if (_templateGFText == null || IsDestroyed) return;
        if (_spareOf != _templateGFText) TakeSpare(); // drops the spares of an earlier template
        count = Math.Min(count, MaxSpare);
        while (_spare.Count < count)
        {
            var label = NewLabel(_templateGFText);
            if (label == null) return;
            if (!TakeBack(label)) { SceneObject.Destroy(label.SceneObject); return; }
        }
    }

    FloatingGFText? NewLabel(Template template)
    {
        var obj = SceneObject.Instantiate(template, Transform);
        var label = obj.GetComponent<FloatingGFText>();
        if (label == null)
        {
            Log.Error("FloatingScoreTextController: the label template has no FloatingGFText.");
            SceneObject.Destroy(obj);
            return null;
        }
        label._home = this;
        _spareOf = template;
        return label;
    }

    FloatingGFText? TakeSpare()
    {
        if (_spareOf != _templateGFText)
        {
            while (_spare.Count > 0) { var old = _spare.Dequeue(); if (old.Alive()) SceneObject.Destroy(old.SceneObject); }
            return null;
        }
        while (_spare.Count > 0)
        {
            var label = _spare.Dequeue();
            if (!label.Alive() || label.Transform.Parent != Transform) continue;
            // the newest label is drawn over the older ones, as a new child would be
            label.Transform.SetAsLastSibling();
            label.SceneObject.SetActive(true);
            return label;
        }
        return null;
    }

    /// <summary>A label that is gone comes back here; false when it should be destroyed instead.</summary>
    internal bool TakeBack(FloatingGFText label)
    {
        if (IsDestroyed || _spare.Count >= MaxSpare || label.Transform.Parent != Transform) return false;
        label.SceneObject.SetActive(false);
        _spare.Enqueue(label);
        return true;
    }
}
