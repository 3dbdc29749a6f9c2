using System.Numerics;
using Floeshot.Game.Flow;
using Floeshot.Platform;
using Harbex;

namespace Floeshot.Game.Screens;

/// <summary>One star: its button and the lit picture.</summary>
public sealed class ButtonClass
{
    public UIButton? starButton;
    public SceneObject? activeStar;
}
