/*
 * Runs one endless routine that triggers effects on the controllers given to it; a controller left
 * null is skipped.
 */
using System.Collections;
using System.Numerics;
using Floeshot.Game.Level;
using Floeshot.Game.World;
using Floeshot.Platform;
using Floeshot.Platform.World;

namespace Floeshot.Game.Showcase;

/// <summary>Keeps the showcase lively: fish leap all the time, fireworks go off every few seconds.</summary>
internal sealed class ShowcaseRunner : Component
{
    public FinalGFController? Finish;
    public FireworkController? Fireworks;
    public Vector3 Island;
    public FloatingScoreTextController? Labels;

    protected override void Start() => StartRoutine(Run());

    IEnumerator Run()
    {
        // The fields must be set before this short wait ends, as the finish stage is started only
        // once.
        yield return new WaitForSeconds(0.2f);
        Finish?.StartStage();
        var wait = new WaitForSeconds(1f);
        for (int i = 0; ; i++)
        {
            // Fireworks come on every fourth one-second step, beginning with the first, while the
            // label amounts cycle through 2, 3 and 4.
            if (i % 4 == 0) Fireworks?.ShowInPosition(Island);
            Labels?.ShowAddGF(2 + i % 3);
            yield return wait;
        }
    }
}
