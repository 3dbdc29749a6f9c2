using System.Numerics;

namespace Floeshot.Platform;

/// <summary>How an object that looks ahead along its path turns. <see cref="SideView"/> keeps it in the
/// picture plane: it only rolls about the view axis (z) and stays upright.</summary>
public enum PathMode { Full3D, SideView }
