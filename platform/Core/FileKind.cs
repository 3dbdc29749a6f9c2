using System.Runtime.InteropServices;

namespace Floeshot.Platform;

/// <summary>What stands at a path, links followed.</summary>
public enum FileKind { Missing, Regular, Directory, Fifo, CharacterDevice, BlockDevice, Socket, Other }
