/*
 * Start hooks the stars' buttons to SetActiveStars, which keeps the tapped zero-based index in Lit
 * and shows the stars up to it; Lit is -1 until then.
 */
using System.Numerics;
using Floeshot.Game.Flow;
using Floeshot.Platform;
using Harbex;

namespace Floeshot.Game.Screens;

/// <summary>The prompt's row of stars: lights every star up to the tapped one.</summary>
public sealed class RateMeStars : Component
{
    public ButtonClass[] stars = Array.Empty<ButtonClass>();

    public int Lit { get; private set; } = -1;

    protected override void Start()
    {
        for (int i = 0; i < stars.Length; i++)
        {
            // Lambdas capturing i itself would all read its final value, stars.Length.
            int index = i;
            stars[i].starButton?.OnClick.AddListener(() => SetActiveStars(index));
        }
    }

    public void SetActiveStars(int index)
    {
        Lit = index;
        for (int j = 0; j < stars.Length; j++) stars[j].activeStar?.SetActive(j <= index);
    }
}
