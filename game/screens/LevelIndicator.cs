/*
 * Builds and advances a row of progress dots for a level. StartLevel clears the old row, copies
 * the first template and marks the first dot as current. After that ChangeStage moves the index on
 * and SelectStage highlights the dot it now points at, so a step takes both calls in that order.
 */
using Floeshot.Game.Level;
using Floeshot.Platform;

namespace Floeshot.Game.Screens;

/// <summary>The row of dots for the platforms of the running level.</summary>
public sealed class LevelIndicator : Component
{
    /// <summary>Dot templates; the first one is copied for every platform.</summary>
    internal Template[] _pointsTemplate = Array.Empty<Template>();
    internal List<CirclePoint> _pointsInLvl = new();
    internal int _indexPoint;
    internal bool _levelFinished;

    public int Stage => _indexPoint;
    public bool LevelFinished => _levelFinished;
    public IReadOnlyList<CirclePoint> Points => _pointsInLvl;

    public void StartLevel(LevelAsset? level)
    {
        ResetCurrentPoints();
        if (level == null) return;
        if (_pointsTemplate.Length == 0 || _pointsTemplate[0] == null)
        {
            Log.Error("LevelIndicator: no dot template.", this);
            return;
        }
        var template = _pointsTemplate[0];
        // One dot fewer than there are platforms: 5 platforms give 4 dots, and a single platform
        // gives none.
        int dots = level.Platforms.Length - 1;
        for (int i = 0; i < dots; i++)
        {
            var copy = SceneObject.Instantiate(template, Transform);
            var point = copy.GetComponent<CirclePoint>();
            if (point != null) _pointsInLvl.Add(point);
            else
            {
                Log.Error("LevelIndicator: the dot template has no CirclePoint.", this);
                SceneObject.Destroy(copy);
            }
        }
        SelectStage();
    }

    public void ChangeStage()
    {
        if (_levelFinished) return;
        if (_indexPoint < _pointsInLvl.Count) _pointsInLvl[_indexPoint].Show(CirclePoint.Look.Passed);
        _indexPoint += 1;
        // With 4 dots the fourth call brings the index to 4 and finishes the level; with no dots
        // the first call does.
        if (_indexPoint >= _pointsInLvl.Count) _levelFinished = true;
    }

    public void SelectStage()
    {
        if (_indexPoint < _pointsInLvl.Count) _pointsInLvl[_indexPoint].Show(CirclePoint.Look.Current);
    }

    public void ResetCurrentPoints()
    {
        // Dots already destroyed elsewhere are skipped, and the list is still emptied.
        for (int i = 0; i < _pointsInLvl.Count; i++)
            if (_pointsInLvl[i].Alive()) SceneObject.Destroy(_pointsInLvl[i].SceneObject);
        _pointsInLvl.Clear();
        _indexPoint = 0;
        _levelFinished = false;
    }
}
