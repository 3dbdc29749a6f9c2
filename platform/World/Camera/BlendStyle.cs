/*
 * Chooses whether CameraBrain jumps to a new camera or blends, evenly or eased.
 */
using System.Numerics;

namespace Floeshot.Platform.World;

public enum BlendStyle { Cut, Linear, EaseInOut }
