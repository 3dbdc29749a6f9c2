using Floeshot.Platform;
using Harbex;

namespace Floeshot.Game.Screens;

/// <summary>How a screen group becomes drawable.</summary>
public enum GroupDrawable { Canvas, Object }
