using System.Diagnostics;

namespace Floeshot.Platform;

/// <summary>The order of one frame. Systems hook into the phases they belong to.</summary>
public enum FramePhase { Input, Start, Update, Routines, Tweens, LateUpdate, Fixed, Destroy, Render, EndOfFrame }
