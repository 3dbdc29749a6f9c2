using System.Numerics;
using Floeshot.Platform;

namespace Floeshot.Game.Screens;

/// <summary>A link to one of the maker's social pages.</summary>
public sealed class SocialButton
{
    public UIButton? Button;
    public string SocialUrl = "";
}
