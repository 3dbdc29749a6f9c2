using Floeshot.Platform;
using Harbex;

namespace Floeshot.Game.Screens;

/// <summary>When a screen group runs the finish action of its showing.</summary>
public enum FinishTiming
{
    /// <summary>The group drops it.</summary>
    Dropped,
    /// <summary>At the start of Hide, before the fade-out.</summary>
    AtHideStart,
    /// <summary>When the fade-out completes, before the group stops being drawable.</summary>
    AfterFadeOutBeforeHidden,
    /// <summary>When the fade-out completes, right after the group stops being drawable.</summary>
    AfterFadeOut,
}
